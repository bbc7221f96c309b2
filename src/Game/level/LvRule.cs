namespace Snackhouse.Game;

/// <summary>
/// The opening camera shot of level 1: a view of the parent with its speech bubble, then over to the
/// player while the bubble fades away.
/// </summary>
public class LvRule : Behaviour
{
    public const float ShotTime = 1f;
    public const float FadeTime = 1f;

    /// <summary>Where the shot looks from; the level places it to frame the parent.</summary>
    public Vector3 shotPosition = new(10f, 5f, -1f);
    public Vector3 shotEuler = new(40f, -180f, 0f);

    [NonSerialized] CanvasGroup? bubble;
    [NonSerialized] readonly List<WorldLabel> bubbleLabels = new();
    [NonSerialized] readonly List<float> labelAlphas = new();
    [NonSerialized] readonly List<WorldIcon> bubbleIcons = new();

    /// <summary>The parent's canvas group that fades, once the shot has found it.</summary>
    public CanvasGroup? Bubble => bubble;

    protected override void Start()
    {
        if (LevelScenes.level.Value != 1) return;
        var parent = FindObjectOfType<ParentControl>();
        bubble = parent?.GetComponentInChildren<CanvasGroup>();
        if (bubble is not null) CollectBubbleParts(bubble);
        var cam = FllowObject.Get(0);
        if (cam is null)
        {
            Log.Warning("LvRule: the level has no camera holder");
            return;
        }
        // The rig would pull the camera back to the player at once: it waits for the shot, and the
        // shot holds against whatever else puts the camera on the player in these first frames.
        cam.UseFllow = false;
        shotCamera = cam;
        HoldShot();
        this.AttachTimer(ShotTime, () =>
        {
            shotCamera = null;
            if (!IsAlive(cam)) return;
            if (GameManager.Current?.localPlayer is { } p) cam.target = p.transform;
            cam.UseFllow = true;
            SetLocalPlayer.Instance.UseFllowNow = true;
            cam.transform.DoRotate(cam.cameraRot, 1f);
            FadeBubble();
        });
    }

    [NonSerialized] FllowObject? shotCamera;

    /// <summary>True while the opening shot holds the camera.</summary>
    public bool IsShooting => shotCamera is not null;

    protected override void LateUpdate() => HoldShot();

    void HoldShot()
    {
        var cam = shotCamera;
        if (cam is null || !IsAlive(cam)) return;
        cam.transform.position = shotPosition;
        cam.transform.eulerAngles = shotEuler;
    }

    void CollectBubbleParts(CanvasGroup group)
    {
        bubbleLabels.Clear();
        labelAlphas.Clear();
        bubbleIcons.Clear();
        foreach (var l in group.gameObject.GetComponentsInChildren<WorldLabel>(true))
        {
            bubbleLabels.Add(l);
            labelAlphas.Add(l.color.a);
        }
        bubbleIcons.AddRange(group.gameObject.GetComponentsInChildren<WorldIcon>(true));
    }

    // World labels and icons do not read canvas groups: the group's alpha is handed on to them.
    void FadeBubble()
    {
        var group = bubble;
        if (group is null || !IsAlive(group)) return;
        Tweens.To(() => group.alpha, a => { group.alpha = a; ApplyAlpha(a); }, 0f, FadeTime, group)
            .OnComplete(() => { if (IsAlive(group)) group.gameObject.SetActive(false); });
    }

    void ApplyAlpha(float a)
    {
        for (int i = 0; i < bubbleLabels.Count; i++)
        {
            var l = bubbleLabels[i];
            if (!IsAlive(l)) continue;
            var c = l.color;
            l.color = new Color(c.r, c.g, c.b, labelAlphas[i] * a);
            var o = l.outlineColor;
            l.outlineColor = new Color(o.r, o.g, o.b, Math.Min(o.a, a));
        }
        foreach (var icon in bubbleIcons)
            if (IsAlive(icon)) icon.alpha = a;
    }
}
