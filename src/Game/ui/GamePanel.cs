using System.Globalization;

namespace Snackhouse.Game.MyUI;

/// <summary>
/// The screen of every level. Before play it is the start screen: PLAY, the coin count, the key bar,
/// the skin-shop and settings buttons, and the role, snack and prop choices (GamePanel.Choices.cs),
/// opened 0.2 s after entry. During play it is the HUD: the clock, the row of snack icons, the hint
/// of the player's role, the last-10-seconds warning with its one-time offer of 30 s more for an
/// advert, and the key that flies to the key bar. Made once per run; its listeners hear every level.
/// </summary>
public partial class GamePanel : PanelBase
{
    /// <summary>The level line's key in the translation table; {0} is the level number.</summary>
    public const string LevelKey = "GamePanel_Level";
    /// <summary>Resource of the settings screen, created on first use.</summary>
    public const string SettingPanelPath = "UIPanel/SettingPanel";
    /// <summary>Resource of the debug canvas, created on first use in debug mode.</summary>
    public const string SettingCanvasPath = "UIPanel/SettingCanvas";
    /// <summary>Resource of the key that flies to the key bar.</summary>
    public const string FlyingKeyPath = "UI/Image";

    // Bound widgets, in binding order.
#pragma warning disable CS0649
    [NonSerialized] Image? m_Img_image;
    [NonSerialized] Image? m_Img_timeView;
    [NonSerialized] Text? m_Txt_timeValue;
    [NonSerialized] HorizontalLayoutGroup? m_HGroup_PlayerGroup;
    [NonSerialized] Text? m_Txt_TimeRunOut;
    [NonSerialized] Button? m_Btn_AddTime;
    [NonSerialized] RectTransform? m_Rect_DownGroup;
    [NonSerialized] Image? m_Img_RunAway;
    [NonSerialized] Image? m_Img_EatThem;
    [NonSerialized] Image? m_Img_EatMoreSnacks;
    [NonSerialized] Button? m_Btn_Play;
    [NonSerialized] RectTransform? m_Rect_Test;
    [NonSerialized] Text? m_Txt_TestValue;
    [NonSerialized] CanvasGroup? m_Group_ChosePlayer;
    [NonSerialized] Image? m_Img_child;
    [NonSerialized] Button? m_Btn_child;
    [NonSerialized] Image? m_Img_snack;
    [NonSerialized] Button? m_Btn_snack;
    [NonSerialized] Image? m_Img_ChoseSide;
    [NonSerialized] CanvasGroup? m_Group_ChoseSnack;
    [NonSerialized] Image? m_Img_FreeSnack;
    [NonSerialized] Button? m_Btn_FreeSnack;
    [NonSerialized] Image? m_Img_MoneySnack;
    [NonSerialized] Button? m_Btn_MoneySnack;
    [NonSerialized] Image? m_Img_AdSnack;
    [NonSerialized] Button? m_Btn_AdSnack;
    [NonSerialized] Button? m_Btn_CoinImage;
    [NonSerialized] Text? m_Txt_CoinValue;
    [NonSerialized] RectTransform? m_Trans_Keys;
    [NonSerialized] Button? m_Btn_Skin;
    [NonSerialized] Button? m_Btn_Setting;
    [NonSerialized] RectTransform? m_Trans_UsePropPanel;
    [NonSerialized] RawImage? m_RImg_PropDemo;
    [NonSerialized] Button? m_Btn_StartWith;
    [NonSerialized] Image? m_Img_PropIcon;
    [NonSerialized] Button? m_Btn_LoseProp;
    [NonSerialized] Text? m_Txt_Level;
#pragma warning restore CS0649

    // Pictures, set with the content.
    public Sprite? snack_Show, snack_Dead, snack_reward, hasKeySp, noKeySp;

