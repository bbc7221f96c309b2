namespace Snackhouse.Game;

/// <summary>Rewarded adverts: readiness, showing, and the display callbacks.</summary>
public interface IAdMediation
{
    bool IsRewardedReady { get; }
    /// <summary>Shows a rewarded advert; the outcome arrives through the events.</summary>
    void ShowRewarded(AdShowRequest request, int level);
    event Action? RewardedDisplayed;
    event Action? RewardedHidden;
    event Action<string, int>? RewardedFailedToDisplay;
    event Action? RewardReceived;
    /// <summary>Network name of the last advert of an ad unit, or null when there was none.</summary>
    string? GetLastAdNetwork(string adUnitId);
    void ShowDebugger();
}

/// <summary>One advert display: placement, level and named event parameters.</summary>
public sealed class AdShowRequest
{
    public string placement = "";
    public int level;
    public readonly Dictionary<string, string> eventParameters = new();
}

public enum AdAction { Click = 1, Show = 2, FailedShow = 3, RewardReceived = 4 }
public enum AdType { Interstitial = 1, RewardedVideo = 2, Banner = 3 }
