using System.Globalization;

namespace Snackhouse.Game.MyUI;

/// <summary>
/// The testers' panel, reachable only in debug mode: jump to a level, add or remove coins, force an
/// A/B group, switch adverts off, wipe all stored data (after a confirmation), the on-screen log
/// console, a test advert and the social kit's probes. Made once from "UIPanel/SettingCanvas",
/// kept across scene loads, shown and hidden.
/// </summary>
public class SettingCanvas : PanelBase
{
    public const string ResourcePath = "UIPanel/SettingCanvas";
    public const int MaxLevel = 1001;
    static readonly Color Highlight = new(0.35f, 0.85f, 0.4f, 1f);

    // Bound widgets, filled by GetBindComponents, in binding order.
#pragma warning disable CS0649
    [NonSerialized] Button? m_Btn_Close;
    [NonSerialized] InputField? m_Input_Lv;
    [NonSerialized] Button? m_Btn_ALevel;
    [NonSerialized] Button? m_Btn_BLevel;
    [NonSerialized] Text? m_Txt_Level;
    [NonSerialized] InputField? m_Input_Coin;
    [NonSerialized] Button? m_Btn_ACoin;
    [NonSerialized] Button? m_Btn_BCoin;
    [NonSerialized] RectTransform? m_Trans_ABTest;
    [NonSerialized] Button? m_Btn_Clear;
    [NonSerialized] Button? m_Btn_Console;
    [NonSerialized] Button? m_Btn_ShowAd;
    [NonSerialized] Button? m_Btn_SocialInit;
    [NonSerialized] Button? m_Btn_SocialLogin;
    [NonSerialized] Button? m_Btn_SocialState;
    [NonSerialized] RectTransform? m_Trans_Confirm;
    [NonSerialized] Button? m_Btn_ClearYes;
    [NonSerialized] Button? m_Btn_ClearNo;
    [NonSerialized] Button? m_Btn_TestGA;
#pragma warning restore CS0649

    /// <summary>Adverts on or off.</summary>
    public Toggle? tog_ad;
    /// <summary>The on-screen log console to create; the built-in one when not set.</summary>
    public GameObject? consoleTemplate;

    [NonSerialized] public GameObject? debugConsole;
    [NonSerialized] public Button[] abBtns = Array.Empty<Button>();
    [NonSerialized] public int choseABBtnId;
    [NonSerialized] int shownLevel = int.MinValue;
    [NonSerialized] string coinText = "";

    public static SettingCanvas? Instance;

    static SettingCanvas() => ResetRegistry.Register(typeof(SettingCanvas), static () => Instance = null);

    public InputField? LevelInput => m_Input_Lv;
    public Button? PreviousLevelButton => m_Btn_ALevel;
    public Button? NextLevelButton => m_Btn_BLevel;
    public Text? LevelText => m_Txt_Level;
    public InputField? CoinInput => m_Input_Coin;
    public Button? RemoveCoinsButton => m_Btn_ACoin;
    public Button? AddCoinsButton => m_Btn_BCoin;
    public Button? ClearButton => m_Btn_Clear;
    public RectTransform? ClearConfirmation => m_Trans_Confirm;
    public Button? ClearYesButton => m_Btn_ClearYes;
    public Button? ClearNoButton => m_Btn_ClearNo;
    public Button? ConsoleButton => m_Btn_Console;
    public Button? ShowAdButton => m_Btn_ShowAd;
    public Button? CloseButton => m_Btn_Close;
    public Button? TestGAButton => m_Btn_TestGA;
    public IReadOnlyList<Button?> SocialButtons => new[] { m_Btn_SocialInit, m_Btn_SocialLogin, m_Btn_SocialState };

    /// <summary>
    /// Shows the panel, made from its resource on first use. Does nothing unless debug mode is on
    /// (the HUD's coin icon and the desktop key come here). Returns the panel shown, or null.
    /// </summary>
    public static SettingCanvas? Open()
    {
        if (!GameManager.IsDebug) return null;
        if (Instance is null || !IsAlive(Instance))
        {
            var template = AssetsLoader.Load<GameObject>(ResourcePath);
            var made = template is null ? null : Instantiate(template);
            if (made?.GetComponent<SettingCanvas>() is null)
            {
                Log.Error($"debug panel: '{ResourcePath}' could not be made");
                if (made is not null) Destroy(made);
                return null;
            }
            made.name = template!.name;
        }
        if (!Instance!.IsShown) Instance.OnEnter();
        return Instance;
    }

