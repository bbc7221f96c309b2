using System.Text.Json;
using Snackhouse.TestSupport;

namespace Snackhouse.App.Tests.Window;

/// <summary>
/// The real app in a window, played through the X server as a person plays it: clicks and keys go
/// through XTest (xdotool), never into the game's input directly. Positions come from the
/// --report start and quit lines.
/// </summary>
[Collection("World")]
public class WindowPlayTests
{
    // The start screen is up a moment after the level's load line.
    static void AwaitStartScreen(WindowApp app)
    {
        app.WaitFor("load");
        Thread.Sleep(1200);
        Assert.Equal(0, app.Count("start")); // nothing starts on its own
    }

    // A busy X server now and then refuses the window's connection: run again (see WindowApp).
    static (int code, string stdout, string stderr) RunWindowed(Dictionary<string, string?> env, params string[] args)
    {
        for (int attempt = 1; ; attempt++)
        {
            var r = AppRunTests.RunApp(env, args);
            if (!WindowApp.RefusedByTheXServer(r.code, r.stderr) || attempt == 3) return r;
        }
    }

    static void Quit(WindowApp app)
    {
        Assert.Equal(0, app.Stop());
        app.WaitFor("quit");
    }

    [WindowFact]
    public void ClickingPlayStartsTheLevel()
    {
        using var app = new WindowApp();
        AwaitStartScreen(app);
        var (w, h) = app.Size();
        var play = ButtonLocator.Play(w, h);
        app.Click(play.X, play.Y);
        var start = app.WaitFor("start");
        Assert.Equal(1, start.GetProperty("level").GetInt32());
        Assert.Equal("level1", start.GetProperty("scene").GetString());
        Assert.Equal("child", start.GetProperty("role").GetString());
        Quit(app);
    }

    [WindowFact]
    public void EnterStartsTheLevel()
    {
        using var app = new WindowApp();
        AwaitStartScreen(app);
        app.Key("Return");
        Assert.Equal(1, app.WaitFor("start").GetProperty("level").GetInt32());
        Quit(app);
    }

    [WindowFact]
    public void HoldingWForASecondWalksThePlayer()
    {
        using var app = new WindowApp();
        AwaitStartScreen(app);
        app.Key("space");
        var start = app.WaitFor("start");
        app.KeyDown("w");
        Thread.Sleep(1000);
        app.KeyUp("w");
        Quit(app);
        var moved = WindowApp.Moved(start, app.WaitFor("quit"));
        Assert.True(moved >= 0.5f, $"the player moved {moved:0.00} m");
    }

    [WindowFact]
    public void DraggingInTheJoystickAreaWalksThePlayer()
    {
        using var app = new WindowApp();
        AwaitStartScreen(app);
        app.Key("Return");
        var start = app.WaitFor("start");
        var (w, h) = app.Size();
        float x = w * 0.5f, y = h * 0.78f;
        app.MoveTo(x, y);
        Thread.Sleep(100);
        app.MouseDown();
        for (int i = 1; i <= 8; i++) { Thread.Sleep(40); app.MoveTo(x, y - i * 12); }
        Thread.Sleep(1000);
        app.MouseUp();
        Quit(app);
        var moved = WindowApp.Moved(start, app.WaitFor("quit"));
        Assert.True(moved >= 0.5f, $"the player moved {moved:0.00} m");
    }

    [WindowFact]
    public void AfterALossRetryLoadsTheLevelAgain()
    {
        using var app = new WindowApp();
        AwaitStartScreen(app);
        app.Key("Return");
        app.WaitFor("start");
        // Standing still, level 1's clock runs out.
        var end = app.WaitFor("end", timeoutMs: 40_000);
        Assert.Equal("lose", end.GetProperty("result").GetString());
        // The lose screen comes up after the camera's move. Level 1's child is offered a revive
        // first: its "No, thanks", shown 3 s into the offer, restarts the level as RETRY does.
        Thread.Sleep(2500 + 3500);
        var (w, h) = app.Size();
        var no = ButtonLocator.Decline(w, h);
        app.Click(no.X, no.Y);
        var again = app.WaitFor("load", 2);
        Assert.Equal(1, again.GetProperty("level").GetInt32());
        Assert.Equal("level1", again.GetProperty("scene").GetString());
        Quit(app);
    }

