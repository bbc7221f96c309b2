using Snackhouse.Engine;

namespace Snackhouse.Game;

/// <summary>Attribution on the desktop: remembers its configuration and logs the start.</summary>
public sealed class LocalAttribution : IAttribution
{
    public bool IsStarted { get; private set; }
    public AttributionConfig? Config { get; private set; }

    public void Start(AttributionConfig config)
    {
        Config = config;
        IsStarted = true;
        Log.Info($"attribution: started ({config.Environment}, log level {config.LogLevel})");
    }
}
