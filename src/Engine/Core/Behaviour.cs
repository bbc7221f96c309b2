namespace Snackhouse.Engine;

/// <summary>
/// A component with an enabled flag and lifecycle steps. The engine calls them in this order:
/// <list type="number">
/// <item><c>Awake</c>: once, when the object is first active in the hierarchy (also when the behaviour
/// itself is disabled). Objects built by a scene load or an Instantiate get all fields set first.</item>
/// <item><c>OnEnable</c>: right after Awake, and every time the behaviour becomes enabled and active.</item>
/// <item><c>Start</c>: once, before the first Update, at the start of the next update pass after it
/// was enabled (a behaviour created during an Update starts on the next frame).</item>
/// <item><c>FixedUpdate</c>: before Update, once per fixed 0.02 s step of game time (0 to n per frame).</item>
/// <item><c>Update</c>, then <c>LateUpdate</c>: every frame while active and enabled. Behaviours enabled
/// during a pass are not called in that pass.</item>
/// <item><c>OnTriggerEnter</c>: when a collider of this object starts touching a trigger (physics step).</item>
/// <item><c>OnDisable</c>: when it becomes disabled or inactive, and before destruction.</item>
/// <item><c>OnDestroy</c>: once, at the end of the frame in which Destroy was called, if Awake ran.</item>
/// </list>
/// Exceptions thrown by a step are logged and do not stop the frame.
/// </summary>
public abstract partial class Behaviour : Component
{
    bool enabledFlag = true;
    internal bool awoken, started, enabledState, startQueued;
    internal int updateSlot = -1, lateSlot = -1, fixedSlot = -1;
    internal readonly BehaviourKind kind;

    protected Behaviour() { kind = BehaviourKind.For(GetType()); }

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            World.RefreshBehaviour(this);
        }
    }

    public bool isActiveAndEnabled => enabledState;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
}

/// <summary>Which per-frame steps a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourKind
{
    // Asked by every behaviour's constructor (hundreds per scene load): a known type is read without a lock.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, BehaviourKind> cache = new();
    public bool HasUpdate, HasLateUpdate, HasFixedUpdate;

    public static BehaviourKind For(Type t)
    {
        if (cache.TryGetValue(t, out var known)) return known;
        lock (cache)
        {
            if (cache.TryGetValue(t, out var k)) return k;
            k = new BehaviourKind
            {
                HasUpdate = Overrides(t, "Update"),
                HasLateUpdate = Overrides(t, "LateUpdate"),
                HasFixedUpdate = Overrides(t, "FixedUpdate"),
            };
            cache[t] = k;
            return k;
        }
    }

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
