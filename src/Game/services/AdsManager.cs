using System.Globalization;
using Snackhouse.Game.MyUI;

namespace Snackhouse.Game;

/// <summary>
/// The one way the screens reach the advert and measurement services: rewarded adverts with the
/// reward the asking screen set, the cross-promotion, advert events for analytics, and the start-up
/// of analytics and attribution. All state is process-wide.
/// </summary>
public class AdsManager : Behaviour
{
    /// <summary>Resource holding the attribution service's app token (a setting of the build, not code).</summary>
    public const string AppTokenResource = "Settings/AttributionToken";

    static AdsManager? _Instance;
    static BindableProperty<bool>? m_ShowAds;
    static AdShowRequest? _RewardRequest;
    static IAdMediation? hooked;
    static bool pauseHandling;
    static bool debugModeHooked;

    /// <summary>The reward of the pending rewarded advert, set by the asking screen right before it asks.</summary>
    public static Action? RewardAction;
    /// <summary>Run when an advert is asked for and none is ready; set by the add-time offer and kept.</summary>
    public static Action? NoRewardAction;
    /// <summary>The pending advert is the add-time one: the level stands still while it plays.</summary>
    public static bool RewardForMoreTime;

    static AdsManager() => ResetRegistry.Register(typeof(AdsManager), static () =>
    {
        _Instance = null;
        m_ShowAds = null;
        _RewardRequest = null;
        hooked = null;
        pauseHandling = false;
        debugModeHooked = false;
        RewardAction = null;
        NoRewardAction = null;
        RewardForMoreTime = false;
    });

    /// <summary>The manager; made on first use on a persistent object named "AdsManager".</summary>
    public static AdsManager Instance
    {
        get
        {
            if (IsAlive(_Instance)) return _Instance!;
            var go = new GameObject("AdsManager");
            DontDestroyOnLoad(go);
            _Instance = go.AddComponent<AdsManager>();
            return _Instance;
        }
    }

    /// <summary>The advert switch: while it is off every rewarded request pays at once, without an advert.</summary>
    public static BindableProperty<bool> ShowAds => m_ShowAds ??= new BindableProperty<bool>(true);

    /// <summary>The rewarded request, made on first use and reused.</summary>
    public static AdShowRequest RewardedAdRequest => _RewardRequest ??= new AdShowRequest();

    /// <summary>A rewarded advert can be shown now.</summary>
    public static bool IsAdReady => GameServices.Ads.IsRewardedReady;

    /// <summary>The A/B experiment group of the game's configuration.</summary>
    public static string ABGroupName => GameManager.abConfig.ab_experiment_group ?? "";

    protected override void Awake()
    {
        // The level controller runs these once the publisher kit has started.
        GameManager.AttributionStart = AttributionStart;
        GameManager.RewardCallBackInit = RewardCallBackInit;
        GameManager.AnalyticsStart = AnalyticsStart;
        // The desktop stand-in shows its adverts on the screen, for the few seconds they take.
        if (GameServices.Ads is LocalAdMediation local && local.Presenter is null) local.Presenter = AdsScreen.Present;
        // And the local publisher kit's consent dialog, asked on the first start where the law applies.
        if (GameServices.Publisher is LocalPublisherKit kit && kit.DialogPresenter is null) kit.DialogPresenter = ConsentDialog.Present;
    }

    /// <summary>Sets the reward of the next advert and makes the asking button not clickable until the screen's next refresh.</summary>
    public static void SetRewardAction(Action reward, Button? DisableBtn)
    {
        RewardAction = reward;
        if (DisableBtn is not null) DisableBtn.interactable = false;
    }

    /// <summary>Shows a rewarded advert for the placement <paramref name="msg"/>; the reward runs only when it is watched.</summary>
    public static void ShowRewardedAd(string? msg = null)
    {
        if (!ShowAds.Value)
        {
            RewardAction?.Invoke();
            return;
        }
        var ads = GameServices.Ads;
        Hook(ads);
        if (!ads.IsRewardedReady)
        {
            Log.Info("Rewarded IsNotReady");
            NoRewardAction?.Invoke();
            return;
        }
        var request = RewardedAdRequest;
        if (!string.IsNullOrEmpty(msg))
        {
            request.placement = msg;
            request.level = LevelScenes.level.Value;
            request.eventParameters["experiment_group"] = ABGroupName;
            RewardForMoreTime = msg == "Addtime";
        }
        try
        {
            ads.ShowRewarded(request, LevelScenes.level.Value);
            SendAdEvent(AdAction.Show, AdType.RewardedVideo, msg ?? "");
        }
        catch (Exception e)
        {
            Log.Error("rewarded advert could not be shown: " + e.Message);
        }
    }

    /// <summary>The service reports the reward was earned.</summary>
    public static void SetReceivedReward() => RewardAction?.Invoke();

