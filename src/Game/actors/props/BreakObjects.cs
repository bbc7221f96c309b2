namespace Snackhouse.Game;

/// <summary>The broken version of a prop: pieces that fall, drop through the floor and vanish.</summary>
public class BreakObjects : Behaviour
{
    [NonSerialized] public Collider[] mcs = Array.Empty<Collider>();
    [NonSerialized] public Rigidbody[] rigis = Array.Empty<Rigidbody>();
    [NonSerialized] public bool isSetTrigger;
    [NonSerialized] bool pending;

    // Made with the type (explicit static constructor), not on the play frame of the first break.
    static readonly Action<(BreakObjects self, float desTime)> letThrough = static s =>
    {
        var self = s.self;
        self.isSetTrigger = true;
        for (int i = 0; i < self.mcs.Length; i++)
            if (IsAlive(self.mcs[i])) self.mcs[i].isTrigger = true;
        Destroy(self.gameObject, s.desTime);
    };

    static BreakObjects() { }

    protected override void Awake()
    {
        mcs = GetComponentsInChildren<Collider>(true);
        rigis = GetComponentsInChildren<Rigidbody>(true);
    }

    /// <summary>Pushes every piece once (default force mode).</summary>
    public void AddForce(Vector3 force)
    {
        for (int i = 0; i < rigis.Length; i++)
            if (IsAlive(rigis[i])) rigis[i].AddForce(force);
    }

    /// <summary>After 2 s the pieces drop through the floor; <paramref name="desTime"/> s later the object goes.</summary>
    public void SetTriggerAndDestroy(float desTime = 2f)
    {
        // A second call while the first is waiting would only schedule the same thing again.
        if (isSetTrigger || pending) return;
        pending = true;
        this.ScheduleTimer(2f, (self: this, desTime), letThrough);
    }
}
