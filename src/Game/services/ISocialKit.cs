namespace Snackhouse.Game;

/// <summary>The social kit: start-up and app events.</summary>
public interface ISocialKit
{
    bool IsInitialized { get; }
    void Initialize();
    void LogAppEvent(string name, IReadOnlyDictionary<string, object> parameters);
}
