namespace Snackhouse.Game;

/// <summary>
/// Base of the pick-ups: an optional lifetime, and collection by the local player on trigger entry.
/// A pick-up placed by a pick-up point comes from the point's pool: when it goes it is given back at the
/// end of the frame, where a destroyed one would be taken away, and its lifetime starts again each time
/// it is placed.
/// </summary>
public abstract class TriggerBuff : Behaviour
{
    public float LifeTime = -1f;
    [NonSerialized] protected MyTimer? timer;
    [NonSerialized] internal ObjectPool? pool;
    // Taken or expired, going back to the pool when the frame ends: as good as destroyed till then.
    [NonSerialized] bool leaving;

    // Made on waking too, so a copy warmed at level start has its timer before it is first placed.
    protected override void Awake()
    {
        if (LifeTime > 0f) timer ??= new MyTimer(LifeTime);
    }

    protected override void Start()
    {
        if (LifeTime > 0f) timer ??= new MyTimer(LifeTime);
    }

    protected override void OnEnable()
    {
        leaving = false;
        timer?.ReStart();
    }

    protected override void Update()
    {
        if (timer is null) return;
        if (timer.IsFinish) Release();
        else timer.OnUpdate(Time.deltaTime);
    }

    /// <summary>The pick-up goes at the end of this frame: back to its pool when it has one, destroyed otherwise.</summary>
    void Release()
    {
        if (leaving) return;
        leaving = true;
        if (pool is null || !pool.GiveAtEndOfFrame(gameObject)) Destroy(gameObject);
    }

    /// <summary>The pick-up never expires (the prop showcase).</summary>
    public void NoDestroy()
    {
        LifeTime = -1f;
        timer = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (leaving || IsDestroying || gameObject.IsDestroying) return;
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
        Release();
    }

    protected static bool IsLocal(BaseControl c) => c.IsLocalPlayer.Value;
}
