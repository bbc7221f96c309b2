using System.Globalization;
using Snackhouse.Game.MyUI;

namespace Snackhouse.Game;

/// <summary>
/// The settings screen, outside the panel stack: sound and vibration switches, the consent dialog's
/// privacy button where the law applies, the "Connect with us!" line and five address buttons. On
/// the desktop also the music volume and the language. Made once from "UIPanel/SettingPanel" and
/// kept for the run; game time stands still while it is open.
/// </summary>
public class SettingPanel : PanelBase
{
    public const string ResourcePath = "UIPanel/SettingPanel";
    /// <summary>Music volume changes in steps of this much.</summary>
    public const float MusicStep = 0.1f;
    /// <summary>Each button of the language list is a node named this and its language code.</summary>
    public const string LanguageNodePrefix = "Language ";

    // Bound widgets, filled by GetBindComponents, in binding order.
#pragma warning disable CS0649
    [NonSerialized] Button? m_Btn_Exit;
    [NonSerialized] Toggle? m_Tog_Sound;
    [NonSerialized] Toggle? m_Tog_Vibration;
    [NonSerialized] Button? m_Btn_Privacy;
    [NonSerialized] Text? m_Txt_Connect;
    [NonSerialized] Button? m_Btn_Twitter;
    [NonSerialized] Button? m_Btn_Instagram;
    [NonSerialized] Button? m_Btn_Youtube;
    [NonSerialized] Button? m_Btn_Community;
    [NonSerialized] Button? m_Btn_Publisher;
    [NonSerialized] Button? m_Btn_MusicDown;
    [NonSerialized] Button? m_Btn_MusicUp;
    [NonSerialized] Text? m_Txt_Music;
    [NonSerialized] Button? m_Btn_Language;
    [NonSerialized] Text? m_Txt_Language;
    [NonSerialized] RectTransform? m_Trans_Languages;
#pragma warning restore CS0649

    public static SettingPanel? instance;
    public static bool isOpenGPDR;

    [NonSerialized] public bool CanCheckGDPR = true;
    [NonSerialized] public MyTimer? CheckGDPRTime;
    [NonSerialized] float timeScaleBefore = 1f;
    // Language code of each button of the language list, in child order.
    [NonSerialized] readonly List<(Button button, string language)> languageButtons = new();

    static SettingPanel() => ResetRegistry.Register(typeof(SettingPanel), static () => { isOpenGPDR = false; instance = null; });

    public Toggle? SoundToggle => m_Tog_Sound;
    public Toggle? VibrationToggle => m_Tog_Vibration;
    public Button? PrivacyButton => m_Btn_Privacy;
    public Button? ExitButton => m_Btn_Exit;
    public Text? ConnectText => m_Txt_Connect;
    public Text? MusicText => m_Txt_Music;
    public Button? MusicDownButton => m_Btn_MusicDown;
    public Button? MusicUpButton => m_Btn_MusicUp;
    public Button? LanguageButton => m_Btn_Language;
    public RectTransform? LanguageList => m_Trans_Languages;
    public IReadOnlyList<(Button button, string language)> LanguageButtons => languageButtons;

    /// <summary>The address buttons in their order: three networks, the community page, then the publisher.</summary>
    public IEnumerable<(Button? button, string url)> AddressButtons
    {
        get
        {
            var links = GameLinks.Current;
            yield return (m_Btn_Twitter, links.twitter);
            yield return (m_Btn_Instagram, links.instagram);
            yield return (m_Btn_Youtube, links.youtube);
            yield return (m_Btn_Community, links.community);
            yield return (m_Btn_Publisher, links.publisher);
        }
    }

    /// <summary>Opens the settings: the one panel, made from its resource on first use. Null (logged) when it cannot be made.</summary>
    public static SettingPanel? Open()
    {
        if (instance is null || !IsAlive(instance))
        {
            var template = AssetsLoader.Load<GameObject>(ResourcePath);
            var made = template is null ? null : Instantiate(template);
            instance = made?.GetComponent<SettingPanel>();
            if (instance is null)
            {
                Log.Error($"settings panel: '{ResourcePath}' could not be made");
                if (made is not null) Destroy(made);
                return null;
            }
            made!.name = template!.name;
        }
        if (!instance.IsShown) instance.OnEnter();
        return instance;
    }

    /// <summary>Opens the settings when closed, closes them when open (the desktop's Escape in play).</summary>
    public static void OpenOrClose()
    {
        // The consent dialog over the settings closes first, as the topmost screen.
        if (ConsentDialog.Current is { IsShown: true } dialog) dialog.OnExit();
        else if (instance is not null && IsAlive(instance) && instance.IsShown) instance.OnExit();
        else Open();
    }

    public static bool IsOpen => instance is not null && IsAlive(instance) && instance.IsShown;

