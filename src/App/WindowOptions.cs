namespace Snackhouse.App;

/// <summary>How <see cref="WindowRunner"/> runs: size, limits, screenshot, demo scene and a start hook.</summary>
public sealed record WindowOptions
{
    /// <summary>Window size in pixels; 0 picks 540x960, shrunk to fit the monitor.</summary>
    public int width { get; init; }
    public int height { get; init; }
    /// <summary>Stop after this many frames (0 = no limit).</summary>
    public int frames { get; init; }
    /// <summary>Stop after this many seconds of unscaled time (0 = no limit).</summary>
    public float seconds { get; init; }
    /// <summary>Write a PNG of the last frame here.</summary>
    public string? screenshotPath { get; init; }
    /// <summary>Load the renderer showcase scene.</summary>
    public bool demo { get; init; }
    /// <summary>Open the sound device (it is fine when there is none).</summary>
    public bool audio { get; init; } = true;
    /// <summary>Runs once the window and the renderer are up, before the first frame (boot the game here).</summary>
    public Action? onStart { get; init; }
}
