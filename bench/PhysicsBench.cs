/*
 * Times one fixed physics step and the queries characters make, on a scene laid out once from a
 * fixed seed. Step doubles as the warm-up: Setup runs it 300 times, 6 s of simulated time, so the
 * queries meet a settled scene. It moves walkers and crates from the shared clock t and calls the
 * physics system directly instead of World.Step, which keeps other systems out of the figure. The
 * queries do not advance the scene.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Snackhouse.Engine;

namespace Snackhouse.Bench;

/// <summary>
/// A level-sized physics scene: 300 static boxes of furniture and walls on a floor, 15 kinematic
/// trigger capsules walking (the characters), 8 dynamic boxes kept awake (flung furniture), a few
/// pick-up triggers. One fixed step, and the per-frame queries the characters make.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsBench
{
    readonly List<Transform> walkers = new();
    readonly List<Rigidbody> crates = new();
    /// <summary>
    /// Reused by the overlap queries so they allocate nothing; 16 slots hold all 15 walker
    /// capsules.
    /// </summary>
    readonly Collider[] buffer = new Collider[16];
    PhysicsSystem system = null!;
    ViewCone cone = null!;
    float t;
    int mask;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        World.Reset();
        system = World.GetSystem<PhysicsSystem>();
        var floor = new GameObject("floor") { layer = Layers.Ground };
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(60, 1, 60);
        var rng = new System.Random(1);
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject($"static{i}") { layer = i % 3 == 0 ? Layers.Wall : Layers.Liftable };
            // Twenty columns 2.5 m apart and fifteen rows 3 m apart: box 0 is at x = -25, z = -22
            // and box 299 at x = 22.5, z = 20.
            go.transform.position = new Vector3((i % 20) * 2.5f - 25f, 0.5f, (i / 20) * 3f - 22f);
            go.transform.rotation = Rotation.Euler(0, rng.Next(360), 0);
            go.AddComponent<BoxCollider>().size = new Vector3(1.2f, 1f, 0.6f);
        }
        for (int i = 0; i < 15; i++)
        {
            var go = new GameObject($"walker{i}") { layer = Layers.Snack };
            go.transform.position = new Vector3(i * 3f - 21f, 0f, 1.5f);
            var cap = go.AddComponent<CapsuleCollider>();
            cap.radius = 0.3f; cap.height = 1.2f; cap.center = new Vector3(0, 0.6f, 0); cap.isTrigger = true;
            go.AddComponent<Rigidbody>().isKinematic = true;
            walkers.Add(go.transform);
        }
        for (int i = 0; i < 4; i++)
        {
            var pick = new GameObject($"pickup{i}");
            // The pick-ups at x = -5 and 5 lie 1 m from the centre of a walker's 1.2 m circle, so
            // that walker passes through them and sets off triggers. Those at -15 and 15 sit at
            // the centre of a circle and are not touched.
            pick.transform.position = new Vector3(i * 10f - 15f, 0.5f, 1.5f);
            var b = pick.AddComponent<BoxCollider>(); b.isTrigger = true; b.size = new Vector3(0.6f, 0.6f, 0.6f);
        }
        for (int i = 0; i < 8; i++)
        {
            var go = new GameObject($"crate{i}");
            // At z = 28 the crates are clear of the last row of boxes at z = 20 and still above
            // the floor, which ends at z = 30.
            go.transform.position = new Vector3(i * 4f - 14f, 1.5f, 28f);
            go.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.8f, 0.8f);
            crates.Add(go.AddComponent<Rigidbody>());
        }
        var guard = new GameObject("guard");
        guard.transform.position = new Vector3(0, 1.2f, 0);
        cone = guard.AddComponent<ViewCone>();
        cone.targetMask = 1 << Layers.Snack;
        mask = LayerMask.GetMask("Liftable", "Wall");
        for (int i = 0; i < 300; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => World.Reset();

    [Benchmark]
    public void Step()
    {
        t += 0.02f;
        // Positions are computed from t rather than added up, so each walker stays on its own
        // circle however many steps run.
        for (int i = 0; i < walkers.Count; i++)
            walkers[i].position = new Vector3(i * 3f - 21f + MathF.Sin(t + i) * 1.2f, 0f, 1.5f + MathF.Cos(t + i) * 1.2f);
        // Only the horizontal velocity is replaced, which keeps the crates awake; Y is kept so
        // gravity and floor contact still act.
        for (int i = 0; i < crates.Count; i++)
            crates[i].velocity = new Vector3(MathF.Sin(t * 0.7f + i) * 2f, crates[i].velocity.Y, MathF.Cos(t * 0.7f + i) * 2f);
        system.Simulate(0.02f);
    }

    [Benchmark]
    public bool Raycast() => Physics.Raycast(new Vector3(-26, 0.5f, -20), new Vector3(1, 0, 0.3f), out _, 40f, mask);

    /// <summary>
    /// The floor's top is at y = 0, so the ray starts 1 cm above it and hits almost at once.
    /// </summary>
    [Benchmark]
    public bool RaycastDownToGround() => Physics.Raycast(new Vector3(3, 0.01f, 1.5f), -Vector3.UnitY, out _, 10f, 1 << Layers.Ground);

    /// <summary>
    /// Box 10, on the Liftable layer, stands at x = 0, z = -22, close enough to overlap this sphere
    /// at any rotation.
    /// </summary>
    [Benchmark]
    public int OverlapSphereProbe() => Physics.OverlapSphereNonAlloc(new Vector3(0.2f, 0.25f, -22.4f), 0.4f, buffer, 1 << Layers.Liftable);

    [Benchmark]
    public int OverlapSphereViewRadius() => Physics.OverlapSphereNonAlloc(new Vector3(0, 1.2f, 0), 6f, buffer, 1 << Layers.Snack);

    /// <summary>
    /// This measures a miss: the nearest box centre is about 1.12 m away, while box corner and
    /// capsule radius together reach 0.97 m. The capsule dips below the floor, but the mask leaves
    /// the Ground layer out.
    /// </summary>
    [Benchmark]
    public bool CheckCapsule() => Physics.CheckCapsule(new Vector3(1, 0, 1.5f), new Vector3(1, 1.4f, 1.5f), 0.3f, mask);

    [Benchmark]
    public int ViewConeScan()
    {
        cone.Scan();
        return cone.visibleTargets.Count;
    }
}