    [NonSerialized] Image[] snackIcons = Array.Empty<Image>();
    [NonSerialized] Image[] keyImgs = Array.Empty<Image>();
    [NonSerialized] readonly MyTimer checkNet = new(1f);
    [NonSerialized] BindableProperty<int>? m_CoinValue;
    [NonSerialized] Timer? entryTimer, keyBarTimer;
    [NonSerialized] int shownSeconds = int.MinValue, shownLevel = int.MinValue, shownLive = int.MinValue;
    [NonSerialized] float clockSecondsShown;
    [NonSerialized] Action? drawClock;
    [NonSerialized] GameManager? clockOf;

    // The icon row, shared by every level of the run.
    public static List<Transform> m_HGroup_Childs = new();
    public static int MaxSnackCount;
    public static int SnakeCount = 4;

    static GamePanel() => ResetRegistry.Register(typeof(GamePanel), static () =>
    {
        m_HGroup_Childs = new List<Transform>();
        MaxSnackCount = 0;
        SnakeCount = 4;
        clockStrings = null;
    });

    /// <summary>True while the start screen waits for play.</summary>
    public bool IsStartScreen { get; private set; }
    /// <summary>The clock as mm:ss.</summary>
    public string ClockText { get; private set; } = "";
    public string LevelText { get; private set; } = "";

    public RectTransform? StartScreen => m_Rect_DownGroup;
    public Button? PlayButton => m_Btn_Play;
    public Text? LevelLabel => m_Txt_Level;
    public Text? TimeLabel => m_Txt_timeValue;
    public Image? ClockDial => m_Img_timeView;
    /// <summary>The backing the clock's icon and text sit on (the text itself when it has none of its own).</summary>
    public Component? ClockGroup => m_Txt_timeValue is { } t && t.transform.parent is { } p && p != transform ? p : m_Txt_timeValue;
    public Text? CoinLabel => m_Txt_CoinValue;
    public Text? WarningLabel => m_Txt_TimeRunOut;
    public Button? AddTimeButton => m_Btn_AddTime;
    public Button? SkinButton => m_Btn_Skin;
    public Button? SettingButton => m_Btn_Setting;
    public RectTransform? KeyBar => m_Trans_Keys;
    // The key bar with its backing: the slots' holder, or the node that holds it.
    Transform? KeyBarHolder => m_Trans_Keys is { } k && k.parent is { } p && p != transform ? p : m_Trans_Keys;
    public IReadOnlyList<Image> SnackIcons => snackIcons;
    public IReadOnlyList<Image> KeyImages => keyImgs;
    public Image? RunAwayHint => m_Img_RunAway;
    public Image? EatThemHint => m_Img_EatThem;
    public Image? RaceHint => m_Img_EatMoreSnacks;
    public RectTransform? RaceBox => m_Rect_Test;
    public HorizontalLayoutGroup? IconRow => m_HGroup_PlayerGroup;

    /// <summary>The coin count shown; every change is stored as "Coin" and redrawn.</summary>
    public BindableProperty<int> CoinValue => m_CoinValue ?? MakeCoinValue();

    // Kept out of the getter: a lambda's captured locals are allocated where their scope begins,
    // so a closure in the getter cost every read an allocation, made or not.
    BindableProperty<int> MakeCoinValue()
    {
        var v = new BindableProperty<int>(GameData.Coin);
        v.OnChange = () =>
        {
            GameData.Coin = v.Value;
            AnimateCoins(v.Value);
        };
        return m_CoinValue = v;
    }

    // ---- creation ----------------------------------------------------------------------------

    protected override bool StartsHidden => false;

