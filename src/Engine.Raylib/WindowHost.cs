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
    public int Run(Action? onStart) => Run(null, onStart);

    /// <summary>
    /// As <see cref="Run(Action?)"/>, with the start-up split over two threads: the main thread creates
    /// the window and its GL context (the slow part of opening a window under software GL) while a
    /// second thread runs <paramref name="bootWorld"/> (boot the host and prepare its data there), opens
    /// the sound device, calls <paramref name="onStart"/> and builds the scene it asks for. The world is
    /// only ever touched by one thread at a time: the main thread waits for the second before it draws
    /// and takes the world over from there; meanwhile it readies the renderer's and painter's GPU side,
    /// which needs no world. Nothing given here may call the GPU; the first frame uploads the scene.
    /// </summary>
    public int Run(Action? bootWorld, Action? onStart)
    {
        var display = RaylibBackend.HoldDisplay(out var reason);
        if (display == IntPtr.Zero)
        {
            // Booted as before, so the run ends as any other (its log says where the data folder is).
            bootWorld?.Invoke();
            Console.Error.WriteLine($"snackhouse: {reason}; cannot open the window (use --headless)");
            return ExitCodes.NoDisplay;
        }
        RaylibQuiet.Install();
        var (w, h) = WindowSize(display);
        using var drawers = new Drawers();
        var world = WorldStart.Begin(() => PrepareWorld(bootWorld, onStart, w, h, drawers));
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        try { Raylib.InitWindow(w, h, settings.title); }
        finally { RaylibBackend.ReleaseDisplay(display); }
        StartupTimeline.Mark("window opened");
        bool ready = Raylib.IsWindowReady();
        if (ready)
        {
            open = true;
            FitMonitor(w, h);
            Raylib.SetWindowMinSize(180, 320);
            Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        }
        // The world is ours again only once the second thread is done with it (its faults come out here).
        try
        {
            if (ready) Prewarm(drawers);
            world.Finish();
        }
        catch
        {
            CloseDevices(World.TryGetSystem<RaylibRenderer>() ?? drawers.renderer, ready);
            throw;
        }
        StartupTimeline.Mark("world ready");
        if (!ready)
        {
            CloseDevices(World.TryGetSystem<RaylibRenderer>() ?? drawers.renderer, false);
            Console.Error.WriteLine("snackhouse: the window could not be opened");
            return ExitCodes.NoDisplay;
        }
        var renderer = EnsureRenderer();
        try
        {
            UpdateScreen();
            return Loop();
        }
        finally { CloseDevices(renderer, true); }
    }

    // Runs on the start-up thread while the window opens: everything up to the first frame that is not
    // the GPU's. The screen has the size the window is being made with; the first frame reads the real one.
    // The renderer and painter are handed to the main thread as soon as they are made (nothing here uses
    // them after that), and from then on the painter's font is the main thread's.
    void PrepareWorld(Action? bootWorld, Action? onStart, int w, int h, Drawers drawers)
    {
        try
        {
            bootWorld?.Invoke();
            StartupTimeline.Mark("host booted");
            drawers.renderer = EnsureRenderer();
            drawers.painter = World.GetSystem<UiPainter>();
            drawers.painter.PrepareFonts();
        }
        finally { drawers.made.Set(); }
        audio = new RaylibAudioBackend();
        if (settings.audio) audio.Open();
        AudioSystem.Backend = audio;
        Screen.SetSize(w, h);
        onStart?.Invoke();
        StartupTimeline.Mark("game booted");
        BuildPendingScene();
        StartupTimeline.Mark("first scene built");
    }

    // The GPU work that needs no world, done while the second thread still has it: the renderer's
    // programs and textures, then the font atlas once the font worker has its glyphs.
    static void Prewarm(Drawers drawers)
    {
        // Made early in the other thread's work (long before the window is open, as a rule); a boot that
        // failed made none.
        drawers.made.Wait();
        if (drawers.renderer is not { } renderer) return;
        renderer.Prewarm();
        StartupTimeline.Mark("renderer warmed");
        if (drawers.painter is { FontsStarted: true } painter)
        {
            painter.Prewarm();
            StartupTimeline.Mark("font atlas ready");
        }
    }

    // The drawing systems the start-up thread made, for the main thread to ready meanwhile.
    sealed class Drawers : IDisposable
    {
        public readonly ManualResetEventSlim made = new();
        public RaylibRenderer? renderer;
        public UiPainter? painter;
        public void Dispose() => made.Dispose();
    }

    // 540x960 (or the asked size), shrunk to fit the display's height, chosen before the window exists so
    // the world can be laid out for it meanwhile.
    (int w, int h) WindowSize(IntPtr display)
    {
        if (settings.width > 0 && settings.height > 0) return (settings.width, settings.height);
        int w = Screen.DefaultWidth, h = Screen.DefaultHeight;
        int sh = RaylibBackend.ScreenHeight(display);
        if (sh > 0 && h > sh * 0.9f)
        {
            h = (int)(sh * 0.9f);
            w = h * 9 / 16;
        }
        return (w, h);
    }

    // The monitor the window opened on has the last word (the display can span several).
    void FitMonitor(int w, int h)
    {
        if (settings.width > 0 && settings.height > 0) return;
        int mh = Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor());
        if (mh > 0 && h > mh * 0.9f)
        {
            h = (int)(mh * 0.9f);
            w = h * 9 / 16;
            Raylib.SetWindowSize(w, h);
        }
    }

    void CloseDevices(RaylibRenderer? renderer, bool windowOpen)
    {
        if (windowOpen) (World.TryGetSystem<RaylibRenderer>() ?? renderer)?.ReleaseGpu();
        World.TryGetSystem<AudioSystem>()?.Shutdown();
        audio?.Shutdown();
        AudioSystem.Backend = SilentAudioBackend.Instance;
        if (windowOpen) Raylib.CloseWindow();
        open = false;
    }

    // With no frame cap (see OverlapPays), the frame's update and the renderer's preparation of its
    // draw lists run before the swap of the frame before: that picture is handed to the rasterizer threads
    // first, so software GL fills it while the game steps instead of after, in the swap. The world's phases
    // run in the same order; only the swap and the input poll it brings fall after the next update.
    int Loop()
    {
        float elapsed = 0f;
        bool updated = false; // the next frame's update has run, its drawing has not
        while (!Raylib.WindowShouldClose() && !QuitRequested)
        {
            ApplyFrameCap();
            // Seen by the last frame's input pump; switched here, outside the drawing.
            if (input.FullScreenToggled)
            {
                input.FullScreenToggled = false;
                Raylib.ToggleBorderlessWindowed();
                Screen.fullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
                UpdateScreen();
            }
            var renderer = EnsureRenderer();

            Raylib.BeginDrawing();
            if (!updated) RunFrameUpdate();
            // One clear a frame: with the first screen camera's colour when it would clear anyway (a clear is a full-screen pass under software GL).
            var firstClear = RaylibRenderer.FirstScreenClear();
            renderer.preCleared = firstClear;
            RaylibRenderer.ClearScreen(firstClear is null ? new Raylib_cs.Color((byte)24, (byte)20, (byte)30, (byte)255)
                                                          : RaylibRenderer.ToRl(firstClear.backgroundColor.WithAlpha(1f)));
            RunFrameDraw();
            updated = false;
            DrawnFrames++;
            elapsed += Time.unscaledDeltaTime;
            UpdateCursor();
            bool last = settings.frames > 0 && DrawnFrames >= settings.frames || settings.seconds > 0f && elapsed >= settings.seconds;
            int shot = ExitCodes.Done;
            if (last && settings.screenshotPath is { } path) shot = Screenshot(path);
            // Not behind the first frame: it is shown as soon as it is drawn.
            if (!last && DrawnFrames > 1 && OverlapPays() && RenderSwitches.Draws(RenderPasses.Ahead) && !QuitRequested && !Raylib.WindowShouldClose())
            {
                RaylibRenderer.Flush();
                RunFrameUpdate();
                updated = true;
                World.TryGetSystem<RaylibRenderer>()?.PrepareAhead();
            }
            long swap = System.Diagnostics.Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            if (World.TryGetSystem<RaylibRenderer>() is { } rr) rr.stats.swapTicks += System.Diagnostics.Stopwatch.GetTimestamp() - swap;
            if (DrawnFrames == 1)
            {
                StartupTimeline.Mark(StartupTimeline.FirstFrame);
                Log.Info("start-up: " + StartupTimeline.Describe());
            }
            if (last) return shot;
        }
        return QuitRequested ? ExitCode : ExitCodes.Done;
    }

    // Updating ahead of the swap shows each frame's input a frame later, so it is for a window with no frame
    // cap, which trades that for frames. A capped window (60 by default) updates after the swap, with the
    // freshest input. The choice follows the cap, not each frame's time: every switch between the two orders
    // reads one input poll twice or skips one (a key tap in it lost), so it must stay rare.
    bool OverlapPays() => cap <= 0;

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
