using System.Globalization;

namespace Snackhouse.Game;

/// <summary>
/// The game's process start-up, apart from any one level: the hook on the publisher kit's
/// initialisation (attribution, rewarded-advert callbacks, A/B set-up, analytics, in that order),
/// the one-time work of the first level scene (social kit, debug switch, advert switch, consent
/// dialog, analytics forwarding), the debug switch file and the A/B configuration. The switches it
/// sets stay where the game reads them: the statics of <see cref="GameManager"/>.
/// </summary>
public static class GameStartup
{
    /// <summary>Label naming the ad-mediation service at the start of the A/B warning.</summary>
    public const string MediationLabel = "AdMediation";

    /// <summary>The debug switch file under the read-only data folder (optional: most installs have none).</summary>
    public const string DebugFileName = "DebugMode.txt";

    /// <summary>
    /// Start-up steps run when the publisher kit is ready, in this order after the attribution start:
    /// the advert façade plugs its own attribution, rewarded-advert pause and analytics steps in here.
    /// </summary>
    public static Action? AttributionStart;
    public static Action? RewardCallBackInit;
    public static Action AnalyticsStart = static () => GameServices.Analytics.Start();

    static bool gameStartHooked;

    static GameStartup() => ResetRegistry.Register(typeof(GameStartup), static () =>
    {
        AttributionStart = null;
        RewardCallBackInit = null;
        AnalyticsStart = static () => GameServices.Analytics.Start();
        gameStartHooked = false;
    });

    /// <summary>Run once at program start-up: the start-up steps wait for the publisher kit.</summary>
    public static void OnGameStart()
    {
        if (gameStartHooked) return;
        gameStartHooked = true;
        GameServices.Publisher.Initialized += OnPublisherInitialized;
    }

    static void OnPublisherInitialized()
    {
        AttributionStart?.Invoke();
        RewardCallBackInit?.Invoke();
        ABTestInit();
        AnalyticsStart?.Invoke();
    }

    /// <summary>The one-time work of the first level scene (nothing on later ones).</summary>
    public static void FirstLevelInit(GameManager gm)
    {
        if (GameManager.hasInit) return;
        GameManager.hasInit = true;
        GameServices.Social.Initialize();
        DebugModeConfig();
        AdsManager.ShowAds.Value = GameData.Ads == 1;
        GDPRInit();
        // The consent handlers are in place: the kit may ask now, where the law applies.
        (GameServices.Publisher as LocalPublisherKit)?.AskConsentIfDue();
        GameServices.Publisher.AnalyticsEventLogged += ForwardAnalyticsEvent;
        gm.AttachTimer(0.2f, static () => { if (GameManager.IsDebug) GameServices.Ads.ShowDebugger(); });
        GameManager.CanShake = GameData.CanShake == 1;
    }

    static void ForwardAnalyticsEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        if (GameServices.Social.IsInitialized) GameServices.Social.LogAppEvent(name, parameters);
    }

    /// <summary>The debug switch: the stored value, else the switch file.</summary>
    public static void DebugModeConfig()
    {
        int stored = PlayerPrefs.GetInt(ConstDefine.IsDebug, -1);
        if (stored != -1)
        {
            GameManager.IsDebug = stored == 1;
            Messenger.Broadcast(ConstDefine.Listener.ReadDebugMode);
            return;
        }
        DebugFileRead(DataPaths.streamingAssetsPath + "/" + DebugFileName);
    }

    /// <summary>Reads the debug switch file; a missing file (the usual case) or one without a whole number changes nothing.</summary>
    public static void DebugFileRead(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return; // optional: no file, no debug mode, nothing to report
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"debug switch file could not be read ({e.GetType().Name}): {path}");
            return;
        }
        if (!int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int a))
        {
            Log.Warning($"debug switch file does not hold a whole number: {path}");
            return;
        }
        GameManager.IsDebug = a == 1;
        PlayerPrefs.SetInt(ConstDefine.IsDebug, a);
        Messenger.Broadcast(ConstDefine.Listener.ReadDebugMode);
    }

    /// <summary>The consent dialog's two handlers.</summary>
    public static void GDPRInit()
    {
        var kit = GameServices.Publisher;
        kit.ConsentDialogOpened += OnConsentOpened;
        kit.ConsentDialogClosed += OnConsentClosed;
    }

    static void OnConsentOpened(bool advertising, bool analytics)
    {
        if (advertising && analytics && !SettingPanel.isOpenGPDR)
        {
            GameManager.canRunGame = true;
            Log.Info("open gdpr but run game");
        }
        else
        {
            GameManager.canRunGame = false;
            Log.Info("open gdpr & stop game");
        }
    }

    static void OnConsentClosed()
    {
        GameManager.canRunGame = true;
        Log.Info("close gdpr");
    }

    public static void ABTestInit()
    {
        GameManager.abConfig = new ABConfig();
        int stored = GameData.ABGroup;
        if (stored != -1)
        {
            GameManager.abConfig.SetGroup((ABGroup)stored, 1, 1, false);
            return;
        }
        var config = GameManager.abConfig;
        GameServices.Publisher.OnMediationReady(() =>
        {
            GameServices.Publisher.FillFromRemoteConfig(config);
            Log.Warning(MediationLabel + "初始化回调 获取广告机制数据\n ABTest分组名为： " + config.ab_experiment_group
                + string.Format(CultureInfo.InvariantCulture, "\ndifficulty: {0}", config.level_difficulty)
                + string.Format(CultureInfo.InvariantCulture, "\nRv_optim: {0}", config.rv_optimized));
            var first = (config.ab_experiment_group ?? "").Split('_')[0];
            if (!Enum.TryParse(first, false, out ABGroup group) || first.Contains(',') || first.Trim() != first || first.Length == 0)
            {
                Log.Warning($"A/B group '{first}' names no group; the group is drawn again next start");
                return;
            }
            config.abGroup = group;
            config.level_difficulty = 1;
            config.rv_optimized = 1;
            config.SetGroup(config.abGroup, 1, 1, true);
        });
    }
}
