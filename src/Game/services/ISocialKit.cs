namespace Snackhouse.Game;

/// <summary>The social kit: start-up and app events.</summary>
public interface ISocialKit
{
    bool IsInitialized { get; }
    void Initialize();
    /// <summary>The kit reports a logged-in user (never on the desktop, which has no accounts).</summary>
    bool IsLoggedIn => false;
    void LogAppEvent(string name, IReadOnlyDictionary<string, object> parameters);
}
