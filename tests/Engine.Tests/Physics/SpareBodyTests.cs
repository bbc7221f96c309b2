/*
 * Checks that a physics body kept from a destroyed object serves a new dynamic, static or
 * kinematic object without any trace of its former settings. A case steps the world, leaves an
 * oddly configured body behind, then builds its own object and sees the spare count fall before it
 * judges the motion. The world is shared state, hence the reset in the constructor and the common
 * test collection, which keeps these classes from running in parallel.
 */
using System.Numerics;
using Snackhouse.Engine;
using static Snackhouse.Engine.Tests.PhysicsTestScene;

namespace Snackhouse.Engine.Tests;

/// <summary>A world body left by a destroyed object is kept for the next new one, which takes nothing of its old life.</summary>
[Collection("World")]
public class SpareBodyTests
{
    public SpareBodyTests() => World.Reset();

    /// <summary>A body given every setting a later one must not inherit, left moving, then destroyed.</summary>
    static void LeaveAnOddBody()
    {
        var odd = DynamicBox(new Vector3(-6, 4, 0), mass: 5f);
        odd.useGravity = false;
        odd.drag = 50f;
        odd.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        odd.velocity = new Vector3(3, 0, 0);
        Steps(3);
        EngineObject.DestroyImmediate(odd.gameObject);
    }

    [Theory]
    [InlineData("dynamic box falls and rests")]
    [InlineData("static box stays put")]
    [InlineData("kinematic box follows its transform")]
    public void ANewBodyMadeFromAKeptOneActsAsAFreshOne(string what)
    {
        Floor();
        Steps(2);
        LeaveAnOddBody();
        var physics = World.GetSystem<PhysicsSystem>();
        // Read after the destroy and before the new object exists. The later drop below this count
        // proves that a kept body was taken; without it a case could pass on a brand new one.
        int spare = physics.SpareBodyCount;
        Assert.True(spare > 0);

        switch (what)
        {
            case "dynamic box falls and rests":
            {
                var rb = DynamicBox(new Vector3(2, 3, 0));
                Assert.True(physics.SpareBodyCount < spare);
                // 150 steps are 3 s, ample for a drop of 2.5 to the rest height of 0.5. Inherited
                // drag, a frozen Y or missing gravity would leave the box too high.
                Steps(150);
                Assert.InRange(rb.transform.position.Y, 0.45f, 0.55f);
                Assert.True(MathF.Abs(rb.transform.position.X - 2f) < 0.05f, $"x {rb.transform.position.X}");
                break;
            }
            case "static box stays put":
            {
                var box = Box(new Vector3(2, 3, 0), Vector3.One);
                Assert.True(physics.SpareBodyCount < spare);
                Steps(50);
                Assert.Equal(new Vector3(2, 3, 0), box.transform.position);
                // The box spans y 2.5 to 3.5, so a ray from y 6 must meet its top at 3.5. This
                // tests the shape in the physics world, which the transform alone would not show.
                Assert.True(Physics.Raycast(new Vector3(2, 6, 0), -Vector3.UnitY, out var hit, 10f));
                Assert.Same(box, hit.collider);
                Assert.InRange(hit.point.Y, 3.45f, 3.55f);
                break;
            }
            default:
            {
                var rb = DynamicBox(new Vector3(2, 3, 0), kinematic: true);
                Assert.True(physics.SpareBodyCount < spare);
                Steps(20);
                Assert.Equal(new Vector3(2, 3, 0), rb.transform.position);
                rb.MovePosition(new Vector3(4, 3, 0));
                // MovePosition is carried out by the next physics step, so the position is read
                // after one.
                Steps(1);
                Assert.True(Vector3.Distance(rb.position, new Vector3(4, 3, 0)) < 1e-4f, $"{rb.position}");
                break;
            }
        }
    }
}
