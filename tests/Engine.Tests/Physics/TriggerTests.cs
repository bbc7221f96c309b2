/*
 * Checks when OnTriggerEnter is raised and for whom. Tests place a trigger box, attach a Recorder
 * to the objects that should or should not hear of it, and bring in a kinematic walker or a
 * falling body. WalkTo moves the walker through its transform and steps the world after each move,
 * because entries are found during a step. The number of recorded colliders is then the number of
 * entries.
 */
using System.Numerics;
using Snackhouse.Engine;
using static Snackhouse.Engine.Tests.PhysicsTestScene;

namespace Snackhouse.Engine.Tests;

[Collection("World")]
public class TriggerTests
{
    public TriggerTests() => World.Reset();

    sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Repeats are kept, so a second entry by the same collider shows up as a second element.
        /// </summary>
        public readonly List<Collider> entries = new();
        protected internal override void OnTriggerEnter(Collider other) => entries.Add(other);
    }

    /// <summary>A character-like kinematic capsule moved by its transform, as navigation moves characters.</summary>
    static CapsuleCollider Walker(Vector3 pos, bool trigger, int layer = Layers.Snack)
    {
        var go = new GameObject("walker") { layer = layer };
        go.transform.position = pos;
        var cap = go.AddComponent<CapsuleCollider>();
        // A centre at half the height puts the capsule's foot at the object's origin: it spans y 0
        // to 1.2 when the object stands at y 0.
        cap.radius = 0.3f; cap.height = 1.2f; cap.center = new Vector3(0, 0.6f, 0);
        cap.isTrigger = trigger;
        go.AddComponent<Rigidbody>().isKinematic = true;
        return cap;
    }

    /// <summary>
    /// Counting from 1 makes the first frame move already and the last one land on the target. Five
    /// units in 20 frames are 0.25 a step, and in 10 frames 0.5, both less than the pickup's width
    /// of 1, so the walker cannot jump over it.
    /// </summary>
    static void WalkTo(Transform t, Vector3 target, int frames)
    {
        var start = t.position;
        for (int i = 1; i <= frames; i++)
        {
            t.position = Vector3.Lerp(start, target, i / (float)frames);
            World.Step(0.02f);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EntryFiresOncePerEntryOnBothObjects(bool walkerIsTrigger)
    {
        var pickup = Box(new Vector3(0, 0.5f, 0), Vector3.One, trigger: true, name: "pickup");
        var onPickup = pickup.gameObject.AddComponent<Recorder>();
        var walker = Walker(new Vector3(-5, 0, 0), walkerIsTrigger);
        var onWalker = walker.gameObject.AddComponent<Recorder>();

        WalkTo(walker.transform, Vector3.Zero, 20);   // in
        Steps(20);                                     // stays inside
        // The 20 steps spent inside must add nothing: staying is not entering.
        Assert.Equal(new[] { walker }, onPickup.entries);
        Assert.Equal(new[] { (Collider)pickup }, onWalker.entries);

        WalkTo(walker.transform, new Vector3(5, 0, 0), 20); // out the other side
        // Leaving adds no entry, but it must end the overlap, or the return below would not count
        // as the second one.
        Assert.Single(onPickup.entries);
        WalkTo(walker.transform, Vector3.Zero, 20);         // and back in
        Assert.Equal(2, onPickup.entries.Count);
        Assert.Equal(2, onWalker.entries.Count);
    }

    [Fact]
    public void StaticCollidersInsideStaticTriggersReportNothing()
    {
        var zone = Box(Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var rec = zone.gameObject.AddComponent<Recorder>();
        // Neither object has a Rigidbody, so a full overlap still counts as two static colliders
        // and stays silent.
        Box(Vector3.Zero, Vector3.One);
        Steps(10);
        Assert.Empty(rec.entries);
    }

    [Fact]
    public void FallingDynamicBodyEntersATriggerAndTriggersNeverPush()
    {
        var zone = Box(new Vector3(0, 2, 0), new Vector3(4, 1, 4), trigger: true, name: "zone");
        var rec = zone.gameObject.AddComponent<Recorder>();
        var rb = DynamicBox(new Vector3(0, 5, 0));
        // 100 steps are 2 s, and there is no floor. The body starts at y 5 and passes the zone,
        // which spans y 1.5 to 2.5, on its way below 0.
        Steps(100);
        Assert.Single(rec.entries);
        Assert.True(rb.transform.position.Y < 0f, "the trigger must not hold the body");
    }

    [Fact]
    public void IgnoredLayerPairsGiveNoEntries()
    {
        // The pair matches the walker's layer and the pickup's. The walk ends inside the pickup,
        // so without this rule an entry would be recorded.
        Physics.IgnoreLayerCollision(Layers.Snack, Layers.Default);
        var pickup = Box(Vector3.Zero, Vector3.One, Layers.Default, trigger: true);
        var rec = pickup.gameObject.AddComponent<Recorder>();
        var walker = Walker(new Vector3(-5, 0, 0), true, Layers.Snack);
        WalkTo(walker.transform, Vector3.Zero, 10);
        Assert.Empty(rec.entries);
    }

    [Fact]
    public void DisabledReceiversAndSwitchedOffTriggersHearNothing()
    {
        var pickup = Box(Vector3.Zero, Vector3.One, trigger: true);
        var rec = pickup.gameObject.AddComponent<Recorder>();
        rec.enabled = false;
        var walker = Walker(new Vector3(-5, 0, 0), false);
        WalkTo(walker.transform, Vector3.Zero, 10);
        Assert.Empty(rec.entries);

        rec.enabled = true;
        // Both switches change before the next step, so from here the receiver listens while its
        // collider is off. The walker then leaves and comes back unnoticed.
        pickup.enabled = false;
        WalkTo(walker.transform, new Vector3(5, 0, 0), 10);
        WalkTo(walker.transform, Vector3.Zero, 10);
        Assert.Empty(rec.entries);

        pickup.enabled = true;   // switching back on with the walker inside is an entry
        Steps(1);
        Assert.Single(rec.entries);
    }

    [Fact]
    public void ReceiverThatDestroysItsObjectDuringTheCallbackIsSafe()
    {
        var pickup = Box(Vector3.Zero, Vector3.One, trigger: true);
        pickup.gameObject.AddComponent<SelfDestroyer>();
        var walker = Walker(new Vector3(-5, 0, 0), true);
        var rec = walker.gameObject.AddComponent<Recorder>();
        // At 0.5 a step the walker, of radius 0.3, first reaches the pickup's side at x -0.5 in
        // the ninth frame. Its own receiver must still get one entry, although the pickup's
        // receiver asks for the pickup's destruction in the same exchange.
        WalkTo(walker.transform, Vector3.Zero, 10);
        Steps(5);
        Assert.True(pickup.gameObject.IsDestroyed);
        Assert.Single(rec.entries);
    }

    sealed class SelfDestroyer : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => EngineObject.Destroy(gameObject);
    }
}
