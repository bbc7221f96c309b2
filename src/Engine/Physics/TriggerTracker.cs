using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Snackhouse.Engine;

/// <summary>
/// Trigger entries: after each step, the colliders of every Rigidbody (kinematic or dynamic) are tested
/// against the triggers they touch (or, for a trigger on a body, against anything). Pairs are diffed
/// against the last step, so OnTriggerEnter runs once per entry on both objects; leaving and coming
/// back fires again. Static colliders never meet static triggers, as in the usual engines.
/// </summary>
internal sealed class TriggerTracker
{
    readonly PhysicsSystem system;
    HashSet<ulong> previous = new(256), currentPairs = new(256);
    readonly List<(Collider a, Collider b)> entered = new(32);
    readonly ProxyBuffer candidates = new();
    readonly List<Behaviour> receivers = new(8);
    static Collider? other;

    public TriggerTracker(PhysicsSystem system) { this.system = system; }

    public void Forget(Collider c) { /* its pairs drop out at the next step */ }

    public void Update(List<PhysicsBody> moving)
    {
        currentPairs.Clear();
        var tree = system.world.DynamicTree;
        for (int bi = 0; bi < moving.Count; bi++)
        {
            var pb = moving[bi];
            for (int ci = 0; ci < pb.colliders.Count; ci++)
            {
                var m = pb.colliders[ci];
                var ms = m.shape;
                if (ms is null) continue;
                candidates.Clear();
                var sink = new ProxySink { buffer = candidates };
                var box = ms.WorldBoundingBox;
                tree.Query(ref sink, box);
                for (int i = 0; i < candidates.count; i++)
                {
                    if (candidates.items[i] is not ColliderShape s || s.RigidBody == ms.RigidBody) continue;
                    var o = s.owner;
                    if (!m.isTrigger && !o.isTrigger) continue;
                    if (Physics.LayersIgnore(m.gameObject.layer, o.gameObject.layer)) continue;
                    ulong key = Key(m, o);
                    if (currentPairs.Contains(key)) continue;
                    if (!Touch(ms, s)) continue;
                    currentPairs.Add(key);
                    if (!previous.Contains(key)) entered.Add((m, o));
                }
                candidates.Clear();
            }
        }
        (previous, currentPairs) = (currentPairs, previous);
        if (entered.Count == 0) return;
        for (int i = 0; i < entered.Count; i++)
        {
            var (a, b) = entered[i];
            Deliver(a, b);
            Deliver(b, a);
        }
        entered.Clear();
    }

    static ulong Key(Collider a, Collider b)
    {
        uint x = (uint)a.InstanceId, y = (uint)b.InstanceId;
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }

    static bool Touch(ColliderShape a, ColliderShape b)
    {
        var ra = a.RigidBody; var rb = b.RigidBody;
        JQuaternion oa = ra.Orientation, ob = rb.Orientation;
        JVector pa = ra.Position, pb = rb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    /// <summary>OnTriggerEnter(otherCollider) on the behaviours of the collider's object (and of its body's object).</summary>
    void Deliver(Collider self, Collider otherCollider)
    {
        if (self.IsDestroyed || otherCollider.IsDestroyed) return;
        Send(self.gameObject, otherCollider);
        var rb = self.attachedRigidbody;
        if (rb is not null && rb.gameObject != self.gameObject) Send(rb.gameObject, otherCollider);
    }

    void Send(GameObject go, Collider otherCollider)
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        receivers.Clear();
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.isActiveAndEnabled && b is not Collider) receivers.Add(b);
        for (int i = 0; i < receivers.Count; i++)
        {
            var b = receivers[i];
            if (!b.isActiveAndEnabled) continue;
            other = otherCollider;
            World.Invoke(b, static x => x.OnTriggerEnter(other!), "OnTriggerEnter");
        }
        receivers.Clear();
        other = null;
    }
}
