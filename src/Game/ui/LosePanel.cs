using System.Globalization;

namespace Snackhouse.Game.MyUI;

/// <summary>
/// The screen after a lost level. Once per level it offers a revive for a rewarded advert: an eaten
/// snack has five seconds to take it; a caught child is offered it with a random weapon, shown in the
/// hands of the chosen child skin. Otherwise, or when declined, RETRY restarts the same level.
/// </summary>
public class LosePanel : PanelBase
{
    public const float ReviveSeconds = 5f;

    static readonly System.Collections.Immutable.ImmutableArray<string> Digits = System.Collections.Immutable.ImmutableArray.Create("0", "1", "2", "3", "4", "5", "6", "7", "8", "9");

    /// <summary>The title's key in the translation table; {0} is the level number.</summary>
    public const string TitleKey = "LosePanel_Title";

    // Bound widgets, filled by GetBindComponents, in binding order.
#pragma warning disable CS0649
    [NonSerialized] Image? m_Img_lose;
    [NonSerialized] Button? m_Btn_RePlay;
    [NonSerialized] RawImage? m_RImg_Prop;
    [NonSerialized] Image? m_Img_Countdown;
    [NonSerialized] Image? m_Img_white;
    [NonSerialized] Text? m_Txt_Countdown;
    [NonSerialized] Button? m_Btn_Revive;
    [NonSerialized] Button? m_Btn_no;
    [NonSerialized] Text? m_Txt_Title;
#pragma warning restore CS0649

    [NonSerialized] MyTimer? countDownTime;
    [NonSerialized] public float nowTime;
    [NonSerialized] public EWeapon curProp = EWeapon.NULL;
    [NonSerialized] GameObject? showModel;
    [NonSerialized] readonly MyTimer checkNet = new(1f);
    [NonSerialized] bool restarting;
    [NonSerialized] Timer? declineTimer;
    [NonSerialized] int shownSeconds = -1;

    /// <summary>The title shown, "Level N failed" for the level just lost.</summary>
    public string TitleText { get; private set; } = "";
    /// <summary>True while the snack's five seconds run.</summary>
    public bool IsCountingDown => countDownTime is not null;
    /// <summary>True when this showing offers a revive.</summary>
    public bool OffersRevive { get; private set; }

    public Image? Banner => m_Img_lose;
    public Button? ReplayButton => m_Btn_RePlay;
    public Button? ReviveButton => m_Btn_Revive;
    public Button? DeclineButton => m_Btn_no;
    public Text? TitleLabel => m_Txt_Title;
    public Text? CountdownLabel => m_Txt_Countdown;
    public Image? CountdownFill => m_Img_white;
    public Image? Countdown => m_Img_Countdown;
    public RawImage? PropImage => m_RImg_Prop;
    public GameObject? ShowModel => showModel;

    protected override void OnCreate()
    {
        m_Btn_RePlay?.onClick.AddListener(RePlay);
        MainButtons.Mark(m_Btn_RePlay);
        m_Btn_no?.onClick.AddListener(RePlay);
        // While a revive is offered RETRY is hidden: Enter or Space then declines, which also retries.
        MainButtons.Mark(m_Btn_no);
        m_Btn_Revive?.onClick.AddListener(OnClickRevive);
    }

