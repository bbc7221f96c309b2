/*
 * Checks that path searches cut up by a per-frame cell budget still give the right result. The
 * first three tests build the same maze, set searchCellsPerFrame on the navigation system, request
 * destinations and step the world until the paths are no longer pending, then judge status,
 * corners or where the agents end up. The last test steps nothing: it compares Regions.Nearest
 * with a brute-force scan over the region labels. World state is static, so the constructor resets
 * it before each test.
 */
using System.Numerics;

namespace Snackhouse.Engine.Tests.Navigation;

/// <summary>Agents' path searches share a per-frame budget of cells: long searches spread over frames and still find the path.</summary>
[Collection("World")]
public class NavSearchBudgetTests
{
    const float Dt = 1f / 60f;

    public NavSearchBudgetTests() { World.Reset(); Log.WriteToConsole = false; }

    /// <summary>A 12 m room cut by a long wall with a gap at its far end: the way around is a long search.</summary>
    static NavTestLevel Maze()
    {
        var level = NavTestLevel.Room(12);
        // The wall spans x = 0 to 10.5 in a room 12 wide, so the only way between the halves is
        // the 1.5 m gap at high x.
        level.Block(new Vector3(0, 0, 5.9f), new Vector3(10.5f, 2.4f, 6.1f));
        level.Build();
        return level;
    }

    // Budget per frame; 0 stands for "all at once" (a budget no search reaches).
    [Theory]
    [InlineData(60)]
    [InlineData(600)]
    [InlineData(1_000_000)]
    public void LongSearchStaysInBudgetAndEndsOnTheSamePathAsAWholeSearch(int budget)
    {
        Maze();
        var from = new Vector3(1f, 0, 1f);
        var to = new Vector3(1f, 0, 11f);
        var whole = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, whole));
        Assert.Equal(NavMeshPathStatus.PathComplete, whole.status);

        // The path in whole outlives the reset, and the agent then plans in a fresh world on an
        // identical level.
        World.Reset();
        Maze();
        var agent = NavTestLevel.Agent(from);
        World.GetSystem<NavigationSystem>().searchCellsPerFrame = budget;
        agent.SetDestination(to);
        int frames = 0;
        // The counter is static and keeps running, so only differences between two readings mean
        // anything.
        long expandedBefore = NavGridSearch.expandedTotal;
        while (agent.pathPending && frames < 2000)
        {
            // The bound below grows with the frames so far: at 60 cells a frame, the tenth step
            // (frames = 9) may add up to 600 at once.
            long e0 = NavGridSearch.expandedTotal;
            World.Step(Dt);
            // A search reports its cells when it ends; until then none may have spent more than the budget per frame.
            Assert.True(NavGridSearch.expandedTotal - e0 <= (long)budget * (frames + 1), $"over budget by frame {frames}");
            frames++;
        }
        Assert.False(agent.pathPending, "never planned");
        long cells = NavGridSearch.expandedTotal - expandedBefore;
        Assert.True(cells > 200, $"the way around should be a long search, expanded only {cells}");
        // Integer division counts the frames the cells would fill: 250 cells at 60 a frame gives
        // 4, so at least 5 frames must have passed. A budget larger than the whole search skips
        // the check.
        if (budget < cells) Assert.True(frames > cells / budget, $"{cells} cells in {frames} frames at {budget} a frame");
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        Assert.Equal(whole.corners, agent.currentPath.corners);
        for (int f = 0; f < 60 * 20 && agent.remainingDistance > 0.05f; f++) World.Step(Dt);
        Assert.True(VectorMath.FlatDistance(agent.transform.position, to) < 0.1f, $"ended at {agent.transform.position}");
    }

    [Fact]
    public void AgentsWaitingOnTheBudgetAllGetTheirPaths()
    {
        Maze();
        World.GetSystem<NavigationSystem>().searchCellsPerFrame = 100;
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 4; i++)
        {
            // Start and goal share an x of 1, 3, 5 or 7, where the wall stands between them, so
            // all four have to go round by the gap.
            var a = NavTestLevel.Agent(new Vector3(1f + 2f * i, 0, 1f));
            a.SetDestination(new Vector3(1f + 2f * i, 0, 11f));
            agents.Add(a);
        }
        for (int f = 0; f < 600 && agents.Exists(a => a.pathPending); f++) World.Step(Dt);
        Assert.All(agents, a => Assert.Equal(NavMeshPathStatus.PathComplete, a.pathStatus));
        for (int f = 0; f < 60 * 30 && agents.Exists(a => a.remainingDistance > 0.05f); f++) World.Step(Dt);
        for (int i = 0; i < agents.Count; i++)
            Assert.True(agents[i].transform.position.Z > 10.5f, $"agent {i} still at {agents[i].transform.position}");
    }

    [Fact]
    public void AgentWhoseSearchIsInFlightCanBeDisabledWithoutStallingTheOthers()
    {
        Maze();
        World.GetSystem<NavigationSystem>().searchCellsPerFrame = 50;
        var first = NavTestLevel.Agent(new Vector3(1f, 0, 1f));
        var second = NavTestLevel.Agent(new Vector3(3f, 0, 1f));
        first.SetDestination(new Vector3(1f, 0, 11f));
        World.Step(Dt); // first's search is in flight
        // Guards the setup: if 50 cells had been enough to finish, there would be no running
        // search to interrupt.
        Assert.True(first.pathPending);
        second.SetDestination(new Vector3(3f, 0, 11f));
        // Disabled with no step since the second request, so the second agent's search has to get
        // going after the first one is dropped halfway.
        first.enabled = false;
        for (int f = 0; f < 600 && second.pathPending; f++) World.Step(Dt);
        Assert.Equal(NavMeshPathStatus.PathComplete, second.pathStatus);
    }

    [Fact]
    public void NearestReachableCellOfAnIslandIsTheOneAFullScanFinds()
    {
        // A walled-in box in the room: its inside is a region of its own, a goal there is out of reach.
        var level = NavTestLevel.Room(12);
        level.WalledBox(6f, 6f, 9f, 9f);
        level.Build();
        var d = NavMesh.activeData!;
        var s = d.Surface(NavMeshBuildSettings.Child)!;
        Assert.True(d.CellOf(1f, 1f, out int si, out int sj));
        int start = sj * d.w + si;
        var label = Regions.Ensure(d, s, NavMesh.AllAreas);
        int checkedGoals = 0;
        for (int gj = 0; gj < d.h; gj += 7)
            for (int gi = 0; gi < d.w; gi += 5)
            {
                // The start cell carries its own label, so the scan has a candidate even when the
                // goal lies inside the box or on a wall.
                int expected = start;
                float bestH = float.MaxValue;
                for (int k = 0; k < d.w * d.h; k++)
                {
                    if (label[k] != label[start]) continue;
                    float x = MathF.Abs(k % d.w - gi), z = MathF.Abs(k / d.w - gj);
                    // Octile distance in cells, with a diagonal step costing the square root of 2:
                    // offsets 3 and 1 give 3 + 0.414 = 3.414.
                    float h = x > z ? x + 0.41421356f * z : z + 0.41421356f * x;
                    // The strict comparison keeps the lowest cell index among equally near cells,
                    // so Regions.Nearest has to break ties the same way to pass.
                    if (h < bestH) { bestH = h; expected = k; }
                }
                Assert.Equal(expected, Regions.Nearest(d, s, NavMesh.AllAreas, start, gi, gj));
                checkedGoals++;
            }
        // Keeps the test from passing on an empty or tiny grid, where the loops would compare next
        // to nothing.
        Assert.True(checkedGoals > 100);
    }
}