    protected override void OnCreate()
    {
        SetText(m_Txt_CoinValue, NumberText.Of(GameData.Coin));
        coinShown = GameData.Coin;
        _ = CoinValue; // made with the screen, so the first coin of a level allocates nothing

        m_HGroup_Childs = new List<Transform>();
        var row = m_HGroup_PlayerGroup?.transform;
        MaxSnackCount = row?.childCount ?? 0;
        snackIcons = new Image[MaxSnackCount];
        moneySnack_img = m_Btn_MoneySnack?.GetComponent<Image>();
        adSnack_img = m_Btn_AdSnack?.GetComponent<Image>();
        keyImgs = m_Trans_Keys is null ? Array.Empty<Image>() : m_Trans_Keys.gameObject.GetComponentsInChildren<Image>(true);
        for (int p = 0; p < MaxSnackCount; p++)
        {
            var slot = row!.GetChild(p);
            m_HGroup_Childs.Add(slot);
            snackIcons[p] = slot.gameObject.GetComponent<Image>()!;
        }

        m_Btn_Play?.onClick.AddListener(StartGame);
        MarkMainButton(m_Btn_Play);
        m_Btn_CoinImage?.onClick.AddListener(OpenDebugPanel);
        m_Btn_AddTime?.onClick.AddListener(OfferAddTime);
        m_Btn_Skin?.onClick.AddListener(OpenSkinShop);
        m_Btn_Setting?.onClick.AddListener(OpenSettings);

        Pulse(m_Img_RunAway, 1.1f, 1f);
        Pulse(m_Img_EatThem, 1.1f, 1f);
        Pulse(m_Img_EatMoreSnacks, 1.1f, 1f);
        Pulse(m_Btn_AddTime, 1.2f, 0.6f);
        Pulse(m_Txt_TimeRunOut, 1.2f, 0.6f);

        Messenger.AddListener<BaseControl, BaseControl>(ConstDefine.Listener.EatSnake, OnEatSnake);
        Messenger.AddListener(ConstDefine.Listener.InfiniteTime, SetInfiniteTime);
        Messenger.AddListener(ConstDefine.Listener.HidePlayerGroup, HidePlayerGroup);
        Messenger.AddListener(ConstDefine.Listener.SetPlayerGroup, SetSnakeCount);
        Messenger.AddListener<Vector3>(ConstDefine.Listener.UpdateKey, GetKey);
        Messenger.AddListener<int>(ConstDefine.Listener.AddCoinValue, OnAddCoinValue);

        InitChosePanel();
        InitUsePropPanel();
        InitLayout();
        drawClock = DrawClock;
    }

    /// <summary>Scales a widget to <paramref name="to"/> and back, for ever.</summary>
    static void Pulse(Component? widget, float to, float seconds, Ease ease = Ease.OutQuad)
    {
        if (widget is null) return;
        widget.transform.DoScale(to, seconds).SetEase(ease).SetLoops(-1, LoopType.Yoyo);
    }

    // The count never goes below nothing (a tester's removal can ask for more than there is) and
    // never wraps past the largest count.
    void OnAddCoinValue(int amount) => CoinValue.Value = (int)Math.Clamp((long)CoinValue.Value + amount, 0, int.MaxValue);

    // ---- entry and exit ----------------------------------------------------------------------

    protected override void Entered()
    {
        var gm = GameManager.Current;
        if (LevelScenes.level.Value == 2 && !GameData.IsRateScore) OpenRating();
        if (gm is null || !gm.hasShowReviveCountdown)
        {
            ResetState();
            IsStartScreen = true;
            SetShown(m_Btn_Play, true);
            SetShown(m_Rect_DownGroup, true);
            if (GameData.Level > 3) SetShown(m_Btn_Skin, true);
            SetShown(m_Btn_Setting, true);
            SetShown(m_Txt_Level, true);
            if (m_Btn_Play is not null) m_Btn_Play.interactable = false;
            entryTimer?.Cancel();
            entryTimer = this.AttachTimer(0.2f, EntryDecision);
        }
        else if (gm.localPlayer is { IsSnack: true })
        {
            SetSnakeState(SnakeCount, true);
            SnakeCount++;
        }
        UpdateKeyUI();
        keyBarTimer?.Cancel();
        keyBarTimer = this.AttachTimer(0.1f, () => SetShown(KeyBarHolder, GameManager.abConfig.rv_optimized != 0));
        HookClock(gm);
        SetShown(m_HGroup_PlayerGroup, true);
        // Coins may have changed on other screens (the shop): show what is stored.
        if (m_CoinValue is not null && m_CoinValue.Value != GameData.Coin) m_CoinValue.Value = GameData.Coin;
        RefreshLevelText();
    }