    protected override void OnCreate()
    {
        instance = this;
        m_Btn_Exit?.onClick.AddListener(OnExit);
        m_Tog_Sound?.onValueChanged.AddListener(on => AudioManager.Instance.ChangeSoundVolume(on ? 1f : 0f));
        m_Tog_Vibration?.onValueChanged.AddListener(on =>
        {
            GameData.CanShake = on ? 1 : 0;
            GameManager.CanShake = on;
        });
        m_Btn_Privacy?.onClick.AddListener(() =>
        {
            isOpenGPDR = true;
            // On the desktop the kit's dialog is a screen of ours.
            if (GameServices.Publisher is LocalPublisherKit { DialogPresenter: null } local) local.DialogPresenter = ConsentDialog.Present;
            GameServices.Publisher.ShowConsentDialog();
        });
        SetShown(m_Btn_Privacy, GameServices.Publisher.ConsentLawApplies);
        m_Btn_Twitter?.onClick.AddListener(() => GameLinks.Open(GameLinks.Current.twitter));
        m_Btn_Instagram?.onClick.AddListener(() => GameLinks.Open(GameLinks.Current.instagram));
        m_Btn_Youtube?.onClick.AddListener(() => GameLinks.Open(GameLinks.Current.youtube));
        m_Btn_Community?.onClick.AddListener(() => GameLinks.Open(GameLinks.Current.community));
        m_Btn_Publisher?.onClick.AddListener(() => GameLinks.Open(GameLinks.Current.publisher));
        m_Btn_MusicDown?.onClick.AddListener(() => StepMusic(-1));
        m_Btn_MusicUp?.onClick.AddListener(() => StepMusic(+1));
        m_Btn_Language?.onClick.AddListener(() => SetShown(m_Trans_Languages, !(m_Trans_Languages?.gameObject.activeSelf ?? true)));
        WireLanguageList();
        ConnectUsInit();
        Localization.LanguageChanged += OnLanguageChanged;
        CheckGDPRTime = new MyTimer(0.5f);
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Localization.LanguageChanged -= OnLanguageChanged;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    void OnLanguageChanged()
    {
        ConnectUsInit();
        ShowLanguage();
    }

    void WireLanguageList()
    {
        languageButtons.Clear();
        if (m_Trans_Languages is null) return;
        foreach (var child in m_Trans_Languages.Children)
        {
            var b = child.GetComponent<Button>();
            // The node is named after its language: "Language de-de" (no "_": it binds nothing).
            var lang = child.gameObject.name.StartsWith(LanguageNodePrefix, StringComparison.Ordinal) ? child.gameObject.name[LanguageNodePrefix.Length..] : null;
            if (b is null || lang is null) continue;
            languageButtons.Add((b, lang));
            b.onClick.AddListener(() => ChooseLanguage(lang));
        }
        SetShown(m_Trans_Languages, false);
    }

    /// <summary>Switches the game's language and closes the list.</summary>
    public void ChooseLanguage(string language)
    {
        Localization.ChangeLanguage(language);
        SetShown(m_Trans_Languages, false);
        ShowLanguage();
    }

    protected override void Entered()
    {
        timeScaleBefore = Time.timeScale;
        Time.timeScale = 0f;
        // Setting a toggle to another value runs its handler, which stores the same value again.
        if (m_Tog_Sound is not null) m_Tog_Sound.isOn = PlayerPrefs.GetFloat("SoundVolume", 1f) >= 0.01f;
        if (m_Tog_Vibration is not null) m_Tog_Vibration.isOn = GameData.CanShake != 0;
        SetShown(m_Trans_Languages, false);
        ShowMusic();
        ShowLanguage();
    }

    protected override void Exited()
    {
        // Back to the pace the game had: a screen that froze the level (the win panel) stays frozen.
        Time.timeScale = timeScaleBefore > 0f ? timeScaleBefore : 1f;
        isOpenGPDR = false;
    }

    protected override void Update()
    {
        // In play the desktop keys close the settings on Escape; elsewhere (the start screen) they do it here.
        if (IsShown && Input.GetKeyDown(KeyCode.Escape) && InputField.focused is null && !DesktopKeys.InPlay()) OpenOrClose();
        if (!CanCheckGDPR || CheckGDPRTime is null) return;
        CheckGDPRTime.OnUpdate(Time.unscaledDeltaTime);
        if (!CheckGDPRTime.IsFinish) return;
        bool applies = GameServices.Publisher.ConsentLawApplies;
        SetShown(m_Btn_Privacy, applies);
        if (applies) CanCheckGDPR = false;
        CheckGDPRTime.ReStart();
    }

    void StepMusic(int direction)
    {
        var audio = AudioManager.Instance;
        // Whole steps, so ten presses always reach 0 or 1 exactly.
        float steps = MathF.Round(audio.musicVolume / MusicStep) + direction;
        audio.ChangeMusicVolume(Math.Clamp(steps * MusicStep, 0f, 1f));
        ShowMusic();
    }

    void ShowMusic()
    {
        float v = AudioManager.Instance.musicVolume;
        SetText(m_Txt_Music, MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%");
        if (m_Btn_MusicDown is not null) m_Btn_MusicDown.interactable = v > 0.001f;
        if (m_Btn_MusicUp is not null) m_Btn_MusicUp.interactable = v < 0.999f;
    }

    static readonly Color LanguageColor = new(0.55f, 0.48f, 0.9f, 1f);
    static readonly Color ChosenLanguageColor = new(0.3f, 0.79f, 0.35f, 1f);

    // The current language's name on the button, and its entry in the list picked out.
    void ShowLanguage()
    {
        SetText(m_Txt_Language, LanguageNames.Of(Localization.CurrentLanguage));
        foreach (var (button, language) in languageButtons)
            if (button.GetComponent<Image>() is { } look)
                look.color = language == Localization.CurrentLanguage ? ChosenLanguageColor : LanguageColor;
    }

    /// <summary>The "Connect with us!" line in the player's language (the seven it has a wording for, else English).</summary>
    public void ConnectUsInit() => SetText(m_Txt_Connect, ConnectLine(Localization.CurrentLanguage));

    public static string ConnectLine(string language)
    {
        var lang = language.ToLowerInvariant();
        if (lang is "zh-tw" or "zh-hk" or "zh-mo" or "zh-hant") return "與我們連結！";
        return lang.Split('-')[0] switch
        {
            "zh" => "请联系我们！",
            "es" => "¡Síguenos en las redes!",
            "de" => "Setze dich mit uns in Verbindung!",
            "ja" => "私達と繋がりましょう！",
            "ko" => "우리와 연결하세요!",
            "ru" => "Свяжитесь с нами!",
            _ => "Connect with us!",
        };
    }
}
