namespace Snackhouse.Engine;

/// <summary>
/// Components made ahead, before play, for <see cref="GameObject.AddComponent(Type)"/> to hand out in
/// play instead of constructing one there: a component that game code adds on demand (a sound source
/// for a sound that overlaps the others) then costs its frame nothing. A reserved component is new and
/// never used; it takes its <see cref="EngineObject.InstanceId"/> when handed out, so ids run exactly as
/// they would without the reserve. <see cref="World.Reset"/> empties it.
/// </summary>
public static class ComponentReserve
{
    static readonly Dictionary<Type, Stack<Component>> byType = new();

    static ComponentReserve() { ResetRegistry.Register(typeof(ComponentReserve), static () => byType.Clear()); }

    /// <summary>
    /// Makes components of <typeparamref name="T"/> until <paramref name="count"/> wait in the reserve; with
    /// <paramref name="on"/>, that object's component list gets room for them too.
    /// </summary>
    public static void Fill<T>(int count, GameObject? on = null) where T : Component, new()
    {
        if (on is not null) on.components.EnsureCapacity(on.components.Count + count);
        if (!byType.TryGetValue(typeof(T), out var stack)) byType[typeof(T)] = stack = new Stack<Component>(Math.Max(count, 4));
        if (count > stack.Count) stack.EnsureCapacity(count);
        while (stack.Count < count)
        {
            EngineObject.makingUnnumbered = true;
            try { stack.Push(new T()); }
            finally { EngineObject.makingUnnumbered = false; }
        }
    }

    /// <summary>How many components of <typeparamref name="T"/> wait in the reserve.</summary>
    public static int Count<T>() where T : Component => byType.TryGetValue(typeof(T), out var stack) ? stack.Count : 0;

    /// <summary>A reserved component of exactly <paramref name="type"/>, numbered now, or none.</summary>
    internal static Component? Take(Type type)
    {
        if (byType.Count == 0 || !byType.TryGetValue(type, out var stack) || !stack.TryPop(out var c)) return null;
        c.TakeNumber();
        return c;
    }
}