    protected override void Exited()
    {
        SetShown(m_Txt_timeValue, true);
        SetShown(m_Img_image, true);
        SetShown(ClockGroup, true);
        CloseUsePropPanel(false);
        CloseChosePanel(false);
        CloseChoseSnackPanel();
        IsStartScreen = false;
    }

    // The rating screen once, on level 2. Until its asset exists the question waits for a later run.
    static void OpenRating()
    {
        var path = UIPanelManager.Instance.PathOf(UIPanelType.ScorePanel);
        if (path is null || ContentFolders.FindResourceFile(path, ".json") is null)
        {
            Log.Warning("rating screen not available yet (ScorePanel); not asked");
            return;
        }
        GameData.IsRateScore = true;
        UIPanelManager.Instance.PushPanel(UIPanelType.ScorePanel);
    }

    // The clock follows the level's time left; the first draw is forced by nudging the value.
    void HookClock(GameManager? gm)
    {
        clockOf = gm;
        if (gm is null) return;
        gm.NowTime.OnChange = drawClock;
        float t = gm.NowTime.Value;
        gm.NowTime.Value = t + 0.1f;
        gm.NowTime.Value = t;
    }

    void DrawClock()
    {
        var gm = clockOf;
        if (gm is null) return;
        float now = gm.NowTime.Value;
        int s = (int)MathF.Ceiling(MathF.Max(0f, now));
        if (s != shownSeconds)
        {
            shownSeconds = s;
            ClockText = ClockString(s);
            SetText(m_Txt_timeValue, ClockText);
        }
        clockSecondsShown = now;
        if (m_Img_timeView is not null)
        {
            float d = gm.GameTimer.DurationTime;
            m_Img_timeView.fillAmount = d > 0f ? Math.Clamp(now / d, 0f, 1f) : 0f;
        }
    }

    static string[]? clockStrings;

    /// <summary>mm:ss; the first hundred minutes are made once, so the running clock allocates nothing.</summary>
    public static string ClockString(int secs)
    {
        var table = clockStrings ??= MakeClockStrings(6000);
        return (uint)secs < (uint)table.Length ? table[secs] : Format(secs);
    }

    static string[] MakeClockStrings(int count)
    {
        var t = new string[count];
        for (int i = 0; i < count; i++) t[i] = Format(i);
        return t;
    }

