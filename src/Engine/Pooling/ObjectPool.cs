using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// Reusable copies of one template. <see cref="Take"/> hands out a free copy (making one when none is
/// free) and activates it; <see cref="Give"/> deactivates it and puts it back under <see cref="parent"/>.
/// Copies destroyed elsewhere (for example with their scene) are dropped quietly.
/// </summary>
public sealed class ObjectPool
{
    readonly GameObject template;
    readonly Stack<GameObject> free = new();
    readonly HashSet<GameObject> owned = new();
    Transform? holder;

    public ObjectPool(GameObject template, Transform? parent = null)
    {
        this.template = template ?? throw new ArgumentNullException(nameof(template));
        holder = parent;
    }

    public GameObject Template => template;

    /// <summary>Where free copies wait (none: scene root).</summary>
    public Transform? parent
    {
        get => holder is not null && EngineObject.IsAlive(holder) ? holder : null;
        set => holder = value;
    }

    public int CountFree { get { Prune(); return free.Count; } }
    public int CountAll { get { owned.RemoveWhere(static g => g.IsDestroyed); return owned.Count; } }

    public bool Owns(GameObject go) => owned.Contains(go);

    /// <summary>A free copy, activated, left under the pool's parent.</summary>
    public GameObject Take()
    {
        Prune();
        GameObject go;
        if (free.Count > 0) go = free.Pop();
        else
        {
            go = EngineObject.Instantiate(template, parent, false);
            go.name = template.name;
            owned.Add(go);
        }
        go.SetActive(true);
        return go;
    }

    /// <summary>A copy at a pose: a free copy is placed before it is switched on, so its OnEnable sees where it stands.</summary>
    public GameObject Take(Vector3 position, Quaternion rotation)
    {
        Prune();
        if (free.Count > 0) free.Peek().transform.SetPositionAndRotation(position, rotation);
        var go = Take();
        go.transform.SetPositionAndRotation(position, rotation);
        return go;
    }

    /// <summary>
    /// Gives a copy back when this frame's destroys run, where <c>Destroy(go)</c> would take it away: till
    /// then it stays active, as a destroyed object would, so a pool in place of Instantiate/Destroy leaves
    /// the rest of the frame as it was. Objects this pool did not make are logged and ignored.
    /// </summary>
    public bool GiveAtEndOfFrame(GameObject? go)
    {
        if (go is null || go.IsDestroying) { Log.Warning($"ObjectPool '{template.name}': cannot take back a destroyed object"); return false; }
        if (!owned.Contains(go)) { Log.Warning($"ObjectPool '{template.name}': '{go.name}' was not made by this pool"); return false; }
        World.GiveAtEndOfFrame(this, go);
        return true;
    }

    /// <summary>Deactivates a copy and keeps it for the next Take. Objects of other pools and second returns are logged and ignored.</summary>
    public bool Give(GameObject? go)
    {
        if (go is null || go.IsDestroyed) { Log.Warning($"ObjectPool '{template.name}': cannot take back a destroyed object"); return false; }
        if (!owned.Contains(go)) { Log.Warning($"ObjectPool '{template.name}': '{go.name}' was not made by this pool"); return false; }
        if (free.Contains(go)) { Log.Warning($"ObjectPool '{template.name}': '{go.name}' was already given back"); return false; }
        go.SetActive(false);
        var p = parent;
        if (go.transform.parent != p) go.transform.SetParent(p, false);
        free.Push(go);
        return true;
    }

    /// <summary>Makes copies up front so the first takes do not instantiate.</summary>
    public void Prewarm(int count)
    {
        for (int i = CountFree; i < count; i++)
        {
            var go = EngineObject.Instantiate(template, parent, false);
            go.name = template.name;
            owned.Add(go);
            go.SetActive(false);
            free.Push(go);
        }
    }

    void Prune()
    {
        if (free.Count == 0 || !free.Peek().IsDestroyed && !AnyDestroyed()) return;
        var keep = free.Where(static g => !g.IsDestroyed).Reverse().ToArray();
        free.Clear();
        foreach (var g in keep) free.Push(g);
        owned.RemoveWhere(static g => g.IsDestroyed);
    }

    bool AnyDestroyed()
    {
        foreach (var g in free) if (g.IsDestroyed) return true;
        return false;
    }
}
