namespace Snackhouse.Game;

/// <summary>
/// The publisher's kit: start-up notice, the ad-mediation module's readiness, remote configuration,
/// the consent dialog, level events and the cross-promotion.
/// </summary>
public interface IPublisherKit
{
    bool IsInitialized { get; }
    /// <summary>Raised once when the kit has finished its start-up.</summary>
    event Action? Initialized;
    void Initialize();

    bool IsMediationInitialized { get; }
    void InitializeMediation();
    /// <summary>Runs <paramref name="callback"/> once the mediation module is ready (at once if it already is).</summary>
    void OnMediationReady(Action callback);

    /// <summary>Fills the public fields of <paramref name="target"/> from remote values of the same names.</summary>
    void FillFromRemoteConfig(object target);

    /// <summary>The consent dialog opened, with the advertising and analytics consents it holds.</summary>
    event Action<bool, bool>? ConsentDialogOpened;
    event Action? ConsentDialogClosed;
    /// <summary>Opens the consent dialog (from the settings screen).</summary>
    void ShowConsentDialog();

    /// <summary>The consent law applies to this player (the privacy button shows only then).</summary>
    bool ConsentLawApplies => false;

    /// <summary>Every analytics event the kit logs, with its name and parameters.</summary>
    event Action<string, IReadOnlyDictionary<string, object>>? AnalyticsEventLogged;
    void LogLevelEvent(LevelEventKind kind, IReadOnlyDictionary<string, object> parameters);

    void ShowCrossPromo();
    void HideCrossPromo();

    /// <summary>The mediation ad unit of an advert type from the kit's settings, or null.</summary>
    string? GetAdUnitId(AdType type);
}

public enum LevelEventKind { Started, Complete, Failed, Restart }
