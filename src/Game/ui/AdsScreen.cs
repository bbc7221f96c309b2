using System.Globalization;

namespace Snackhouse.Game.MyUI;

/// <summary>
/// The desktop stand-in for an advert: it takes over the whole screen for <see cref="AdSeconds"/> real
/// seconds with a countdown and a close button, so the player sees what a reward costs. Watching to
/// the end pays the reward; closing early pays nothing. The same screen carries the cross-promotion card.
/// It lives outside the panel stack, above every panel, and survives scene loads.
/// </summary>
public class AdsScreen : Behaviour
{
    /// <summary>Resource path of the screen's asset.</summary>
    public const string AssetPath = "UI/AdsScreen";
    /// <summary>Seconds an advert plays before its reward is earned.</summary>
    public const float AdSeconds = 5f;

#pragma warning disable CS0649
    [NonSerialized] RectTransform? m_Trans_Advert;
    [NonSerialized] Text? m_Txt_Reward;
    [NonSerialized] Text? m_Txt_Countdown;
    [NonSerialized] Image? m_Img_Progress;
    [NonSerialized] Button? m_Btn_Close;
    [NonSerialized] RectTransform? m_Trans_Art;
    [NonSerialized] Image? m_Img_CrossPromo;
#pragma warning restore CS0649


    static AdsScreen? instance;
    static bool loadFailed;

    [NonSerialized] Action<bool>? finish;
    [NonSerialized] float left;
    [NonSerialized] int shownSecond = -1;

    static AdsScreen() => ResetRegistry.Register(typeof(AdsScreen), static () => { instance = null; loadFailed = false; });

    /// <summary>An advert is on the screen now.</summary>
    public static bool IsShowingAdvert => IsAlive(instance) && instance!.finish is not null;

    /// <summary>The screen, made on first use; null when its asset cannot be loaded (logged once).</summary>
    public static AdsScreen? Current
    {
        get
        {
            if (IsAlive(instance)) return instance;
            if (loadFailed) return null;
            var template = AssetsLoader.Load<GameObject>(AssetPath);
            var go = template is null ? null : Instantiate(template);
            instance = go?.GetComponent<AdsScreen>();
            if (instance is null)
            {
                loadFailed = true;
                Log.Error($"advert screen '{AssetPath}' could not be loaded; adverts complete without a screen");
                if (go is not null) Destroy(go);
                return null;
            }
            go!.name = template!.name;
            DontDestroyOnLoad(go);
            return instance;
        }
    }

    /// <summary>The rewarded-advert presenter of the local mediation: calls back true when watched to the end.</summary>
    public static void Present(AdShowRequest request, Action<bool> done)
    {
        var screen = Current;
        if (screen is null)
        {
            done(true);
            return;
        }
        screen.Begin(request.placement, done);
    }

    /// <summary>Shows or hides the cross-promotion card.</summary>
    public static void ShowCrossPromo(bool shown)
    {
        var screen = shown ? Current : IsAlive(instance) ? instance : null;
        if (screen?.m_Img_CrossPromo is { } card) card.gameObject.SetActive(shown);
    }

    public bool CrossPromoShown => m_Img_CrossPromo is { } c && c.gameObject.activeSelf;
    public Button? CloseButton => m_Btn_Close;
    public Text? CountdownLabel => m_Txt_Countdown;
    public Text? RewardLabel => m_Txt_Reward;
    public float SecondsLeft => left;

    protected override void Awake()
    {
        UIBinder.GetBindComponents(this, transform);
        m_Btn_Close?.onClick.AddListener(CloseEarly);
        m_Trans_Advert?.gameObject.SetActive(false);
        m_Img_CrossPromo?.gameObject.SetActive(false);
    }

    void Begin(string placement, Action<bool> done)
    {
        // A second advert while one plays ends the first without its reward.
        finish?.Invoke(false);
        finish = done;
        left = AdSeconds;
        shownSecond = -1;
        m_Trans_Advert?.gameObject.SetActive(true);
        if (m_Txt_Reward is not null) m_Txt_Reward.text = ScreenTexts.Get(ScreenTexts.AdRewardKey(placement));
        Draw();
        Log.Info($"advert screen: '{placement}' for {AdSeconds.ToString(CultureInfo.InvariantCulture)} s");
    }

    /// <summary>The close button: the advert ends now and pays nothing if its time has not run out.</summary>
    public void CloseEarly()
    {
        if (finish is null) return;
        Log.Info("advert screen: closed early, no reward");
        End(false);
    }

    void End(bool watched)
    {
        var done = finish;
        finish = null;
        m_Trans_Advert?.gameObject.SetActive(false);
        done?.Invoke(watched);
    }

    // Real time: the add-time advert plays while game time stands still.
    protected override void Update()
    {
        if (finish is null) return;
        left -= Time.unscaledDeltaTime;
        if (left <= 0f)
        {
            left = 0f;
            Log.Info("advert screen: watched to the end, reward earned");
            End(true);
            return;
        }
        Draw();
        if (m_Trans_Art is { } art)
        {
            float k = 1f + 0.05f * MathF.Sin(Time.unscaledTime * 5f);
            art.localScale = new Vector3(k, k, 1f);
        }
    }

    void Draw()
    {
        if (m_Img_Progress is not null) m_Img_Progress.fillAmount = 1f - left / AdSeconds;
        int s = (int)MathF.Ceiling(left);
        if (s == shownSecond) return;
        shownSecond = s;
        if (m_Txt_Countdown is not null) m_Txt_Countdown.text = ScreenTexts.Format(ScreenTexts.AdCountdown, s);
    }
}
