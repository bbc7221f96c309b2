using Snackhouse.Engine;

namespace Snackhouse.App;

/// <summary>What the window run needs from the command line.</summary>
public sealed record WindowOptions(int? Frames, float? Seconds, string? ScreenshotPath, bool Demo);

/// <summary>
/// Placeholder until the window backend is merged: it reports that there is no window and fails,
/// so a run never looks like a success without one.
/// </summary>
public static class WindowRunner
{
    public static int Run(WindowOptions o)
    {
        Log.Error("window backend not built in (use --headless)");
        return 1;
    }
}
