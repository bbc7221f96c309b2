/*
 * Measures a frame in which agents walk and animate on the benchmark house's navigation mesh.
 * SetUpWorld builds the mesh, draws a list of reachable points, spawns the walkers and steps the
 * world until it is in steady state; Frame then times single steps. Each Walker takes its next
 * point from the static list through a cursor shared by all, and passes its speed to the animator,
 * which blends idle and walk. Because that state is static, only one such world can exist at a
 * time. HouseFrameBenchmarks starts from the same SetUpWorld, so changes here shift its figures
 * too.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Snackhouse.Engine;

namespace Snackhouse.Bench;

/// <summary>
/// One steady-state frame of navigation and animation in the benchmark house: 15 agents walking to
/// random destinations (a new one on arrival), each with an animator on a small boned model whose
/// "Speed" follows the agent. Nothing else runs in the world.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class NavAnimFrameBenchmarks
{
    public const int Agents = 15;

    /// <summary>
    /// Must be filled before a Walker first updates, since indexing the empty starting array would
    /// throw.
    /// </summary>
    internal static Vector3[] destinations = Array.Empty<Vector3>();
    internal static int nextDestination;
    /// <summary>Destinations handed out since set-up (each is an arrival, or the first order).</summary>
    public static int ArrivalCount => arrivals;
    static int arrivals;

    /// <summary>
    /// SetUpWorld is internal; this public wrapper opens it to callers outside the assembly.
    /// </summary>
    public static List<NavMeshAgent> SetUpWorldForSanity() => SetUpWorld();

    /// <summary>Walks to a new point from a precomputed list whenever it arrives; feeds "Speed".</summary>
    sealed class Walker : Behaviour
    {
        public NavMeshAgent agent = null!;
        public Animator anim = null!;
        /// <summary>
        /// Hashed once, so the per-frame SetFloat does not have to look the parameter up by string.
        /// </summary>
        static readonly int speedId = Animator.StringToHash("Speed");

        protected internal override void Update()
        {
            // While a path is pending, the remaining distance does not yet describe the new trip,
            // so it is not trusted. With the stopping distance of 0.2 set in SetUpWorld, arrival
            // means within 0.25 m; the slack covers an agent that halts slightly short.
            if (!agent.pathPending && agent.remainingDistance <= agent.stoppingDistance + 0.05f)
            {
                agent.SetDestination(destinations[nextDestination]);
                // The cursor wraps, so after entry 511 of 512 comes entry 0 and the walkers never
                // run out of destinations.
                nextDestination = (nextDestination + 1) % destinations.Length;
                arrivals++;
            }
            anim.SetFloat(speedId, agent.velocity.Length());
        }
    }

    internal static AnimatorController Controller()
    {
        var idle = new PoseClip("Idle", 1.2f, true)
            .Channel("Bip001 Spine", PoseProperty.PositionY, PoseWave.Sine, 0.02f)
            .Channel("Bip001 Head", PoseProperty.RotationX, PoseWave.Sine, 3f);
        // Half a cycle of phase sets the legs against each other and moves each arm with the
        // opposite leg. The spine runs two cycles per stride, one bob for each step.
        var walk = new PoseClip("Walk", 0.7f, true)
            .Channel("Bip001 L Thigh", PoseProperty.RotationX, PoseWave.Sine, 30f)
            .Channel("Bip001 R Thigh", PoseProperty.RotationX, PoseWave.Sine, 30f, phase: 0.5f)
            .Channel("Bip001 L UpperArm", PoseProperty.RotationX, PoseWave.Sine, 25f, phase: 0.5f)
            .Channel("Bip001 R UpperArm", PoseProperty.RotationX, PoseWave.Sine, 25f)
            .Channel("Bip001 Spine", PoseProperty.PositionY, PoseWave.Sine, 0.04f, cycles: 2f);
        var eat = new PoseClip("Eat", 0.5f, false).Channel("Bip001 R Hand", PoseProperty.PositionY, PoseWave.Bump, 0.2f).Event(1f, "EatEnd");
        var c = new AnimatorController("walker")
            .AddParameter("Speed", AnimatorControllerParameterType.Float)
            .AddParameter("ToEat", AnimatorControllerParameterType.Trigger);
        // Speed 0 gives pure idle and speed 1 the walk. Walker sets no ToEat trigger, so the
        // agents stay in this state.
        c.AddState("Move").Blend("Speed", 0f, idle).Blend("Speed", 1f, walk);
        c.AddState("Eat", eat);
        c.AddAnyStateTransition("Eat", 0.1f).When("ToEat");
        c.AddTransition("Eat", "Move", 0.15f).ExitTime(1f);
        return c;
    }

    /// <summary>
    /// These names must match the channel names in Controller, which address the bones by name.
    /// </summary>
    static readonly string[] boneNames =
    {
        "Bip001 Spine", "Bip001 Head", "Bip001 L Thigh", "Bip001 R Thigh", "Bip001 L UpperArm", "Bip001 R UpperArm", "Bip001 R Hand",
    };

    /// <summary>Resets the world and fills it with the house and walkers; returns the agents.</summary>
    internal static List<NavMeshAgent> SetUpWorld(int seed = 3)
    {
        Log.WriteToConsole = false;
        World.Reset();
        var house = NavBenchHouse.Build();
        NavMesh.Build(house.sources, NavMeshBuildSettings.CreateDefault());
        // The fixed seed gives the same points, and so the same routes, on each run.
        var rng = new System.Random(seed);
        var pts = new List<Vector3>();
        // Random floor points are kept only if the mesh lies within 0.5 m, and are stored at their
        // position on the mesh. The mesh must be built first: without one no point is accepted and
        // the loop does not end.
        while (pts.Count < 512)
        {
            var p = new Vector3((float)rng.NextDouble() * 30f, 0f, (float)rng.NextDouble() * 30f);
            if (NavMesh.SamplePosition(p, out var hit, 0.5f, NavMesh.AllAreas)) pts.Add(hit.position);
        }
        destinations = pts.ToArray();
        nextDestination = 0;
        var controller = Controller();
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < Agents; i++)
        {
            var go = new GameObject("walker" + i);
            // Steps of 31 spread the starts over the list: walker 0 takes entry 0, walker 1 entry
            // 31 and walker 14 entry 434, so no two share an entry.
            go.transform.position = destinations[(i * 31) % destinations.Length];
            var model = new GameObject("Model");
            model.transform.SetParent(go.transform, false);
            foreach (var b in boneNames) new GameObject(b).transform.SetParent(model.transform, false);
            var anim = model.AddComponent<Animator>();
            anim.controller = controller;
            var agent = go.AddComponent<NavMeshAgent>();
            agent.stoppingDistance = 0.2f;
            var w = go.AddComponent<Walker>();
            w.agent = agent; w.anim = anim;
            agents.Add(agent);
        }
        for (int f = 0; f < 600; f++) World.Step(1 / 60f); // past start-up, paths and JIT
        return agents;
    }

    [GlobalSetup]
    public void Setup() => SetUpWorld();

    [Benchmark]
    public void Frame() => World.Step(1 / 60f);

    [GlobalCleanup]
    public void Cleanup() => World.Reset();
}
