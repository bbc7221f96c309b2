/*
 * Builds one small world in Setup and steps it until the child is charging; Setup throws if it is
 * not, so neither benchmark can time an idle child. ChildSteps then calls the child's step methods
 * directly, without advancing the world, while Frame advances the whole world by a sixtieth of a
 * second. Both act on the same child, so its state carries over from one invocation to the next
 * until Cleanup resets the world.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Snackhouse.Engine;
using Snackhouse.Game;

namespace Snackhouse.Bench;

/// <summary>
/// One child and six snacks on a 20 m floor, the child pushing against a liftable table (so the probe
/// finds a tag and charges every frame) with every snack out of reach (so the eat check walks the whole
/// list). <see cref="ChildSteps"/> runs the child's own per-frame steps; <see cref="Frame"/> one whole
/// frame of the world with the seven characters.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CharacterBench
{
    sealed class BenchSnack : BaseControl { }

    ChildControl child = null!;
    float charge;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        World.Reset();
        // The slab is 0.1 high and centred at -0.05, which puts its top at y = 0, where the child
        // and the snacks stand.
        NavMesh.Build(new List<NavMeshBuildSource>
        {
            NavMeshBuildSource.Box(new Vector3(0f, -0.05f, 0f), new Vector3(20f, 0.1f, 20f), NavSourceRole.Walkable),
        }, NavMeshBuildSettings.CreateDefault());
        new GameObject("GameManager").AddComponent<GameManager>().GameSpeed = 1f;

        World.BeginBuild();
        var go = new GameObject("Child");
        go.AddComponent<NavMeshAgent>();
        var model = new GameObject("Model");
        model.transform.SetParent(go.transform, false);
        var ctrl = new AnimatorController("bench-child");
        ctrl.AddParameter("Speed", AnimatorControllerParameterType.Float)
            .AddParameter("RunIndex", AnimatorControllerParameterType.Float)
            .AddParameter("IsCharge", AnimatorControllerParameterType.Bool)
            .AddParameter("ToEat", AnimatorControllerParameterType.Trigger);
        // Eat can be entered from any state but has no transition out, as the snacks stay out of
        // reach.
        ctrl.AddState("Idle", new PoseClip("idle", 1f, true));
        ctrl.AddState("Eat", new PoseClip("eat", 0.5f, false));
        ctrl.AddAnyStateTransition("Eat", 0f).When("ToEat");
        model.AddComponent<Animator>().controller = ctrl;
        for (int i = 0; i < 3; i++)
        {
            var part = new GameObject("Body" + i);
            part.transform.SetParent(model.transform, false);
            part.AddComponent<SkinnedMeshRenderer>();
        }
        var hand = new GameObject("RightHand");
        hand.transform.SetParent(model.transform, false);
        new GameObject("Hammer").transform.SetParent(hand.transform, false);
        child = go.AddComponent<ChildControl>();
        // The field can be set only once the component exists, so this comes after AddComponent
        // and before EndBuild closes the build.
        child.rightHandRoot = hand.transform;
        World.EndBuild();

        var table = new GameObject("Table") { layer = Layers.Liftable };
        // The box spans z 0.3 to 1.3 and y 0 to 0.8. The probe point in ChildSteps, 0.4 ahead and
        // 0.25 up from a child at the origin facing +Z, therefore lies inside it.
        table.transform.position = new Vector3(0f, 0.4f, 0.8f);
        table.AddComponent<BoxCollider>().size = new Vector3(1f, 0.8f, 1f);
        var tagGo = new GameObject("Lift");
        tagGo.transform.SetParent(table.transform, false);
        tagGo.AddComponent<NavMeshSourceTag>().MaxTimer = float.MaxValue; // keep charging, never lift

        for (int i = 0; i < 6; i++)
        {
            var s = new GameObject("Snack" + i) { layer = Layers.Snack };
            // The snacks run from x = -4 to 3.5 at z = -3; the nearest, at x = 0.5, is about 3.04
            // m from the origin.
            s.transform.position = new Vector3(-4f + i * 1.5f, 0f, -3f);
            new GameObject("Model").transform.SetParent(s.transform, false);
            new GameObject("Body").transform.SetParent(s.transform, false);
            s.AddComponent<BenchSnack>();
        }
        // With a listener registered, the measured steps include delivering the event, not just
        // looking it up.
        Messenger.AddListener<int, float, Vector3>("ChargeValue", (i, p, at) => charge = p);
        // Table and snacks were moved after creation, so physics must take over their positions
        // before the first query.
        Physics.SyncTransforms();
        for (int i = 0; i < 120; i++) World.Step(1f / 60f);
        if (!child.IsCharge.Value) throw new InvalidOperationException("the bench child is not charging");
    }

    [Benchmark]
    public void ChildSteps()
    {
        child.CheckColliderUpdate(child.transform.position + 0.25f * child.transform.up + 0.4f * child.transform.forward);
        child.EatCheckUpdate();
        child.ToFatUpdate();
        child.EatStateUpdate();
        child.HitParent();
    }

    [Benchmark]
    public void Frame() => World.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => World.Reset();
}
