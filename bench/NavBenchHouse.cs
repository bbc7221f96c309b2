using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.Bench;

/// <summary>
/// A 30 m × 30 m house of nine rooms for the navigation benchmarks: one floor, walls 0.2 m thick with
/// 1.6 m doorways, 18 tables (a top and four legs each) and loose furniture, 300 boxes in all.
/// </summary>
internal static class NavBenchHouse
{
    public const int BoxCount = 300;

    public sealed class House
    {
        public readonly List<NavMeshBuildSource> sources = new();
        /// <summary>Index of the first of the five boxes of one table.</summary>
        public int tableStart;
    }

    public static House Build(int seed = 7)
    {
        var h = new House();
        var rng = new System.Random(seed);
        h.sources.Add(NavMeshBuildSource.Box(new Vector3(15, -0.05f, 15), new Vector3(30, 0.1f, 30), NavSourceRole.Walkable));
        void Wall(float x0, float z0, float x1, float z1) =>
            h.sources.Add(NavMeshBuildSource.Box(new Vector3((x0 + x1) / 2, 1.2f, (z0 + z1) / 2), new Vector3(x1 - x0, 2.4f, z1 - z0), NavSourceRole.Obstacle));
        Wall(-0.2f, -0.2f, 30.2f, 0f); Wall(-0.2f, 30f, 30.2f, 30.2f); Wall(-0.2f, 0f, 0f, 30f); Wall(30f, 0f, 30.2f, 30f);
        // Inner walls at 10 and 20 on both axes, a doorway in the middle of each room's side.
        foreach (float line in new[] { 10f, 20f })
            for (int r = 0; r < 3; r++)
            {
                float a = r * 10f, door = a + 5f;
                Wall(a, line - 0.1f, door - 0.8f, line + 0.1f); Wall(door + 0.8f, line - 0.1f, a + 10f, line + 0.1f);
                Wall(line - 0.1f, a, line + 0.1f, door - 0.8f); Wall(line - 0.1f, door + 0.8f, line + 0.1f, a + 10f);
            }
        h.tableStart = -1;
        for (int room = 0; room < 9; room++)
        {
            float rx = (room % 3) * 10f, rz = (room / 3) * 10f;
            for (int t = 0; t < 2; t++)
            {
                float cx = rx + 2.5f + t * 5f, cz = rz + 2.5f + (room % 2) * 5f;
                if (h.tableStart < 0) h.tableStart = h.sources.Count;
                Table(h.sources, cx, cz, 1.4f, 0.9f);
            }
        }
        while (h.sources.Count < BoxCount)
        {
            // Loose furniture away from the doorway lines, so every room stays reachable.
            float x = (float)rng.NextDouble() * 30f, z = (float)rng.NextDouble() * 30f;
            if (NearLine(x) || NearLine(z)) continue;
            float sx = 0.3f + (float)rng.NextDouble() * 0.9f, sz = 0.3f + (float)rng.NextDouble() * 0.9f, sy = 0.4f + (float)rng.NextDouble() * 1.4f;
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.PI);
            h.sources.Add(NavMeshBuildSource.Box(new Vector3(x, sy / 2, z), rot, new Vector3(sx, sy, sz), NavSourceRole.Obstacle));
        }
        return h;
    }

    static bool NearLine(float v) => MathF.Abs(v - 10f) < 1.5f || MathF.Abs(v - 20f) < 1.5f || v < 0.6f || v > 29.4f;

    static void Table(List<NavMeshBuildSource> s, float cx, float cz, float sx, float sz)
    {
        s.Add(NavMeshBuildSource.Box(new Vector3(cx, 0.725f, cz), new Vector3(sx, 0.05f, sz), NavSourceRole.Obstacle));
        for (int l = 0; l < 4; l++)
        {
            float x = cx + ((l & 1) == 0 ? -1 : 1) * (sx / 2 - 0.04f), z = cz + ((l & 2) == 0 ? -1 : 1) * (sz / 2 - 0.04f);
            s.Add(NavMeshBuildSource.Box(new Vector3(x, 0.35f, z), new Vector3(0.06f, 0.7f, 0.06f), NavSourceRole.Obstacle));
        }
    }
}
