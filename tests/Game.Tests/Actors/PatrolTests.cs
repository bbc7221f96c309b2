/*
 * Checks waypoint routes twice: first on a bare AIPatrol advanced by hand, then on a full parent
 * that walks the floor. Route builds the bare patrol and runs one frame, after which the tests
 * call NextWayPoint and IsReach directly. The walking tests build a parent through
 * SnackParentScene and let Walk step the world while it notes changes of waypoint. World is shared
 * static state, so the class sits in the "World" collection and its constructor resets the level
 * before each test case.
 */
using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.Game.Tests.Actors;

[Collection("World")]
public class PatrolTests
{
    static readonly Vector3 A = new(-2, 0, 0), B = new(0, 0, 0), C = new(2, 0, 0);

    public PatrolTests()
    {
        SnackParentScene.Reset();
        SnackParentScene.Floor();
    }

    /// <summary>
    /// Both settings go in before the build closes and the first frame runs, so the route is read
    /// with them in place. Calling it without points leaves the path childless.
    /// </summary>
    static AIPatrol Route(bool backToStart, params Vector3[] points)
    {
        var path = new GameObject("Path");
        foreach (var p in points)
        {
            var t = new GameObject("Point").transform;
            t.SetParent(path.transform, false);
            t.position = p;
        }
        World.BeginBuild();
        var go = new GameObject("Walker");
        var patrol = go.AddComponent<AIPatrol>();
        patrol.PathObj = path.transform;
        patrol.isBackToStart = backToStart;
        World.EndBuild();
        SnackParentScene.Step();
        return patrol;
    }

    /// <summary>
    /// With three points, false turns round at the end (0, 1, 2, 1, 0) and true wraps from 2
    /// straight to 0.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 0, 1, 2, 1, 0, 1, 2, 1, 0 })]
    [InlineData(true, new[] { 0, 1, 2, 0, 1, 2, 0 })]
    public void RouteOrder(bool backToStart, int[] order)
    {
        var patrol = Route(backToStart, A, B, C);
        var seen = new List<int> { patrol.Index };
        while (seen.Count < order.Length)
        {
            patrol.NextWayPoint();
            seen.Add(patrol.Index);
            Assert.Equal(patrol.wayPoints![patrol.Index], patrol.CurWayPoint);
        }
        Assert.Equal(order, seen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASinglePointRouteStaysOnItsPoint(bool backToStart)
    {
        var patrol = Route(backToStart, A);
        for (int i = 0; i < 4; i++) patrol.NextWayPoint();
        Assert.Equal(0, patrol.Index);
        Assert.Equal(A, patrol.CurWayPoint);
    }

    [Fact]
    public void ARouteWithoutPointsIsNoRoute()
    {
        // No child points means no waypoint array and an index of -1, which NextWayPoint must
        // leave alone.
        var patrol = Route(false);
        Assert.Equal(-1, patrol.Index);
        Assert.Null(patrol.wayPoints);
        patrol.NextWayPoint();
        Assert.Equal(-1, patrol.Index);
    }

    /// <summary>
    /// The limit is strict: 0.09 counts as reached, 0.1 does not. The offset is tried on Y and then
    /// on Z, so height counts like flat distance.
    /// </summary>
    [Theory]
    [InlineData(0.09f, true)]
    [InlineData(0.1f, false)]
    [InlineData(0.05f, true)]
    public void ReachedOnlyCloserThanTheDeviationHeightIncluded(float offset, bool reached)
    {
        var patrol = Route(false, B, C);
        patrol.transform.position = new Vector3(0, offset, 0);
        Assert.Equal(reached, patrol.IsReach());
        patrol.transform.position = new Vector3(0, 0, offset);
        Assert.Equal(reached, patrol.IsReach());
    }

    /// <summary>
    /// Notes the index only when it changes, so a stop of many frames gives one entry. It gives up
    /// after seconds * 60 frames, and the short list then fails the caller's comparison.
    /// </summary>
    static List<int> Walk(ParentControl parent, int stops, float seconds)
    {
        SnackParentScene.Step();
        var order = new List<int> { parent.aiPatrol!.Index };
        for (int f = 0; f < seconds * 60 && order.Count < stops; f++)
        {
            SnackParentScene.Step();
            if (parent.aiPatrol.Index != order[^1]) order.Add(parent.aiPatrol.Index);
        }
        return order;
    }

    [Theory]
    [InlineData(false, new[] { 0, 1, 2, 1, 0, 1 })]
    [InlineData(true, new[] { 0, 1, 2, 0, 1 })]
    public void TheParentWalksItsRoute(bool backToStart, int[] order)
    {
        var parent = SnackParentScene.Parent(new Vector3(-2, 0, -1), actionCentre: Vector3.Zero,
            route: new[] { A, B, C }, backToStart: backToStart);
        Assert.Equal(order, Walk(parent, order.Length, 20f));
        Assert.True(parent.anim!.GetFloat("Speed") is > 0.5f and < 1.5f); // walking shows as 1
    }

    /// <summary>
    /// Standing right below the point still leaves a distance of 0.15, over the 0.1 limit, so the
    /// index stays at 0 for the full 6 seconds.
    /// </summary>
    [Fact]
    public void AWaypointAboveTheFloorIsNeverReachedSoTheParentStaysOnIt()
    {
        var high = new Vector3(-2, 0.15f, 0);
        var parent = SnackParentScene.Parent(new Vector3(0, 0, 0), actionCentre: Vector3.Zero,
            route: new[] { high, C });
        var order = Walk(parent, 2, 6f);
        Assert.Equal(new[] { 0 }, order);
        Assert.True(VectorMath.FlatDistance(parent.transform.position, high) < 0.1f, $"parent at {parent.transform.position}");
    }

    [Fact]
    public void TheDestinationIsOnlySentWhileTheAgentIsOn()
    {
        var parent = SnackParentScene.Parent(new Vector3(0, 0, 0), actionCentre: Vector3.Zero, route: new[] { C, A });
        SnackParentScene.Step();
        parent.agent!.enabled = false;
        var standing = parent.transform.position;
        parent.aiPatrol!.GotoCurPoint();
        SnackParentScene.Seconds(1f);
        Assert.Equal(standing, parent.transform.position);
        // GotoCurPoint is not called again here, so the parent has to set off for C through its
        // own stepping.
        parent.agent.enabled = true;
        SnackParentScene.Seconds(1f);
        Assert.True(parent.transform.position.X > 0.5f, $"parent at {parent.transform.position}");
    }
}