    /// <summary>The desktop key: opens the panel in debug mode, closes it when it is up.</summary>
    public static void OpenOrClose()
    {
        if (Instance is not null && IsAlive(Instance) && Instance.IsShown) Instance.OnExit();
        else Open();
    }

    protected override void OnCreate()
    {
        DontDestroyOnLoad(gameObject);
        Instance = this;
        var groups = new List<Button>();
        if (m_Trans_ABTest is not null)
            foreach (var child in m_Trans_ABTest.Children)
                if (child.GetComponent<Button>() is { } b) groups.Add(b);
        abBtns = groups.ToArray();
        for (int i = 0; i < abBtns.Length; i++)
        {
            var group = (EABGroup)i;
            abBtns[i].onClick.AddListener(() =>
            {
                UpdateABTestState(group);
                SetGameAB(group);
            });
        }
        m_Input_Lv?.onEndEdit.AddListener(OnLevelEntered);
        m_Btn_ALevel?.onClick.AddListener(PreviousLevel);
        m_Btn_BLevel?.onClick.AddListener(NextLevel);
        m_Btn_Close?.onClick.AddListener(OnExit);
        m_Input_Coin?.onEndEdit.AddListener(t => coinText = t);
        m_Btn_ACoin?.onClick.AddListener(() => SendCoins(-1));
        m_Btn_BCoin?.onClick.AddListener(() => SendCoins(+1));
        tog_ad?.onValueChanged.AddListener(on =>
        {
            AdsManager.ShowAds.Value = on;
            GameData.Ads = on ? 1 : 0;
        });
        m_Btn_Clear?.onClick.AddListener(() => SetShown(m_Trans_Confirm, true));
        m_Btn_ClearNo?.onClick.AddListener(() => SetShown(m_Trans_Confirm, false));
        m_Btn_ClearYes?.onClick.AddListener(ClearAll);
        m_Btn_Console?.onClick.AddListener(SwitchConsole);
        m_Btn_ShowAd?.onClick.AddListener(ShowTestAd);
        m_Btn_SocialInit?.onClick.AddListener(static () => GameServices.Social.Initialize());
        m_Btn_SocialLogin?.onClick.AddListener(static () => Log.Info("social kit logged in: " + GameServices.Social.IsLoggedIn));
        m_Btn_SocialState?.onClick.AddListener(static () => Log.Info("social kit initialised: " + GameServices.Social.IsInitialized));
        m_Btn_TestGA?.onClick.AddListener(static () => TestGA.Open());
        SetShown(m_Trans_Confirm, false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Entered()
    {
        debugConsole = FindConsole();
        m_Input_Lv?.SetTextWithoutNotify(LevelScenes.level.Value.ToString(CultureInfo.InvariantCulture));
        tog_ad?.SetIsOnWithoutNotify(GameData.Ads == 1);
        UpdateABTestState(GetGameAB());
        SetShown(m_Trans_Confirm, false);
        shownLevel = int.MinValue;
    }

    protected override void Update()
    {
        int lv = LevelScenes.level.Value;
        if (lv == shownLevel) return;
        shownLevel = lv;
        SetText(m_Txt_Level, lv.ToString(CultureInfo.InvariantCulture));
    }

    // ---- level ------------------------------------------------------------------------------

    void OnLevelEntered(string text)
    {
        if (!int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int lv))
        {
            Log.Warning($"debug panel: '{text}' is not a level number");
            return;
        }
        // Level 0 and below have no scene: storing one would stop the next start at the boot.
        if (lv < 1 || lv > MaxLevel)
        {
            Log.Warning($"debug panel: level {lv} is outside 1..{MaxLevel}");
            return;
        }
        JumpTo(lv);
    }

    public void PreviousLevel()
    {
        int lv = LevelScenes.level.Value;
        if (lv <= 1) return;
        JumpTo(lv - 1);
    }

    public void NextLevel()
    {
        int lv = LevelScenes.level.Value;
        if (lv >= MaxLevel) return;
        JumpTo(lv + 1);
    }

    void JumpTo(int lv)
    {
        LevelScenes.level.Value = lv;
        m_Input_Lv?.SetTextWithoutNotify(lv.ToString(CultureInfo.InvariantCulture));
        if (LevelScenes.IsLoopLevel()) LevelScenes.UpdateRandomLv();
        // The level is restarted, not resumed: a frozen screen's time scale must not carry over.
        Time.timeScale = 1f;
        LevelScenes.LoadScene();
    }

    // ---- coins ------------------------------------------------------------------------------

    void SendCoins(int sign)
    {
        var text = m_Input_Coin?.text ?? coinText;
        if (!int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount))
        {
            Log.Warning($"debug panel: '{text}' is not a number of coins");
            return;
        }
        Messenger.Broadcast(ConstDefine.Listener.AddCoinValue, sign * amount);
    }

