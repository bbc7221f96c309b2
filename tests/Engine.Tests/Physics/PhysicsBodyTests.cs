/*
 * Drives rigid bodies through whole simulation steps and asserts where they end up: falling and
 * resting, forces, kinematic switching, switching parts off and on, layers, gravity, teleports,
 * centre of mass and hinges. Each test builds a small scene on an emptied world, changes something
 * from game code, steps, then reads the transform, which the step has updated from the body. World
 * and physics settings are shared static state, so a test sets gravity or layer rules itself
 * before it steps. The expected numbers assume steps of 0.02 s, so 50 steps are one second.
 */
using System.Numerics;
using Snackhouse.Engine;
using static Snackhouse.Engine.Tests.PhysicsTestScene;

namespace Snackhouse.Engine.Tests;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which these need because they share the
/// one static world.
/// </summary>
[Collection("World")]
public class PhysicsBodyTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so each InlineData row also starts from
    /// a reset world.
    /// </summary>
    public PhysicsBodyTests() => World.Reset();

    [Fact]
    public void DynamicBoxFallsAndRestsOnTheFloor()
    {
        Floor();
        var rb = DynamicBox(new Vector3(0, 3, 0));
        // Three seconds, enough to fall, bounce out and come to rest. A box 1 high lying on a
        // floor whose top is at y = 0 has its centre at 0.5.
        Steps(150);
        Assert.InRange(rb.transform.position.Y, 0.45f, 0.55f);
        Assert.True(rb.velocity.Length() < 0.05f);
    }

    [Theory]
    [InlineData(true)]   // switch to dynamic, then push
    [InlineData(false)]  // push, then switch, in the same frame
    public void KinematicBodySwitchedToDynamicAndPushedFliesAndLands(bool switchFirst)
    {
        Floor();
        var rb = DynamicBox(new Vector3(0, 0.5f, 0), kinematic: true);
        // Gravity must not move a kinematic body at all, hence the exact comparison after these
        // steps rather than a range.
        Steps(20);
        Assert.Equal(new Vector3(0, 0.5f, 0), rb.transform.position);

        var force = (Vector3.UnitY + Vector3.UnitZ) * 225f;  // the lift fling: 4.5 m/s up and forward at mass 1
        // No step runs between the two calls, so a push made while the body is still kinematic has
        // to survive the switch. If a step does come between them, the push is lost, as
        // ForceOnAKinematicBodyIsDropped shows.
        if (switchFirst) { rb.isKinematic = false; rb.AddForce(force); }
        else { rb.AddForce(force); rb.isKinematic = false; }

        // The peak has to be tracked during the flight, because by the last step the box is back
        // on the floor and its height says nothing about the throw.
        float top = 0f;
        for (int i = 0; i < 200; i++)
        {
            World.Step(0.02f);
            top = MathF.Max(top, rb.transform.position.Y);
        }
        Assert.True(top > 1.2f, $"peak height {top}");
        Assert.True(rb.transform.position.Z > 1.5f, $"z {rb.transform.position.Z}");
        Assert.InRange(rb.transform.position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void ForceOnAKinematicBodyIsDropped()
    {
        Floor();
        var rb = DynamicBox(new Vector3(0, 0.5f, 0), kinematic: true);
        // Kept, this force would give 500 × 0.02 = 10 m/s at mass 1, and the box would still be
        // metres up when its height is read 0.6 s after the switch.
        rb.AddForce(Vector3.UnitY * 500f);
        Steps(5);
        rb.isKinematic = false;
        Steps(30);
        Assert.InRange(rb.transform.position.Y, 0.45f, 0.55f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 100f, 2f)]          // 100 × 0.02 ÷ 1
    [InlineData(ForceMode.Impulse, 4f, 2f)]          // 4 ÷ 2 kg
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    [InlineData(ForceMode.Acceleration, 100f, 2f)]
    public void ForceModesChangeVelocityAsDocumented(ForceMode mode, float amount, float expectedSpeed)
    {
        // With no gravity and no floor, the push is the only thing that acts on the body during
        // the step.
        Physics.gravity = Vector3.Zero;
        // Only the impulse row uses 2 kg, so that its division by mass shows: 4 ÷ 2 = 2 m/s. The
        // other rows have mass 1.
        var rb = DynamicBox(new Vector3(0, 5, 0), mass: mode == ForceMode.Impulse ? 2f : 1f);
        rb.AddForce(Vector3.UnitX * amount, mode);
        Steps(1);
        Assert.InRange(rb.velocity.X, expectedSpeed - 0.01f, expectedSpeed + 0.01f);
    }

    [Theory]
    [InlineData("own collider")]
    [InlineData("floor collider")]
    public void SwitchedOffColliderLetsTheBodyFallThroughTheFloor(string which)
    {
        var floor = Floor();
        var rb = DynamicBox(new Vector3(0, 0.6f, 0));
        Steps(150); // settles and falls asleep
        Assert.InRange(rb.transform.position.Y, 0.45f, 0.55f);
        // The body must really be asleep here, since the point is that losing the contact wakes
        // it. A body left sleeping would hang in the air at 0.5 with nothing under it.
        Assert.True(rb.IsSleeping());

        if (which == "own collider") rb.GetComponent<BoxCollider>()!.enabled = false;
        else floor.enabled = false;
        Steps(50);
        Assert.True(rb.transform.position.Y < -1f, $"y {rb.transform.position.Y}");
    }

    /// <summary>
    /// The orders in which a crate can be put together. A body has to find colliders that were
    /// there before it, that come after it, and that sit on a child object.
    /// </summary>
    public enum CrateBuild { ColliderThenBody, BodyThenCollider, ColliderOnAChild }

    static Rigidbody Crate(CrateBuild how, Vector3 pos)
    {
        if (how == CrateBuild.ColliderThenBody) return DynamicBox(pos);
        var go = new GameObject("crate");
        go.transform.position = pos;
        var rb = go.AddComponent<Rigidbody>();
        var holder = go;
        if (how == CrateBuild.ColliderOnAChild)
        {
            holder = new GameObject("crate shape");
            // With false the child keeps its local pose, so its box ends up centred on the body
            // and rests at the same height as in the other builds.
            holder.transform.SetParent(go.transform, false);
        }
        holder.AddComponent<BoxCollider>().size = Vector3.One;
        return rb;
    }

    /// <summary>
    /// Names the topmost collider under a point, or null if there is none within 20 m. From y = 5
    /// the ray passes through everything these tests place above the floor, so a leftover shape
    /// would be hit before the floor.
    /// </summary>
    static Collider? HitBelow(Vector3 from) =>
        Physics.Raycast(from, -Vector3.UnitY, out var hit, 20f) ? hit.collider : null;

    [Theory]
    [InlineData(CrateBuild.ColliderThenBody)]
    [InlineData(CrateBuild.BodyThenCollider)]
    [InlineData(CrateBuild.ColliderOnAChild)]
    public void ObjectSwitchedOffLeavesTheWorldAndComesBackAsABody(CrateBuild how)
    {
        var floor = Floor();
        var rb = Crate(how, new Vector3(0, 3, 0));
        var crate = rb.GetComponentInChildren<BoxCollider>()!;
        Steps(150);
        Assert.InRange(rb.transform.position.Y, 0.45f, 0.55f);

        rb.gameObject.SetActive(false);
        Steps(5);
        Assert.Same(floor, HitBelow(new Vector3(0, 5, 0))); // nothing of the crate stays behind, not even a static shape

        // Moved while inactive, so the body has to take its pose from the transform when it comes
        // back, not from where it was switched off.
        rb.transform.position = new Vector3(0, 3, 0);
        rb.gameObject.SetActive(true);
        // Read before any step: the link between collider and body is restored by SetActive
        // itself.
        Assert.Same(rb, crate.attachedRigidbody);
        Steps(150); // falls again, and lands
        Assert.InRange(rb.transform.position.Y, 0.45f, 0.55f);
        Assert.Same(crate, HitBelow(new Vector3(0, 5, 0)));
        // The floor and the crate. A third body would mean that switching on made a new one beside
        // the old.
        Assert.Equal(2, World.GetSystem<PhysicsSystem>().BodyCount);
    }

    [Theory]
    [InlineData("dynamic body")]
    [InlineData("static collider")]
    public void SwitchingAnObjectOffAndOnAgainAllocatesNothingOnceItHasBeenDoneOnce(string what)
    {
        Floor();
        var go = what == "dynamic body" ? DynamicBox(new Vector3(0, 0.5f, 0)).gameObject : Box(new Vector3(0, 2, 0), Vector3.One).gameObject;
        Steps(10);
        // The first round may allocate, as the test's name says. Only the second round, after some
        // steps, is measured.
        go.SetActive(false);
        go.SetActive(true);
        Steps(10);
        // This counter covers the current thread only, so what other threads allocate does not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        go.SetActive(false);
        go.SetActive(true);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} B to switch a {what} off and on");
    }

    [Fact]
    public void StaticColliderSwitchedOffLeavesNothingBehindAndComesBackWhereItsObjectNowIs()
    {
        var floor = Floor();
        var plank = Box(new Vector3(0, 2, 0), new Vector3(1, 0.2f, 1), name: "plank");
        Steps(2);
        var world = World.GetSystem<PhysicsSystem>().world;
        // Counts the library's own bodies with floor and plank in place, the figure that later
        // counts are held against.
        int inWorld = world.RigidBodies.Count;
        Assert.Same(plank, HitBelow(new Vector3(0, 5, 0)));

        // Two rounds, with the plank going to x = 3 and then x = 6, so a body that has already
        // come back once is put through it again.
        for (int round = 1; round <= 2; round++)
        {
            plank.gameObject.SetActive(false);
            Steps(2);
            Assert.Same(floor, HitBelow(new Vector3(0, 5, 0)));
            // The next place is empty before the plank goes there, so the hit after the move can
            // only come from the move.
            Assert.Same(floor, HitBelow(new Vector3(3 * round, 5, 0)));

            plank.transform.position = new Vector3(3 * round, 2, 0);
            plank.gameObject.SetActive(true);
            Steps(2);
            Assert.Same(plank, HitBelow(new Vector3(3 * round, 5, 0)));
            Assert.Same(floor, HitBelow(new Vector3(0, 5, 0)));
            Assert.Equal(inWorld, world.RigidBodies.Count); // its body came back, no second one
        }

        // A box dropped on it lands on it, as on any static shape.
        var rb = DynamicBox(new Vector3(6, 4, 0));
        Steps(150);
        // The plank's top is at 2 + 0.1 = 2.1, and half the box adds 0.5, so its centre rests at
        // 2.6.
        Assert.InRange(rb.transform.position.Y, 2.5f, 2.7f);

        var physics = World.GetSystem<PhysicsSystem>();
        int spare = physics.SpareBodyCount;
        plank.gameObject.SetActive(false);
        EngineObject.Destroy(plank.gameObject);
        Steps(1);
        // The plank's kept body left play (it waits, shapeless, for the next new body); the dropped box's came.
        Assert.Equal(spare + 1, physics.SpareBodyCount);
        // The plank's body went and the box's came, so the number in play, spare ones left out, is
        // what it was with floor and plank.
        Assert.Equal(inWorld, world.RigidBodies.Count - physics.SpareBodyCount);
        Assert.Equal(2, physics.BodyCount);
        // The box was resting on the plank, so it has to notice that its support is gone and fall
        // on to the floor, where its centre is at 0.5.
        Steps(100);
        Assert.True(rb.transform.position.Y < 1f, $"y {rb.transform.position.Y}");
    }

    [Fact]
    public void RigidbodySwitchedOffAloneLeavesItsCollidersAsStaticShapes()
    {
        Floor();
        var rb = DynamicBox(new Vector3(0, 0.5f, 0));
        Steps(10);
        var world = World.GetSystem<PhysicsSystem>().world;
        int inWorld = world.RigidBodies.Count;
        rb.enabled = false;
        var crate = rb.GetComponent<BoxCollider>()!;
        // No step runs between switching the Rigidbody off and these two checks, so the collider
        // must turn static at once and stay visible to rays throughout.
        Assert.Null(crate.attachedRigidbody);
        Assert.Same(crate, HitBelow(new Vector3(0, 5, 0)));
        EngineObject.Destroy(rb);
        Steps(2);
        Assert.Same(crate, HitBelow(new Vector3(0, 5, 0)));
        // The body kept for the switched-off Rigidbody leaves with it: the crate's static body took its place.
        Assert.Equal(inWorld, world.RigidBodies.Count);
    }

    [Fact]
    public void ColliderTurnedIntoATriggerStopsHoldingTheBody()
    {
        Floor();
        var rb = DynamicBox(new Vector3(0, 0.6f, 0));
        Steps(150);
        // A trigger reports overlaps but holds nothing up, so the resting box must lose its floor
        // contact and fall through.
        rb.GetComponent<BoxCollider>()!.isTrigger = true;
        Steps(50);
        Assert.True(rb.transform.position.Y < -1f);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void LayerCollisionMatrixDecidesWhetherBodiesTouch(bool ignore, bool rests)
    {
        Floor(Layers.Ground);
        Physics.IgnoreLayerCollision(Layers.Snack, Layers.Ground, ignore);
        // Set as (Snack, Ground) and read as (Ground, Snack): the rule belongs to the pair,
        // whatever the order.
        Assert.Equal(ignore, Physics.GetIgnoreLayerCollision(Layers.Ground, Layers.Snack));
        var rb = DynamicBox(new Vector3(0, 2, 0), Layers.Snack);
        Steps(100);
        // A box held by the floor rests at 0.5. One that ignores it has fallen for two seconds by
        // now and is far below, so 0.4 parts the two cases clearly.
        Assert.Equal(rests, rb.transform.position.Y > 0.4f);
    }

    [Fact]
    public void GravityCanBeChangedAtRunTime()
    {
        Physics.gravity = new Vector3(0, -5, 0);
        var rb = DynamicBox(new Vector3(0, 100, 0));
        Steps(50);
        // ½ g t² = 2.5 m after 1 s (explicit integration lands within a few centimetres).
        Assert.InRange(100f - rb.transform.position.Y, 2.3f, 2.7f);
        // Speed after 1 s is g t = 5 × 1 = 5 m/s downwards.
        Assert.InRange(rb.velocity.Y, -5.1f, -4.9f);
    }

    [Fact]
    public void UseGravityOffFloats()
    {
        var rb = DynamicBox(new Vector3(0, 10, 0));
        rb.useGravity = false;
        Steps(50);
        Assert.Equal(10f, rb.transform.position.Y, 3);
    }

    [Fact]
    public void KinematicBodyFollowsItsTransformAndPushesDynamicOnes()
    {
        Floor();
        var pusher = DynamicBox(new Vector3(-2, 0.5f, 0), kinematic: true);
        var crate = DynamicBox(new Vector3(0, 0.5f, 0));
        Steps(10);
        for (int i = 0; i < 60; i++)
        {
            // 0.04 m a step is 2 m/s, and 60 steps carry the pusher from -2 to -2 + 2.4 = 0.4.
            pusher.transform.position += new Vector3(0.04f, 0, 0);
            World.Step(0.02f);
        }
        Assert.Equal(0.4f, pusher.transform.position.X, 3);
        // Transform and body pose are checked separately, as the body has to follow its transform
        // without lagging a step behind.
        Assert.Equal(0.4f, pusher.position.X, 3);
        // The pusher's front face ends at 0.4 + 0.5 = 0.9, so a crate pushed ahead of it has its
        // centre near 1.4. The limit of 1.2 leaves room for slight overlap.
        Assert.True(crate.transform.position.X > 1.2f, $"crate x {crate.transform.position.X}");
    }

    [Fact]
    public void TeleportedDynamicBodyStartsFromTheNewPose()
    {
        Floor();
        var rb = DynamicBox(new Vector3(0, 0.5f, 0));
        Steps(20);
        // The step writes the body's pose to the transform, so unless this move reaches the body
        // first, the next step would put the box back at the origin.
        rb.transform.position = new Vector3(5, 0.5f, 5);
        Steps(5);
        Assert.Equal(5f, rb.transform.position.X, 2);
        Assert.Equal(5f, rb.transform.position.Z, 2);
    }

    [Fact]
    public void FreezeRotationKeepsTheBodyUpright()
    {
        Floor();
        var rb = DynamicBox(new Vector3(0, 3, 0));
        rb.freezeRotation = true;
        rb.transform.rotation = Rotation.Euler(0, 0, 0);
        // VelocityChange ignores inertia, so an unfrozen body would start spinning at 50 rad/s and
        // fail at once.
        rb.AddTorque(new Vector3(0, 0, 50), ForceMode.VelocityChange);
        Steps(20);
        // The dot of two unit quaternions is the cosine of half the angle between them, so 0.9999
        // allows a tilt of about 1.6 degrees.
        Assert.True(Quaternion.Dot(rb.transform.rotation, Quaternion.Identity) > 0.9999f);
    }

    [Fact]
    public void RigidbodyAddedToAStaticColliderTakesItOver()
    {
        Floor();
        var table = Box(new Vector3(0, 0.5f, 0), Vector3.One, Layers.Liftable, name: "table");
        Steps(5);
        var rb = table.gameObject.AddComponent<Rigidbody>();
        rb.mass = 1f;
        Assert.Same(rb, table.attachedRigidbody);
        // 300 × 0.02 ÷ 1 = 6 m/s upwards, which lifts the table by about a metre in the ten steps.
        // A collider still held by its static body would stay at 0.5.
        rb.AddForce(Vector3.UnitY * 300f);
        Steps(10);
        Assert.True(table.transform.position.Y > 1f);
        EngineObject.Destroy(rb);
        Steps(1);
        Assert.Null(table.attachedRigidbody);
    }

    [Fact]
    public void OffsetCentreRotatesAboutTheCentreOfMass()
    {
        Physics.gravity = Vector3.Zero;
        var go = new GameObject("offset");
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 1, 0);
        var rb = go.AddComponent<Rigidbody>();
        // Without drag the spin stays at 3 rad/s, so the object turns about 3 radians, almost half
        // a turn, in the second simulated.
        rb.angularDrag = 0;
        rb.AddTorque(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        Steps(50);
        // The box's centre stays where it was; the transform origin swings around it.
        Assert.True(Vector3.Distance(box.bounds.center, new Vector3(0, 1, 0)) < 0.02f, $"{box.bounds.center}");
        // The origin circles the box's centre at the length of the offset, 1.
        Assert.True(Vector3.Distance(go.transform.position, new Vector3(0, 1, 0)) is > 0.95f and < 1.05f);
    }

    [Fact]
    public void HingeChainSwingsAndStaysConnected()
    {
        // A swing: three links hanging below a world hinge at y = 4, hinged on x.
        var links = new Rigidbody[3];
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject($"link{i}");
            go.transform.position = new Vector3(0, 3.5f - i, 0);
            var c = go.AddComponent<CapsuleCollider>();
            c.radius = 0.1f; c.height = 0.8f;
            links[i] = go.AddComponent<Rigidbody>();
            // Links stay kinematic while the chain is built and stepped, so it holds its exact
            // pose until all of them are released together.
            links[i].isKinematic = true;
            var hinge = go.AddComponent<HingeJoint>();
            // The anchor is local: 0.5 above the centres at 3.5, 2.5 and 1.5 puts the hinges at y
            // = 4, 3 and 2.
            hinge.anchor = new Vector3(0, 0.5f, 0);
            hinge.axis = Vector3.UnitX;
            // Without a connected body the hinge is fixed to the world. The other links hang from
            // the one made just before them, so they have to be built from the top down.
            hinge.connectedBody = i == 0 ? null : links[i - 1];
        }
        Steps(10);
        Assert.Equal(new Vector3(0, 1.5f, 0), links[2].transform.position);

        foreach (var l in links) l.isKinematic = false;
        // A force of 600 over one step of 0.02 s, written as an impulse: 12 along z and three
        // times that, 36, upwards.
        links[2].AddForce((3 * Vector3.UnitY + Vector3.UnitZ) * 600f * 0.02f, ForceMode.Impulse);
        float maxZ = 0f;
        for (int f = 0; f < 100; f++)
        {
            World.Step(0.02f);
            maxZ = MathF.Max(maxZ, links[2].transform.position.Z);
            // Checked after each step, not only at the end, because a joint can stretch in
            // mid-swing and close again.
            var top = links[0].transform.TransformPoint(new Vector3(0, 0.5f, 0));
            Assert.True(Vector3.Distance(top, new Vector3(0, 4, 0)) < 0.1f, $"top anchor drifted to {top}");
            for (int i = 1; i < 3; i++)
            {
                var a = links[i].transform.TransformPoint(new Vector3(0, 0.5f, 0));
                // The lower end of the link above and the upper end of this one are the same hinge
                // point, so their distance is how far the joint has opened.
                var b = links[i - 1].transform.TransformPoint(new Vector3(0, -0.5f, 0));
                Assert.True(Vector3.Distance(a, b) < 0.1f, $"link {i} came apart: {Vector3.Distance(a, b)}");
            }
        }
        Assert.True(maxZ > 0.5f, $"swing reached z {maxZ}");
        // Hinged on x: the chain never leaves the y-z plane.
        Assert.True(MathF.Abs(links[2].transform.position.X) < 0.05f);
    }
}
