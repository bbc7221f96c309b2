using System.Numerics;
using static Snackhouse.Engine.Tests.PhysicsTestScene;

namespace Snackhouse.Engine.Tests;

/// <summary>
/// What play does to physics allocates nothing once the world is made: contacts that first form in play
/// take room made before play, and scaling a collider's object resizes its shape.
/// </summary>
[Collection("World")]
public class PhysicsAllocationTests
{
    public PhysicsAllocationTests() => World.Reset();

    [Fact]
    public void ContactsFormingAndBreakingInPlayAllocateNothing()
    {
        long bytes = -1;
        int landed = 0;
        bool flung = false;
        string? failure = null;
        // A fresh thread: the library keeps some of its scratch per thread.
        var t = new Thread(() =>
        {
            try
            {
                Floor();
                var crates = new List<Rigidbody>();
                // Twelve columns of two crates dropped from heights that land them one after another, the
                // upper ones onto the lower fast enough to sink in deep before the contact pushes back.
                for (int i = 0; i < 24; i++)
                {
                    int column = i % 12;
                    crates.Add(DynamicBox(new Vector3(column % 6 * 1.5f - 4f, 2f + i * 0.7f, column / 6 * 1.5f)));
                }
                World.Step(0.02f); // the first step of the thread and of the world: no crate touches anything yet
                long before = GC.GetAllocatedBytesForCurrentThread();
                Steps(150);
                // One upper crate flung off its stack: their contact breaks, and it lands on the floor.
                crates[12].velocity = new Vector3(0f, 5f, -4f);
                Steps(150);
                bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                foreach (var c in crates) if (c.transform.position.Y < 2f && c.velocity.Length() < 0.2f) landed++;
                flung = crates[12].transform.position is { Y: < 0.6f, Z: < -1f };
            }
            catch (Exception e) { failure = e.ToString(); }
        });
        t.Start();
        t.Join();
        Assert.Null(failure);
        // Every private part of the library the warm-up reaches by name is there in this version.
        Assert.Equal(0, JitterWarmup.MissingParts);
        Assert.True(landed == 24 && flung, $"{landed} of 24 crates at rest, flung crate on the floor: {flung}");
        Assert.True(bytes == 0, $"{bytes} B allocated by 300 physics steps");
    }

    [Theory]
    [InlineData("static box", 1f)]        // size 1
    [InlineData("dynamic sphere", 1f)]    // radius 0.5
    [InlineData("kinematic capsule", 2f)] // height 2
    public void ScalingAColliderInPlayResizesItsShapeWithoutAllocating(string what, float topAtScale2)
    {
        Floor();
        var go = new GameObject(what);
        go.transform.position = new Vector3(0f, 3f, 0f);
        Collider c = what switch
        {
            "static box" => go.AddComponent<BoxCollider>(),
            "dynamic sphere" => go.AddComponent<SphereCollider>(),
            _ => go.AddComponent<CapsuleCollider>(),
        };
        if (what != "static box") go.AddComponent<Rigidbody>().isKinematic = what.StartsWith("kinematic");
        Steps(2);
        // A pulse as a tween plays it: one rebuild a step.
        float Pulse(int i) => 1f + 0.5f * MathF.Sin(i * 0.3f);
        for (int i = 0; i < 4; i++) { go.transform.localScale = new Vector3(Pulse(i)); World.Step(0.02f); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 4; i < 24; i++) { go.transform.localScale = new Vector3(Pulse(i)); World.Step(0.02f); }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} B for 20 steps of scaling a {what}");

        // The shape took the last scale: its top is half the scaled height above its centre.
        go.transform.localScale = new Vector3(2f);
        if (go.GetComponent<Rigidbody>() is { } rb) rb.isKinematic = true;
        World.Step(0.02f);
        var centre = go.transform.position;
        Assert.True(Physics.Raycast(centre + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f), "nothing hit");
        Assert.Same(c, hit.collider);
        Assert.InRange(hit.point.Y - centre.Y, topAtScale2 - 0.05f, topAtScale2 + 0.05f);
    }
}
