using System.Globalization;
using System.Text.Json;
using Snackhouse.Engine;
using Snackhouse.Engine.RaylibBackend;
using Snackhouse.Game;

namespace Snackhouse.App;

/// <summary>
/// --report: JSON lines on stdout: one per level scene loaded, one when play begins, one per level
/// that ends and one when the run ends. Log lines go to stderr meanwhile, so stdout carries only
/// the report.
/// </summary>
public sealed class LevelReport
{
    readonly TextWriter output;

    public LevelReport(TextWriter output) { this.output = output; }

    /// <summary>Subscribes to the scene loads and level ends of this world (call after the engine is booted).</summary>
    public void Attach()
    {
        SceneManager.sceneLoaded += OnSceneLoaded;
        GameManager.LevelEnded += OnLevelEnded;
        GameManager.LevelStarted += OnLevelStarted;
    }

    void OnLevelStarted(GameManager gm)
    {
        int level = LevelScenes.level.Value;
        var player = gm.localPlayer;
        Write(w =>
        {
            w.WriteString("event", "start");
            w.WriteNumber("level", level);
            w.WriteString("scene", SceneManager.GetActiveScene().name);
            w.WriteString("role", player is { IsSnack: true } ? "snack" : "child");
            WritePlayer(w, player);
        });
    }

    /// <summary>The last line of a run: frames run, game seconds, frames per wall second and where the player stands.</summary>
    public void WriteQuit(long frames, float seconds, double fps, RenderStats? render = null)
    {
        var player = GameManager.Current?.localPlayer;
        Write(w =>
        {
            w.WriteString("event", "quit");
            w.WriteNumber("frames", frames);
            w.WriteNumber("seconds", Math.Round(seconds, 3));
            w.WriteNumber("fps", Math.Round(fps, 1));
            WritePlayer(w, player);
            if (render is { frames: > 0 }) WriteRender(w, render);
            // Milliseconds from the process start to the end of the first frame (on screen, in a window).
            if (StartupTimeline.MillisecondsTo(StartupTimeline.FirstFrame) is double first) w.WriteNumber("firstFrameMs", Math.Round(first, 1));
        });
    }

    /// <summary>Mean per drawn frame of what the renderer handed to GL.</summary>
    static void WriteRender(Utf8JsonWriter w, RenderStats r)
    {
        w.WriteStartObject("render");
        w.WriteNumber("drawCalls", Math.Round(r.meanDrawCalls, 1));
        w.WriteNumber("triangles", Math.Round(r.meanTriangles));
        w.WriteNumber("vertices", Math.Round(r.meanVertices));
        w.WriteNumber("sceneMs", Math.Round(r.meanSceneMs, 2));
        w.WriteNumber("meshDrawMs", Math.Round(r.meanDrawMs, 2));
        w.WriteNumber("uiMs", Math.Round(r.meanUiMs, 2));
        w.WriteNumber("swapMs", Math.Round(r.meanSwapMs, 2));
        w.WriteNumber("aheadMs", Math.Round(r.meanAheadMs, 2));
        w.WriteNumber("aheadShare", Math.Round(r.aheadShare, 3));
        w.WriteEndObject();
    }

    static void WritePlayer(Utf8JsonWriter w, BaseControl? player)
    {
        if (player is null || !EngineObject.IsAlive(player)) return;
        var p = player.transform.position;
        w.WriteStartObject("player");
        w.WriteNumber("x", Math.Round(p.X, 3));
        w.WriteNumber("y", Math.Round(p.Y, 3));
        w.WriteNumber("z", Math.Round(p.Z, 3));
        w.WriteEndObject();
    }

    /// <summary>Sends info lines to stderr as well, keeping stdout for the report.</summary>
    public static void RouteLogToStderr()
    {
        Log.WriteToConsole = false;
        Log.AddSink(static (level, message) => Console.Error.WriteLine(level switch
        {
            LogLevel.Warning => "[warn] ",
            LogLevel.Error => "[error] ",
            _ => "[info] ",
        } + message));
    }

    void OnSceneLoaded(Scene scene)
    {
        if (!scene.name.StartsWith("level", StringComparison.Ordinal)) return;
        int level = LevelScenes.level.Value;
        Write(w =>
        {
            w.WriteString("event", "load");
            w.WriteNumber("level", level);
            w.WriteString("scene", scene.name);
            w.WriteNumber("index", LevelScenes.GetLevelIndex(level));
        });
    }

    void OnLevelEnded(GameManager gm, bool win)
    {
        int level = LevelScenes.level.Value;
        Write(w =>
        {
            w.WriteString("event", "end");
            w.WriteNumber("level", level);
            w.WriteString("scene", SceneManager.GetActiveScene().name);
            w.WriteString("role", gm.localPlayer is { IsSnack: true } ? "Snack" : "Child");
            w.WriteString("result", win ? "win" : "lose");
            w.WriteNumber("timeLeft", Math.Round(Math.Max(0f, gm.NowTime.Value), 2));
        });
    }

    void Write(Action<Utf8JsonWriter> fill)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            fill(w);
            w.WriteEndObject();
        }
        output.WriteLine(System.Text.Encoding.UTF8.GetString(ms.ToArray()));
        output.Flush();
    }
}
