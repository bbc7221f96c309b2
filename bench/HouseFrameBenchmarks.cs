using System.Numerics;
using BenchmarkDotNet.Attributes;
using Snackhouse.Engine;

namespace Snackhouse.Bench;

/// <summary>
/// One steady-state frame of the whole character platform in the benchmark house: 300 static boxes
/// as colliders and navigation sources, 15 agents walking to random destinations with animators and
/// kinematic capsules, and 5 dynamic boxes kept awake by pushes. Physics, navigation and animation
/// all run, as in a level.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class HouseFrameBenchmarks
{
    /// <summary>Pushes its box up and sideways every couple of seconds so it never sleeps.</summary>
    sealed class Pusher : Behaviour
    {
        public Rigidbody body = null!;
        float wait;
        protected internal override void FixedUpdate()
        {
            wait -= Time.fixedDeltaTime;
            if (wait > 0f) return;
            wait = 1.7f;
            body.AddForce(new Vector3(60f, 220f, -40f));
        }
    }

    internal static void SetUpWorld()
    {
        var agents = NavAnimFrameBenchmarks.SetUpWorld();
        var house = NavBenchHouse.Build();
        foreach (var s in house.sources)
        {
            var go = new GameObject("box");
            Matrix4x4.Decompose(s.transform, out var scale, out var rot, out var pos);
            go.transform.SetPositionAndRotation(pos, rot);
            go.transform.localScale = scale;
            go.AddComponent<BoxCollider>().size = s.size;
        }
        foreach (var a in agents)
        {
            var c = a.gameObject.AddComponent<CapsuleCollider>();
            c.radius = 0.25f; c.height = 1f; c.center = new Vector3(0f, 0.5f, 0f);
            a.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        }
        for (int i = 0; i < 5; i++)
        {
            var go = new GameObject("crate" + i);
            go.transform.position = new Vector3(4f + i * 5f, 1.5f, 5f);
            go.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = 2f;
            go.AddComponent<Pusher>().body = rb;
        }
        for (int f = 0; f < 600; f++) World.Step(1 / 60f); // past start-up, paths and JIT
    }

    [GlobalSetup]
    public void Setup() => SetUpWorld();

    [Benchmark]
    public void Frame() => World.Step(1 / 60f);

    [GlobalCleanup]
    public void Cleanup() => World.Reset();
}
