/*
 * Checks how the navigation mesh is built from boxes, meshes and modifier volumes, and what
 * queries on it return. Tests collect sources, usually through NavTestLevel, build them into the
 * one active mesh, and then ask for paths, raycasts, areas or nearest points. Several go on to
 * change the source list and call UpdateNavMesh, which reports whether anything changed and must
 * give the same result as a full build. The mesh is static state, so the world is reset before
 * each test and the collection keeps the tests from overlapping.
 */
using System.Numerics;

namespace Snackhouse.Engine.Tests.Navigation;

[Collection("World")]
public class NavMeshBuildTests
{
    public NavMeshBuildTests() { World.Reset(); Log.WriteToConsole = false; }

    static readonly NavMeshQueryFilter ChildFilter = new(NavMeshBuildSettings.Child);
    static readonly NavMeshQueryFilter SnackFilter = new(NavMeshBuildSettings.Snack);

    [Theory]
    [InlineData(NavMeshBuildSettings.Snack, true)]
    [InlineData(NavMeshBuildSettings.Child, false)]
    [InlineData(NavMeshBuildSettings.Parent, false)]
    public void OnlyLowAgentsPassUnderATable(int agentType, bool passesUnder)
    {
        // A long table fills a 4 m wide room except two 1 m strips at the far ends.
        var level = NavTestLevel.Room(8);
        // Centred on (4, 4), the table covers x 3 to 5 and z 1 to 7, right across the straight
        // line between the two points below.
        level.Table(4, 4, 2.0f, 6.0f);
        level.Build();
        var path = new NavMeshPath();
        var from = new Vector3(2, 0, 4); var to = new Vector3(6, 0, 4);
        Assert.True(NavMesh.CalculatePath(from, to, new NavMeshQueryFilter(agentType), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // Straight through is 4 m. Going round by the table's corners, (2, 4) to (3, 1) to (5, 1)
        // to (6, 4), is about 8.3 m, so 6.5 separates the two clearly.
        if (passesUnder) Assert.InRange(path.length, 3.9f, 4.2f);
        else Assert.True(path.length > 6.5f, $"length {path.length}: expected a detour around the table");
        // Straight under the table: open for the snack, blocked for the others.
        Assert.Equal(!passesUnder, NavMesh.Raycast(from, to, out _, new NavMeshQueryFilter(agentType)));
    }

    [Fact]
    public void PathOpensAfterTheTableSourceIsRemoved_AndTheRegionalRebuildMatchesAFullBuild()
    {
        // A 1 m doorway in a wall across the room; a table stands in the doorway.
        var level = NavTestLevel.Room(8);
        level.Block(new Vector3(0, 0, 3.9f), new Vector3(3.5f, 2.4f, 4.1f));
        level.Block(new Vector3(4.5f, 0, 3.9f), new Vector3(8f, 2.4f, 4.1f));
        // At 1.2 m the table overlaps the 1 m doorway on both sides. The returned index is that of
        // its first source, which the removal below relies on.
        int table = level.Table(4f, 4f, 1.2f, 0.8f);
        var data = level.Build();
        var path = new NavMeshPath();
        var from = new Vector3(4, 0, 1); var to = new Vector3(4, 0, 7);
        NavMesh.CalculatePath(from, to, ChildFilter, path);
        Assert.NotEqual(NavMeshPathStatus.PathComplete, path.status);

        int version = NavMesh.version;
        // A table is five sources in a row, so all five must go together.
        level.sources.RemoveRange(table, 5);
        Assert.True(NavMesh.UpdateNavMesh(level.sources));
        Assert.NotEqual(version, NavMesh.version);
        // The update works in place: whoever holds the data object sees the new mesh, and the
        // changed version is the sign that it is different.
        Assert.Same(data, NavMesh.activeData);
        Assert.True(NavMesh.CalculatePath(from, to, ChildFilter, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.InRange(path.length, 5.9f, 6.1f);

        // Copied before the full build, so that the regional result cannot be altered by what the
        // build does to its arrays.
        var snapshot = data.surfaces.Select(s => s.walk.ToArray()).ToArray();
        var areas = data.area.ToArray();
        var full = NavMesh.Build(level.sources, NavMeshBuildSettings.CreateDefault())!;
        for (int s = 0; s < snapshot.Length; s++) Assert.Equal(full.surfaces[s].walk, snapshot[s]);
        Assert.Equal(full.area, areas);
    }

    [Fact]
    public void RebuildsAfterLiftsAllocateNothing()
    {
        // A big room full of tables (five sources each): more sources than any other test builds.
        var level = NavTestLevel.Room(40);
        // A ten by ten grid at 4 m spacing, from 2 to 38 on both axes: i = 37 gives x = 2 + 7 * 4
        // = 30 and z = 2 + 3 * 4 = 14.
        for (int i = 0; i < 100; i++) level.Table(2f + i % 10 * 4f, 2f + i / 10 * 4f, 1.2f, 0.8f);
        level.Build();
        var lifted = new List<NavMeshBuildSource>(level.sources.Count);
        long bytes = 0;
        for (int lift = 0; lift < 3; lift++)
        {
            // One table after another taken away, as lifted furniture leaves the navigation sources.
            lifted.Clear();
            lifted.AddRange(level.sources);
            // Index 0 is always kept. The rounds remove sources 1 to 5, then 6 to 15, then 11 to
            // 25 from a freshly copied list, so each differs from the one before and UpdateNavMesh
            // has real work to do and returns true.
            lifted.RemoveRange(1 + lift * 5, 5 * (lift + 1));
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.True(NavMesh.UpdateNavMesh(lifted));
            // Only the update lies between the two readings; refilling the list is not measured.
            // The counter is per thread, so other threads do not disturb it.
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(bytes == 0, $"{bytes} B for three rebuilds");
    }

    [Fact]
    public void UpdateWithTheSameSourcesChangesNothing()
    {
        var level = NavTestLevel.Room(6);
        level.Build();
        int v = NavMesh.version;
        // ToList passes a different list with equal contents, so the update must compare the
        // sources themselves and not the list reference.
        Assert.False(NavMesh.UpdateNavMesh(level.sources.ToList()));
        Assert.Equal(v, NavMesh.version);
    }

    [Fact]
    public void ModifierBoxesSetAreasAndNotWalkableCutsTheFloor()
    {
        var level = NavTestLevel.Room(8);
        level.sources.Add(NavMeshBuildSource.Modifier(new Vector3(2, 0.5f, 2), new Vector3(1, 1, 1), 3));
        level.sources.Add(NavMeshBuildSource.Modifier(new Vector3(6, 0.5f, 6), new Vector3(1, 1, 1), NavMesh.NotWalkableArea));
        level.Build();
        Assert.Equal(3, NavMesh.GetAreaAt(new Vector3(2, 0, 2)));
        Assert.Equal(0, NavMesh.GetAreaAt(new Vector3(4, 0, 4)));
        Assert.True(NavMesh.SamplePosition(new Vector3(2, 0, 2), out var hit, 0.1f, NavMesh.AllAreas));
        // The hit carries a mask with one bit per area, not the area number: area 3 comes back as
        // 8.
        Assert.Equal(1 << 3, hit.mask);
        // Excluding area 3 from the mask pushes the sample out of the box.
        Assert.True(NavMesh.SamplePosition(new Vector3(2, 0, 2), out hit, 1f, NavMesh.AllAreas & ~(1 << 3)));
        // The box is square and reaches 0.5 m from its centre, so a point is outside as soon as
        // the larger of its two offsets is at least 0.5.
        Assert.True(MathF.Max(MathF.Abs(hit.position.X - 2), MathF.Abs(hit.position.Z - 2)) >= 0.5f);
        // The cut-out is off the mesh, and agents keep their radius from it.
        Assert.False(NavMesh.SamplePosition(new Vector3(6, 0, 6), out _, 0.2f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(6, 0, 6), out hit, 2f, NavMesh.AllAreas));
        Assert.True(MathF.Max(MathF.Abs(hit.position.X - 6), MathF.Abs(hit.position.Z - 6)) >= 0.5f + 0.25f - 0.1f); // radius, to within a cell
    }

    [Fact]
    public void SamplePositionSnapsOutOfWallsAndFailsFarAway()
    {
        var level = NavTestLevel.Room(6);
        level.Build();
        // The point lies 0.1 m beyond the room's edge and half a metre up. The sample must land
        // inside, an agent's radius away from the edge, and on the floor.
        Assert.True(NavMesh.SamplePosition(new Vector3(3, 0.5f, -0.1f), out var hit, 1f, NavMesh.AllAreas));
        Assert.InRange(hit.position.Z, 0.25f, 0.5f);
        Assert.Equal(0f, hit.position.Y, 3);
        Assert.False(NavMesh.SamplePosition(new Vector3(30, 0, 30), out _, 2f, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(new Vector3(float.NaN, 0, 0), out _, 2f, NavMesh.AllAreas));
    }

    [Fact]
    public void AutoRoleTreatsThinLowBoxesAsFloorAndTallOnesAsObstacles()
    {
        // Neither box is given a role. The first is 0.1 m thick with its top at y = 0; the second
        // is a 1 m cube standing on it.
        var sources = new List<NavMeshBuildSource>
        {
            NavMeshBuildSource.Box(new Vector3(3, -0.05f, 3), new Vector3(6, 0.1f, 6)),
            NavMeshBuildSource.Box(new Vector3(3, 0.5f, 3), new Vector3(1, 1, 1)),
        };
        NavMesh.Build(sources, NavMeshBuildSettings.CreateDefault());
        Assert.True(NavMesh.SamplePosition(new Vector3(1, 0, 1), out _, 0.05f, NavMesh.AllAreas));
        // From the cube's centre its sides are 0.5 m away, and the agent's radius pushes the
        // walkable floor further out, so a 0.5 m search finds nothing.
        Assert.False(NavMesh.SamplePosition(new Vector3(3, 0, 3), out _, 0.5f, NavMesh.AllAreas));
    }

    [Fact]
    public void MeshSourcesAreRasterized()
    {
        // A floor quad as a mesh, a pillar as a box.
        var quad = new NavSourceMesh(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 6), new Vector3(6, 0, 6), new Vector3(6, 0, 0) }, new[] { 0, 1, 2, 0, 2, 3 });
        var sources = new List<NavMeshBuildSource>
        {
            NavMeshBuildSource.Mesh(quad, Matrix4x4.CreateTranslation(1, 0, 0)),
            NavMeshBuildSource.Box(new Vector3(4, 1, 3), new Vector3(1, 2, 1), NavSourceRole.Obstacle),
        };
        NavMesh.Build(sources, NavMeshBuildSettings.CreateDefault());
        Assert.True(NavMesh.SamplePosition(new Vector3(2, 0, 2), out _, 0.05f, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(new Vector3(0.5f, 0, 2), out _, 0.3f, NavMesh.AllAreas)); // left of the quad
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(2, 0, 3), new Vector3(6, 0, 3), NavMesh.AllAreas, path));
        // The pillar covers x 3.5 to 4.5 and z 2.5 to 3.5, across the direct 4 m line, so a longer
        // path shows that box and mesh sources work together.
        Assert.True(path.length > 4.1f);
    }

    [Fact]
    public void BadInputLogsAndBuildsNothing()
    {
        var lines = new List<string>();
        Log.AddSink((_, m) => lines.Add(m));
        try
        {
            Assert.Null(NavMesh.Build(new List<NavMeshBuildSource>(), NavMeshBuildSettings.CreateDefault()));
            // The sources are usable here, so it is the settings not made by CreateDefault that
            // must be refused.
            Assert.Null(NavMesh.Build(NavTestLevel.Room(4).sources, new NavMeshBuildSettings()));
            Assert.Null(NavMesh.activeData);
            Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.One, NavMesh.AllAreas, new NavMeshPath()));
            Assert.False(NavMesh.UpdateNavMesh(new List<NavMeshBuildSource>()));
            // Four calls are refused but three lines are logged, so at least one refusal is
            // silent.
            Assert.Equal(3, lines.Count);
        }
        finally { Log.WriteToConsole = true; }
    }

    [Fact]
    public void UnreachableTargetGivesAPartialPathToTheNearestPoint()
    {
        var level = NavTestLevel.Room(8);
        level.Block(new Vector3(0, 0, 3.9f), new Vector3(8f, 2.4f, 4.1f)); // closed wall across
        level.Build();
        var path = new NavMeshPath();
        // True does not mean that the target was reached; a caller has to look at the status to
        // tell a partial path from a complete one.
        Assert.True(NavMesh.CalculatePath(new Vector3(2, 0, 1), new Vector3(2, 0, 7), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        var end = path.GetCorner(path.cornerCount - 1);
        // The path ends on the start's side, short of the wall face at z = 3.9 by about the
        // agent's radius.
        Assert.InRange(end.Z, 3.3f, 3.9f);
    }
}