    [WindowFact]
    public void AfterAWinClickingNextLoadsTheNextLevel()
    {
        // The bot (seeded) wins level 9 as the kid with time to spare and leaves the win screen to the mouse.
        var env = new Dictionary<string, string> { ["SNACKHOUSE_BOT_SCREENS"] = "0" };
        using var app = new WindowApp(env, "--level", "9", "--autoplay", "--seed", "3");
        var end = app.WaitFor("end", timeoutMs: 60_000);
        Assert.Equal("win", end.GetProperty("result").GetString());
        Assert.Equal(9, end.GetProperty("level").GetInt32());
        // The win screen comes after the camera's move, NEXT 3 s into it; a few seconds more show
        // that nothing moves on by itself.
        Thread.Sleep(2500 + 3500 + 4000);
        Assert.Equal(1, app.Count("load"));
        var (w, h) = app.Size();
        var next = ButtonLocator.Next(w, h);
        app.Click(next.X, next.Y);
        var load = app.WaitFor("load", 2);
        Assert.Equal(10, load.GetProperty("level").GetInt32());
        Assert.Equal("level10", load.GetProperty("scene").GetString());
        Quit(app);
    }

    [WindowFact]
    public void ClosingOnTheWinScreenKeepsTheWonLevel()
    {
        string data;
        using (var app = new WindowApp("--autoplay", "--seed", "3"))
        {
            var end = app.WaitFor("end", timeoutMs: 60_000);
            Assert.Equal("win", end.GetProperty("result").GetString());
            Assert.Equal(1, end.GetProperty("level").GetInt32());
            // Closed before NEXT: the bot answers the win screen only seconds after it shows.
            Quit(app);
            Assert.Equal(1, app.Count("load"));
            data = app.dataDir;
            var next = AppRunTests.RunApp("--headless", "--frames", "5", "--data-dir", data, "--report");
            Assert.Equal(0, next.code);
            var load = AppRunTests.Events(next.stdout).First(e => e.GetProperty("event").GetString() == "load");
            Assert.Equal(2, load.GetProperty("level").GetInt32());
            Assert.Equal("level2", load.GetProperty("scene").GetString());
        }
    }

    [WindowFact]
    public void AfterAResizeAClickOnPlayStillHitsIt()
    {
        using var app = new WindowApp();
        AwaitStartScreen(app);
        app.Resize(900, 500);
        app.WaitForSize(900, 500);
        Thread.Sleep(500);
        var play = ButtonLocator.Play(900, 500);
        app.Click(play.X, play.Y);
        app.WaitFor("start");
        Quit(app);
    }

    [WindowFact]
    public void F11GoesFullScreenAndBack()
    {
        using var app = new WindowApp();
        AwaitStartScreen(app);
        var (w, h) = app.Size();
        app.Key("F11");
        app.WaitForSize(1280, 1024);
        Thread.Sleep(500);
        // The pointer still lands on PLAY at the full-screen layout.
        var play = ButtonLocator.Play(1280, 1024);
        app.Click(play.X, play.Y);
        app.WaitFor("start");
        app.Key("F11");
        app.WaitForSize(w, h);
        Quit(app);
    }

    [WindowFact]
    public void MaxFpsCapsTheDrawnFrameRate()
    {
        var data = TestData.NewFolder("fps");
        var r = RunWindowed(new Dictionary<string, string?> { ["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY") },
            "--max-fps", "20", "--frames", "50", "--report", "--data-dir", data);
        TestData.Delete(data);
        Assert.True(r.code == 0, r.stderr);
        var quit = AppRunTests.Events(r.stdout).Last();
        Assert.Equal("quit", quit.GetProperty("event").GetString());
        Assert.Equal(50, quit.GetProperty("frames").GetInt32());
        Assert.InRange(quit.GetProperty("fps").GetDouble(), 5.0, 22.0);
    }

