namespace Snackhouse.Engine.RaylibBackend;

/// <summary>How <see cref="WindowHost"/> runs: size, limits, frame-rate cap, screenshot and sound.</summary>
public sealed record WindowSettings
{
    public const string DefaultTitle = "Snackhouse";

    public string title { get; init; } = DefaultTitle;
    /// <summary>Window size in pixels; 0 picks 540x960, shrunk to fit the monitor.</summary>
    public int width { get; init; }
    public int height { get; init; }
    /// <summary>Stop after this many frames (0 = no limit).</summary>
    public int frames { get; init; }
    /// <summary>Stop after this many seconds of unscaled time (0 = no limit).</summary>
    public float seconds { get; init; }
    /// <summary>Frame-rate cap; null follows <see cref="Time.targetFrameRate"/> (60 unless the game sets it), 0 = no cap.</summary>
    public int? maxFps { get; init; }
    /// <summary>Write a PNG of the last frame here.</summary>
    public string? screenshotPath { get; init; }
    /// <summary>Open the sound device (it is fine when there is none).</summary>
    public bool audio { get; init; } = true;
}
