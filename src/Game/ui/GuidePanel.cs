namespace Snackhouse.Game.MyUI;

/// <summary>
/// The tutorial hint layer: six hint pictures, at most one shown at a time, each pulsing gently.
/// The level tutorial opens it and picks the hint by index.
/// </summary>
public class GuidePanel : PanelBase
{
    public const int CatchTheSnack = 0;
    public const int DontBeCaught = 1;
    public const int EscapeNow = 2;
    public const int HideUnderTheTable = 3;
    public const int KickOverTable = 4;
    public const int EscapeToTheExit = 5;

    /// <summary>Scale the hints pulse down to, and the half period of the pulse in seconds.</summary>
    public const float PulseScale = 0.8f;
    public const float PulseTime = 0.5f;

    // Bound widgets, filled by GetBindComponents, in hint order.
#pragma warning disable CS0649
    [NonSerialized] Image? m_Img_CatchTheSnack;
    [NonSerialized] Image? m_Img_DontBeCaught;
    [NonSerialized] Image? m_Img_EscapeNow;
    [NonSerialized] Image? m_Img_HideUnderTheTable;
    [NonSerialized] Image? m_Img_KickOverTable;
    [NonSerialized] Image? m_Img_EscapeToTheExit;
#pragma warning restore CS0649

    /// <summary>The hint nodes by index; a missing picture keeps its slot empty so the indices stay.</summary>
    [NonSerialized] public readonly List<GameObject?> AllTextList = new();

    /// <summary>The index of the hint on show, or −1.</summary>
    public int ShownIndex { get; private set; } = -1;

    /// <summary>The node holding the cards; scaled toward its bottom-left corner in a wide window.</summary>
    public const string CardsNode = "Cards";
    /// <summary>Size of the cards in a wide window, where the screen is short.</summary>
    public const float WideScale = 0.6f;

    /// <summary>Where a card sits in a wide window: the bottom-left corner, away from the player in the middle.</summary>
    public static readonly Vector2 WideCardPosition = new(255f, 165f);

    /// <summary>True while the cards are laid out for a wide window (the gameplay panel's rule).</summary>
    public bool IsWideLayout { get; private set; }

    [NonSerialized] Vector2 tallAnchor, tallPosition;
    [NonSerialized] Transform? cards;
    [NonSerialized] int laidOutWidth, laidOutHeight;

    protected override void OnCreate()
    {
        AllTextList.Clear();
        cards = transform.Find(CardsNode);
        if (m_Img_CatchTheSnack?.transform is RectTransform first)
        {
            tallAnchor = first.anchorMin;
            tallPosition = first.anchoredPosition;
        }
        foreach (var img in new Image?[] { m_Img_CatchTheSnack, m_Img_DontBeCaught, m_Img_EscapeNow, m_Img_HideUnderTheTable, m_Img_KickOverTable, m_Img_EscapeToTheExit })
        {
            AllTextList.Add(img?.gameObject);
            img?.transform.DoScale(PulseScale, PulseTime).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        }
        HideAllString();
    }

    /// <summary>Hides every hint.</summary>
    public void HideAllString()
    {
        foreach (var hint in AllTextList)
            if (hint is not null && hint.activeSelf) hint.SetActive(false);
        ShownIndex = -1;
    }

    /// <summary>Shows the hint of <paramref name="dataIndex"/> alone; an index outside the list shows none.</summary>
    public void SetGuideString(int dataIndex)
    {
        HideAllString();
        if (dataIndex < 0 || dataIndex >= AllTextList.Count)
        {
            Log.Error("Out of AllTextList Range");
            return;
        }
        AllTextList[dataIndex]?.SetActive(true);
        ShownIndex = dataIndex;
    }

    protected override void Exited() => HideAllString();

    protected override void Entered() => UpdateLayout();

    protected override void Update() => UpdateLayout();

    // The cards sit low in the middle of a tall window; a wide one has no room under the player, so
    // they go to the corner.
    void UpdateLayout()
    {
        if (Screen.width == laidOutWidth && Screen.height == laidOutHeight) return;
        laidOutWidth = Screen.width;
        laidOutHeight = Screen.height;
        IsWideLayout = (float)Screen.width / Math.Max(1, Screen.height) >= GamePanel.WideAspect;
        if (cards is not null) cards.localScale = Vector3.One * (IsWideLayout ? WideScale : 1f);
        foreach (var hint in AllTextList)
        {
            if (hint?.transform is not RectTransform rt) continue;
            rt.anchorMin = rt.anchorMax = IsWideLayout ? Vector2.Zero : tallAnchor;
            rt.anchoredPosition = IsWideLayout ? WideCardPosition : tallPosition;
        }
    }
}
