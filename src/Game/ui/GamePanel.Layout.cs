namespace Snackhouse.Game.MyUI;

/// <summary>
/// The panel's two layouts. The asset is laid out for a portrait window; in a wide window (landscape,
/// full screen, a square-ish desktop window) the HUD rows move up, the hint goes to the side and the
/// start screen's buttons and the choices move to the bottom edge and the sides, so nothing covers
/// the player in the middle of the screen or the clock at the top.
/// </summary>
public partial class GamePanel
{
    /// <summary>Width / height from which the wide layout is used.</summary>
    public const float WideAspect = 0.8f;

    readonly struct Place
    {
        public readonly RectTransform rect;
        public readonly Vector2 tallAnchor, wideAnchor, tallPos, widePos, tallSize, wideSize;
        public Place(RectTransform rect, Vector2 wideAnchor, Vector2 widePos, Vector2 wideSize)
        {
            this.rect = rect;
            tallAnchor = rect.anchorMin;
            this.wideAnchor = wideAnchor;
            tallPos = rect.anchoredPosition;
            tallSize = rect.sizeDelta;
            this.widePos = widePos;
            this.wideSize = wideSize;
        }
    }

    [NonSerialized] Place[] places = Array.Empty<Place>();
    [NonSerialized] int laidOutWidth, laidOutHeight;
    [NonSerialized] CanvasScaler? scaler;
    [NonSerialized] Vector2 tallReference;

    /// <summary>True while the wide layout is in use.</summary>
    public bool IsWideLayout { get; private set; }

    // Node name → where it goes in a wide window: anchor, position, size (a zero size keeps the asset's).
    static readonly (string node, Vector2 anchor, Vector2 pos, Vector2 size)[] wide =
    {
        ("CoinBar", new(0f, 1f), new(125f, -56f), default),
        ("KeyBar", new(1f, 1f), new(-115f, -56f), default),
        ("HGroup_PlayerGroup", new(0.5f, 1f), new(0f, -150f), default),
        ("Hints", new(0f, 1f), new(185f, -230f), new(340f, 58f)),
        ("Txt_TimeRunOut", new(1f, 1f), new(-150f, -230f), new(240f, 56f)),
        ("Btn_Play", new(0.5f, 0f), new(0f, 80f), new(300f, 100f)),
        ("Txt_Level", new(0.5f, 0f), new(0f, 160f), default),
        ("Btn_Skin", new(0f, 0f), new(80f, 60f), default),
        ("Btn_Setting", new(1f, 0f), new(-80f, 60f), default),
        ("ChoseSideTitle", new(0.5f, 1f), new(0f, -150f), default),
        ("Btn_child", new(0.5f, 0.5f), new(-290f, -30f), default),
        ("Btn_snack", new(0.5f, 0.5f), new(290f, -30f), default),
        ("ChoseSnackTitle", new(0.5f, 1f), new(0f, -150f), default),
        ("Btn_FreeSnack", new(0.5f, 0.5f), new(-235f, -130f), new(140f, 170f)),
        ("Btn_MoneySnack", new(0.5f, 0.5f), new(0f, -150f), new(140f, 170f)),
        ("Btn_AdSnack", new(0.5f, 0.5f), new(235f, -130f), new(140f, 170f)),
        ("PropCard", new(0.5f, 0.5f), new(-230f, -20f), default),
        ("PropButtons", new(0.5f, 0.5f), new(250f, -60f), default),
    };

    void InitLayout()
    {
        var list = new List<Place>();
        foreach (var (node, anchor, pos, size) in wide)
        {
            var t = FindNode(transform, node) as RectTransform;
            if (t is null)
            {
                Log.Warning($"GamePanel layout: node '{node}' not found");
                continue;
            }
            list.Add(new Place(t, anchor, pos, size == default ? t.sizeDelta : size));
        }
        places = list.ToArray();
        hintsGroup = FindNode(transform, "Hints")?.gameObject.GetComponent<CanvasGroup>();
        rowGroup = m_HGroup_PlayerGroup?.GetComponent<CanvasGroup>();
    }

    [NonSerialized] CanvasGroup? hintsGroup, rowGroup;

    // A wide window is short: while a choice is open its title takes the icon row's place and the
    // hints step aside; both come back for play.
    void UpdateChoiceRoom()
    {
        bool room = IsWideLayout && (IsChoosingRole || IsChoosingSnack || IsChoosingProp);
        float a = room ? 0f : 1f;
        if (hintsGroup is not null && hintsGroup.alpha != a) hintsGroup.alpha = a;
        if (rowGroup is not null && rowGroup.alpha != a) rowGroup.alpha = a;
    }

    static Transform? FindNode(Transform t, string name)
    {
        if (t.gameObject.name == name) return t;
        for (int i = 0; i < t.childCount; i++)
            if (FindNode(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    /// <summary>Lays the panel out again when the window's shape changed.</summary>
    void UpdateLayout()
    {
        if (Screen.width == laidOutWidth && Screen.height == laidOutHeight) return;
        laidOutWidth = Screen.width;
        laidOutHeight = Screen.height;
        IsWideLayout = (float)Screen.width / Math.Max(1, Screen.height) >= WideAspect;
        // Each layout is scaled to fit whole: a tall phone shape shrinks the portrait one to its width
        // rather than cutting the hint off at the sides, and a square-ish window shrinks the wide one
        // rather than pushing the role buttons off the edges.
        if (scaler is null && GetComponent<CanvasScaler>() is { } s)
        {
            scaler = s;
            tallReference = s.referenceResolution;
        }
        if (scaler is not null)
        {
            scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
            scaler.referenceResolution = IsWideLayout ? new Vector2(tallReference.Y, tallReference.X) : tallReference;
        }
        foreach (var p in places)
        {
            p.rect.anchorMin = p.rect.anchorMax = IsWideLayout ? p.wideAnchor : p.tallAnchor;
            p.rect.anchoredPosition = IsWideLayout ? p.widePos : p.tallPos;
            p.rect.sizeDelta = IsWideLayout ? p.wideSize : p.tallSize;
        }
    }
}