    [WindowFact]
    public void TheQuitLineCountsWhatWasDrawnAndSmallPartsDrawCoarser()
    {
        // A level full of characters, the same frames with and without the coarser copies of small parts.
        JsonElement Render(string? off)
        {
            var data = TestData.NewFolder("stats");
            var r = RunWindowed(new Dictionary<string, string?> { ["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY"), ["SNACKHOUSE_RENDER_OFF"] = off },
                "--level", "7", "--seed", "1", "--frames", "40", "--report", "--data-dir", data);
            TestData.Delete(data);
            Assert.True(r.code == 0, r.stderr);
            return AppRunTests.Events(r.stdout).Last().GetProperty("render");
        }
        var lod = Render(null);
        var full = Render("lod");
        foreach (var r in new[] { lod, full })
        {
            Assert.True(r.GetProperty("drawCalls").GetDouble() >= 1);
            Assert.True(r.GetProperty("triangles").GetDouble() > 100);
            Assert.True(r.GetProperty("sceneMs").GetDouble() > 0);
        }
        Assert.True(lod.GetProperty("triangles").GetDouble() < 0.8 * full.GetProperty("triangles").GetDouble(),
            $"{lod.GetProperty("triangles")} triangles with coarser copies, {full.GetProperty("triangles")} without");
    }

    [WindowFact]
    public void FramesReadiedBeforeTheSwapDrawWhatFramesReadiedInPlaceDraw()
    {
        // The same level and seed, uncapped, with the window's overlap on and off: every frame after the first is
        // readied ahead, and the draws handed to GL are those of frames readied as they draw (the characters
        // wander, so the counts agree within a margin, not to the triangle).
        JsonElement Render(string? off)
        {
            var data = TestData.NewFolder("ahead");
            var r = RunWindowed(new Dictionary<string, string?> { ["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY"), ["SNACKHOUSE_RENDER_OFF"] = off },
                "--level", "7", "--seed", "1", "--frames", "60", "--max-fps", "0", "--report", "--data-dir", data);
            TestData.Delete(data);
            Assert.True(r.code == 0, r.stderr);
            return AppRunTests.Events(r.stdout).Last().GetProperty("render");
        }
        var ahead = Render(null);
        var inPlace = Render("ahead");
        Assert.InRange(ahead.GetProperty("aheadShare").GetDouble(), 0.9, 1.0);
        Assert.True(ahead.GetProperty("aheadMs").GetDouble() > 0);
        Assert.Equal(0.0, inPlace.GetProperty("aheadShare").GetDouble());
        Assert.Equal(0.0, inPlace.GetProperty("aheadMs").GetDouble());
        double t = ahead.GetProperty("triangles").GetDouble(), t0 = inPlace.GetProperty("triangles").GetDouble();
        Assert.True(Math.Abs(t - t0) < 0.2 * t0, $"{t} triangles readied ahead, {t0} readied in place");
        Assert.InRange(ahead.GetProperty("drawCalls").GetDouble(), inPlace.GetProperty("drawCalls").GetDouble() - 3, inPlace.GetProperty("drawCalls").GetDouble() + 3);
    }

