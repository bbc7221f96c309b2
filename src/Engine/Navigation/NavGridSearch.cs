using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// Whole path searches at once (<see cref="NavMesh.CalculatePath"/>, tests): a straight line of sight
/// when there is one, else a <see cref="NavPathSearch"/> run to its end on one shared instance (the
/// engine runs on one thread). Agents spread their searches over frames instead (<see cref="NavigationSystem"/>).
/// </summary>
internal static class NavGridSearch
{
    static readonly NavPathSearch shared = new();

    /// <summary>Nodes expanded by the last search (for the benchmark notes and tests).</summary>
    public static int lastExpanded;

    /// <summary>Grid searches begun since start (straight paths are not searches); for tests and benchmarks.</summary>
    public static int searches;

    /// <summary>Cells expanded by every search since start; for the benchmarks.</summary>
    public static long expandedTotal;

    /// <summary>Fills <paramref name="path"/> from a to b (both already on the surface). Returns false when a is off the surface.</summary>
    public static bool FindPath(NavMeshData d, NavSurface s, Vector3 a, Vector3 b, int areaMask, NavMeshPath path)
    {
        if (TryStraight(d, s, a, b, areaMask, path, out bool onMesh)) return true;
        if (!onMesh) return false;
        searches++;
        if (!shared.Begin(d, s, a, b, areaMask, true)) return false;
        int budget = int.MaxValue;
        shared.Continue(ref budget, path);
        lastExpanded = shared.lastExpanded;
        return true;
    }

    /// <summary>
    /// The common case (chases, short hops): a straight line of sight from a to b. False when there is
    /// none (a search is wanted), or when a is off the surface (<paramref name="startOnMesh"/> false).
    /// </summary>
    public static bool TryStraight(NavMeshData d, NavSurface s, Vector3 a, Vector3 b, int areaMask, NavMeshPath path, out bool startOnMesh)
    {
        path.ClearCorners();
        startOnMesh = d.CellOf(a.X, a.Z, out int ai, out int aj) && d.Open(s, aj * d.w + ai, areaMask);
        if (!startOnMesh) return false;
        bool goalOnMesh = d.CellOf(b.X, b.Z, out int bi, out int bj) && d.Open(s, bj * d.w + bi, areaMask);
        if (!goalOnMesh || d.Raycast(s, a, b, areaMask, out _)) return false;
        path.Add(a);
        path.Add(new Vector3(b.X, d.floor[bj * d.w + bi], b.Z));
        path.status = NavMeshPathStatus.PathComplete;
        lastExpanded = 0;
        return true;
    }
}
