using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// The level's navigation mesh and its queries. Build it once from the level's sources with
/// <see cref="Build"/>; when sources change at run time (a lifted table's tag is disabled) pass the
/// new full list to <see cref="UpdateNavMesh"/>, which rebuilds only the cells around what changed.
/// Queries without a filter use agent type 0 (the child).
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;
    public const int WalkableArea = 0;
    /// <summary>A modifier box of this area cuts the floor inside it out of every surface.</summary>
    public const int NotWalkableArea = 1;
    /// <summary>Grids beyond this many cells are refused (a 400 m square at 0.1 m).</summary>
    public const int MaxCells = 16_000_000;

    static NavMeshData? active;
    static readonly Dictionary<NavMeshBuildSource, int> diff = new();
    static readonly HashSet<int> warnedTypes = new();

    static NavMesh() { ResetRegistry.Register(typeof(NavMesh), RemoveAllNavMeshData); }

    /// <summary>The mesh agents walk on, or null before any build.</summary>
    public static NavMeshData? activeData => active;

    /// <summary>Changes whenever the active mesh is built, rebuilt or removed.</summary>
    public static int version { get; private set; }

    /// <summary>
    /// The floor area (X and Z; Y unused) the last <see cref="UpdateNavMesh"/> recomputed, and the
    /// <see cref="version"/> it produced. While <see cref="lastChangedVersion"/> equals the version
    /// before it plus one, a reader that was up to date before needs to look again only inside this
    /// area; a full build or removal leaves a version it does not match.
    /// </summary>
    public static Vector3 lastChangedMin { get; private set; }
    public static Vector3 lastChangedMax { get; private set; }
    public static int lastChangedVersion { get; private set; } = -1;

    /// <summary>Builds a mesh from <paramref name="sources"/> and makes it the active one. Bad input logs an error and returns null.</summary>
    public static NavMeshData? Build(IReadOnlyList<NavMeshBuildSource> sources, NavMeshBuildSettings settings)
    {
        if (sources is null || settings is null) { Log.Error("NavMesh.Build: no sources or settings"); return null; }
        if (!(settings.cellSize >= 0.01f) || settings.agentTypes.Count == 0)
        {
            Log.Error($"NavMesh.Build: cell size {settings.cellSize} (at least 0.01) and at least one agent type are needed");
            return null;
        }
        settings = settings.Clone();
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < sources.Count; i++)
        {
            var b = NavMeshData.ComputeBounds(sources[i], settings);
            if (b.role != NavSourceRole.Walkable) continue;
            minX = MathF.Min(minX, b.min.X); minZ = MathF.Min(minZ, b.min.Z);
            maxX = MathF.Max(maxX, b.max.X); maxZ = MathF.Max(maxZ, b.max.Z);
        }
        if (minX > maxX || !float.IsFinite(minX) || !float.IsFinite(maxX) || !float.IsFinite(minZ) || !float.IsFinite(maxZ))
        {
            Log.Warning("NavMesh.Build: no walkable source (floor), nothing to walk on");
            return null;
        }
        float c = settings.cellSize;
        float ox = (MathF.Floor(minX / c) - 1) * c, oz = (MathF.Floor(minZ / c) - 1) * c;
        double cw = Math.Ceiling((maxX - ox) / c) + 1, ch = Math.Ceiling((maxZ - oz) / c) + 1;
        if (cw * ch > MaxCells)
        {
            Log.Error($"NavMesh.Build: {cw}x{ch} cells is too large; use a larger cell size");
            return null;
        }
        var data = new NavMeshData(settings, ox, oz, (int)cw, (int)ch);
        data.SetSources(sources);
        data.Rasterize(0, 0, data.w, data.h);
        data.Erode(0, 0, data.w, data.h);
        data.version = 1;
        active = data;
        version++;
        // Room for a rebuild's source count (twice, for sources added in play), and the source comparer made
        // (on a dictionary's first lookup otherwise): a lift's rebuild makes nothing.
        diff.EnsureCapacity(2 * sources.Count);
        _ = EqualityComparer<NavMeshBuildSource>.Default;
        return data;
    }

    /// <summary>
    /// Rebuilds the active mesh for a new full list of sources, touching only the cells around the
    /// sources that were added or removed (a moved source counts as both). Returns true when anything changed.
    /// </summary>
    public static bool UpdateNavMesh(IReadOnlyList<NavMeshBuildSource> sources)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp(), b0 = GC.GetAllocatedBytesForCurrentThread();
        bool changed = UpdateNavMeshCore(sources);
        lastUpdateTicks = System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        lastUpdateBytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        updateCount++;
        return changed;
    }

    /// <summary>What the last <see cref="UpdateNavMesh"/> cost (stopwatch ticks, bytes) and how many there were: for the benchmarks.</summary>
    internal static long lastUpdateTicks, lastUpdateBytes;
    internal static int updateCount;

    static bool UpdateNavMeshCore(IReadOnlyList<NavMeshBuildSource> sources)
    {
        var d = active;
        if (d is null) { Log.Warning("NavMesh.UpdateNavMesh: no navigation mesh has been built"); return false; }
        if (sources is null) return false;
        diff.Clear();
        for (int i = 0; i < d.sources.Count; i++)
            diff[d.sources[i]] = diff.TryGetValue(d.sources[i], out int n) ? n + 1 : 1;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        bool outside = false, any = false;
        void Touch(in NavMeshBuildSource s)
        {
            var b = NavMeshData.ComputeBounds(s, d.settings);
            if (b.min.X > b.max.X) return;
            any = true;
            minX = MathF.Min(minX, b.min.X); minZ = MathF.Min(minZ, b.min.Z);
            maxX = MathF.Max(maxX, b.max.X); maxZ = MathF.Max(maxZ, b.max.Z);
            if (b.role == NavSourceRole.Walkable &&
                (b.min.X < d.originX + d.cell || b.min.Z < d.originZ + d.cell || b.max.X > d.originX + (d.w - 1) * d.cell || b.max.Z > d.originZ + (d.h - 1) * d.cell))
                outside = true;
        }
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (diff.TryGetValue(s, out int n) && n > 0) diff[s] = n - 1;
            else Touch(s);
        }
        foreach (var kv in diff)
            for (int r = 0; r < kv.Value; r++) Touch(kv.Key);
        diff.Clear();
        if (!any && sources.Count == d.sources.Count) return false;
        if (outside) return Build(sources, d.settings) is not null;

        d.SetSources(sources);
        if (any)
        {
            float c = d.cell;
            int i0 = (int)MathF.Floor((minX - d.originX) / c) - 1, j0 = (int)MathF.Floor((minZ - d.originZ) / c) - 1;
            int i1 = (int)MathF.Floor((maxX - d.originX) / c) + 2, j1 = (int)MathF.Floor((maxZ - d.originZ) / c) + 2;
            d.Rasterize(i0, j0, i1, j1);
            float rmax = 0f;
            foreach (var t in d.settings.agentTypes) rmax = MathF.Max(rmax, t.radius);
            int m = (int)MathF.Ceiling((rmax + c) / c) + 1;
            d.Erode(i0 - m, j0 - m, i1 + m, j1 + m);
            lastChangedMin = new Vector3(d.originX + (i0 - m) * c, 0f, d.originZ + (j0 - m) * c);
            lastChangedMax = new Vector3(d.originX + (i1 + m) * c, 0f, d.originZ + (j1 + m) * c);
        }
        else lastChangedMax = lastChangedMin; // only the list changed: nothing on the floor did
        d.version++;
        version++;
        lastChangedVersion = version;
        return true;
    }

    public static void RemoveAllNavMeshData()
    {
        if (active is null) return;
        active = null;
        version++;
        lastChangedVersion = -1;
        warnedTypes.Clear();
    }

    internal static NavSurface? SurfaceFor(NavMeshData d, int agentTypeID)
    {
        var s = d.Surface(agentTypeID);
        if (s is null && warnedTypes.Add(agentTypeID))
            Log.Warning($"NavMesh: no surface was built for agent type {agentTypeID}");
        return s;
    }

    static bool Resolve(int agentTypeID, out NavMeshData d, out NavSurface s)
    {
        d = active!;
        s = null!;
        if (d is null) return false;
        var found = SurfaceFor(d, agentTypeID);
        if (found is null) return false;
        s = found;
        return true;
    }

    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask) =>
        SamplePosition(sourcePosition, out hit, maxDistance, new NavMeshQueryFilter(0, areaMask));

    /// <summary>The nearest point of the surface within <paramref name="maxDistance"/> of <paramref name="sourcePosition"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, NavMeshQueryFilter filter)
    {
        hit = default;
        return Resolve(filter.agentTypeID, out var d, out var s) && d.Sample(s, sourcePosition, maxDistance, filter.areaMask, out hit);
    }

    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path) =>
        CalculatePath(sourcePosition, targetPosition, new NavMeshQueryFilter(0, areaMask), path);

    /// <summary>How far off the mesh the ends of a path request may lie.</summary>
    public const float PathEndSnapDistance = 4f;

    /// <summary>
    /// A smoothed path between the points of the surface nearest to the two positions. An unreachable
    /// target gives a partial path to the reachable point nearest to it. False (and an invalid path)
    /// when the source is not near the mesh.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, NavMeshQueryFilter filter, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if (!Resolve(filter.agentTypeID, out var d, out var s)) return false;
        if (!d.Sample(s, sourcePosition, PathEndSnapDistance, filter.areaMask, out var a)) return false;
        var target = d.Sample(s, targetPosition, PathEndSnapDistance, filter.areaMask, out var b) ? b.position : targetPosition;
        return NavGridSearch.FindPath(d, s, a.position, target, filter.areaMask, path) && path.status != NavMeshPathStatus.PathInvalid;
    }

    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask) =>
        Raycast(sourcePosition, targetPosition, out hit, new NavMeshQueryFilter(0, areaMask));

    /// <summary>Traces the floor from source to target; true when walkable space ends on the way (hit tells where).</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, NavMeshQueryFilter filter)
    {
        if (!Resolve(filter.agentTypeID, out var d, out var s))
        {
            hit = new NavMeshHit { position = sourcePosition, hit = true };
            return true;
        }
        return d.Raycast(s, sourcePosition, targetPosition, filter.areaMask, out hit);
    }

    /// <summary>The area type of the cell under <paramref name="position"/>, or -1 off the grid or where there is no floor.</summary>
    public static int GetAreaAt(Vector3 position)
    {
        var d = active;
        if (d is null || !d.CellOf(position.X, position.Z, out int i, out int j)) return -1;
        int k = j * d.w + i;
        return float.IsNaN(d.floor[k]) ? -1 : d.area[k];
    }
}
