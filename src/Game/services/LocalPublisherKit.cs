using System.Reflection;
using System.Text.Json;
using Snackhouse.Engine;

namespace Snackhouse.Game;

/// <summary>
/// The publisher kit as it runs on the desktop: starts at once, reads its "remote" configuration from
/// remote_config.json in the data folder when there is one, and records level events to analytics.
/// </summary>
public sealed class LocalPublisherKit : IPublisherKit
{
    readonly List<Action> mediationWaiters = new();
    readonly Func<string?> dataFolder;
    readonly Action<string, IReadOnlyDictionary<string, object>>? recordEvent;

    public LocalPublisherKit(Func<string?> dataFolder, Action<string, IReadOnlyDictionary<string, object>>? recordEvent = null)
    {
        this.dataFolder = dataFolder;
        this.recordEvent = recordEvent;
    }

    public bool IsInitialized { get; private set; }
    public bool IsMediationInitialized { get; private set; }
    public bool AdvertisingConsent { get; set; } = true;
    public bool AnalyticsConsent { get; set; } = true;
    public bool CrossPromoShown { get; private set; }

    /// <summary>Decided from the desktop's region: the consent law covers the EEA, the UK and Switzerland.</summary>
    public bool ConsentLawApplies { get; set; } = ConsentRegions.Covers(DesktopLocale.Current());

    public event Action? Initialized;
    public event Action<bool, bool>? ConsentDialogOpened;
    public event Action? ConsentDialogClosed;
    public event Action<string, IReadOnlyDictionary<string, object>>? AnalyticsEventLogged;

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Log.Info("publisher kit: initialised (local)");
        Initialized?.Invoke();
    }

    public void InitializeMediation()
    {
        if (IsMediationInitialized) return;
        IsMediationInitialized = true;
        Log.Info("publisher kit: ad mediation ready (local)");
        var waiting = mediationWaiters.ToArray();
        mediationWaiters.Clear();
        foreach (var w in waiting) w();
    }

    public void OnMediationReady(Action callback)
    {
        if (IsMediationInitialized) callback();
        else mediationWaiters.Add(callback);
    }

    public void FillFromRemoteConfig(object target)
    {
        var folder = dataFolder();
        if (folder is null) return;
        var path = Path.Combine(folder, "remote_config.json");
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return;
            foreach (var f in target.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                if (!doc.RootElement.TryGetProperty(f.Name, out var v)) continue;
                try
                {
                    object? value = f.FieldType == typeof(string) ? v.ToString()
                        : f.FieldType == typeof(int) ? v.GetInt32()
                        : f.FieldType == typeof(float) ? v.GetSingle()
                        : f.FieldType == typeof(bool) ? v.GetBoolean()
                        : f.FieldType.IsEnum ? Enum.Parse(f.FieldType, v.ToString(), false)
                        : null;
                    if (value is not null) f.SetValue(target, value);
                }
                catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException)
                {
                    Log.Warning($"remote config: value of '{f.Name}' in {path} does not fit: {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"remote config: cannot read {path}: {e.Message}");
        }
    }

    /// <summary>
    /// Shows the consent dialog on the screen and calls back when the player is done with it. Unset,
    /// the dialog opens and closes at once with the consents unchanged.
    /// </summary>
    public Action<LocalPublisherKit, Action>? DialogPresenter { get; set; }

    /// <summary>Stored once the player has closed the consent dialog (1), with the consents then set.</summary>
    public const string ConsentAnsweredKey = "Consent.answered";
    public const string AdvertisingConsentKey = "Consent.advertising";
    public const string AnalyticsConsentKey = "Consent.analytics";

    public void ShowConsentDialog()
    {
        ConsentDialogOpened?.Invoke(AdvertisingConsent, AnalyticsConsent);
        if (DialogPresenter is { } present) present(this, Answered);
        else ConsentDialogClosed?.Invoke();
    }

    // The answer holds for later starts too.
    void Answered()
    {
        PlayerPrefs.SetInt(AdvertisingConsentKey, AdvertisingConsent ? 1 : 0);
        PlayerPrefs.SetInt(AnalyticsConsentKey, AnalyticsConsent ? 1 : 0);
        PlayerPrefs.SetInt(ConsentAnsweredKey, 1);
        Log.Info($"publisher kit: consent answered (advertising {AdvertisingConsent}, analytics {AnalyticsConsent})");
        ConsentDialogClosed?.Invoke();
    }

    /// <summary>
    /// Where the consent law applies, the first start asks before play; later starts take the stored
    /// answer. Elsewhere nothing is asked (the settings screen can still open the dialog).
    /// </summary>
    public void AskConsentIfDue()
    {
        if (PlayerPrefs.GetInt(ConsentAnsweredKey, 0) == 1)
        {
            AdvertisingConsent = PlayerPrefs.GetInt(AdvertisingConsentKey, 1) == 1;
            AnalyticsConsent = PlayerPrefs.GetInt(AnalyticsConsentKey, 1) == 1;
            return;
        }
        if (ConsentLawApplies) ShowConsentDialog();
    }

    public void LogLevelEvent(LevelEventKind kind, IReadOnlyDictionary<string, object> parameters)
    {
        var name = kind switch
        {
            LevelEventKind.Started => "level_started",
            LevelEventKind.Complete => "level_complete",
            LevelEventKind.Failed => "level_failed",
            _ => "level_restart",
        };
        recordEvent?.Invoke(name, parameters);
        AnalyticsEventLogged?.Invoke(name, parameters);
    }

    public void ShowCrossPromo() { CrossPromoShown = true; }
    public void HideCrossPromo() { CrossPromoShown = false; }

    public string? GetAdUnitId(AdType type) => type == AdType.RewardedVideo ? "local-rewarded" : null;
}
