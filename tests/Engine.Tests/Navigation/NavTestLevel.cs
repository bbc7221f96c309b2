using System.Numerics;

namespace Snackhouse.Engine.Tests.Navigation;

/// <summary>Small rooms made of boxes for the navigation tests.</summary>
internal sealed class NavTestLevel
{
    public readonly List<NavMeshBuildSource> sources = new();
    public readonly List<(Vector3 min, Vector3 max)> obstacles = new();

    public NavTestLevel Floor(float minX, float minZ, float maxX, float maxZ)
    {
        sources.Add(NavMeshBuildSource.Box(new Vector3((minX + maxX) / 2, -0.05f, (minZ + maxZ) / 2), new Vector3(maxX - minX, 0.1f, maxZ - minZ), NavSourceRole.Walkable));
        return this;
    }

    public NavTestLevel Block(Vector3 min, Vector3 max, NavSourceRole role = NavSourceRole.Obstacle)
    {
        sources.Add(NavMeshBuildSource.Box((min + max) / 2, max - min, role));
        obstacles.Add((min, max));
        return this;
    }

    /// <summary>Four 0.2 m walls, 2.4 m high, closing in the square [x0,x1]x[z0,z1]: its inside is cut off from the rest.</summary>
    public NavTestLevel WalledBox(float x0, float z0, float x1, float z1)
    {
        const float W = 0.2f, H = 2.4f;
        Block(new Vector3(x0, 0, z0), new Vector3(x1, H, z0 + W));
        Block(new Vector3(x0, 0, z1 - W), new Vector3(x1, H, z1));
        Block(new Vector3(x0, 0, z0), new Vector3(x0 + W, H, z1));
        return Block(new Vector3(x1 - W, 0, z0), new Vector3(x1, H, z1));
    }

    /// <summary>A table: a top slab from 0.70 to 0.75 and four 0.06 m legs. Returns the index of its first source.</summary>
    public int Table(float cx, float cz, float sx, float sz)
    {
        int first = sources.Count;
        Block(new Vector3(cx - sx / 2, 0.70f, cz - sz / 2), new Vector3(cx + sx / 2, 0.75f, cz + sz / 2));
        for (int l = 0; l < 4; l++)
        {
            float x = cx + ((l & 1) == 0 ? -1 : 1) * (sx / 2 - 0.03f);
            float z = cz + ((l & 2) == 0 ? -1 : 1) * (sz / 2 - 0.03f);
            Block(new Vector3(x - 0.03f, 0f, z - 0.03f), new Vector3(x + 0.03f, 0.70f, z + 0.03f));
        }
        return first;
    }

    /// <summary>A closed room of walls 0.2 m thick and 2.4 m high around [0,size]².</summary>
    public static NavTestLevel Room(float size)
    {
        var l = new NavTestLevel().Floor(-0.5f, -0.5f, size + 0.5f, size + 0.5f);
        l.Block(new Vector3(-0.2f, 0, -0.2f), new Vector3(size + 0.2f, 2.4f, 0f));
        l.Block(new Vector3(-0.2f, 0, size), new Vector3(size + 0.2f, 2.4f, size + 0.2f));
        l.Block(new Vector3(-0.2f, 0, 0), new Vector3(0f, 2.4f, size));
        l.Block(new Vector3(size, 0, 0), new Vector3(size + 0.2f, 2.4f, size));
        return l;
    }

    public NavMeshData Build() => NavMesh.Build(sources, NavMeshBuildSettings.CreateDefault())!;

    /// <summary>Flat distance from a point to the nearest footprint of any obstacle reaching into the given height band.</summary>
    public float ClearanceTo(Vector3 p, float agentHeight)
    {
        float best = float.PositiveInfinity;
        foreach (var (min, max) in obstacles)
        {
            if (min.Y >= agentHeight || max.Y <= 0.25f) continue;
            float dx = MathF.Max(0, MathF.Max(min.X - p.X, p.X - max.X));
            float dz = MathF.Max(0, MathF.Max(min.Z - p.Z, p.Z - max.Z));
            best = MathF.Min(best, MathF.Sqrt(dx * dx + dz * dz));
        }
        return best;
    }

    public static NavMeshAgent Agent(Vector3 at, int type = NavMeshBuildSettings.Child, float radius = 0.25f, float height = 1f)
    {
        var go = new GameObject("agent");
        go.transform.position = at;
        var a = go.AddComponent<NavMeshAgent>();
        a.agentTypeID = type;
        a.radius = radius;
        a.height = height;
        a.enabled = false;
        a.enabled = true; // place again now that the fields are set
        return a;
    }

    /// <summary>Steps frames (at least one) until the agent's path is no longer pending: a long search may span frames.</summary>
    public static void StepUntilPlanned(NavMeshAgent agent, int maxFrames = 60)
    {
        int n = 0;
        do World.Step(1f / 60f); while (agent.pathPending && ++n < maxFrames);
        Assert.False(agent.pathPending, $"still planning after {maxFrames} frames");
    }
}
