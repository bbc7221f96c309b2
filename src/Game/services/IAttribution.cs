/*
 * Carries the start settings of install attribution and lets callers start it and check that.
 */
namespace Snackhouse.Game;

public sealed record AttributionConfig(string AppToken, string Environment, bool AllowSuppressLogLevel, string LogLevel, bool SendInBackground);

/// <summary>The install-attribution service.</summary>
public interface IAttribution
{
    bool IsStarted { get; }
    void Start(AttributionConfig config);
}
