using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.Game.Tests.Props;

/// <summary>A level controller that records the outcome instead of running the end of the round.</summary>
public sealed class RecordingGameManager : GameManager
{
    public readonly List<string> wins = new();

    public override void GameWin(string _anim = "Win")
    {
        wins.Add(_anim);
        IsGameOver = true;
    }
}

/// <summary>Builders for the small scenes of the prop, camera and audio tests.</summary>
internal static class PropScene
{
    public const float Frame = 1f / 60f;

    public static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    public static void Seconds(float s) => Step(HeadlessHost.FramesFor(s));

    public static RecordingGameManager Manager()
    {
        var gm = new GameObject("GameManager").AddComponent<RecordingGameManager>();
        gm.GameSpeed = 1f;
        return gm;
    }

    public static BoxCollider Box(string name, Vector3 pos, Vector3 size, int layer = Layers.Default, bool trigger = false, Quaternion? rot = null)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetPositionAndRotation(pos, rot ?? Quaternion.Identity);
        var b = go.AddComponent<BoxCollider>();
        b.size = size;
        b.isTrigger = trigger;
        return b;
    }

    public static BoxCollider Floor() => Box("Floor", new Vector3(0, -0.05f, 0), new Vector3(30, 0.1f, 30), Layers.Ground);

    /// <summary>A tag with a modifier box on its own object, placed under <paramref name="parent"/> when given.</summary>
    public static NavMeshSourceTag Tag(string name, Vector3 pos, Vector3 size, int area, Transform? parent = null,
        Quaternion? rot = null, Vector3? scale = null, Vector3 center = default, Action<GameObject>? build = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.SetActive(false);   // fields first, then Awake and OnEnable
        go.transform.position = pos;
        go.transform.rotation = rot ?? Quaternion.Identity;
        go.transform.localScale = scale ?? Vector3.One;
        var box = go.AddComponent<NavMeshModifierVolume>();
        box.size = size;
        box.center = center;
        box.area = area;
        var tag = go.AddComponent<NavMeshSourceTag>();
        build?.Invoke(go);
        go.SetActive(true);
        return tag;
    }

    /// <summary>A liftable table: a collider on the table object and an area-3 tag on its child.</summary>
    public static NavMeshSourceTag Table(Vector3 pos, bool withCollider = true)
    {
        var table = new GameObject("Table");
        table.transform.position = pos;
        if (withCollider) table.AddComponent<BoxCollider>().size = new Vector3(1.2f, 0.7f, 0.8f);
        else table.AddComponent<MeshRenderer>().mesh = MeshBuilder.Box(new Vector3(1.2f, 0.7f, 0.8f));
        return Tag("TableTag", pos, new Vector3(1.2f, 1f, 0.8f), NavMeshSourceTag.LiftableArea, table.transform);
    }

    /// <summary>A character with a kinematic capsule, as the navigation agents move them.</summary>
    public static T Character<T>(string name, Vector3 pos, bool isSnack, int layer = Layers.Snack) where T : BaseControl, new()
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = pos;
        var cap = go.AddComponent<CapsuleCollider>();
        cap.radius = 0.2f; cap.height = 0.6f; cap.center = new Vector3(0, 0.3f, 0);
        go.AddComponent<Rigidbody>().isKinematic = true;
        var c = go.AddComponent<T>();
        c.IsSnack = isSnack;
        return c;
    }
}