    static string Format(int secs) =>
        (secs / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (secs % 60).ToString("00", CultureInfo.InvariantCulture);

    void RefreshLevelText()
    {
        int lv = LevelScenes.level.Value;
        if (lv == shownLevel) return;
        shownLevel = lv;
        LevelText = LocalizedText.Show(m_Txt_Level, LevelKey, lv);
    }

    // ---- per frame ---------------------------------------------------------------------------

    protected override void Update()
    {
        var gm = GameManager.Current;
        if (gm is not null && !ReferenceEquals(gm, clockOf)) HookClock(gm);
        UpdateHints(gm);
        UpdateWarning(gm);
        UpdateRaceBox(gm);
        UpdateAdvertButtons();
        UpdateCoinAnimation();
        UpdateLayout();
        UpdateChoiceRoom();
    }

    void UpdateHints(GameManager? gm)
    {
        bool race = GameManager.IsPodiumLevel;
        var player = gm?.localPlayer;
        bool alive = player is not null && IsAlive(player);
        SetShown(m_Img_EatMoreSnacks, race);
        if (race)
        {
            SetShown(m_Img_RunAway, false);
            SetShown(m_Img_EatThem, false);
        }
        else
        {
            if (!alive) return;
            SetShown(m_Img_RunAway, player!.IsSnack);
            SetShown(m_Img_EatThem, !player.IsSnack);
        }
        if (alive && !ReferenceEquals(player, hintFaceOf)) ShowHintFace(player!, race);
    }

    [NonSerialized] BaseControl? hintFaceOf;

    // The player's character goes with its level.
    protected override void SceneUnloaded()
    {
        hintFaceOf = null;
        SetRunHintKey(ScreenTexts.HintRun);
    }

    // Without a clock, "until time runs out" would be wrong: the snack's hint names the exit then.
    void SetRunHintKey(string key) => SetKey(m_Img_RunAway, key);

    /// <summary>The face on the hint while the player is the puppy, which wears no skin.</summary>
    public const string AnimalFace = "Icon/Animal";

    // The hint shows who the player is: the face of the skin the character wears, or of the kind of
    // character it is when it wears none (the puppy eater).
    void ShowHintFace(BaseControl player, bool race)
    {
        hintFaceOf = player;
        var setter = FindObjectOfType<SetLocalPlayer>();
        var skin = setter is not null && ReferenceEquals(setter.control, player) ? setter.wornSkin : null;
        int hint = race ? 2 : player.IsSnack ? 1 : 0;
        var face = (hint switch { 2 => m_Img_EatMoreSnacks, 1 => m_Img_RunAway, _ => m_Img_EatThem })
            ?.transform.Find("Face")?.gameObject.GetComponent<Image>();
        if (face is null) return;
        // The asset's face: the role's general face, for a level that keeps its own child or snack.
        assetFaces[hint] ??= face.sprite;
        face.sprite = skin?.IconSprite ?? FaceOfKind(player) ?? assetFaces[hint];
    }

    // The face of a character that wears no skin, by its kind; shared by the hint and the role button.
    Sprite? FaceOfKind(BaseControl player)
    {
        if (player is not AnimalControl) return null;
        // A missing picture was logged by the loader; the hint then keeps the role's face.
        animalFace ??= Sprite.FromResource(AnimalFace);
        return animalFace.textureWidth > 0 ? animalFace : null;
    }

    [NonSerialized] readonly Sprite?[] assetFaces = new Sprite?[3];
    [NonSerialized] Sprite? animalFace;

    void UpdateWarning(GameManager? gm)
    {
        float t = gm?.NowTime.Value ?? float.PositiveInfinity;
        // A stopped clock (endless time) never runs out: no hurry, and no time to buy.
        if (t >= 10f || gm!.MoveSpeed <= 0f)
        {
            SetShown(m_Txt_TimeRunOut, false);
            SetShown(m_Btn_AddTime, false);
            return;
        }
        SetShown(m_Txt_TimeRunOut, true);
        if (gm!.hasShowAddTimeBtn || m_Btn_AddTime is null || m_Btn_AddTime.gameObject.activeSelf) return;
        if (gm.localPlayer is null || gm.localPlayer.IsSnack || LevelScenes.level.Value <= 1 || !AdsManager.IsAdReady) return;
        gm.hasShowAddTimeBtn = true;
        SetShown(m_Btn_AddTime, true);
    }

    void UpdateRaceBox(GameManager? gm)
    {
        bool podium = GameManager.IsPodiumLevel;
        SetShown(m_Rect_Test, podium);
        if (!podium || gm is null) return;
        int live = gm.LiveSnakeCount();
        if (live == shownLive) return;
        shownLive = live;
        SetText(m_Txt_TestValue, NumberText.Of(live));
    }

    void UpdateAdvertButtons()
    {
        if (!checkNet.IsFinish)
        {
            checkNet.OnUpdate(Time.deltaTime);
            return;
        }
        checkNet.ReStart();
        bool ready = AdsManager.IsAdReady;
        if (m_Btn_AddTime is not null) m_Btn_AddTime.interactable = ready;
        if (m_Btn_AdSnack is not null) m_Btn_AdSnack.interactable = ready;
        if (m_Btn_StartWith is not null) m_Btn_StartWith.interactable = ready;
    }

    // ---- coins -------------------------------------------------------------------------------

    [NonSerialized] int coinShown, coinTarget, coinStart;
    [NonSerialized] float coinAnimLeft;
    const float CoinAnimSeconds = 0.6f;

    /// <summary>The count rolls to the new value and the coin icon bounces.</summary>
    void AnimateCoins(int value)
    {
        coinStart = coinShown;
        coinTarget = value;
        coinAnimLeft = CoinAnimSeconds;
        if (m_Btn_CoinImage is not null)
        {
            var t = m_Btn_CoinImage.transform;
            t.DoKill();
            t.localScale = Vector3.One;
            t.DoScale(1.25f, 0.15f).SetLoops(2, LoopType.Yoyo).SetUpdate(true);
        }
        if (!isActiveAndEnabled) FinishCoinAnimation();
    }

    void UpdateCoinAnimation()
    {
        if (coinAnimLeft <= 0f) return;
        coinAnimLeft -= Time.unscaledDeltaTime;
        if (coinAnimLeft <= 0f)
        {
            FinishCoinAnimation();
            return;
        }
        int v = coinStart + (int)MathF.Round((coinTarget - coinStart) * (1f - coinAnimLeft / CoinAnimSeconds));
        if (v == coinShown) return;
        coinShown = v;
        SetText(m_Txt_CoinValue, NumberText.Of(v));
    }

    void FinishCoinAnimation()
    {
        coinAnimLeft = 0f;
        coinShown = coinTarget;
        SetText(m_Txt_CoinValue, NumberText.Of(coinTarget));
    }

    // ---- play --------------------------------------------------------------------------------

    /// <summary>The play button: hides the start screen, shows the joystick and starts the level.</summary>
    public void StartGame()
    {
        if (!GameManager.canRunGame) return;
        var gm = GameManager.Current;
        if (!IsStartScreen || gm is null) return;
        IsStartScreen = false;
        SetShown(m_Btn_Play, false);
        SetShown(m_Rect_DownGroup, false);
        SetShown(m_Btn_Skin, false);
        SetShown(m_Btn_Setting, false);
        SetShown(m_Txt_Level, false);
        CloseChosePanel(false);
        CloseChoseSnackPanel();
        CloseUsePropPanel(false);
        JoystickPanel.Instance.SetShown(true);
        if (FllowObject.Get(0) is { } rig) rig.speed = 20f;
        gm.GameStart();
    }

    // ---- snack counter -----------------------------------------------------------------------

    public void SetSnakeState(int index, bool isShow)
    {
        if (index < 0 || index >= snackIcons.Length) return;
        snackIcons[index].sprite = isShow ? snack_Show : snack_Dead;
    }

    public void ResetState()
    {
        for (int i = 0; i < snackIcons.Length; i++)
        {
            snackIcons[i].gameObject.SetActive(true);
            snackIcons[i].sprite = snack_Show;
        }
    }

    /// <summary>"SetPlayerGroup": one icon per snack of the level; with the hard difficulty the last one is the bonus snack.</summary>
    public void SetSnakeCount()
    {
        var gm = GameManager.Current;
        if (gm is null) return;
        int n = gm.SnackList.Count - 1;
        if (n < 1) return;
        for (int p = MaxSnackCount - 1; p >= n; p--) m_HGroup_Childs[p].gameObject.SetActive(false);
        SnakeCount = n;
        if (GameManager.abConfig.level_difficulty != 1) return;
        for (int p = Math.Min(n, MaxSnackCount) - 1; p >= 0; p--)
        {
            var slot = m_HGroup_Childs[p];
            slot.SetAsLastSibling();
            var badge = slot.childCount > 0 ? slot.GetChild(0).gameObject : null;
            bool bonus = p == 0 && n >= 3;
            snackIcons[p].sprite = bonus ? snack_reward : snack_Show;
            if (slot is RectTransform rt) rt.sizeDelta = bonus ? new Vector2(90f, 90f) : new Vector2(73f, 73f);
            badge?.SetActive(bonus);
        }
    }

    public void HidePlayerGroup() => SetShown(m_HGroup_PlayerGroup, false);

    /// <summary>"EatSnake": one icon turns eaten; eating the last one on the hard difficulty pays 50 coins.</summary>
    public void OnEatSnake(BaseControl killer, BaseControl control)
    {
        SnakeCount--;
        SetSnakeState(SnakeCount, false);
        if (GameManager.abConfig.level_difficulty == 1 && SnakeCount == 0)
            Messenger.Broadcast(ConstDefine.Listener.AddCoinValue, 50);
    }

    // ---- time --------------------------------------------------------------------------------

    /// <summary>"InfiniteTime": the clock hides and stands at 3 s left for the rest of the level.</summary>
    public void SetInfiniteTime()
    {
        SetShown(m_Txt_timeValue, false);
        SetShown(m_Img_image, false);
        // An empty backing would still read as a clock.
        SetShown(ClockGroup, false);
        SetRunHintKey(ScreenTexts.HintEscape);
        var gm = GameManager.Current;
        if (gm is null) return;
        gm.MoveSpeed = 0f;
        gm.GameTimer.timer = gm.GameTimer.DurationTime - 3f;
    }

    void OfferAddTime()
    {
        Time.timeScale = 0f;
        AdsManager.RewardAction = static () =>
        {
            AddGameTime();
            Time.timeScale = 1f;
        };
        AdsManager.NoRewardAction = static () => Time.timeScale = 1f;
        SetShown(m_Btn_AddTime, false);
        AdsManager.ShowRewardedAd("Addtime");
        // An advert closed early pays nothing; the level goes on.
        if (!AdsScreen.IsShowingAdvert) Time.timeScale = 1f;
        else closeWatch = true;
    }

    [NonSerialized] bool closeWatch;

    protected override void LateUpdate()
    {
        // The add-time advert closed without its reward: game time comes back.
        if (closeWatch && !AdsScreen.IsShowingAdvert)
        {
            closeWatch = false;
            Time.timeScale = 1f;
        }
    }

    /// <summary>The add-time reward: 30 more seconds.</summary>
    public static void AddGameTime()
    {
        var gm = GameManager.Current;
        if (gm is not null)
        {
            gm.GameTimer.DurationTime += 30f;
            gm.GameTimer.IsFinish = false;
        }
        Time.timeScale = 1f;
    }

    // ---- keys --------------------------------------------------------------------------------

    public void UpdateKeyUI()
    {
        int keys = GameData.PrizeKey;
        for (int i = 0; i < 3 && i < keyImgs.Length; i++) keyImgs[i].sprite = i < keys ? hasKeySp : noKeySp;
    }

    public void GetKey(Vector3 Pos) => GetKeyAnim(Pos);

    /// <summary>A key icon flies from the picked-up key to its slot, which then fills and bounces.</summary>
    public void GetKeyAnim(Vector3 worldPos)
    {
        var cam = FllowObject.cam;
        if (cam is null || keyImgs.Length < 3 || transform is not RectTransform panel) return;
        var screen = cam.WorldToScreenPoint(worldPos);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(panel, new Vector2(screen.X, screen.Y), out var local)) return;
        var template = AssetsLoader.Load<GameObject>(FlyingKeyPath);
        if (template is null)
        {
            Log.Warning($"key icon '{FlyingKeyPath}' not found; the key bar is updated without the flight");
            UpdateKeyUI();
            return;
        }
        var icon = Instantiate(template, transform, false);
        icon.transform.localPosition = new Vector3(local, 0f);
        int k = Math.Clamp(GameData.PrizeKey, 0, 3);
        var target = keyImgs[Math.Max(0, k - 1)].transform;
        icon.transform.DoMove(target.position, 1f).SetEase(Ease.InExpo).OnComplete(() =>
        {
            int s = Math.Clamp(GameData.PrizeKey - 1, 0, 2);
            keyImgs[s].sprite = hasKeySp;
            keyImgs[s].transform.DoScale(1.5f, 0.5f).SetLoops(2, LoopType.Yoyo);
            Destroy(icon);
        });
    }

    // ---- buttons -----------------------------------------------------------------------------

    void OpenSkinShop()
    {
        if (!SceneManager.CanLoad(ConstDefine.specialScene))
        {
            Log.Warning($"skin shop not available: the scene '{ConstDefine.specialScene}' is not in the content");
            return;
        }
        GameManager.sceneType = SceneType.SkinScene;
        LevelScenes.LoadScene(ConstDefine.specialScene);
        CloseChosePanel(false);
    }

    // The settings and the debug panel live outside the stack and make themselves on first use.
    static void OpenSettings() => SettingPanel.Open();

    static void OpenDebugPanel() => SettingCanvas.Open();
}
