/*
 * Stands in for a social service on the desktop by counting app events and writing their name and
 * parameter count, not the parameter values, to the log.
 */
using Snackhouse.Engine;

namespace Snackhouse.Game;

/// <summary>The social kit on the desktop: app events are counted and logged.</summary>
public sealed class LocalSocialKit : ISocialKit
{
    public bool IsInitialized { get; private set; }
    public int AppEventCount { get; private set; }

    public void Initialize()
    {
        // Repeated calls stop here, so the start is logged once.
        if (IsInitialized) return;
        IsInitialized = true;
        Log.Info("social kit: initialised (local)");
    }

    public void LogAppEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        AppEventCount++;
        Log.Info($"social kit: app event {name} ({parameters.Count} parameters)");
    }
}
