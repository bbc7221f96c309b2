/*
 * Builds a small running level for actor tests and advances it frame by frame. The constructor
 * resets and boots the headless host, builds the navigation mesh, adds the recording level
 * controller and routes asset loads to an in-memory table, so it must run before an actor is
 * placed. Tests then call Character and Snack, move time on with Step or Run, and read the outcome
 * from the controller's list, the warnings and the load counts. Host, log, mesh and asset provider
 * are reached through static members, so a second scene would reset the state under the first.
 */
using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.Game.Tests.Actors;

/// <summary>A stand-in snack: the base character with no behaviour of its own.</summary>
public sealed class TestSnack : BaseControl { }

/// <summary>A level controller that records how the round ended.</summary>
public sealed class ChildRoundManager : GameManager
{
    /// <summary>
    /// Entries join the kind of ending and the animation name, so GameWin("Win") adds "Win:Win".
    /// The overrides don't call the base methods: the list shows that an ending was requested, and
    /// the base class's own end-of-round work doesn't run.
    /// </summary>
    public readonly List<string> ends = new();
    public override void GameWin(string _anim = "Win") => ends.Add("Win:" + _anim);
    public override void GameFaild(string _anim = "") => ends.Add("Faild:" + _anim);
}

/// <summary>
/// A small level built in code: a 20 m floor with its navigation mesh, a level controller, and
/// characters made the way the content makes them (agent, "Model" with an animator, hand and mouth).
/// </summary>
public sealed class ChildScene : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly ChildRoundManager gm;
    readonly Action<LogLevel, string> sink;
    public readonly List<string> warnings = new();
    /// <summary>
    /// Counts successful loads by path. A request for an unregistered path or for a type other than
    /// GameObject leaves no entry, so a missing key means the template was not handed out.
    /// </summary>
    public readonly Dictionary<string, int> loads = new();
    public readonly Dictionary<string, GameObject> resources = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the directory already exists when
    /// Boot receives it.
    /// </summary>
    readonly string dataDir = Directory.CreateTempSubdirectory("snackhouse-scene-").FullName;

    public ChildScene()
    {
        HeadlessHost.ResetProcessState();
        HeadlessHost.Boot(dataDir);
        Log.WriteToConsole = false;
        // Kept in a field because Dispose must hand the same delegate to RemoveSink. Messages of
        // levels other than Warning are dropped.
        sink = (level, msg) => { if (level == LogLevel.Warning) warnings.Add(msg); };
        Log.AddSink(sink);
        // The box is 0.1 m thick and centred at y = -0.05, which puts its top at y = 0, the height
        // at which tests place actors. It spans -10 to 10 in x and z.
        NavMesh.Build(new List<NavMeshBuildSource>
        {
            NavMeshBuildSource.Box(new Vector3(0f, -0.05f, 0f), new Vector3(20f, 0.1f, 20f), NavSourceRole.Walkable),
        }, NavMeshBuildSettings.CreateDefault());
        gm = new GameObject("GameManager").AddComponent<ChildRoundManager>();
        gm.GameSpeed = 1f;
        // The table is read at load time, so AddResource may be called after construction. The
        // caller gets the registered template itself, not a copy.
        AssetsLoader.Provider = (path, type) =>
        {
            if (type != typeof(GameObject) || !resources.TryGetValue(path, out var t)) return null;
            loads[path] = loads.GetValueOrDefault(path) + 1;
            return t;
        };
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        HeadlessHost.ResetProcessState();
        // An IOException here, such as from a file still in use, is ignored so that clean-up can't
        // fail a passing test; other exception types still propagate.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>A template object served as the resource at <paramref name="path"/>; it sits inactive out of the way.</summary>
    public GameObject AddResource(string path)
    {
        var holder = new GameObject("res-holder:" + path);
        // Only the holder is switched off. The template keeps its own active flag and is inactive
        // just through its parent.
        holder.SetActive(false);
        var t = new GameObject(path.Replace('/', '_'));
        t.transform.SetParent(holder.transform, false);
        resources[path] = t;
        return t;
    }

    public static AnimatorController Controller()
    {
        var c = new AnimatorController("test-character");
        c.AddParameter("Speed", AnimatorControllerParameterType.Float)
            .AddParameter("RunIndex", AnimatorControllerParameterType.Float)
            .AddParameter("IsCharge", AnimatorControllerParameterType.Bool);
        // Only ToEat drives a transition below. The other triggers have no transition to consume
        // them, so tests can still read them with IsTriggerSet some frames after they were set.
        foreach (var t in new[] { "ToEat", "Dead", "Fearing", "Fear", "Win", "Jump", "ToTable", "HammerAttack", "EatPepper", "Vomit", "StopSpank" })
            c.AddParameter(t, AnimatorControllerParameterType.Trigger);
        c.AddState("Idle", new PoseClip("idle", 1f, true));
        c.AddState("Eat", new PoseClip("eat", 0.5f, false));
        c.AddAnyStateTransition("Eat", 0f).When("ToEat");
        // Leaves Eat after one full pass of its 0.5 s clip, so the state returns to Idle without
        // another trigger.
        c.AddTransition("Eat", "Idle", 0f).ExitTime(1f);
        return c;
    }

    /// <summary>
    /// A character at <paramref name="at"/>: root with agent and <typeparamref name="T"/>, "Model" with
    /// the animator, a right hand holding a "Hammer", a mouth, emoji anchors and a skinned body.
    /// </summary>
    public T Character<T>(Vector3 at, bool hammerInHand = true, Action<T>? setup = null) where T : BaseControl, new()
    {
        // Hand, mouth and setup are all applied before EndBuild, so the build closes on a fully
        // wired character. The finally block closes it even when setup throws.
        World.BeginBuild();
        try
        {
            var go = new GameObject(typeof(T).Name);
            go.layer = Layers.Character;
            go.transform.position = at;
            var agent = go.AddComponent<NavMeshAgent>();
            agent.radius = 0.25f;
            var model = new GameObject("Model");
            model.transform.SetParent(go.transform, false);
            model.AddComponent<Animator>().controller = Controller();
            var body = new GameObject("Body");
            body.transform.SetParent(model.transform, false);
            body.AddComponent<SkinnedMeshRenderer>();
            var hand = new GameObject("RightHand");
            hand.transform.SetParent(model.transform, false);
            hand.transform.localPosition = new Vector3(0.3f, 0.6f, 0.1f);
            if (hammerInHand)
            {
                var hammer = new GameObject("Hammer");
                hammer.transform.SetParent(hand.transform, false);
                hammer.transform.localPosition = new Vector3(0f, 0.1f, 0.05f);
                hammer.transform.localEulerAngles = new Vector3(0f, 90f, 0f);
            }
            var mouth = new GameObject("Mouth");
            mouth.transform.SetParent(model.transform, false);
            mouth.transform.localPosition = new Vector3(0f, 0.9f, 0.15f);
            var emoji = new GameObject("EmojiPos");
            emoji.transform.SetParent(go.transform, false);
            for (int i = 0; i < 2; i++)
            {
                var p = new GameObject("e" + i);
                p.transform.SetParent(emoji.transform, false);
                p.transform.localPosition = new Vector3(i - 0.5f, 1.3f, 0f);
            }
            var c = go.AddComponent<T>();
            c.rightHandRoot = hand.transform;
            // MouthPosition is set per type. Another T still gets the "Mouth" object but no
            // reference to it, and has to wire that in setup.
            switch (c)
            {
                case ChildControl cc: cc.MouthPosition = mouth.transform; break;
                case Child2Control c2: c2.MouthPosition = mouth.transform; break;
                case AnimalControl ac: ac.MouthPosition = mouth.transform; break;
            }
            setup?.Invoke(c);
            return c;
        }
        finally { World.EndBuild(); }
    }

    /// <summary>A stand-in snack with <paramref name="children"/> direct children, the first named "Model".</summary>
    public TestSnack Snack(Vector3 at, int children = 2, string name = "Snack")
    {
        var go = new GameObject(name);
        go.layer = Layers.Snack;
        go.transform.position = at;
        // With children = 3 the names are "Model", "Part1" and "Part2"; with 0 the snack has no
        // children.
        for (int i = 0; i < children; i++)
            new GameObject(i == 0 ? "Model" : "Part" + i).transform.SetParent(go.transform, false);
        return go.AddComponent<TestSnack>();
    }

    public static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Dt);
    }

    /// <summary>
    /// Rounds to whole frames: 0.7 s is 42 and 0.15 s is 9. A bare cast could lose a frame when the
    /// division lands just below a whole number.
    /// </summary>
    public static void Run(float seconds) => Step((int)MathF.Round(seconds / Dt));

    /// <summary>Facing of a transform as a flat unit vector.</summary>
    public static Vector3 Facing(Transform t) => Vector3.Normalize(new Vector3(t.forward.X, 0f, t.forward.Z));
}
