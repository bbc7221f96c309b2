/*
 * Checks how transforms combine with their parents and how the rotation helpers turn angles and
 * directions into quaternions. Most hierarchy tests start from Pair, a child under a moved, turned
 * and scaled parent, then write one side of the world or local pose and read the other. Near and
 * SameRotation do the comparing with a small tolerance, since the values pass through
 * floating-point rotation. The constructor resets the static World first, so objects made in a
 * test stand alone.
 */
using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.Engine.Tests.Core;

[Collection("World")]
public class TransformTests
{
    public TransformTests() { World.Reset(); Log.WriteToConsole = false; }

    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Judges by the angle between the two rotations, which must be under 0.05, and not by their
    /// components.
    /// </summary>
    static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(Rotation.Angle(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The parent is posed before SetParent, and false keeps the child's local values as they are,
    /// so its final pose depends only on the localPosition set afterwards.
    /// </summary>
    static (Transform parent, Transform child) Pair()
    {
        var p = new GameObject("p").transform;
        var c = new GameObject("c").transform;
        p.position = new Vector3(1, 2, 3);
        p.rotation = Rotation.Euler(0, 90, 0);
        p.localScale = new Vector3(2, 2, 2);
        c.SetParent(p, false);
        c.localPosition = new Vector3(0, 0, 1);
        return (p, c);
    }

    [Fact]
    public void ChildWorldValuesComposeParentScaleRotationAndPosition()
    {
        var (p, c) = Pair();
        // yaw 90 turns +z to +x; scale 2 doubles the offset.
        Near(new Vector3(3, 2, 3), c.position);
        SameRotation(Rotation.Euler(0, 90, 0), c.rotation);
        Near(new Vector3(2, 2, 2), c.lossyScale);
        Near(VectorMath.Right, c.forward);
        c.position = new Vector3(1, 2, 5);
        // Worked backwards: the offset from the parent is (0, 0, 2), undoing the yaw of 90 gives
        // (-2, 0, 0), and dividing by scale 2 gives (-1, 0, 0).
        Near(new Vector3(-1, 0, 0), c.localPosition);
        c.rotation = Quaternion.Identity;
        // An unturned child under a parent with yaw 90 needs the opposite turn as its local
        // rotation.
        SameRotation(Rotation.Euler(0, -90, 0), c.localRotation);
        p.position += new Vector3(0, 10, 0);   // a parent change reaches the child's cached world values
        Near(new Vector3(1, 12, 5), c.position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsWorldOrLocalPose(bool worldPositionStays)
    {
        var (p, _) = Pair();
        var t = new GameObject("t").transform;
        t.position = new Vector3(5, 0, 0);
        t.rotation = Rotation.Euler(0, 45, 0);
        t.SetParent(p, worldPositionStays);
        if (worldPositionStays)
        {
            Near(new Vector3(5, 0, 0), t.position);
            SameRotation(Rotation.Euler(0, 45, 0), t.rotation);
            Near(Vector3.One, t.lossyScale);
            // Keeping a world scale of 1 under a parent of scale 2 takes a local scale of 0.5.
            Near(new Vector3(0.5f, 0.5f, 0.5f), t.localScale);
        }
        else
        {
            Near(new Vector3(5, 0, 0), t.localPosition);
            SameRotation(Rotation.Euler(0, 45, 0), t.localRotation);
            // The local numbers stay, so the object moves in the world: (5, 0, 0) doubles to (10,
            // 0, 0), turns to (0, 0, -10) and ends at (1, 2, -7).
            Near(p.TransformPoint(new Vector3(5, 0, 0)), t.position);
        }
        t.SetParent(null, true);
        Assert.Null(t.parent);
        // An object without a parent must be listed again among the scene's roots, or code that
        // walks the scene from there would miss it.
        Assert.Contains(t.gameObject, SceneManager.GetActiveScene().GetRootGameObjects());
    }

    [Fact]
    public void CannotParentUnderOwnDescendant()
    {
        var (p, c) = Pair();
        // Allowing this would close a loop, with each of the two being the other's parent.
        Assert.Throws<InvalidOperationException>(() => p.SetParent(c));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(10, 20, 30)]
    [InlineData(80, 200, 350)]
    [InlineData(300, 120, 15)]
    public void EulerRoundTrips(float x, float y, float z)
    {
        var e = Rotation.ToEuler(Rotation.Euler(x, y, z));
        SameRotation(Rotation.Euler(x, y, z), Rotation.Euler(e));
        // DeltaAngle compares around the circle, so 350 and -10 count as equal. The rows keep
        // pitch away from straight up and down, where yaw and roll can no longer be told apart.
        Assert.True(Math.Abs(Mathf.DeltaAngle(e.X, x)) < 0.01f && Math.Abs(Mathf.DeltaAngle(e.Y, y)) < 0.01f && Math.Abs(Mathf.DeltaAngle(e.Z, z)) < 0.01f,
            $"({x},{y},{z}) came back as {e}");
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        SameRotation(Rotation.Euler(x, y, z), t.rotation);
    }

    [Fact]
    public void EulerAxesFollowTheLeftHandedConvention()
    {
        // Yaw 90 takes forward to right, pitch 90 takes forward to down, and roll 90 takes up to
        // left. Together they fix the sign of all three axes.
        Near(VectorMath.Right, Vector3.Transform(VectorMath.Forward, Rotation.Euler(0, 90, 0)));
        Near(VectorMath.Down, Vector3.Transform(VectorMath.Forward, Rotation.Euler(90, 0, 0)));
        Near(VectorMath.Left, Vector3.Transform(VectorMath.Up, Rotation.Euler(0, 0, 90)));
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(1, 1, 1)]
    [InlineData(0, 1, 0)]
    [InlineData(-0.3f, -0.8f, 0.2f)]
    public void LookRotationPointsForwardAndKeepsUpright(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = Rotation.LookRotation(dir);
        Near(dir, Vector3.Transform(VectorMath.Forward, q));
        var right = Vector3.Transform(VectorMath.Right, q);
        // A level right vector means no roll. The (0, 1, 0) row is the hard one: the direction is
        // parallel to up, so up alone cannot define the right side.
        Assert.True(MathF.Abs(right.Y) < 1e-4f, $"right {right} is not level");
        var t = new GameObject("t").transform;
        t.position = new Vector3(1, 1, 1);
        // The target is three units along the direction from the object's own position, so LookAt
        // has to subtract that position and ignore the distance.
        t.LookAt(new Vector3(1, 1, 1) + dir * 3f);
        Near(dir, t.forward);
        t.forward = -dir;
        Near(-dir, t.forward);
    }

    [Fact]
    public void VersionBumpsOnOwnAndParentChanges()
    {
        var (p, c) = Pair();
        // The child's version must rise even when only its parent changes, so that a holder of the
        // old number can tell that its world values are out of date.
        int v = c.version;
        p.localScale = Vector3.One;
        Assert.True(c.version > v);
        v = c.version;
        c.localPosition = Vector3.Zero;
        Assert.True(c.version > v);
    }
}
