using System.Numerics;
using static Snackhouse.Engine.Tests.PhysicsTestScene;

namespace Snackhouse.Engine.Tests;

/// <summary>
/// Contacts that first form in play (bodies landing, hitting each other hard, parting again) take room
/// the physics world made before play, on a thread that has never stepped physics before too.
/// </summary>
[Collection("World")]
public class ContactAllocationTests
{
    public ContactAllocationTests() => World.Reset();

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
        Assert.True(landed == 24 && flung, $"{landed} of 24 crates at rest, flung crate on the floor: {flung}");
        Assert.True(bytes == 0, $"{bytes} B allocated by 300 physics steps");
    }
}
