/*
 * Checks the command line at three depths. A table of argument strings goes straight through
 * AppOptions.Parse, then the built program is started as a child process to check exit codes,
 * usage text and the files it leaves, and last HeadlessRunner.Run is called inside the test
 * process with small scenes made for the purpose. Those in-process tests swap the static
 * Program.Boot for their own start-up and must put the old one back, since later tests in the same
 * process would otherwise boot the wrong scene.
 */
using System.Diagnostics;
using Snackhouse.Engine;
using Snackhouse.TestSupport;

namespace Snackhouse.App.Tests;

public sealed class CommandLineTests
{
    // args (space separated) -> "ok: what to check", "help" or "error: words in the message"
    [Theory]
    [InlineData("", "ok")]
    [InlineData("--headless --frames 10 --data-dir /tmp/x", "ok: headless frames=10 data=/tmp/x")]
    [InlineData("--headless --seconds 2.5", "ok: headless seconds=2.5")]
    [InlineData("--seconds=0.25 --seed=-7", "ok: seconds=0.25 seed=-7")]
    [InlineData("--level 12 --content ./c --autoplay --demo --report --screenshot out.png", "ok: level=12 content=./c autoplay demo report shot=out.png")]
    [InlineData("--help", "help")]
    [InlineData("--frames 5 -h", "help")]
    [InlineData("--bogus", "error: unknown option '--bogus'")]
    [InlineData("play", "error: unexpected argument 'play'")]
    [InlineData("--frames", "error: --frames needs a value")]
    [InlineData("--frames 0", "error: --frames")]
    [InlineData("--frames -3", "error: --frames")]
    [InlineData("--frames 2.5", "error: --frames")]
    [InlineData("--frames 99999999999", "error: --frames")]
    [InlineData("--seconds 0", "error: --seconds")]
    [InlineData("--seconds abc", "error: --seconds")]
    [InlineData("--seconds NaN", "error: --seconds")]
    [InlineData("--seconds Infinity", "error: --seconds")]
    [InlineData("--level 0", "error: --level")]
    [InlineData("--level x", "error: --level")]
    [InlineData("--seed 1e3", "error: --seed")]
    [InlineData("--frames 3 --seconds 1", "error: not both")]
    [InlineData("--seed 1 --seed 2", "error: more than once")]
    [InlineData("--data-dir --headless", "error: --data-dir needs a path")]
    [InlineData("--headless=yes", "error: takes no value")]
    [InlineData("--data-dir=", "error: --data-dir needs a path")]
    [InlineData("--max-fps 0", "ok: fps=0")]
    [InlineData("--max-fps=144 --report", "ok: fps=144 report")]
    [InlineData("--max-fps -1", "error: --max-fps")]
    [InlineData("--max-fps fast", "error: --max-fps")]
    [InlineData("--headless --screenshot out.png", "error: --screenshot needs the window")]
    public void ParsesAndValidatesEveryFlag(string line, string expected)
    {
        // Splitting on spaces means no value in the table can contain one; the empty line becomes
        // zero arguments.
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var r = AppOptions.Parse(args);
        // Help is looked at before anything else in the result, so "--frames 5 -h" counts as help
        // although it also carries a valid flag.
        if (expected == "help") { Assert.True(r.help); return; }
        if (expected.StartsWith("error: "))
        {
            Assert.Null(r.options);
            Assert.NotNull(r.error);
            // Only a part of the message has to match, so its wording around the quoted words may
            // change freely.
            Assert.Contains(expected["error: ".Length..], r.error);
            return;
        }
        Assert.Null(r.error);
        var o = r.options!;
        // Skip(1) drops the leading "ok:", and each remaining word is one check. "ok: seconds=0.25
        // seed=-7" gives "seconds=0.25" and "seed=-7", which split at the equals sign into a name
        // and an expected value. Flags that a row does not mention go unchecked.
        foreach (var check in expected.Split(' ').Skip(1))
        {
            var kv = check.Split('=');
            switch (kv[0])
            {
                case "headless": Assert.True(o.headless); break;
                case "autoplay": Assert.True(o.autoplay); break;
                case "demo": Assert.True(o.demo); break;
                case "report": Assert.True(o.report); break;
                case "frames": Assert.Equal(int.Parse(kv[1]), o.frames); break;
                case "seconds": Assert.Equal(float.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture), o.seconds); break;
                case "seed": Assert.Equal(int.Parse(kv[1]), o.seed); break;
                case "level": Assert.Equal(int.Parse(kv[1]), o.level); break;
                case "data": Assert.Equal(kv[1], o.dataDir); break;
                case "content": Assert.Equal(kv[1], o.contentDir); break;
                case "shot": Assert.Equal(kv[1], o.screenshot); break;
                case "fps": Assert.Equal(int.Parse(kv[1]), o.maxFps); break;
                // A misspelt check in the table throws instead of passing unnoticed.
                default: throw new InvalidOperationException(check);
            }
        }
        // With no arguments the whole result must equal a default AppOptions, so this row covers
        // every default at once.
        if (args.Length == 0) Assert.Equal(new AppOptions(), o);
    }

    [Fact]
    public void SecondsBecomeWholeFramesOfGameTime()
    {
        // Time is counted at 60 frames per second: 2.5 s gives 150. A tiny positive time still
        // gets a frame (0.001 s is 0.06 of a frame, yet gives 1), while a negative time gives 0.
        Assert.Equal(60, HeadlessHost.FramesFor(1f));
        Assert.Equal(1, HeadlessHost.FramesFor(0.001f));
        Assert.Equal(150, HeadlessHost.FramesFor(2.5f));
        Assert.Equal(0, HeadlessHost.FramesFor(-1f));
    }
}

