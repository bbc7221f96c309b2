using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Snackhouse.Engine;

/// <summary>Growable buffer of tree proxies; grows only when a query finds more than ever before.</summary>
internal sealed class ProxyBuffer
{
    public IDynamicTreeProxy[] items = new IDynamicTreeProxy[256];
    public int count;

    public void Add(IDynamicTreeProxy p)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = p;
    }

    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
    }
}

/// <summary>Collects the proxies whose boxes a query box touches, without allocating.</summary>
internal struct ProxySink : ISink<IDynamicTreeProxy>
{
    public ProxyBuffer buffer;
    public void Add(in IDynamicTreeProxy item) => buffer.Add(item);
}

/// <summary>Ray casts and overlap tests against the world's tree, exact on the shapes.</summary>
internal sealed class QueryEngine
{
    readonly PhysicsSystem system;
    readonly ProxyBuffer candidates = new();
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    const float MaxRayLength = 10000f;
    int rayMask;
    bool rayTriggers;

    public QueryEngine(PhysicsSystem system)
    {
        this.system = system;
        rayPre = RayPre;
        rayPost = RayPost;
    }

    bool RayPre(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && (rayTriggers || !s.owner.isTrigger) && (rayMask & (1 << s.owner.gameObject.layer)) != 0;

    // A ray that starts inside a shape does not hit it.
    static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !IsFinite(origin) || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        system.BuildPendingShapes();
        rayMask = layerMask;
        rayTriggers = hitTriggers;
        var tree = system.world.DynamicTree;
        // Far beyond any level; also keeps the hull ray test from reporting misses as hits at huge distances.
        if (maxDistance > MaxRayLength) maxDistance = MaxRayLength;
        bool found = tree.RayCast(origin, dir, maxDistance, rayPre, rayPost, out var proxy, out var normal, out float lambda);
        if (!found || proxy is not ColliderShape s) return false;
        hit.collider = s.owner;
        hit.distance = lambda;
        hit.point = origin + dir * lambda;
        Vector3 n = normal;
        float nl = n.Length();
        hit.normal = nl > 1e-12f ? n / nl : -dir;
        return true;
    }

    /// <summary>Shapes of the mask overlapping a convex query shape; fills results from the start and returns the count.</summary>
    public int Overlap<TS>(ref TS support, JQuaternion orientation, JVector position, in JBoundingBox box,
        Collider[]? results, int layerMask, bool hitTriggers, bool stopAtFirst) where TS : ISupportMappable
    {
        int capacity = results?.Length ?? 0;
        if (!stopAtFirst && capacity == 0) return 0;
        system.BuildPendingShapes();
        candidates.Clear();
        var sink = new ProxySink { buffer = candidates };
        var b = box;
        system.world.DynamicTree.Query(ref sink, b);
        int n = 0;
        for (int i = 0; i < candidates.count; i++)
        {
            if (candidates.items[i] is not ColliderShape s) continue;
            var c = s.owner;
            if (!hitTriggers && c.isTrigger) continue;
            if ((layerMask & (1 << c.gameObject.layer)) == 0) continue;
            var body = s.RigidBody;
            JQuaternion bo = body.Orientation;
            JVector bp = body.Position;
            if (!NarrowPhase.Overlap(support, s, orientation, bo, position, bp)) continue;
            if (stopAtFirst) { candidates.Clear(); return 1; }
            results![n++] = c;
            if (n == capacity) break;
        }
        candidates.Clear();
        return n;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
