using System.Diagnostics.CodeAnalysis;

namespace Snackhouse.Engine;

/// <summary>
/// Base of everything that lives in a scene (game objects and components). Destruction is
/// deferred to the end of the frame; a destroyed object stays a valid C# reference but reports
/// <see cref="IsDestroyed"/>, so code asks <see cref="IsAlive"/> instead of comparing with null.
/// </summary>
public abstract class EngineObject
{
    static int nextId = 1;
    // Set while ComponentReserve makes components ahead: they take their id when handed out.
    [ThreadStatic] internal static bool makingUnnumbered;

    public string name = "";
    public int InstanceId { get; private set; }

    protected EngineObject()
    {
        if (!makingUnnumbered) InstanceId = nextId++;
    }

    /// <summary>Gives a component made ahead its id as it is handed out, so ids run as if it were made then.</summary>
    internal void TakeNumber()
    {
        if (InstanceId == 0) InstanceId = nextId++;
    }

    internal bool destroyed;
    internal bool destroyQueued;

    /// <summary>True once the object has really been destroyed (end of the frame of the call).</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>True once Destroy was called (the object goes at the end of the frame) or it is gone.</summary>
    public bool IsDestroying => destroyQueued || destroyed;

    public static bool IsAlive([NotNullWhen(true)] EngineObject? o) => o is not null && !o.destroyed;

    /// <summary>Destroys at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? o, float delay = 0f)
    {
        if (o is null || o.destroyed) return;
        if (delay > 0f) World.DestroyLater(o, delay);
        else World.QueueDestroy(o);
    }

    public static void DestroyImmediate(EngineObject? o)
    {
        if (o is null || o.destroyed) return;
        World.DestroyNow(o);
    }

    /// <summary>Marks a root object (or the root of a component's object) to survive single-mode scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject o)
    {
        var go = o as GameObject ?? (o as Component)?.gameObject;
        if (go is null || go.destroyed) return;
        SceneManager.MoveToPersistent(go.transform.root.gameObject);
    }

    /// <summary>Copies a game object (or the object of a component) with its whole subtree.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        var source = original as GameObject ?? (original as Component)?.gameObject
            ?? throw new ArgumentException("only game objects and components can be instantiated");
        var copy = ObjectCloner.Clone(source, parent, worldPositionStays);
        if (original is GameObject) return (T)(EngineObject)copy;
        return (T)(EngineObject)copy.GetComponentAtSamePath((Component)(EngineObject)original, source);
    }

    /// <summary>Copies with the copy's root placed at a world position and rotation (already set when Awake runs).</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        var source = original as GameObject ?? (original as Component)?.gameObject
            ?? throw new ArgumentException("only game objects and components can be instantiated");
        var copy = ObjectCloner.Clone(source, parent, false, position, rotation);
        if (original is GameObject) return (T)(EngineObject)copy;
        return (T)(EngineObject)copy.GetComponentAtSamePath((Component)(EngineObject)original, source);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        SceneManager.FindFirst<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        SceneManager.FindAll(list, includeInactive);
        return list;
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}
