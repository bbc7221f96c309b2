namespace Snackhouse.Engine;

/// <summary>Frame timing. <see cref="deltaTime"/> is scaled by <see cref="timeScale"/>; the unscaled values are real frame time.</summary>
public static class Time
{
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    /// <summary>Game clock: sum of scaled frame times.</summary>
    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static float fixedTime { get; internal set; }
    public static float fixedDeltaTime { get; set; } = 0.02f;
    public static int frameCount { get; internal set; }
    public static float realtimeSinceStartup => (float)World.realClock.Elapsed.TotalSeconds;

    static float scale = 1f;
    public static float timeScale
    {
        get => scale;
        set => scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Frames per second the loop aims for (the window honours it; headless ignores it).</summary>
    public static int targetFrameRate { get; set; } = 60;

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = time = unscaledTime = fixedTime = 0f;
        fixedDeltaTime = 0.02f;
        frameCount = 0;
        scale = 1f;
        targetFrameRate = 60;
    }
}
