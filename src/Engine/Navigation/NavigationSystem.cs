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
    /// Grid searches per frame; paths with a straight line of sight don't count. Requests beyond it stay
    /// pending to the next frame, so one frame never pays for every agent re-planning at once.
    /// </summary>
    public int maxPathSearchesPerFrame = 2;
    internal int searchesLeft;

    internal void Register(NavMeshAgent a) => agents.Add(a);

    internal void Unregister(NavMeshAgent a) => agents.Remove(a);

    public override void Update()
    {
        float dt = Time.deltaTime;
        var data = NavMesh.activeData;
        searchesLeft = maxPathSearchesPerFrame;
        for (int i = 0; i < agents.Count; i++) agents[i].Step(this, data, dt);
        if (data is not null && dt > 0f) Separate(data, dt);
        for (int i = 0; i < agents.Count; i++) agents[i].WriteTransform();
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
    }
}