    protected override void Entered()
    {
        restarting = false;
        shownSeconds = -1;
        curProp = EWeapon.NULL;
        OffersRevive = false;
        TitleText = LocalizedText.Show(m_Txt_Title, TitleKey, LevelScenes.level.Value);
        var gm = GameManager.Current;
        SetShown(m_Img_Countdown, false);
        SetShown(m_RImg_Prop, false);
        SetShown(m_Btn_Revive, false);
        SetShown(m_Btn_RePlay, true);
        if (gm is not null && !GameManager.IsPodiumLevel && !gm.hasShowReviveCountdown)
        {
            bool snack = gm.localPlayer is { IsSnack: true };
            if (snack)
            {
                gm.hasShowReviveCountdown = true;
                OffersRevive = true;
                countDownTime = new MyTimer(ReviveSeconds);
                nowTime = ReviveSeconds;
                ShowCountdown(nowTime);
                SetShown(m_Img_Countdown, true);
                SetShown(m_Btn_Revive, true);
                SetShown(m_Btn_RePlay, false);
            }
            else if (GameManager.abConfig.rv_optimized == 1)
            {
                gm.hasShowReviveCountdown = true;
                OffersRevive = true;
                curProp = (EWeapon)Random.Range(0, 3);
                var skins = Singleton<SkinManager>.Instance;
                showModel = skins.ShowSkinModel(skins.GetChoseSkinInfo(ChildOrSnack.Child), 0);
                RewardShowcase.Backdrop(showModel);
                showModel?.GetComponent<ModelShow>()?.ShowPropAnim(curProp);
                if (m_RImg_Prop is not null) m_RImg_Prop.textureName = SkinManager.ModelTextureName(0);
                SetShown(m_RImg_Prop, true);
                SetShown(m_Btn_Revive, true);
                SetShown(m_Btn_RePlay, false);
            }
        }
        SetShown(m_Btn_no, false);
        if (OffersRevive)
        {
            declineTimer?.Cancel();
            declineTimer = this.AttachTimer(ConstDefine.DelayShowTime, () =>
            {
                declineTimer = null;
                if (IsShown && m_Btn_Revive is { } r && r.gameObject.activeSelf) SetShown(m_Btn_no, true);
            });
        }
        checkNet.ReStart();
        if (m_Btn_Revive is not null) m_Btn_Revive.interactable = AdsManager.IsAdReady;
        LevelScenes.LevelFailedEvent();
    }

    // The weapon showcase belongs to the level and goes with it.
    protected override void SceneUnloaded() => showModel = null;

    protected override void Exited()
    {
        countDownTime = null;
        declineTimer?.Cancel();
        declineTimer = null;
        SetShown(m_Img_Countdown, false);
        SetShown(m_Btn_Revive, false);
        SetShown(m_RImg_Prop, false);
        SetShown(m_Btn_no, false);
        Time.timeScale = 1f;
    }

    void ShowCountdown(float left)
    {
        if (m_Img_white is not null) m_Img_white.fillAmount = Math.Clamp(left / ReviveSeconds, 0f, 1f);
        int secs = (int)MathF.Ceiling(left);
        if (secs == shownSeconds) return;
        shownSeconds = secs;
        SetText(m_Txt_Countdown, (uint)secs < (uint)Digits.Length ? Digits[secs] : secs.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        if (countDownTime is { } cd)
        {
            if (nowTime > 0.1f)
            {
                float speed = GameManager.Current?.GameSpeed ?? 1f;
                cd.OnUpdate(Time.unscaledDeltaTime * speed);
                nowTime = cd.DurationTime - cd.timer;
                ShowCountdown(nowTime);
            }
            else
            {
                // The offer ran out: only the way back to the level is left.
                countDownTime = null;
                SetShown(m_Img_Countdown, false);
                SetShown(m_Btn_Revive, false);
                SetShown(m_Btn_no, false);
                SetShown(m_Btn_RePlay, true);
            }
        }
        if (checkNet.IsFinish)
        {
            checkNet.ReStart();
            if (m_Btn_Revive is not null) m_Btn_Revive.interactable = AdsManager.IsAdReady;
        }
        else checkNet.OnUpdate(Time.deltaTime);
    }

    /// <summary>The revive button: the revive comes once the advert was watched.</summary>
    public void OnClickRevive()
    {
        if (!IsShown || !OffersRevive) return;
        AdsManager.RewardAction = Revive;
        AdsManager.ShowRewardedAd(RewardNames.AdRevive);
    }

    void Revive()
    {
        if (!IsShown) return;
        if (showModel is not null)
        {
            Destroy(showModel);
            showModel = null;
        }
        var gm = GameManager.Current;
        var role = gm?.localPlayer is { IsSnack: true } ? ChildOrSnack.Snack : ChildOrSnack.Child;
        Messenger.Broadcast(ConstDefine.Listener.Revive, role, role == ChildOrSnack.Snack ? EWeapon.NULL : curProp);
        var panels = UIPanelManager.Instance;
        panels.PopPanel();
        panels.PushPanel(UIPanelType.GamePanel);
    }

    /// <summary>
    /// RETRY (and declining the revive): a restart for analytics, then the same level's scene loads
    /// again. Acts once per showing; when the scene cannot be loaded the button works again.
    /// </summary>
    public void RePlay()
    {
        if (restarting || !gameObject.activeInHierarchy) return;
        restarting = true;
        LevelScenes.LevelRestartEvent();
        LevelScenes.LoadScene();
        restarting = LevelScenes.isLoadLevel;
    }
}
