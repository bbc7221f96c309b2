namespace Snackhouse.Game;

/// <summary>
/// The bot's frame step: reads the level, decides a direction (<see cref="Autoplay.Decide"/>), follows
/// the navigation mesh's path towards it and writes the stick. It presses play once per level.
/// </summary>
public class AutoplayBot : Behaviour
{
    public int seed;
    /// <summary>Seconds between decisions; the stick holds in between.</summary>
    public float thinkInterval = 0.2f;

    [NonSerialized] float wait;
    [NonSerialized] Vector2 stick;
    [NonSerialized] readonly NavMeshPath path = new();
    [NonSerialized] readonly List<Vector3> spots = new(), exits = new(), toilets = new();
    [NonSerialized] Scene? scene;
    [NonSerialized] int pressedFor = -1;
    [NonSerialized] GameManager? gm;

    /// <summary>Replaces the press of the start screen's play button (tests without panels); none: the button is clicked.</summary>
    public static Action? PressPlay;

    protected override void Update()
    {
        base.Update();
        var active = SceneManager.GetActiveScene();
        if (!ReferenceEquals(active, scene) || !IsAlive(gm)) { scene = active; Gather(); }
        if (gm is null) return;
        if (gm.GameSpeed <= 0f && !gm.IsGameOver && pressedFor != Time.frameCount / 30)
        {
            pressedFor = Time.frameCount / 30;
            if (PressPlay is { } press) press();
            else ClickPlay();
        }
        var me = gm.localPlayer;
        if (me is null || gm.IsGameOver) { InputFeed.SetGamepadStick(Vector2.Zero); return; }
        wait -= Time.deltaTime;
        if (wait <= 0f)
        {
            wait = thinkInterval;
            var dir = Autoplay.Decide(me, gm.SnackList, gm.parentCtrl, LiveSpots(), exits, toilets);
            stick = Autoplay.StickFor(Steer(me.transform.position, dir));
        }
        InputFeed.SetGamepadStick(stick);
    }

    /// <summary>Presses the start screen's play button the way a click does, when it is up and usable.</summary>
    static void ClickPlay()
    {
        var panel = FindObjectOfType<Snackhouse.Game.MyUI.GamePanel>();
        var button = panel?.PlayButton;
        if (button is null || !button.isActiveAndEnabled || !button.IsInteractable()) return;
        button.onClick.Invoke();
    }

    List<Vector3> LiveSpots()
    {
        spots.Clear();
        foreach (var v in NavMeshSourceTag.VolumeModifiers) if (IsAlive(v) && v.area != 1) spots.Add(v.transform.TransformPoint(v.center));
        return spots;
    }

    void Gather()
    {
        exits.Clear(); toilets.Clear();
        gm = FindObjectOfType<GameManager>();
        var exit = GameObject.Find("Exit");
        if (exit is not null) exits.Add(exit.transform.position);
        foreach (var t in FindObjectsOfType<Transform>())
            if (t.gameObject.tag == "Toilet") toilets.Add(t.position);
    }

    /// <summary>Turns a straight-line wish into the first leg of a path on the mesh, so walls are walked round.</summary>
    Vector3 Steer(Vector3 from, Vector3 dir)
    {
        if (dir == Vector3.Zero) return dir;
        var to = from + dir * 3f;
        if (NavMesh.activeData is null || !NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path) || path.cornerCount < 2) return dir;
        var next = path.GetCorner(1) - from;
        next.Y = 0f;
        return next.LengthSquared() < 1e-4f ? dir : Vector3.Normalize(next);
    }
}
