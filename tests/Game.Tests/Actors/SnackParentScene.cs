/*
 * Builds the small levels and characters that the actor tests share, and steps them at a fixed
 * rate. A test calls Reset first, then Floor, then Snack, Child or Parent, and moves time on with
 * Step or Seconds. The character builders assemble their objects between World.BeginBuild and
 * World.EndBuild, starting from the common Shell. World, the hiding volume lists, the log switch
 * and the random seed are process-wide, so Reset has to put them in order before each level.
 * RecordingGameManager and CapturedLog collect round endings and error lines for the tests to
 * read.
 */
using System.Numerics;
using Snackhouse.Engine;
using Random = Snackhouse.Engine.Random;

namespace Snackhouse.Game.Tests.Actors;

/// <summary>A level controller that records how the round ended instead of showing panels.</summary>
public class RecordingGameManager : GameManager
{
    public readonly List<string> wins = new();
    public readonly List<string> fails = new();

    /// <summary>
    /// IsGameOver is still set, so code that asks whether the round has ended gets the right answer
    /// without any panel.
    /// </summary>
    public override void GameWin(string _anim = "Win") { wins.Add(_anim); IsGameOver = true; }
    public override void GameFaild(string _anim = "") { fails.Add(_anim); IsGameOver = true; }
}

/// <summary>Small flat levels built in code for the snack and parent scenarios, stepped at 1/60 s.</summary>
internal static class SnackParentScene
{
    public const float Dt = 1f / 60f;

    /// <summary>
    /// Controller turns these names into animator parameters, so a name added here becomes a
    /// trigger unless Controller lists it as another type.
    /// </summary>
    public static readonly string[] AnimParams =
    {
        "Speed", "State", "KnackDoor", "Throw", "Spank", "StopSpank", "Vertigo", "ToNormal",
        "GetSpank", "GrilSpank", "ToEat", "Win", "Jump", "Dead", "Fearing",
    };

    /// <summary>Fresh process state, no hiding volumes, a recording level controller.</summary>
    public static RecordingGameManager Reset()
    {
        World.Reset();
        Log.WriteToConsole = false;
        // These lists are static and would carry one test's hiding spots into the next.
        NavMeshSourceTag.VolumeModifiers.Clear();
        NavMeshSourceTag.collList.Clear();
        GameManager.abConfig = new ABConfig();
        // A fixed seed makes random picks repeat from run to run.
        Random.InitState(7);
        // Created last because the manager has to belong to the world that has just been reset.
        return new GameObject("GameManager").AddComponent<RecordingGameManager>();
    }

    /// <summary>A walkable floor over [-half, half]² and, unless told otherwise, a "Ground" slab under it.</summary>
    public static void Floor(float half = 10f, bool ground = true)
    {
        // The box is 0.1 thick and centred at -0.05, so its top lies at height 0. A half of 10
        // gives a floor of 20 by 20.
        var sources = new List<NavMeshBuildSource>
        {
            NavMeshBuildSource.Box(new Vector3(0, -0.05f, 0), new Vector3(2 * half, 0.1f, 2 * half), NavSourceRole.Walkable),
        };
        Assert.NotNull(NavMesh.Build(sources, NavMeshBuildSettings.CreateDefault()));
        // The walkable mesh is already built here, so leaving early gives a floor that agents can
        // use but a falling body cannot find.
        if (!ground) return;
        var g = new GameObject("Floor") { layer = Layers.Ground };
        g.transform.position = new Vector3(0, -0.05f, 0);
        var box = g.AddComponent<BoxCollider>();
        box.size = new Vector3(2 * half, 0.1f, 2 * half);
    }

    /// <summary>
    /// Built once and shared by the characters of all tests. Reset does not clear it, so a test
    /// that changed it would affect later ones.
    /// </summary>
    static AnimatorController? controller;

    public static AnimatorController Controller()
    {
        if (controller is not null) return controller;
        var c = new AnimatorController("actors");
        foreach (var p in AnimParams)
        {
            // Speed and State are floats that tests read back, KnackDoor is a bool, and the other
            // names are triggers.
            var type = p is "Speed" or "State" ? AnimatorControllerParameterType.Float
                : p == "KnackDoor" ? AnimatorControllerParameterType.Bool : AnimatorControllerParameterType.Trigger;
            c.AddParameter(p, type);
        }
        c.AddState("Idle");
        return controller = c;
    }

    /// <summary>A character shell: a "Model" child with an animator, and the agent on the root.</summary>
    static GameObject Shell(string name, Vector3 at, int agentType, float radius, float height, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        var model = new GameObject("Model");
        model.transform.SetParent(go.transform, false);
        model.AddComponent<Animator>().controller = Controller();
        var agent = go.AddComponent<NavMeshAgent>();
        agent.agentTypeID = agentType;
        agent.radius = radius;
        agent.height = height;
        return go;
    }

    /// <summary>
    /// One shared instance, so tests can check by reference that a snack wears its normal texture.
    /// </summary>
    public static readonly Texture2D NormalTex = new(2, 2) { name = "normal" };