    // ---- A/B groups -------------------------------------------------------------------------

    /// <summary>The group whose flags match the current configuration.</summary>
    public static EABGroup GetGameAB()
    {
        var c = GameManager.abConfig;
        bool hard = c.level_difficulty == 1, rv = c.rv_optimized == 1;
        return (hard, rv) switch
        {
            (false, false) => EABGroup.A,
            (true, false) => EABGroup.B,
            (false, true) => EABGroup.C,
            _ => EABGroup.D,
        };
    }

    /// <summary>Forces a group: its two flags, group a, saved.</summary>
    public static void SetGameAB(EABGroup group)
    {
        var (difficulty, rv) = group switch
        {
            EABGroup.B => (1, 0),
            EABGroup.C => (0, 1),
            EABGroup.D => (1, 1),
            _ => (0, 0),
        };
        GameManager.abConfig.SetGroup(ABGroup.a, difficulty, rv, true);
    }

    /// <summary>Highlights the button of <paramref name="group"/> and no other.</summary>
    public void UpdateABTestState(EABGroup group)
    {
        int id = (int)group;
        if ((uint)choseABBtnId < (uint)abBtns.Length) Tint(abBtns[choseABBtnId], Color.white);
        if ((uint)id < (uint)abBtns.Length) Tint(abBtns[id], Highlight);
        choseABBtnId = id;
    }

    static void Tint(Button b, Color c)
    {
        if (b.targetGraphic is { } g) g.color = c;
        else if (b.GetComponent<Image>() is { } img) img.color = c;
    }

    // ---- wipe -------------------------------------------------------------------------------

    /// <summary>
    /// Deletes every stored key, saves at once, and puts the running game back on what a fresh
    /// install has: level 1 with default settings, so nothing held in memory writes old progress back.
    /// </summary>
    public void ClearAll()
    {
        SetShown(m_Trans_Confirm, false);
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        Log.Info("debug panel: every stored value deleted");
        LevelScenes.ForgetStored();
        Localization.ChooseStartLanguage();
        GameManager.CanShake = GameData.CanShake == 1;
        AdsManager.ShowAds.Value = GameData.Ads == 1;
        tog_ad?.SetIsOnWithoutNotify(GameData.Ads == 1);
        var audio = AudioManager.Instance;
        audio.soundVolume = 1f;
        audio.musicVolume = 1f;
        if (audio.musicAudioSource is { } music && IsAlive(music)) music.volume = 1f;
        // The skin manager records the starting skins as owned when it starts: a new one will.
        var skins = FindObjectOfType<SkinManager>(true);
        if (skins is not null) Destroy(skins.gameObject);
        m_Input_Lv?.SetTextWithoutNotify(LevelScenes.level.Value.ToString(CultureInfo.InvariantCulture));
        Time.timeScale = 1f;
        LevelScenes.LoadScene();
    }

    // ---- console, advert --------------------------------------------------------------------

    static GameObject? FindConsole() => FindObjectOfType<LogConsole>(true)?.gameObject;

    public void SwitchConsole()
    {
        debugConsole ??= FindConsole();
        if (debugConsole is null || !IsAlive(debugConsole))
        {
            var template = consoleTemplate ?? AssetsLoader.Load<GameObject>(LogConsole.ResourcePath);
            if (template is null) { Log.Error("debug panel: no log console to create"); return; }
            debugConsole = Instantiate(template);
            debugConsole.name = template.name;
            debugConsole.SetActive(true);
        }
        else debugConsole.SetActive(!debugConsole.activeSelf);
        GameData.ShowDebug = debugConsole.activeSelf ? 1 : 0;
    }

    void ShowTestAd()
    {
        AdsManager.RewardAction = static () => Log.Info("广告回调成功");
        AdsManager.ShowRewardedAd("TestShowAd");
    }
}