    [WindowFact]
    public void TheFirstFrameComesAfterTheSceneBuiltWhileTheWindowOpened()
    {
        var data = TestData.NewFolder("start-up");
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var r = RunWindowed(new Dictionary<string, string?> { ["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY") },
            "--level", "27", "--frames", "1", "--report", "--data-dir", data);
        double wallMs = watch.Elapsed.TotalMilliseconds;
        TestData.Delete(data);
        Assert.True(r.code == 0, r.stderr);
        var events = AppRunTests.Events(r.stdout);
        Assert.Equal("level27", Assert.Single(events, e => e.GetProperty("event").GetString() == "load").GetProperty("scene").GetString());
        var quit = events.Last();
        Assert.Equal(1, quit.GetProperty("frames").GetInt32());
        double first = quit.GetProperty("firstFrameMs").GetDouble();
        Assert.InRange(first, 1.0, wallMs);

        // The log's timeline: the level was built before the main thread took the world over, and that before the frame.
        var line = r.stderr.Split('\n').Single(l => l.Contains("start-up: ", StringComparison.Ordinal));
        double At(string step)
        {
            var m = System.Text.RegularExpressions.Regex.Match(line, "[ ,:]" + step + " (\\d+) ms");
            Assert.True(m.Success, $"no '{step}' in: {line}");
            return double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        }
        Assert.True(At("window opened") <= At("world ready"), line);
        Assert.True(At("first scene built") <= At("world ready"), line);
        // The GPU set-up that needs no world is done in the wait for it, not in the first frame.
        Assert.True(At("window opened") <= At("renderer warmed") && At("font atlas ready") <= At("world ready"), line);
        Assert.True(At("world ready") <= At("first frame"), line);
        Assert.InRange(At("first frame") - first, -1.0, 1.0);
    }

    [WindowFact]
    public void TheStartUpsCompileListIsKeptInTheDataFolderAndADamagedOneDoesNotStopTheGame()
    {
        var data = TestData.NewFolder("jit-profile");
        Directory.CreateDirectory(data);
        var profile = Path.Combine(data, StartupJitProfile.FileName);
        var env = new Dictionary<string, string?> { ["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY") };
        try
        {
            var garbage = new byte[4096];
            new Random(7).NextBytes(garbage);
            // What the file holds before each run, in this order: nothing, noise, a cut-off header, and
            // (null) whatever the run before wrote.
            (string what, byte[]? before)[] runs = [("no file", []), ("noise", garbage), ("cut short", "MCJ"u8.ToArray()), ("the last run's list", null)];
            foreach (var (what, before) in runs)
            {
                if (before is { Length: 0 }) File.Delete(profile);
                else if (before is not null) File.WriteAllBytes(profile, before);
                var r = RunWindowed(env, "--level", "2", "--frames", "1", "--report", "--data-dir", data);
                Assert.True(r.code == 0, $"{what}: {r.stderr}");
                Assert.Equal(1, AppRunTests.Events(r.stdout).Last().GetProperty("frames").GetInt32());
                Assert.True(File.Exists(profile), $"{what}: the run wrote no list");
                var after = File.ReadAllBytes(profile);
                Assert.True(after.Length > 64 && (before is null || !after.AsSpan().SequenceEqual(before)), $"{what}: the run wrote no list of its own");
            }
        }
        finally { TestData.Delete(data); }
    }

    [WindowFact]
    public void WithoutASoundCardTheTerminalShowsOnlyTheGamesOwnLines()
    {
        // A sound configuration whose default device is a card that does not exist, and a home without one.
        var home = TestData.NewFolder("home");
        Directory.CreateDirectory(home);
        var conf = Path.Combine(home, "no-card.conf");
        File.WriteAllText(conf, "pcm.!default { type hw card 7 }\nctl.!default { type hw card 7 }\n");
        try
        {
            var r = RunWindowed(new Dictionary<string, string?> { ["HOME"] = home, ["ALSA_CONFIG_PATH"] = conf, ["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY") },
                "--frames", "30", "--data-dir", Path.Combine(home, "data"));
            Assert.True(r.code == 0, r.stderr);
            var lines = (r.stdout + r.stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal) || l.StartsWith("INFO:", StringComparison.Ordinal)
                || l.StartsWith("WARNING:", StringComparison.Ordinal) || l.Contains("raylib: AUDIO", StringComparison.Ordinal));
            Assert.Single(lines, l => l.Contains("no sound device", StringComparison.Ordinal));
            // The optional debug switch file is not there, and that is no news.
            Assert.DoesNotContain(lines, l => l.Contains("debug switch", StringComparison.Ordinal));
        }
        finally { TestData.Delete(home); }
    }
}