/// <summary>The built executable, run as a player or a script would run it.</summary>
public sealed class AppProcessTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "snackhouse-app-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The usage tests never pass this folder to the program, so it may not exist; the
        // resulting DirectoryNotFoundException is an IOException and is swallowed.
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static (int code, string stdout, string stderr) RunApp(params string[] args)
    {
        var psi = new ProcessStartInfo(TestData.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "snackhouse.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY"); // the placeholder window must not matter either way
        using var p = Process.Start(psi)!;
        // Stderr is drained in the background while stdout is read to its end, so a full stderr
        // pipe cannot stall the child.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "snackhouse did not exit");
        return (p.ExitCode, output, err.Result);
    }

    [Theory]
    [InlineData(0, "--help")]
    [InlineData(2, "--bogus")]
    [InlineData(2, "--headless --frames nope")]
    [InlineData(2, "--headless --frames 1 --seconds 1")]
    [InlineData(2, "--headless --frames 1 --screenshot shot.png")]
    public void UsageExitCodes(int code, string line)
    {
        var r = RunApp(line.Split(' '));
        Assert.Equal(code, r.code);
        // Usage that was asked for belongs on stdout with code 0; usage shown because of a mistake
        // belongs on stderr with code 2.
        Assert.Contains("usage: snackhouse", code == 0 ? r.stdout : r.stderr);
    }

    [Fact]
    public void HeadlessRunsFramesStoresTheLevelAndLogsToTheDataFolder()
    {
        var r = RunApp("--headless", "--frames", "120", "--data-dir", dataDir, "--level", "7", "--seed", "3");
        Assert.Equal(0, r.code);
        Assert.Contains("data folder", File.ReadAllText(Path.Combine(dataDir, "log.txt")));
        Assert.Contains("\"Level\"", File.ReadAllText(Path.Combine(dataDir, "prefs.json")));

        // The second run has to use the same data folder, because log.prev.txt is looked for only
        // once a log.txt from the first run is there.
        r = RunApp("--headless", "--seconds", "0.5", "--data-dir", dataDir);
        Assert.Equal(0, r.code);
        Assert.True(File.Exists(Path.Combine(dataDir, "log.prev.txt")));
    }
}

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which these need because
/// Program.Boot, Time and PlayerPrefs are shared by the whole process.
/// </summary>
[Collection("World")]
public sealed class HeadlessRunnerTests : FreshProcessTest
{
    sealed class FrameCounter : Behaviour
    {
        /// <summary>
        /// Static because the component is created inside the scene, out of the test's reach; each
        /// case must therefore set it to zero before running.
        /// </summary>
        public static int updates;
        protected override void Update() => updates++;
    }

    [Theory]
    [InlineData(1, null, 1)]
    [InlineData(90, null, 90)]
    [InlineData(null, 1.5f, 90)]
    public void RunsTheAskedFramesOfFixedTime(int? frames, float? seconds, int expectedFrames)
    {
        var saved = Program.Boot;
        try
        {
            Program.Boot = _ =>
            {
                SceneManager.RegisterScene("Counting", _ => new GameObject("c").AddComponent<FrameCounter>());
                HeadlessHost.LoadScene("Counting");
            };
            FrameCounter.updates = 0;
            // Exactly one of frames and seconds is set per case; 1.5 s must come to the same 90
            // frames as asking for 90.
            int code = HeadlessRunner.Run(new AppOptions { headless = true, dataDir = dataDir, frames = frames, seconds = seconds, level = 4 });
            Assert.Equal(0, code);
            Assert.Equal(expectedFrames, Time.frameCount);
            Assert.Equal(expectedFrames, FrameCounter.updates);
            // Game time follows the frame count and not the clock: 90 frames are 1.5 s even if
            // they ran faster.
            Assert.Equal(expectedFrames / 60f, Time.time, 3);
            // The fallback is 1, so reading 4 proves that the level option was really stored.
            Assert.Equal(4, PlayerPrefs.GetInt("Level", 1));
        }
        finally { Program.Boot = saved; }
    }

    [Fact]
    public void BootFailureExitsOne()
    {
        var saved = Program.Boot;
        try
        {
            // The exception must not escape Run: it has to come back as exit code 1 with its
            // message in the error log.
            Program.Boot = _ => throw new InvalidOperationException("no such level");
            Assert.Equal(1, HeadlessRunner.Run(new AppOptions { headless = true, dataDir = dataDir, frames = 5 }));
            Assert.Contains(Lines(LogLevel.Error), m => m.Contains("no such level"));
        }
        finally { Program.Boot = saved; }
    }

    [Fact]
    public void QuitRequestEndsTheRunWithItsCode()
    {
        var saved = Program.Boot;
        try
        {
            Program.Boot = _ =>
            {
                SceneManager.RegisterScene("Quitting", _ => new GameObject("q").AddComponent<Quitter>());
                HeadlessHost.LoadScene("Quitting");
            };
            // Neither frames nor seconds is given, so the quit request is what ends this run, and
            // its code 3 becomes the result.
            Assert.Equal(3, HeadlessRunner.Run(new AppOptions { headless = true, dataDir = dataDir }));
            Assert.Equal(10, Time.frameCount);
        }
        finally { Program.Boot = saved; }
    }

    sealed class Quitter : Behaviour
    {
        /// <summary>
        /// The frame count must still be 10 after the run, so no further frame may start once the
        /// request is made.
        /// </summary>
        protected override void Update() { if (Time.frameCount == 10) HeadlessHost.RequestQuit(3); }
    }
}
