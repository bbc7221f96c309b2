using Raylib_cs;

namespace Snackhouse.Engine.RaylibBackend;

/// <summary>
/// The desktop host: a native window (portrait, resizable, F11 or Alt+Enter for full screen),
/// raylib's input pumped into <see cref="InputFeed"/> every frame before the step, a measured
/// delta, the renderer and the UI painter drawing inside one BeginDrawing/EndDrawing, and the
/// sound device. Escape never closes the window: the game decides what it does.
/// </summary>
public sealed class WindowHost : Host
{
    readonly WindowSettings settings;
    readonly WindowInput input = new();
    RaylibAudioBackend? audio;
    bool open;
    int cap = int.MinValue;
    MouseCursor cursor = MouseCursor.Default;

    public WindowHost(WindowSettings settings) { this.settings = settings; }

    /// <summary>Frames drawn in the window so far.</summary>
    public long DrawnFrames { get; private set; }

    /// <summary>
    /// Opens the window and the sound device, calls <paramref name="onStart"/> (boot the game there),
    /// runs frames until the window is closed, a quit is asked for or the frame/time limit is reached,
    /// then closes everything. Boot the host first.
    /// </summary>
    /// <returns>An <see cref="ExitCodes"/> value.</returns>
    public int Run(Action? onStart)
    {
        var display = RaylibBackend.HoldDisplay(out var reason);
        if (display == IntPtr.Zero)
        {
            Console.Error.WriteLine($"snackhouse: {reason}; cannot open the window (use --headless)");
            return ExitCodes.NoDisplay;
        }
        RaylibQuiet.Install();
        bool explicitSize = settings.width > 0 && settings.height > 0;
        int w = explicitSize ? settings.width : Screen.DefaultWidth, h = explicitSize ? settings.height : Screen.DefaultHeight;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        try { Raylib.InitWindow(w, h, settings.title); }
        finally { RaylibBackend.ReleaseDisplay(display); }
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("snackhouse: the window could not be opened");
            return ExitCodes.NoDisplay;
        }
        open = true;
        if (!explicitSize)
        {
            int mh = Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor());
            if (mh > 0 && h > mh * 0.9f)
            {
                h = (int)(mh * 0.9f);
                w = h * 9 / 16;
                Raylib.SetWindowSize(w, h);
            }
        }
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game

        audio = new RaylibAudioBackend();
        if (settings.audio) audio.Open();
        AudioSystem.Backend = audio;
        var renderer = EnsureRenderer();
        try
        {
            UpdateScreen();
            onStart?.Invoke();
            return Loop();
        }
        finally
        {
            (World.TryGetSystem<RaylibRenderer>() ?? renderer).ReleaseGpu();
            World.TryGetSystem<AudioSystem>()?.Shutdown();
            audio.Shutdown();
            AudioSystem.Backend = SilentAudioBackend.Instance;
            Raylib.CloseWindow();
            open = false;
        }
    }

    int Loop()
    {
        float elapsed = 0f;
        while (!Raylib.WindowShouldClose() && !QuitRequested)
        {
            ApplyFrameCap();
            // Seen by the last frame's input pump; switched here, outside the drawing.
            if (input.FullScreenToggled)
            {
                input.FullScreenToggled = false;
                Raylib.ToggleBorderlessWindowed();
                Screen.fullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            }
            EnsureRenderer();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color((byte)24, (byte)20, (byte)30, (byte)255));
            RunFrame();
            DrawnFrames++;
            elapsed += Time.unscaledDeltaTime;
            UpdateCursor();
            bool last = settings.frames > 0 && DrawnFrames >= settings.frames || settings.seconds > 0f && elapsed >= settings.seconds;
            int shot = ExitCodes.Done;
            if (last && settings.screenshotPath is { } path) shot = Screenshot(path);
            long swap = System.Diagnostics.Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            if (World.TryGetSystem<RaylibRenderer>() is { } rr) rr.stats.swapTicks += System.Diagnostics.Stopwatch.GetTimestamp() - swap;
            if (last) return shot;
        }
        return QuitRequested ? ExitCode : ExitCodes.Done;
    }

    void ApplyFrameCap()
    {
        int want = Math.Max(0, settings.maxFps ?? Time.targetFrameRate);
        if (want == cap) return;
        cap = want;
        Raylib.SetTargetFPS(want);
    }

    protected override void PumpInput()
    {
        if (!open) return;
        SetFocus(Raylib.IsWindowFocused());
        // Without the focus nothing typed or clicked belongs to us (the focus loss let go of everything).
        input.Pump(HasFocus);
    }

    // The first frame has no measured time yet.
    protected override float NextDelta() => !open || DrawnFrames == 0 ? 1f / 60f : Raylib.GetFrameTime();

    protected override void UpdateScreen()
    {
        if (!open) return;
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    void UpdateCursor()
    {
        var want = EventSystem.IsPointerOverClickable ? MouseCursor.PointingHand : MouseCursor.Default;
        if (want == cursor) return;
        cursor = want;
        Raylib.SetMouseCursor(want);
    }

    static RaylibRenderer EnsureRenderer()
    {
        // A world reset drops every system; the window keeps drawing by adding a fresh renderer.
        var r = World.TryGetSystem<RaylibRenderer>();
        if (r is null) { r = new RaylibRenderer(); World.AddSystem(r); }
        if (World.TryGetSystem<UiPainter>() is null) World.AddSystem(new UiPainter());
        UiPainter.textureResolver ??= ResolveUiTexture;
        return r;
    }

    /// <summary>Raw images show engine textures, or a render texture named by the widget.</summary>
    static bool ResolveUiTexture(Asset? texture, string name, out Raylib_cs.Texture2D gpu, out bool flipY)
    {
        if (texture is Texture t) return RaylibTextures.TryGet(t, out gpu, out flipY);
        if (!string.IsNullOrEmpty(name) && RenderTexture.TryGetNamed(name, out var rt)) return RaylibTextures.TryGet(rt, out gpu, out flipY);
        gpu = default;
        flipY = false;
        return false;
    }

    static int Screenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (!ok) { Log.Error($"screenshot '{full}' could not be written"); return ExitCodes.RunFailed; }
            Log.Info($"screenshot written to {full}");
            return ExitCodes.Done;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"screenshot '{path}' could not be written: {e.Message}");
            return ExitCodes.RunFailed;
        }
    }
}
