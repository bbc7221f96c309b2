namespace Snackhouse.Engine;

/// <summary>
/// The one list of every process-wide mutable static of the engine and the game and how to put it
/// back to its fresh-process value. Holders register from their static constructor (or a module
/// initializer) under their own type, so a test can check that every type with mutable statics has
/// a reset. <see cref="World.Reset"/> runs the whole list after the world itself is cleared.
/// </summary>
public static class ResetRegistry
{
    static readonly object gate = new();
    static readonly List<(Type owner, Action reset)> entries = new();
    static readonly HashSet<Type> owners = new();

    /// <summary>Adds <paramref name="reset"/> for the statics declared by <paramref name="owner"/>; it runs on every reset from now on.</summary>
    public static void Register(Type owner, Action reset)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(reset);
        lock (gate)
        {
            entries.Add((owner, reset));
            owners.Add(owner);
        }
    }

    /// <summary>True when <paramref name="owner"/> registered a reset.</summary>
    public static bool IsRegistered(Type owner)
    {
        lock (gate) return owners.Contains(owner);
    }

    /// <summary>Every type that registered a reset so far.</summary>
    public static Type[] Owners
    {
        get { lock (gate) return owners.ToArray(); }
    }

    /// <summary>Runs every reset in registration order. A failing reset is logged and the others still run.</summary>
    public static void ResetAll()
    {
        (Type owner, Action reset)[] snapshot;
        lock (gate) snapshot = entries.ToArray();
        foreach (var (owner, reset) in snapshot)
        {
            try { reset(); }
            catch (Exception e) { Log.Exception(e, owner.Name + " reset"); }
        }
    }
}
