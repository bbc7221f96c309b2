using System.Numerics;
using Snackhouse.Engine;
using static Snackhouse.Game.Tests.Props.PropScene;

namespace Snackhouse.Game.Tests.Autoplay;

/// <summary>The bot's floor map and its reading of the parent's eyes, on small scenes.</summary>
[Collection("World")]
public class BotMapTests
{
    public BotMapTests() => World.Reset();

    static void Navigation()
    {
        new GameObject("Navigation").AddComponent<LevelNavigation>();
        Step();
    }

    [Fact]
    public void WaysGoRoundAWallAndKeepToWalkableCells()
    {
        Floor();
        // A wall along x from -6 to 2 at z = 0: the way from south to north goes round its nearer, west end.
        Box("Wall", new Vector3(-2f, 1.2f, 0f), new Vector3(8f, 2.4f, 0.2f), Layers.Wall);
        Navigation();
        var grid = new BotGrid();
        Assert.True(grid.Refresh(NavMeshBuildSettings.Child));
        var dist = new float[grid.Count];
        var from = new int[grid.Count];
        var path = new int[4096];
        int a = grid.Nearest(new Vector3(-3f, 0f, -2f)), b = grid.Nearest(new Vector3(-3f, 0f, 2f));
        grid.Search(a, null, dist, from);
        Assert.False(grid.walk[grid.CellOf(new Vector3(-3f, 0f, 0f))]);
        Assert.InRange(dist[b], 7.4f, 9.5f);   // round the end at x = -6: about 2 × √(3.4² + 1.7²), on a grid
        int n = grid.Trace(b, from, dist, path);
        Assert.Equal(a, path[0]);
        Assert.Equal(b, path[n - 1]);
        for (int i = 0; i < n; i++) Assert.True(grid.walk[path[i]]);
        Assert.Contains(path.Take(n), k => grid.Center(k).X < -6f);
    }

    [Fact]
    public void AGatedSearchEntersOnlyGroundReachedBeforeTheGateCloses()
    {
        Floor();
        Navigation();
        var grid = new BotGrid();
        Assert.True(grid.Refresh(NavMeshBuildSettings.Child));
        var dist = new float[grid.Count];
        var from = new int[grid.Count];
        var gate = new float[grid.Count];
        // Everything east of x = 1 closes at once; the rest stays open.
        for (int k = 0; k < grid.Count; k++) gate[k] = grid.Center(k).X > 1f ? 0f : float.PositiveInfinity;
        int start = grid.Nearest(Vector3.Zero);
        grid.Search(start, null, dist, from, float.MaxValue, gate, 1f / 3.5f, 0.1f);
        Assert.True(float.IsPositiveInfinity(dist[grid.Nearest(new Vector3(3f, 0f, 0f))]));
        Assert.InRange(dist[grid.Nearest(new Vector3(-3f, 0f, 0f))], 2.5f, 3.5f);
    }

    [Fact]
    public void TheMapFollowsALiftedTable()
    {
        Floor();
        // A table whose look hangs under its tag, as the levels build them: the mesh is what blocks the way.
        var top = new GameObject("Table");
        top.transform.position = new Vector3(2f, 0f, 0f);
        var table = Tag("TableTag", new Vector3(2f, 0f, 0f), new Vector3(1.2f, 1f, 0.8f), NavMeshSourceTag.LiftableArea, top.transform, build: go =>
        {
            var look = new GameObject("Look");
            look.transform.SetParent(go.transform, false);
            look.transform.localPosition = new Vector3(0f, 0.35f, 0f);
            look.AddComponent<MeshRenderer>().mesh = MeshBuilder.Box(new Vector3(1.2f, 0.7f, 0.8f));
        });
        Navigation();
        var grid = new BotGrid();
        Assert.True(grid.Refresh(NavMeshBuildSettings.Child));
        int under = grid.CellOf(new Vector3(2f, 0f, 0f));
        Assert.False(grid.walk[under]);
        int version = grid.version;
        table.enabled = false;   // lifted
        Step();
        Assert.True(grid.Refresh(NavMeshBuildSettings.Child));
        Assert.True(grid.version > version);
        Assert.True(grid.walk[under]);
    }

