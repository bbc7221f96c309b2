namespace Snackhouse.Game;

/// <summary>
/// Marks the player's character: a circle on the floor under it for the whole level, and an arrow
/// bouncing over it for the first second of play.
/// </summary>
public class LocalPlayerSetting : Singleton<LocalPlayerSetting>
{
    public const string CirclePath = "Circle";
    public const string ArrowPath = "Arrow";
    /// <summary>Arrow heights over the feet (low, high): a snack is smaller than a child.</summary>
    public static readonly Vector2 SnackArrowHeight = new(1.3f, 1.7f), ChildArrowHeight = new(1.8f, 2.2f);
    public const float CircleLift = 0.08f;
    /// <summary>Radians per second of the bounce; |sin| repeats every π / 3.5 ≈ 0.9 s.</summary>
    public const float BounceSpeed = 3.5f;

    // Templates outlive the levels: loaded once, then kept.
    static GameObject? circleTemplate, arrowTemplate;

    [NonSerialized] public GameObject? CircleObj;
    [NonSerialized] public GameObject? ArrowObj;
    [NonSerialized] public MyTimer checkTimer = new(1f);
    [NonSerialized] bool markersMade;

    static LocalPlayerSetting() => ResetRegistry.Register(typeof(LocalPlayerSetting), static () => { circleTemplate = null; arrowTemplate = null; });

    protected override void Awake() => MakeMarkers();

    /// <summary>Both markers at the world origin with their templates' rotation, hidden.</summary>
    void MakeMarkers()
    {
        ArrowObj = Make(ref arrowTemplate, ArrowPath);
        CircleObj = Make(ref circleTemplate, CirclePath);
        checkTimer.ReStart();
        markersMade = CircleObj is not null;
    }

    static GameObject? Make(ref GameObject? template, string path)
    {
        if (!IsAlive(template)) template = AssetsLoader.Load<GameObject>(path);
        if (template is null)
        {
            Log.Error($"LocalPlayerSetting: no \"{path}\" template; the player's marker is not shown");
            return null;
        }
        var go = Instantiate(template, null, false);
        go.name = template.name;
        go.transform.SetPositionAndRotation(Vector3.Zero, template.transform.rotation);
        go.SetActive(false);
        return go;
    }

    protected override void LateUpdate()
    {
        // A manager that outlives its level finds its markers gone with the old scene: make them anew.
        if (markersMade && !IsAlive(CircleObj)) MakeMarkers();

        // Between levels there is no controller, and none must be made here.
        var gm = GameManager.Current;
        var player = gm?.localPlayer;
        if (gm is null || player is null || !IsAlive(player))
        {
            if (IsAlive(CircleObj)) CircleObj!.SetActive(false);
            return;
        }
        var feet = player.transform.position;

        if (IsAlive(ArrowObj))
        {
            ArrowObj!.SetActive(true);
            var h = player.IsSnack ? SnackArrowHeight : ChildArrowHeight;
            float y = Mathf.Lerp(h.X, h.Y, MathF.Abs(MathF.Sin(Time.time * BounceSpeed)));
            ArrowObj.transform.position = feet + new Vector3(0f, y, 0f);
        }

        if (IsAlive(CircleObj))
        {
            CircleObj!.SetActive(true);
            CircleObj.transform.position = feet + new Vector3(0f, CircleLift, 0f);
        }

        checkTimer.OnUpdate(Time.deltaTime * gm.GameSpeed);
        if (checkTimer.IsFinish && IsAlive(ArrowObj))
        {
            Destroy(ArrowObj!);
            ArrowObj = null;
        }
    }
}
