/*
 * Checks that physics queries and body properties reflect the latest setup even when no step has
 * run since the change. Character makes a kinematic capsule through a series of separate changes,
 * and the tests then read it, destroy it or switch it off and on before its shapes have been
 * needed. The last test measures allocation when a pooled object is switched on again. Order
 * matters throughout: a query or step slipped in earlier could build the shapes and leave the
 * pending state untested.
 */
using System.Numerics;
using Snackhouse.Engine;
using static Snackhouse.Engine.Tests.PhysicsTestScene;

namespace Snackhouse.Engine.Tests;

/// <summary>
/// Shapes are built once, before anything looks, after however many changes in a row: whatever reads
/// the world right after game code set a body up (no step in between) sees the final setup.
/// </summary>
[Collection("World")]
public class PendingShapeTests
{
    public PendingShapeTests() => World.Reset();

    /// <summary>A character set up as game code does it: body, kinematic, capsule, then the capsule's size, one change at a time.</summary>
    static (Rigidbody rb, CapsuleCollider capsule) Character(Vector3 at)
    {
        var go = new GameObject("character");
        go.transform.position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var capsule = go.AddComponent<CapsuleCollider>();
        // Centre at height 1 with height 2 puts the capsule's foot at the object's position and
        // its top 2 m above; the expected values in the tests rest on this.
        capsule.center = new Vector3(0, 1, 0);
        capsule.height = 2f;
        capsule.radius = 0.4f;
        return (rb, capsule);
    }

    /// <summary>
    /// Away from the origin, so a body left at a default pose would fail the checks.
    /// </summary>
    static readonly Vector3 At = new(5, 0, 0);

    /// <summary>
    /// Each name must match a case label in the switch below, except "body pose", which runs as the
    /// default; a misspelt name would silently run that branch too.
    /// </summary>
    public static TheoryData<string> Readers => new() { "raycast", "overlap", "bounds", "closest point", "body pose" };

    [Theory]
    [MemberData(nameof(Readers))]
    public void ReadersSeeTheFinalShapeBeforeAndAfterTheFirstStep(string reader)
    {
        Floor();
        var (rb, capsule) = Character(At);
        // The same expectations hold on both sides of the step because the body is kinematic and
        // does not fall.
        Check();
        Steps(1);
        Check();

        void Check()
        {
            switch (reader)
            {
                case "raycast":
                    Assert.True(Physics.Raycast(At + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f));
                    Assert.Same(capsule, hit.collider);
                    Assert.InRange(hit.point.Y, 1.98f, 2.02f);
                    break;
                case "overlap":
                    // The probes bracket the 0.4 m radius: the first reaches at most 0.37 from the
                    // axis and must touch, the second starts at 0.48 and must not. The mask leaves
                    // the floor out.
                    Assert.True(Physics.CheckSphere(At + new Vector3(0.35f, 1f, 0), 0.02f, ~(1 << Layers.Ground)));
                    Assert.False(Physics.CheckSphere(At + new Vector3(0.5f, 1f, 0), 0.02f, ~(1 << Layers.Ground)));
                    break;
                case "bounds":
                    var b = capsule.bounds;
                    Assert.True(Vector3.Distance(b.center, At + Vector3.UnitY) < 1e-3f, $"{b.center}");
                    Assert.True(Vector3.Distance(b.size, new Vector3(0.8f, 2f, 0.8f)) < 0.05f, $"{b.size}");
                    break;
                case "closest point":
                    var p = capsule.ClosestPoint(At + new Vector3(0, 5, 0));
                    Assert.True(Vector3.Distance(p, At + new Vector3(0, 2, 0)) < 0.02f, $"{p}");
                    break;
                default:
                    Assert.True(Vector3.Distance(rb.position, At) < 1e-4f, $"{rb.position}");
                    // The centre of mass follows the capsule's centre, 1 m above the body's
                    // position, so it shows whether the collider's final offset was taken in.
                    Assert.True(Vector3.Distance(rb.worldCenterOfMass, At + Vector3.UnitY) < 1e-4f, $"{rb.worldCenterOfMass}");
                    break;
            }
        }
    }

    [Fact]
    public void ABodyGoneBeforeItsShapesWereBuiltLeavesNothingInTheWorld()
    {
        // No floor is made here, so the body count has to come down to zero and the last ray has
        // nothing else to hit.
        var (rb, _) = Character(At);
        var wall = Box(At + new Vector3(3, 0, 0), Vector3.One);
        EngineObject.DestroyImmediate(rb.gameObject);
        EngineObject.DestroyImmediate(wall.gameObject);
        Assert.False(Physics.CheckSphere(At + Vector3.UnitY, 0.5f));
        Assert.False(Physics.CheckSphere(At + new Vector3(3, 0, 0), 0.2f));
        // The steps give any build still queued for the destroyed objects a chance to run before
        // the world is checked again.
        Steps(2);
        Assert.Equal(0, World.GetSystem<PhysicsSystem>().BodyCount);
        Assert.False(Physics.Raycast(At + new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f));
    }

    [Fact]
    public void ABodySwitchedOffBeforeItsShapesWereBuiltComesBackWhole()
    {
        Floor();
        var (rb, capsule) = Character(At);
        rb.gameObject.SetActive(false);
        Assert.False(Physics.CheckSphere(At + Vector3.UnitY, 0.2f, ~(1 << Layers.Ground)));
        rb.gameObject.SetActive(true);
        // Queried straight after reactivation, so the capsule has to be back at full size without
        // the help of a step.
        Assert.True(Physics.Raycast(At + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(capsule, hit.collider);
        Assert.InRange(hit.point.Y, 1.98f, 2.02f);
    }

    [Theory]
    [InlineData("static collider")]
    [InlineData("dynamic body")]
    public void AnObjectPutAwayBeforeItsFirstBuildComesBackWithoutMakingAnything(string what)
    {
        Floor();
        Steps(5);
        // Made ahead and put away at once, as a pool filled at level start does: no step or query in between.
        var go = what == "dynamic body" ? DynamicBox(new Vector3(0, 3, 0)).gameObject : Box(new Vector3(0, 3, 0), Vector3.One).gameObject;
        go.SetActive(false);
        Steps(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        go.SetActive(true);
        // Kept inside the measured span so that work put off by SetActive is counted as well.
        Physics.SyncTransforms();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        // The probe sits just under the top of a 1 m box centred at height 3, which ends at 3.5.
        // No step has run since reactivation, so the dynamic body has not begun to fall either.
        Assert.True(Physics.CheckSphere(new Vector3(0, 3.45f, 0), 0.02f, ~(1 << Layers.Ground)));
    }
}
