namespace Snackhouse.Game.MyUI;

/// <summary>
/// The request to rate the game with one to five stars, shown once per installation when the
/// gameplay panel is entered in level 2. Four or five stars open the store's rating page; fewer
/// show a thank-you note first.
/// </summary>
public class ScorePanel : PanelBase
{
    public const float OpenTime = 0.2f;
    public const float ThankSlideTime = 0.5f;
    public const float ThankStayTime = 1f;
    /// <summary>Where the thank-you note waits, below the screen.</summary>
    public static readonly Vector2 ThankParked = new(0f, -1280f);

    // Bound widgets, filled by GetBindComponents, in binding order.
#pragma warning disable CS0649
    [NonSerialized] RectTransform? m_Trans_Bg;
    [NonSerialized] RectTransform? m_Trans_Stars;
    [NonSerialized] Button? m_Btn_Later;
    [NonSerialized] Button? m_Btn_Rate;
    [NonSerialized] RectTransform? m_Rect_Thank;
#pragma warning restore CS0649

    /// <summary>The look of a set and of an unset star (the stars are drawn as tinted glyphs).</summary>
    public Color choseStarSp = new(1f, 0.78f, 0.16f, 1f);
    public Color noStarSp = new(0.78f, 0.76f, 0.82f, 1f);

    [NonSerialized] public int socre;
    [NonSerialized] public Button[] starBtnArray = Array.Empty<Button>();
    [NonSerialized] public Graphic[] starImgArray = Array.Empty<Graphic>();

    public Button? LaterButton => m_Btn_Later;
    public Button? RateButton => m_Btn_Rate;
    public RectTransform? Background => m_Trans_Bg;
    public RectTransform? ThankNote => m_Rect_Thank;

    protected override bool HidesAtExit => false;

    protected override void OnCreate()
    {
        var buttons = new List<Button>();
        var images = new List<Graphic>();
        if (m_Trans_Stars is not null)
            foreach (var star in m_Trans_Stars.Children)
            {
                var b = star.GetComponent<Button>();
                var g = star.GetComponentInChildren<Text>(true) as Graphic ?? star.GetComponent<Image>();
                if (b is null || g is null) continue;
                int n = buttons.Count + 1;
                b.onClick.AddListener(() =>
                {
                    socre = n;
                    UpdateScore(n);
                });
                buttons.Add(b);
                images.Add(g);
            }
        starBtnArray = buttons.ToArray();
        starImgArray = images.ToArray();
        socre = 0;
        m_Btn_Rate?.onClick.AddListener(OnRateBtn);
        m_Btn_Later?.onClick.AddListener(HidePanel);
        if (m_Rect_Thank is not null) m_Rect_Thank.anchoredPosition = ThankParked;
    }

    protected override void Entered()
    {
        if (m_Trans_Bg is not null)
        {
            m_Trans_Bg.localScale = Vector3.Zero;
            Tweens.Kill(m_Trans_Bg);
            m_Trans_Bg.DoScale(1f, OpenTime);
        }
        UpdateScore(socre);
    }

    /// <summary>Stars below <paramref name="n"/> show set; the rate button shows only with a star set.</summary>
    public void UpdateScore(int n)
    {
        for (int i = 0; i < starImgArray.Length; i++) starImgArray[i].color = i < n ? choseStarSp : noStarSp;
        SetShown(m_Btn_Rate, n > 0);
    }

    public void OnRateBtn()
    {
        if (socre > 3)
        {
            GameLinks.Open(GameLinks.Current.rate);
            HidePanel();
            return;
        }
        if (m_Rect_Thank is null) { HidePanel(); return; }
        m_Rect_Thank.DoAnchorPos(Vector2.Zero, ThankSlideTime).OnComplete(() => this.AttachTimer(ThankStayTime, HidePanel));
    }

    /// <summary>Closes the request: it is the top of the panel stack while it shows.</summary>
    public void HidePanel()
    {
        if (!IsShown) return;
        UIPanelManager.Instance.PopPanel();
    }

    protected override void Exited()
    {
        if (m_Trans_Bg is null) { Finish(); return; }
        Tweens.Kill(m_Trans_Bg);
        m_Trans_Bg.DoScale(0f, OpenTime).OnComplete(Finish);
    }

    void Finish()
    {
        if (m_Trans_Bg is not null) m_Trans_Bg.localScale = Vector3.Zero;
        if (m_Rect_Thank is not null)
        {
            Tweens.Kill(m_Rect_Thank);
            m_Rect_Thank.anchoredPosition = ThankParked;
        }
        // Entered again while closing: stay up.
        if (!IsShown) gameObject.SetActive(false);
    }
}
