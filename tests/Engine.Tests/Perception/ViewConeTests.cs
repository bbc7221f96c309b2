/*
 * Checks which targets a ViewCone lists as visible and when it tells them so. Guard builds a cone
 * on a child object of a body at the origin, looking along +Z, and Target places a trigger sphere
 * whose Hider counts the enter and leave calls. Frames steps the world by 0.02 s at a time, which
 * drives the cone's timed scans, so with the 0.1 s interval a pass is due about every five frames.
 * Tests then compare visibleTargets and the counters.
 */
using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.Engine.Tests;

[Collection("World")]
public class ViewConeTests
{
    public ViewConeTests() => World.Reset();

    /// <summary>
    /// Counts calls instead of keeping a flag, so a repeated notice for the same sighting shows up
    /// as a wrong number.
    /// </summary>
    sealed class Hider : Behaviour, IHideable
    {
        public int enters, leaves;
        public void OnFOVEnter() => enters++;
        public void OnFOVLeave() => leaves++;
    }

    static ViewCone Guard(float angle = 90f, float radius = 6f, float peripheral = 1.5f)
    {
        var go = new GameObject("guard") { layer = Layers.Parent };
        var body = go.AddComponent<CapsuleCollider>(); // the guard's own body is never a target
        body.radius = 0.4f;
        var eyes = new GameObject("eyes");
        eyes.transform.SetParent(go.transform, false);
        var cone = eyes.AddComponent<ViewCone>();
        cone.viewAngle = angle;
        cone.viewRadius = radius;
        cone.peripheralRadius = peripheral;
        cone.usePeripheralVision = true;
        // The mask includes Parent, the guard's own layer, so its body is a candidate that the
        // cone itself has to leave out.
        cone.targetMask = LayerMask.GetMask("Snack", "Character", "Parent");
        cone.obstacleMask = LayerMask.GetMask("Wall");
        cone.scanInterval = 0.1f;
        return cone;
    }

    static Hider Target(Vector3 pos, int layer = Layers.Snack)
    {
        var go = new GameObject("target") { layer = layer };
        go.transform.position = pos;
        var s = go.AddComponent<SphereCollider>();
        s.radius = 0.3f;
        s.isTrigger = true; // snacks carry trigger capsules
        return go.AddComponent<Hider>();
    }

    static void Frames(int n) { for (int i = 0; i < n; i++) World.Step(0.02f); }

    /// <summary>
    /// The cases keep clear of the limits by more than the target's 0.3 m radius where it must stay
    /// unseen: at (0, -2) the sphere's near side is still 1.7 m away, outside the 1.5 m peripheral
    /// radius. (-1, -1) is 1.41 m away, just inside.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, true)]     // straight ahead
    [InlineData(3f, 4f, true)]     // 37° off, inside the 45° half angle
    [InlineData(4f, 1.5f, false)]  // 69° off, beyond the half angle and the peripheral radius
    [InlineData(0f, 7f, false)]    // beyond the view radius
    [InlineData(-1f, -1f, true)]   // behind, within the peripheral radius
    [InlineData(0f, -2f, false)]   // behind, outside the peripheral radius
    public void SeesInsideTheConeOrThePeripheralRadius(float x, float z, bool seen)
    {
        var cone = Guard();
        var t = Target(new Vector3(x, 0, z));
        Frames(2);
        Assert.Equal(seen, cone.visibleTargets.Contains(t.transform));
        Assert.Equal(seen ? 1 : 0, t.enters);
        // Looks for duplicates: an unseen target is replaced by one default entry and passes,
        // while a target listed twice fails.
        Assert.Single(cone.visibleTargets.Where(v => v == t.transform).DefaultIfEmpty(t.transform));
    }

    [Theory]
    [InlineData(Layers.Wall, false)]
    [InlineData(Layers.Default, true)]
    public void ObstacleLayersBlockSight(int wallLayer, bool seen)
    {
        var cone = Guard();
        var t = Target(new Vector3(0, 0, 5));
        var wall = new GameObject("wall") { layer = wallLayer };
        wall.transform.position = new Vector3(0, 0, 2.5f);
        // The slab covers z = 2.4 to 2.6, between the eyes and the target. On the Default layer it
        // is in neither mask, so sight passes through it.
        wall.AddComponent<BoxCollider>().size = new Vector3(3, 3, 0.2f);
        Frames(2);
        Assert.Equal(seen, cone.visibleTargets.Contains(t.transform));
    }

    [Fact]
    public void NeverSeesItsOwnBody()
    {
        var cone = Guard();
        Frames(2);
        Assert.Empty(cone.visibleTargets);
    }

    [Fact]
    public void EnterAndLeaveAreToldOncePerChange()
    {
        var cone = Guard();
        var t = Target(new Vector3(0, 0, 3));
        Frames(30); // many passes while in sight
        Assert.Equal((1, 0), (t.enters, t.leaves));

        // Far beyond the 6 m view radius, so the next pass has to drop the target.
        t.transform.position = new Vector3(0, 0, 20);
        Frames(30);
        Assert.Equal((1, 1), (t.enters, t.leaves));
        Assert.Empty(cone.visibleTargets);

        t.transform.position = new Vector3(0, 0, 3);
        Frames(30);
        Assert.Equal((2, 1), (t.enters, t.leaves));
    }

    [Fact]
    public void TurningTheConeOffForgetsWhatItSaw()
    {
        var cone = Guard();
        var t = Target(new Vector3(0, 0, 3));
        Frames(5);
        cone.gameObject.SetActive(false);
        // Checked before any further step, so the list must be emptied and the leave call made by
        // the deactivation itself, not by a later scan.
        Assert.Empty(cone.visibleTargets);
        Assert.Equal(1, t.leaves);
        Frames(5);
        Assert.Equal(1, t.enters);
        cone.gameObject.SetActive(true);
        Frames(5);
        Assert.Equal(2, t.enters);
    }

    [Fact]
    public void ScansOnlyAtTheInterval()
    {
        var cone = Guard();
        cone.scanInterval = 0.5f;
        Frames(1); // first pass right away
        // Added after the first pass, so only the next one, due 0.5 s later, can find it.
        var t = Target(new Vector3(0, 0, 3));
        Frames(10); // 0.2 s: no pass yet
        Assert.Empty(cone.visibleTargets);
        // Brings the total to 31 frames, or 0.62 s, which is past the interval.
        Frames(20);
        Assert.Contains(t.transform, cone.visibleTargets);
    }
}