    public static TheoryData<float, float, bool, bool> Sightings => new()
    {
        { 0f, 3f, false, true },     // straight ahead
        { 0f, 6f, false, false },    // beyond its eyes' reach
        { 0f, -3f, false, false },   // behind it
        { 4f, 1f, false, false },    // off to the side, outside the cone
        { 0f, 3f, true, false },     // ahead, but behind a wall
        { 0.4f, -0.4f, false, true } // right by it: seen all round
    };

    [Theory]
    [MemberData(nameof(Sightings))]
    public void TheParentSeesWhatItsConeSees(float x, float z, bool wall, bool seen)
    {
        Floor();
        if (wall) Box("Wall", new Vector3(0f, 1.2f, 1.5f), new Vector3(3f, 2.4f, 0.2f), Layers.Wall);
        var parent = new GameObject("Parent");
        var cone = new GameObject("ViewCone");
        cone.transform.SetParent(parent.transform, false);
        cone.transform.localPosition = new Vector3(0f, 1.5f, 0f);
        var vc = cone.AddComponent<ViewCone>();
        vc.viewRadius = 5f; vc.viewAngle = 90f; vc.peripheralRadius = 1.2f;
        var pc = parent.AddComponent<ParentControl>();
        pc.actionArea = 4f;
        Step();
        var sight = BotSight.Of(pc);
        Assert.True(sight.active);
        Assert.Equal(seen, sight.Sees(new Vector3(x, 0f, z), 0.5f));
        Assert.True(sight.InReach(new Vector3(0f, 0f, 4.5f)));
        Assert.False(sight.InReach(new Vector3(0f, 0f, 5.5f)));
    }

    // Which boxes go after the first build: a low box in the middle, one by a wall, then two at once.
    [Theory]
    [InlineData(new[] { 1 })]
    [InlineData(new[] { 2 })]
    [InlineData(new[] { 1, 2 })]
    public void MapAfterALiftMatchesAMapMadeAfresh(int[] removed)
    {
        var sources = new List<NavMeshBuildSource>
        {
            NavMeshBuildSource.Box(new Vector3(0f, -0.05f, 0f), new Vector3(12f, 0.1f, 8f), NavSourceRole.Walkable),
            NavMeshBuildSource.Box(new Vector3(0.3f, 0.4f, 0.2f), new Vector3(1.6f, 0.8f, 1.1f), NavSourceRole.Obstacle),
            NavMeshBuildSource.Box(new Vector3(-5.2f, 0.4f, 3.1f), new Vector3(1.2f, 0.8f, 1.4f), NavSourceRole.Obstacle),
        };
        Assert.NotNull(NavMesh.Build(sources, NavMeshBuildSettings.CreateDefault()));
        var kept = new BotGrid();
        Assert.True(kept.Refresh(NavMeshBuildSettings.Child));
        var before = (bool[])kept.walk.Clone();
        // Each removal is its own rebuild, refreshed after each: the map follows one change at a time.
        foreach (int r in removed.OrderByDescending(x => x))
        {
            sources.RemoveAt(r);
            Assert.True(NavMesh.UpdateNavMesh(sources));
            Assert.True(kept.Refresh(NavMeshBuildSettings.Child));
        }
        var fresh = new BotGrid();
        Assert.True(fresh.Refresh(NavMeshBuildSettings.Child));
        Assert.Equal(fresh.walk, kept.walk);
        Assert.NotEqual(before, kept.walk); // the lift freed cells, so the check above compared a change
    }

