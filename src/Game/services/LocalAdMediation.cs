using Snackhouse.Engine;

namespace Snackhouse.Game;

/// <summary>
/// Rewarded adverts simulated on this machine. A presenter (the advert screen) may take over the
/// display and report whether the player watched to the end; without one the advert completes at once.
/// </summary>
public sealed class LocalAdMediation : IAdMediation
{
    string? lastNetwork;

    public bool Ready { get; set; } = true;
    public bool IsRewardedReady => Ready;
    public int ShownCount { get; private set; }

    /// <summary>Shows the simulated advert; calls back true when it was watched to the end, false when closed early.</summary>
    public Action<AdShowRequest, Action<bool>>? Presenter { get; set; }

    public event Action? RewardedDisplayed;
    public event Action? RewardedHidden;
    public event Action<string, int>? RewardedFailedToDisplay;
    public event Action? RewardReceived;

    public void ShowRewarded(AdShowRequest request, int level)
    {
        if (!Ready)
        {
            RewardedFailedToDisplay?.Invoke("no advert loaded", 204);
            return;
        }
        ShownCount++;
        lastNetwork = "local";
        Log.Info($"advert: rewarded '{request.placement}' at level {level}");
        RewardedDisplayed?.Invoke();
        if (Presenter is null) Finish(true);
        else Presenter(request, Finish);
    }

    void Finish(bool watched)
    {
        if (watched) RewardReceived?.Invoke();
        RewardedHidden?.Invoke();
    }

    public string? GetLastAdNetwork(string adUnitId) => lastNetwork;

    public void ShowDebugger() => Log.Info("advert: mediation debugger requested (nothing to show on the desktop)");
}
