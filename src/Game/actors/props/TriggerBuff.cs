namespace Snackhouse.Game;

/// <summary>Base of the pick-ups: an optional lifetime, and collection by the local player on trigger entry.</summary>
public abstract class TriggerBuff : Behaviour
{
    public float LifeTime = -1f;
    [NonSerialized] protected MyTimer? timer;

    protected override void Start()
    {
        if (LifeTime > 0f) timer = new MyTimer(LifeTime);
    }

    protected override void Update()
    {
        if (timer is null) return;
        if (timer.IsFinish) Destroy(gameObject);
        else timer.OnUpdate(Time.deltaTime);
    }

    /// <summary>The pick-up never expires (the prop showcase).</summary>
    public void NoDestroy()
    {
        LifeTime = -1f;
        timer = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsDestroying || gameObject.IsDestroying) return;
        var control = other.gameObject.GetComponent<BaseControl>();
        if (control is null) return;
        Collect(control);
    }

    /// <summary>Takes the pick-up when <paramref name="control"/> is the kind of character that may.</summary>
    protected abstract void Collect(BaseControl control);

    /// <summary>The player took it: the pick-up sound, and the pick-up goes.</summary>
    protected void Taken()
    {
        GameFeel.PickedUp();
        Destroy(gameObject);
    }

    protected static bool IsLocal(BaseControl c) => c.IsLocalPlayer.Value;
}
