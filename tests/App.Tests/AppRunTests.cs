/*
 * Starts snackhouse.dll in a child process and judges it by its exit code, its stderr and the JSON
 * lines that --report writes to stdout. Run launches the process and gathers both streams, and
 * Events turns stdout into one element per line for the tests to search. The runs cover an
 * ordinary level, a level whose scene has a different number, and a content folder with a cut-off
 * bundle. Each test works in temporary folders that Dispose removes afterwards.
 */
using System.Diagnostics;
using System.Text.Json;
using Snackhouse.TestSupport;

namespace Snackhouse.App.Tests;

/// <summary>Runs the built executable headless, as a player's script would.</summary>
public class AppRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives every test its own data folder
    /// and no saved state passes between them.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "snackhouse-app-" + Guid.NewGuid().ToString("N"));
    readonly List<string> scratch = new();

    public void Dispose()
    {
        // Each folder has its own try, so one that is locked or was never created does not stop
        // the next from being deleted or fail the test.
        foreach (var d in scratch.Append(dataDir))
            try { Directory.Delete(d, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static string AppDll()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "snackhouse.dll");
        Assert.True(File.Exists(dll), $"the app is not built: {dll}");
        return dll;
    }

    internal static (int code, string stdout, string stderr) RunApp(params string[] args) => Run(args);

    /// <summary>Runs the app with these environment variables changed (null removes one); DISPLAY is removed unless given.</summary>
    internal static (int code, string stdout, string stderr) RunApp(IReadOnlyDictionary<string, string?> env, params string[] args) => Run(args, env);

    static (int code, string stdout, string stderr) Run(params string[] args) => Run(args, null);

    static (int code, string stdout, string stderr) Run(string[] args, IReadOnlyDictionary<string, string?>? env)
    {
        var psi = new ProcessStartInfo(TestData.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(AppDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Removed before the caller's variables are applied, so an env that holds DISPLAY can put
        // it back.
        psi.Environment.Remove("DISPLAY");
        if (env is not null)
            foreach (var (k, v) in env)
                if (v is null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both pipes are read in the background before the wait; otherwise a child that fills one
        // pipe's buffer would block on writing and never exit.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the app did not stop within 120 s");
        }
        return (p.ExitCode, output.Result, err.Result);
    }

    /// <summary>
    /// Clone detaches each element from its JsonDocument, so it stays usable on its own. A line
    /// that is not JSON throws here, which also makes stray text on stdout fail the test.
    /// </summary>
    internal static List<JsonElement> Events(string stdout) =>
        stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void HeadlessLevelSevenLoadsItsSceneAndExitsCleanly()
    {
        var (code, stdout, stderr) = Run("--headless", "--level", "7", "--frames", "120", "--data-dir", dataDir, "--report");
        Assert.True(code == 0, stderr);
        var events = Events(stdout);
        var load = Assert.Single(events, e => e.GetProperty("event").GetString() == "load");
        Assert.Equal(7, load.GetProperty("level").GetInt32());
        Assert.Equal("level7", load.GetProperty("scene").GetString());
        Assert.Equal(7, load.GetProperty("index").GetInt32());
        // The run ends with its quit line: frames, game seconds, a rate, and where the player stands.
        var quit = events[^1];
        Assert.Equal("quit", quit.GetProperty("event").GetString());
        Assert.Equal(120, quit.GetProperty("frames").GetInt32());
        // 120 frames at 60 per second of game time make 2.0 seconds, compared to two decimals,
        // however long the run really took.
        Assert.Equal(2.0, quit.GetProperty("seconds").GetDouble(), 2);
        Assert.True(quit.GetProperty("fps").GetDouble() > 0);
        Assert.True(quit.TryGetProperty("player", out var p) && p.TryGetProperty("x", out _));
        // How long the process took to its first frame: counted from the process start, so never zero.
        Assert.InRange(quit.GetProperty("firstFrameMs").GetDouble(), 1.0, 60_000.0);
    }

    [Fact]
    public void ALoopLevelPlaysADrawnSceneWithItsOwnIndex()
    {
        var (code, stdout, stderr) = Run("--headless", "--level", "44", "--frames", "10", "--data-dir", dataDir, "--report");
        Assert.True(code == 0, stderr);
        var load = Assert.Single(Events(stdout), e => e.GetProperty("event").GetString() == "load");
        Assert.Equal(44, load.GetProperty("level").GetInt32());
        // Level and index part ways here: level 44 reports index 10, while its scene may be any
        // from level6 to level38, both ends included.
        Assert.Equal(10, load.GetProperty("index").GetInt32());
        var scene = load.GetProperty("scene").GetString()!;
        Assert.StartsWith("level", scene);
        Assert.InRange(int.Parse(scene["level".Length..]), 6, 38);
    }

    [Fact]
    public void ADamagedBundleEndsTheRunNonZeroNamingItsPath()
    {
        var content = Path.Combine(Path.GetTempPath(), "snackhouse-content-" + Guid.NewGuid().ToString("N"));
        scratch.Add(content);
        // The damage is done to a private copy, so the repository's content stays whole for other
        // tests.
        CopyTree(Path.Combine(TestData.RepoRoot(), "content"), content);
        var bundle = Path.Combine(content, "StreamingAssets", "ABundles", "level.scene");
        var bytes = File.ReadAllBytes(bundle);
        // Keeping the first third leaves a file that exists and opens but ends too early, which is
        // a different case from a missing bundle.
        File.WriteAllBytes(bundle, bytes.Take(bytes.Length / 3).ToArray());

        var (code, stdout, stderr) = Run("--headless", "--frames", "30", "--data-dir", dataDir, "--content", content, "--report");
        Assert.Equal(3, code);
        // No level: only the quit line, without a player.
        var quit = Assert.Single(Events(stdout));
        Assert.Equal("quit", quit.GetProperty("event").GetString());
        Assert.False(quit.TryGetProperty("player", out _));
        // The path must close an [error] line; TrimEnd drops a carriage return left by splitting
        // on the newline alone.
        Assert.Contains(stderr.Split('\n'), l => l.StartsWith("[error]") && l.TrimEnd().EndsWith(bundle));
    }

    static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        // GetDirectories lists only what lies below the root, so the root is made separately. All
        // folders must exist before the copying, because File.Copy does not create them.
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, f.Replace(from, to));
    }
}