    /// <summary>A snack with a skinned body, a hidden "PepperEffect", a dirty texture and a <see cref="BeEatEffect"/>.</summary>
    public static SnackControl Snack(string name, Vector3 at, bool localPlayer = false)
    {
        // The body, material and pepper object are in place before SnackControl is added, and
        // BeEatEffect joins within the same build.
        World.BeginBuild();
        var go = Shell(name, at, NavMeshBuildSettings.Snack, 0.2f, 0.55f, Layers.Default);
        var body = new GameObject("Body");
        body.transform.SetParent(go.transform.Find("Model")!, false);
        var smr = body.AddComponent<SkinnedMeshRenderer>();
        // A new material for each snack keeps colour changes from spreading through the builder
        // itself.
        var shared = new Material();
        shared.SetTexture("_DiffuseTex", NormalTex);
        shared.SetColor("_DiffuseColor", Color.white);
        smr.sharedMaterial = shared;
        var pepper = new GameObject("PepperEffect");
        pepper.transform.SetParent(go.transform, false);
        pepper.SetActive(false);
        var snack = go.AddComponent<SnackControl>();
        snack.dirtyTex = new Texture2D(2, 2) { name = "dirty" };
        go.AddComponent<BeEatEffect>();
        World.EndBuild();
        // Set after the build has closed but before the first frame, so the snack is already the
        // local player when stepping begins.
        if (localPlayer) snack.IsLocalPlayer.Value = true;
        return snack;
    }

    public static ChildControl Child(string name, Vector3 at) => Child<ChildControl>(name, at);

    public static T Child<T>(string name, Vector3 at) where T : ChildControl, new()
    {
        World.BeginBuild();
        var go = Shell(name, at, NavMeshBuildSettings.Child, 0.25f, 1f, Layers.Character);
        var col = go.AddComponent<CapsuleCollider>();
        // Centre 0.5 and height 1 make the capsule stand on the floor, from 0 to 1.
        col.center = new Vector3(0, 0.5f, 0);
        col.height = 1f;
        col.radius = 0.25f;
        var child = go.AddComponent<T>();
        World.EndBuild();
        // The flag is cleared before the first frame, so the character is stepped as a non-snack
        // from the start.
        child.IsSnack = false;
        return child;
    }

    /// <summary>A parent with a view cone child, a right hand, an action centre and, when given, a route.</summary>
    public static ParentControl Parent(Vector3 at, Vector3? actionCentre = null,
        Vector3[]? route = null, bool backToStart = false, float viewRadius = 8f)
    {
        World.BeginBuild();
        var go = Shell("Parent", at, NavMeshBuildSettings.Parent, 0.3f, 1.8f, Layers.Parent);
        var eye = new GameObject("ViewCone");
        eye.transform.SetParent(go.transform, false);
        var cone = eye.AddComponent<ViewCone>();
        cone.viewRadius = viewRadius;
        // A full circle, so a test does not have to turn the parent towards what it should see.
        cone.viewAngle = 360f;
        cone.scanInterval = 0f;
        cone.eyeOffset = new Vector3(0, 0.5f, 0);
        var hand = new GameObject("RightHand");
        hand.transform.SetParent(go.transform, false);
        hand.transform.localPosition = new Vector3(0.3f, 1f, 0.2f);
        var centre = new GameObject("ActionCenter");
        centre.transform.SetParent(go.transform, false);
        // Set as a world position after parenting, so actionCentre is not read as an offset from
        // the parent. Without one, the centre is where the parent starts.
        centre.transform.position = actionCentre ?? at;
        var vertigo = new GameObject("Vertigo");
        vertigo.transform.SetParent(go.transform, false);
        vertigo.SetActive(false);

        AIPatrol? patrol = null;
        // A null route leaves aiPatrol null, while an empty array still adds a patrol whose path
        // has no points.
        if (route is not null)
        {
            var path = new GameObject("Path");
            foreach (var p in route)
            {
                var point = new GameObject("Point");
                point.transform.SetParent(path.transform, false);
                point.transform.position = p;
            }
            patrol = go.AddComponent<AIPatrol>();
            patrol.PathObj = path.transform;
            patrol.isBackToStart = backToStart;
        }

        var parent = go.AddComponent<ParentControl>();
        parent.rightHandRoot = hand.transform;
        parent.ActionCenterObj = centre.transform;
        parent.aiPatrol = patrol;
        parent.vertigoEffect = vertigo;
        World.EndBuild();
        return parent;
    }

    public static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Dt);
    }

    /// <summary>A hiding spot: a modifier box on a child of a piece of furniture (or on its own with no parent), registered as an enabled tag would.</summary>
    public static NavMeshModifierVolume HidingBox(string furniture, Vector3 centre, Vector3 size, int area = 0, bool withParent = true)
    {
        var box = new GameObject(furniture + "Box");
        if (withParent)
        {
            var f = new GameObject(furniture);
            f.transform.position = centre;
            // Keeping the local position at zero puts the box on the furniture, so both variants
            // end up at centre.
            box.transform.SetParent(f.transform, false);
        }
        else box.transform.position = centre;
        var v = box.AddComponent<NavMeshModifierVolume>();
        v.size = size;
        v.area = area;
        NavMeshSourceTag.VolumeModifiers.Add(v);
        // Area 1 is registered as a modifier only; boxes of any other area also join collList.
        if (area != 1) NavMeshSourceTag.collList.Add(v);
        return v;
    }

    /// <summary>
    /// Rounds up to whole frames. The small subtraction stops float error from adding one: 0.5 s is
    /// 30 frames even if the division gives slightly more, and 0.01 s still gives 1.
    /// </summary>
    public static void Seconds(float s) => Step((int)MathF.Ceiling(s / Dt - 1e-3f));
}

/// <summary>Collects the error lines logged while alive.</summary>
internal sealed class CapturedLog : IDisposable
{
    public readonly List<string> Errors = new();

    /// <summary>
    /// Listening starts on construction, so create it just before the steps whose errors should
    /// count.
    /// </summary>
    public CapturedLog() => Log.AddSink(Sink);

    void Sink(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Errors.Add(message);
    }

    /// <summary>
    /// Removal works with a new delegate because C# treats two delegates with the same target and
    /// method as equal. Without it the sink would go on collecting after the test.
    /// </summary>
    public void Dispose() => Log.RemoveSink(Sink);
}
