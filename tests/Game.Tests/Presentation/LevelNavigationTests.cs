/*
 * Checks the navigation mesh that LevelNavigation makes from the level's colliders and area tags,
 * and how it follows a change to them. A test resets the World, places geometry with the PropScene
 * helpers, adds the component and steps a frame before asking the static NavMesh about single
 * points.
 */
using System.Numerics;
using Snackhouse.Engine;
using static Snackhouse.Game.Tests.Props.PropScene;

namespace Snackhouse.Game.Tests.Presentation;

[Collection("World")]
public class LevelNavigationTests
{
    public LevelNavigationTests() => World.Reset();

    [Fact]
    public void BuildsFromStaticGeometryAndTagsAndRebuildsWhenATagGoes()
    {
        Floor();
        Box("Wall", new Vector3(0, 1.2f, 4f), new Vector3(8, 2.4f, 0.15f), Layers.Wall);
        var table = Table(new Vector3(2, 0.35f, 0));
        Tag("Bed", new Vector3(-3, 0.3f, 0), new Vector3(2, 0.6f, 2), area: 4);
        var nav = new GameObject("Navigation").AddComponent<LevelNavigation>();
        Step();

        Assert.NotNull(nav.data);
        Assert.Same(nav.data, NavMesh.activeData);
        Assert.Equal(NavMeshSourceTag.LiftableArea, NavMesh.GetAreaAt(new Vector3(2, 0, 0)));
        Assert.Equal(4, NavMesh.GetAreaAt(new Vector3(-3, 0, 0)));
        Assert.Equal(NavMesh.WalkableArea, NavMesh.GetAreaAt(new Vector3(0, 0, -3)));
        // The wall is 0.15 thick, from z = 3.925 to 4.075, so a search of 0.05 around its centre
        // cannot reach the floor on either side.
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, 4f), out _, 0.05f, NavMesh.AllAreas));   // the wall blocks

        int version = NavMesh.version;
        table.enabled = false;   // lifted
        Step();
        Assert.True(NavMesh.version > version);
        Assert.Same(nav.data, NavMesh.activeData);   // updated in place, not rebuilt from scratch
        Assert.Equal(NavMesh.WalkableArea, NavMesh.GetAreaAt(new Vector3(2, 0, 0)));

        // Read again after the update, so that the idle steps are compared with the mesh that no
        // longer holds the table.
        version = NavMesh.version;
        Step(5);
        Assert.Equal(version, NavMesh.version);   // nothing changed, nothing rebuilt
    }

    [Fact]
    public void ALevelWithoutFloorIsReportedAndLeavesNoMesh()
    {
        using var log = new LogCapture();
        new GameObject("Navigation").AddComponent<LevelNavigation>();
        Step();
        Assert.Null(NavMesh.activeData);
        Assert.Contains(log.lines, l => l.level == LogLevel.Warning && l.text.Contains("no navigation mesh"));
    }
}
