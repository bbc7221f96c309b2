namespace Snackhouse.Game;

public enum ProgressionStatus { Start = 1, Complete = 2, Fail = 3 }

/// <summary>The analytics service: progression and advert events and its reporting switches.</summary>
public interface IAnalytics
{
    bool IsStarted { get; }
    void Start();
    /// <summary>Asks the system for tracking authorization (only meaningful on iOS); the answer comes back through the callback.</summary>
    void RequestTrackingAuthorization(Action<string> onAnswer);
    void ProgressionEvent(ProgressionStatus status, string progression01, string progression02);
    void AdEvent(AdAction action, AdType type, string network, string placement);
    bool SubmitErrors { get; set; }
    bool SubmitAverageFps { get; set; }
    bool SubmitCriticalFps { get; set; }
}
