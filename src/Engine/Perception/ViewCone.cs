using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// Sight for a guard. Every <see cref="scanInterval"/> seconds of game time it takes the colliders of
/// <see cref="targetMask"/> within <see cref="viewRadius"/> and counts one as seen when the direction to
/// it lies within half of <see cref="viewAngle"/> of the cone's forward direction (or, with
/// <see cref="usePeripheralVision"/>, when it is within <see cref="peripheralRadius"/> at any angle) and
/// no collider of <see cref="obstacleMask"/> lies between. <see cref="visibleTargets"/> holds the
/// transforms seen in the last pass; an <see cref="IHideable"/> on a seen collider's object hears
/// <c>OnFOVEnter</c> when it comes into sight and <c>OnFOVLeave</c> when it goes out of it.
/// Colliders of the cone's own object, its parents and its children are never targets.
/// </summary>
public sealed class ViewCone : Behaviour
{
    public float viewRadius = 6f;
    /// <summary>Full opening angle in degrees.</summary>
    public float viewAngle = 90f;
    public bool usePeripheralVision = true;
    public float peripheralRadius = 1.5f;
    public LayerMask targetMask = new(1 << Layers.Snack | 1 << Layers.Character);
    public LayerMask obstacleMask = new(1 << Layers.Wall);
    /// <summary>Seconds of game time between passes.</summary>
    public float scanInterval = 0.2f;
    /// <summary>Where sight starts, in the cone's local space (eye height).</summary>
    public Vector3 eyeOffset;
    /// <summary>At most this many colliders are considered per pass.</summary>
    public int maxTargets = 32;

    readonly List<Transform> visible = new(16);
    List<IHideable> seenNow = new(16), seenBefore = new(16);
    Collider[] buffer = Array.Empty<Collider>();
    float timer;

    /// <summary>The transforms seen in the last pass (each once), in the order found.</summary>
    public List<Transform> visibleTargets => visible;

    protected internal override void OnEnable() => timer = float.MaxValue; // first pass on the next update

    protected internal override void Update()
    {
        timer += Time.deltaTime;
        if (timer < scanInterval) return;
        timer = 0f;
        Scan();
    }

    protected internal override void OnDisable()
    {
        visible.Clear();
        for (int i = 0; i < seenBefore.Count; i++) Notify(seenBefore[i], false);
        seenBefore.Clear();
        seenNow.Clear();
    }

    /// <summary>One pass now (the update loop calls it at the interval).</summary>
    public void Scan()
    {
        int cap = Math.Max(1, maxTargets);
        if (buffer.Length != cap) buffer = new Collider[cap];
        visible.Clear();
        seenNow.Clear();

        var me = transform;
        var eye = me.TransformPoint(eyeOffset);
        var forward = me.forward;
        float halfAngle = Math.Clamp(viewAngle, 0f, 360f) * 0.5f;
        float cosHalf = MathF.Cos(halfAngle * MathF.PI / 180f);
        float radius = MathF.Max(viewRadius, usePeripheralVision ? peripheralRadius : 0f);
        int n = radius > 0f ? Physics.OverlapSphereNonAlloc(eye, radius, buffer, targetMask) : 0;

        for (int i = 0; i < n; i++)
        {
            var c = buffer[i];
            buffer[i] = null!;
            var t = c.transform;
            if (t.IsChildOf(me) || me.IsChildOf(t)) continue;
            if (!Sees(c, eye, forward, cosHalf)) continue;
            if (!visible.Contains(t)) visible.Add(t);
            var h = c.GetComponent<IHideable>();
            if (h is not null && !seenNow.Contains(h)) seenNow.Add(h);
        }

        // Left sight since the last pass, then came into sight.
        for (int i = 0; i < seenBefore.Count; i++)
            if (!seenNow.Contains(seenBefore[i])) Notify(seenBefore[i], false);
        for (int i = 0; i < seenNow.Count; i++)
            if (!seenBefore.Contains(seenNow[i])) Notify(seenNow[i], true);
        (seenBefore, seenNow) = (seenNow, seenBefore);
        seenNow.Clear();
    }

    bool Sees(Collider c, Vector3 eye, Vector3 forward, float cosHalf)
    {
        var target = c.bounds.center;
        var to = target - eye;
        float dist = to.Length();
        bool inPeripheral = usePeripheralVision && dist <= peripheralRadius;
        if (!inPeripheral)
        {
            if (dist > viewRadius) return false;
            if (dist > 1e-5f && Vector3.Dot(forward, to / dist) < cosHalf) return false;
        }
        if (dist <= 1e-5f) return true;
        if (Physics.Raycast(eye, to, out var hit, dist, obstacleMask) && hit.collider != c) return false;
        return true;
    }

    static void Notify(IHideable h, bool enter)
    {
        if (h is EngineObject eo && eo.IsDestroyed) return;
        try
        {
            if (enter) h.OnFOVEnter();
            else h.OnFOVLeave();
        }
        catch (Exception e) { Log.Exception(e, enter ? "OnFOVEnter" : "OnFOVLeave"); }
    }
}
