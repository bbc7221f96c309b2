namespace Snackhouse.Engine;

/// <summary>
/// Owns the process: <see cref="Boot"/> puts every static back to a fresh state and sets the
/// folders, seed, screen and input up; <see cref="RunFrame"/> is one frame (pump input, screen size,
/// one clamped delta, <see cref="World.Step"/>); <see cref="Shutdown"/> saves the store, flushes
/// analytics hooks and closes the log. Subclasses supply only what differs: where input comes
/// from, how long a frame took and how big the drawing surface is.
/// </summary>
public abstract class Host
{
    /// <summary>Frames longer than this (a hitch, a debugger pause) count as this long, so game time never leaps.</summary>
    public const float MaxFrameDelta = 0.1f;

    // Written from signal handlers too.
    static volatile bool quitRequested;
    static volatile int exitCode;

    static Host()
    {
        ResetRegistry.Register(typeof(Host), static () =>
        {
            quitRequested = false;
            exitCode = 0;
            Current = null;
            BeforeShutdown = null;
        });
    }

    /// <summary>The host that booted last (null after a reset).</summary>
    public static Host? Current { get; private set; }

    /// <summary>Set by <see cref="RequestQuit"/>; hosts stop at the end of the frame.</summary>
    public static bool QuitRequested => quitRequested;
    public static int ExitCode => exitCode;

    /// <summary>Asks the running host to stop after this frame with <paramref name="code"/> (autoplay ends, Ctrl+C, a boot failure).</summary>
    public static void RequestQuit(int code = 0)
    {
        exitCode = code;
        quitRequested = true;
    }

    /// <summary>Runs once in <see cref="Shutdown"/> before the store is saved (the game flushes its services here).</summary>
    public static event Action? BeforeShutdown;

    /// <summary>Frames run since <see cref="Boot"/>.</summary>
    public long Frames { get; private set; }
    /// <summary>Wall-clock seconds since the first frame began (boot and loading before it do not count).</summary>
    public double WallSeconds => Frames > 0 ? World.realClock.Elapsed.TotalSeconds - firstFrameAt : 0;
    /// <summary>Frames per wall-clock second since the first frame began.</summary>
    public double FramesPerSecond => WallSeconds > 0 ? Frames / WallSeconds : 0;

    bool focused = true;
    double firstFrameAt;

    /// <summary>
    /// A fresh process state, then the data and content folders, the optional seed, the screen size
    /// and the input system. Load the first scene next.
    /// </summary>
    public void Boot(string? dataDir, string? contentDir = null, int? seed = null)
    {
        ResetProcessState();
        DataPaths.Configure(dataDir, contentDir);
        if (seed is int s) Random.InitState(s);
        UpdateScreen();
        World.GetSystem<InputSystem>();
        Current = this;
        Frames = 0;
        focused = true;
    }

    /// <summary>
    /// Builds the scene a load asked for now instead of at the start of the next frame, so that frame
    /// does not wait for it (the window host does this while its window opens). The build is the one
    /// a frame runs: the old scene goes, the new one is made and its Awake calls run.
    /// </summary>
    protected static void BuildPendingScene() => SceneManager.ProcessPendingLoad();

    /// <summary>One frame: input, screen size, a delta clamped to 0..<see cref="MaxFrameDelta"/>, and the world's step.</summary>
    public void RunFrame()
    {
        RunFrameUpdate();
        RunFrameDraw();
    }

    /// <summary>A frame up to its drawing (input, screen size, delta, <see cref="World.StepUpdate"/>); <see cref="RunFrameDraw"/> ends it.</summary>
    protected void RunFrameUpdate()
    {
        if (Frames == 0) firstFrameAt = World.realClock.Elapsed.TotalSeconds;
        PumpInput();
        UpdateScreen();
        World.StepUpdate(ClampDelta(NextDelta()));
    }

    /// <summary>Draws and ends the frame <see cref="RunFrameUpdate"/> began.</summary>
    protected void RunFrameDraw()
    {
        World.StepDraw();
        Frames++;
    }

    /// <summary>The delta a frame really gets: NaN and negatives are 0, long frames are <see cref="MaxFrameDelta"/>.</summary>
    public static float ClampDelta(float seconds) =>
        float.IsNaN(seconds) || seconds < 0f ? 0f : Math.Min(seconds, MaxFrameDelta);

    /// <summary>Saves the store, lets the game flush its services and closes the log. Safe to call more than once.</summary>
    public void Shutdown()
    {
        try { BeforeShutdown?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "shutdown"); }
        PlayerPrefs.Save();
        LogFile.Close();
    }

    /// <summary>
    /// Focus moved to or from this app. Losing it releases every held key and button, or a key held
    /// while another window took the focus would stay down for ever.
    /// </summary>
    public void SetFocus(bool hasFocus)
    {
        if (hasFocus == focused) return;
        focused = hasFocus;
        if (!hasFocus) InputFeed.ReleaseAll();
    }

    public bool HasFocus => focused;

    /// <summary>Feeds <see cref="InputFeed"/> with what the platform saw since the last frame.</summary>
    protected abstract void PumpInput();

    /// <summary>Real seconds this frame stands for, before the clamp.</summary>
    protected abstract float NextDelta();

    /// <summary>Keeps <see cref="Screen"/> at the drawing surface's size.</summary>
    protected abstract void UpdateScreen();

    /// <summary>
    /// Back to a fresh process: the world cleared, then every registered static reset (store closed,
    /// default folders, input, screen, log counters, the game's statics, a pending quit).
    /// </summary>
    public static void ResetProcessState() => World.Reset();
}
