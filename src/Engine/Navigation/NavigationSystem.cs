namespace Snackhouse.Engine;

/// <summary>
/// Moves every enabled <see cref="NavMeshAgent"/> once per frame, after the behaviours' Update:
/// resolves the paths asked for since the last frame, steers, keeps agents softly apart and writes
/// their transforms. Allocates nothing in steady state.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    readonly MemberList<NavMeshAgent> agents = new();

    /// <summary>Before the animation system, so animators see this frame's velocities.</summary>
    public override int Order => SystemOrder.Navigation;

    /// <summary>How hard agents push apart when they overlap (fraction of the overlap removed per second × 1/s).</summary>
    public float separationStiffness = 6f;

    public int agentCount => agents.Count;

    /// <summary>
    /// Navigation work a frame may do, in cells a path search expands: agents' searches share it
    /// (one search in flight at a time, going on next frame when it runs out), and what is left labels
    /// the regions of a rebuilt mesh. Straight paths (line of sight) cost nothing. A count rather than
    /// a time, so a seed plays the same on any machine.
    /// </summary>
    public int searchCellsPerFrame = DefaultSearchCellsPerFrame;
    public const int DefaultSearchCellsPerFrame = 600;
    internal int budget;
    /// <summary>The agents' search in flight and whose it is.</summary>
    internal readonly NavPathSearch search = new();
    internal NavMeshAgent? searchOwner;
    NavMeshData? reservedFor;

    internal void Register(NavMeshAgent a) => agents.Add(a);

    internal void Unregister(NavMeshAgent a)
    {
        agents.Remove(a);
        Drop(a);
    }

    /// <summary>Drops <paramref name="a"/>'s search in flight, if it has one.</summary>
    internal void Drop(NavMeshAgent a)
    {
        if (ReferenceEquals(searchOwner, a)) { search.Cancel(); searchOwner = null; }
    }

    /// <summary>Whether <paramref name="a"/> may begin a search now: none in flight and budget left.</summary>
    internal bool MayBeginSearch(NavMeshAgent a) => budget > 0 && (searchOwner is null || ReferenceEquals(searchOwner, a) || !search.Running);

    public override void Update()
    {
        float dt = Time.deltaTime;
        var data = NavMesh.activeData;
        if (data is not null && !ReferenceEquals(data, reservedFor)) Reserve(data);
        budget = Math.Max(0, searchCellsPerFrame);
        if (searchOwner is not null && !search.Running) searchOwner = null;
        // In list order: a search ends before the next agent's begins, so a waiting agent is served
        // as soon as the one in flight is done.
        for (int i = 0; i < agents.Count; i++) agents[i].Step(this, data, dt);
        if (data is not null && dt > 0f) Separate(data, dt);
        for (int i = 0; i < agents.Count; i++) agents[i].WriteTransform();
        if (data is not null) LabelRegions(data);
    }

    // A new mesh (a level built): the search and label buffers are sized now, on the frame after the
    // build, before play, instead of by the first search of play.
    void Reserve(NavMeshData data)
    {
        reservedFor = data;
        search.Reserve(data.w * data.h);
        foreach (var s in data.surfaces) Regions.Reserve(data, s);
    }

    // Budget left over labels the regions of a new mesh version ahead of the searches that use them.
    void LabelRegions(NavMeshData data)
    {
        var surfaces = data.surfaces;
        for (int i = 0; i < surfaces.Length && budget > 0; i++)
            Regions.Advance(data, surfaces[i], NavMesh.AllAreas, ref budget);
    }

    void Separate(NavMeshData data, float dt)
    {
        float k = MathF.Min(1f, separationStiffness * dt) * 0.5f;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.placedOn(data)) continue;
            for (int j = i + 1; j < agents.Count; j++)
            {
                var b = agents[j];
                if (!b.placedOn(data)) continue;
                float dx = b.simPosition.X - a.simPosition.X, dz = b.simPosition.Z - a.simPosition.Z;
                float minD = a.radius + b.radius;
                float d2 = dx * dx + dz * dz;
                if (d2 >= minD * minD || MathF.Abs(b.simPosition.Y - a.simPosition.Y) > MathF.Max(a.height, b.height)) continue;
                float d = MathF.Sqrt(d2);
                if (d < 1e-5f) { dx = (i & 1) == 0 ? 1f : -1f; dz = 0.37f; d = MathF.Sqrt(dx * dx + dz * dz); }
                float push = (minD - d) * k / d;
                a.Nudge(data, -dx * push, -dz * push);
                b.Nudge(data, dx * push, dz * push);
            }
        }
    }

    public override void Shutdown()
    {
        agents.Clear();
        search.Cancel();
        searchOwner = null;
        reservedFor = null;
    }
}
