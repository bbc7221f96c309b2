using Raylib_cs;
using Snackhouse.App.Demo;
using Snackhouse.Engine;
using Snackhouse.Engine.RaylibBackend;

namespace Snackhouse.App;

/// <summary>
/// The native window: opens it (portrait, resizable, F11 or Alt+Enter for full screen), runs the
/// frame loop with a measured delta inside one BeginDrawing/EndDrawing so every system's Render
/// draws into the same frame, and stops at the frame or time limit, writing a screenshot if asked.
/// </summary>
public static class WindowRunner
{
    public const string Title = "Snackhouse";

    /// <returns>0 on success, 2 without a display, 3 when the window cannot open, 4 when the screenshot cannot be written.</returns>
    public static int Run(WindowOptions o)
    {
        if (!RaylibBackend.HasDisplay(out var reason))
        {
            Console.Error.WriteLine($"snackhouse: {reason}; cannot open the window (use --headless)");
            return 2;
        }
        bool explicitSize = o.width > 0 && o.height > 0;
        int w = explicitSize ? o.width : Screen.DefaultWidth, h = explicitSize ? o.height : Screen.DefaultHeight;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(w, h, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("snackhouse: the window could not be opened");
            return 3;
        }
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

        var audio = new RaylibAudioBackend();
        if (o.audio) audio.Open();
        AudioSystem.Backend = audio;
        var renderer = EnsureRenderer();
        int result = 0;
        try
        {
            UpdateScreen();
            if (o.demo)
            {
                DemoScene.ExtraContent ??= DemoUi.Build;
                DemoScene.Register();
                SceneManager.LoadScene(DemoScene.Name);
            }
            o.onStart?.Invoke();
            result = Loop(o);
        }
        finally
        {
            (World.TryGetSystem<RaylibRenderer>() ?? renderer).ReleaseGpu();
            World.TryGetSystem<AudioSystem>()?.Shutdown();
            audio.Shutdown();
            AudioSystem.Backend = SilentAudioBackend.Instance;
            Raylib.CloseWindow();
        }
        return result;
    }

    static int Loop(WindowOptions o)
    {
        int fps = int.MinValue, frames = 0;
        float elapsed = 0f;
        while (!Raylib.WindowShouldClose())
        {
            if (Time.targetFrameRate != fps)
            {
                fps = Time.targetFrameRate;
                Raylib.SetTargetFPS(Math.Max(0, fps));
            }
            bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
            if (Raylib.IsKeyPressed(KeyboardKey.F11) || alt && Raylib.IsKeyPressed(KeyboardKey.Enter))
            {
                Raylib.ToggleBorderlessWindowed();
                Screen.fullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            }
            // The first frame has no measured time; long hitches are capped so game time never leaps.
            float dt = frames == 0 ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
            UpdateScreen();
            EnsureRenderer();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color((byte)24, (byte)20, (byte)30, (byte)255));
            World.Step(dt);
            frames++;
            elapsed += dt;
            bool last = o.frames > 0 && frames >= o.frames || o.seconds > 0f && elapsed >= o.seconds;
            int shot = 0;
            if (last && o.screenshotPath is { } path) shot = Screenshot(path);
            Raylib.EndDrawing();
            if (last) return shot;
        }
        return 0;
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

    static void UpdateScreen()
    {
        Screen.width = Raylib.GetScreenWidth();
        Screen.height = Raylib.GetScreenHeight();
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
            if (!ok) { Log.Error($"screenshot '{full}' could not be written"); return 4; }
            Log.Info($"screenshot written to {full}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"screenshot '{path}' could not be written: {e.Message}");
            return 4;
        }
    }
}
