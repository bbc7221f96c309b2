using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// One <see cref="ObjectPool"/> per template for the whole run, with free copies kept under a holder object
/// that survives scene loads ("ObjectPools"). <see cref="World.Reset"/> forgets every pool.
/// </summary>
public static class Pools
{
    static readonly Dictionary<GameObject, ObjectPool> byTemplate = new();
    static GameObject? holder;

    static Pools() => ResetRegistry.Register(typeof(Pools), () => { byTemplate.Clear(); holder = null; });

    /// <summary>The pool of a template, made on first use.</summary>
    public static ObjectPool For(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (byTemplate.TryGetValue(template, out var pool)) return pool;
        pool = new ObjectPool(template, Holder().transform);
        byTemplate[template] = pool;
        return pool;
    }

    /// <summary>A free copy of the template at a pose, activated; none (logged) for a missing template.</summary>
    public static GameObject? Take(GameObject? template, Vector3 position, Quaternion rotation)
    {
        if (template is null || template.IsDestroyed) { Log.Warning("Pools.Take: no template"); return null; }
        var pool = For(template);
        pool.parent ??= Holder().transform;
        return pool.Take(position, rotation);
    }

    /// <summary>Gives a copy back to the pool that made it; anything else is logged and left alone.</summary>
    public static bool Give(GameObject? instance)
    {
        if (instance is null || instance.IsDestroyed) { Log.Warning("Pools.Give: object is gone"); return false; }
        // The pairs, not .Values: the values view is an object the dictionary makes on its first use.
        foreach (var (_, pool) in byTemplate)
            if (pool.Owns(instance)) return pool.Give(instance);
        Log.Warning($"Pools.Give: '{instance.name}' did not come from a pool");
        return false;
    }

    static GameObject Holder()
    {
        if (holder is not null && !holder.IsDestroyed) return holder;
        holder = new GameObject("ObjectPools");
        EngineObject.DontDestroyOnLoad(holder);
        return holder;
    }
}