    /// <summary>The service could not show the advert: logged, nothing is paid.</summary>
    public static void FailedToDisplay(string msg, int code) =>
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Ads Error:{0},code:{1}", msg, code));

    // The request's callbacks, and the pause handling once it is switched on, follow whichever service is in place.
    static void Hook(IAdMediation ads)
    {
        if (ReferenceEquals(hooked, ads)) return;
        if (hooked is not null)
        {
            hooked.RewardReceived -= SetReceivedReward;
            hooked.RewardedFailedToDisplay -= FailedToDisplay;
            hooked.RewardedDisplayed -= OnDisplayed;
            hooked.RewardedHidden -= OnHidden;
        }
        hooked = ads;
        ads.RewardReceived += SetReceivedReward;
        ads.RewardedFailedToDisplay += FailedToDisplay;
        ads.RewardedDisplayed += OnDisplayed;
        ads.RewardedHidden += OnHidden;
    }

    /// <summary>Switches on the pause of the level while the add-time advert plays.</summary>
    public static void RewardCallBackInit()
    {
        pauseHandling = true;
        Hook(GameServices.Ads);
    }

    static void OnDisplayed()
    {
        if (!pauseHandling || !RewardForMoreTime) return;
        var gm = GameManager.Current;
        if (gm is not null) gm.GameSpeed = 0f;
    }

    static void OnHidden()
    {
        if (!pauseHandling || !RewardForMoreTime) return;
        RewardForMoreTime = false;
        var gm = GameManager.Current;
        if (gm is not null) gm.GameSpeed = 1f;
    }

    /// <summary>Shows the publisher's cross-promotion (only while adverts are on).</summary>
    public static void ShowCrossPromo()
    {
        if (!ShowAds.Value) return;
        Log.Info("展示交叉广告");
        try
        {
            GameServices.Publisher.ShowCrossPromo();
            AdsScreen.ShowCrossPromo(true);
        }
        catch (Exception e) { Log.Error("cross-promotion could not be shown: " + e.Message); }
    }

    public static void HideCrossPromo()
    {
        if (!ShowAds.Value) return;
        try
        {
            GameServices.Publisher.HideCrossPromo();
            AdsScreen.ShowCrossPromo(false);
        }
        catch (Exception e) { Log.Error("cross-promotion could not be hidden: " + e.Message); }
    }

    /// <summary>Reports one advert event, with the network of the last advert of its ad unit.</summary>
    public static void SendAdEvent(AdAction adAction, AdType adType, string adPlacement = "")
    {
        var id = GetAdUnitId(adType);
        if (id is null)
        {
            Log.Warning($"advert event not sent: no ad unit for advert type {adType}");
            return;
        }
        var network = GameServices.Ads.GetLastAdNetwork(id)?.ToLowerInvariant() ?? "";
        GameServices.Analytics.AdEvent(adAction, adType, network, adPlacement);
    }

    public static string? GetAdUnitId(AdType _type) => GameServices.Publisher.GetAdUnitId(_type);

    /// <summary>Starts analytics (after the tracking question on iOS) and lets the debug switch set its reporting.</summary>
    public static void AnalyticsStart()
    {
        var analytics = GameServices.Analytics;
        if (GameServices.Device.Platform == DevicePlatform.IPhonePlayer)
            analytics.RequestTrackingAuthorization(_ => { if (!analytics.IsStarted) analytics.Start(); });
        else if (!analytics.IsStarted) analytics.Start();
        if (debugModeHooked) return;
        debugModeHooked = true;
        Messenger.AddListener(ConstDefine.Listener.ReadDebugMode, OnReadDebugMode);
    }

    static void OnReadDebugMode()
    {
        var analytics = GameServices.Analytics;
        analytics.SubmitErrors = GameManager.IsDebug;
        analytics.SubmitAverageFps = GameManager.IsDebug;
        analytics.SubmitCriticalFps = GameManager.IsDebug;
    }

    /// <summary>The attribution app token from the build's settings, or null (logged) when it is missing or malformed.</summary>
    public static string? AppToken()
    {
        var token = Resources.Load<TextAsset>(AppTokenResource)?.text.Trim();
        if (token is { Length: 12 } && token.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9')) return token;
        Log.Warning($"attribution app token missing or not 12 lower-case letters and digits (resource {AppTokenResource})");
        return null;
    }

    /// <summary>Starts the attribution service: sandbox or production, background sending on.</summary>
    public static void AttributionStart()
    {
        var token = AppToken();
        if (token is null) return;
        bool sandbox = GameData.IsSandboxMode;
        var config = new AttributionConfig(token, sandbox ? "sandbox" : "production", true, sandbox ? "verbose" : "info", true);
        GameServices.Attribution.Start(config);
        Log.Info("attribution service started");
    }
}