    /// <summary>Cheapest-first over the same steps (8 neighbours, no cutting past a blocked corner), the plain way.</summary>
    static float[] Reference(BotGrid g, int start, float[]? penalty, float limit)
    {
        var dist = new float[g.Count];
        Array.Fill(dist, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        dist[start] = 0f;
        queue.Enqueue(start, 0f);
        while (queue.TryDequeue(out int k, out float key))
        {
            if (key > dist[k]) continue;
            if (key > limit) break;
            int i = k % g.w, j = k / g.w;
            for (int dj = -1; dj <= 1; dj++)
                for (int di = -1; di <= 1; di++)
                {
                    int ni = i + di, nj = j + dj;
                    if ((di == 0 && dj == 0) || (uint)ni >= (uint)g.w || (uint)nj >= (uint)g.h || !g.walk[nj * g.w + ni]) continue;
                    if (di != 0 && dj != 0 && (!g.walk[j * g.w + ni] || !g.walk[nj * g.w + i])) continue;
                    int nk = nj * g.w + ni;
                    float step = di != 0 && dj != 0 ? BotGrid.Cell * 1.41421356f : BotGrid.Cell;
                    float nd = key + step * (1f + (penalty is null ? 0f : penalty[nk]));
                    if (nd < dist[nk]) { dist[nk] = nd; queue.Enqueue(nk, nd); }
                }
        }
        return dist;
    }

    public static TheoryData<bool, float, int> SearchCases => new()
    {
        { false, float.MaxValue, int.MaxValue },   // plain, whole map, at once
        { true, float.MaxValue, int.MaxValue },    // weighted by penalties up to far beyond a step
        { true, 6f, int.MaxValue },                // stopped at a limit
        { true, float.MaxValue, 40 * BotCost.Settle }, // run in slices of 40 cells, as over frames
    };

    [Theory]
    [MemberData(nameof(SearchCases))]
    public void SearchCostsMatchAPlainCheapestFirstSearch(bool weighted, float limit, int slice)
    {
        Floor();
        Box("Wall", new Vector3(-2f, 1.2f, 0f), new Vector3(8f, 2.4f, 0.2f), Layers.Wall);
        Box("Pillar", new Vector3(3f, 1.2f, 3f), new Vector3(1f, 2.4f, 1f), Layers.Wall);
        Navigation();
        var grid = new BotGrid();
        Assert.True(grid.Refresh(NavMeshBuildSettings.Child));
        var rng = new System.Random(7);
        float[]? penalty = null;
        if (weighted)
        {
            penalty = new float[grid.Count];
            for (int k = 0; k < grid.Count; k++) penalty[k] = rng.Next(4) == 0 ? (float)rng.NextDouble() * 40f : 0f;
            penalty[grid.Nearest(new Vector3(1f, 0f, 1f))] = 5000f; // a hazard: a step there costs more than the whole way round
        }
        var dist = new float[grid.Count];
        var from = new int[grid.Count];
        foreach (var at in new[] { new Vector3(-3f, 0f, -2f), new Vector3(4f, 0f, 4f) })
        {
            int start = grid.Nearest(at);
            grid.BeginSearch(start, penalty, dist, from, limit);
            int slices = 0;
            for (int budget = slice; !grid.RunSearch(ref budget); budget = slice) slices++;
            if (slice != int.MaxValue) Assert.True(slices > 3);
            var want = Reference(grid, start, penalty, limit);
            for (int k = 0; k < grid.Count; k++)
                Assert.True(want[k] == dist[k], $"cell {k} from {start}: {dist[k]}, cheapest {want[k]}");
            // Every step of a traced way is a real step of the map.
            int goal = Array.FindLastIndex(dist, d => !float.IsPositiveInfinity(d) && d < limit);
            var path = new int[4096];
            int n = grid.Trace(goal, from, dist, path);
            Assert.Equal(start, path[0]);
            for (int i = 1; i < n; i++)
                Assert.True(Math.Abs(path[i] % grid.w - path[i - 1] % grid.w) <= 1 && Math.Abs(path[i] / grid.w - path[i - 1] / grid.w) <= 1);
        }
    }
}
