/*
 * Starts the app's built dll as a separate dotnet process and judges it only from outside: by its
 * exit code, the JSON event lines on stdout and the messages on stderr. Each test calls Run, then
 * hands stdout to Events, and passes the stderr text as the failure message where a clean exit is
 * expected. xUnit makes a new instance for each test, so each has its own data directory, which
 * Dispose removes together with the directories listed in scratch.
 */
using System.Diagnostics;
using System.Text.Json;
using Snackhouse.Game.Tests.Content;

namespace Snackhouse.Game.Tests.App;

/// <summary>Runs the built executable headless, as a player's script would.</summary>
public class AppRunTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "snackhouse-app-" + Guid.NewGuid().ToString("N"));
    readonly List<string> scratch = new();

    public void Dispose()
    {
        // Each directory has its own try, so one that is locked or was never created
        // (DirectoryNotFoundException is an IOException) doesn't keep the next from being deleted
        // or fail the test.
        foreach (var d in scratch.Append(dataDir))
            try { Directory.Delete(d, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static string AppDll()
    {
        // Same configuration as this test build: .../bin/<Config>/net10.0/
        var config = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        var dll = Path.Combine(ContentFixture.RepoRoot(), "src", "App", "bin", config, "net10.0", "snackhouse.dll");
        Assert.True(File.Exists(dll), $"the app is not built: {dll}");
        return dll;
    }

    static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The dll must come first: dotnet takes it as the program to run and passes what follows
        // to it.
        psi.ArgumentList.Add(AppDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        // Both reads start before the wait, because a child that fills a pipe nobody drains blocks
        // on its write and would never exit.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the app did not stop within 120 s");
        }
        // Reached only after the process has exited; Result then waits for the rest of each
        // stream.
        return (p.ExitCode, output.Result, err.Result);
    }

    /// <summary>
    /// Every non-empty line must be JSON, or Parse throws and the test fails. Clone frees the
    /// element from its document's lifetime.
    /// </summary>
    static List<JsonElement> Events(string stdout) =>
        stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void HeadlessLevelSevenLoadsItsSceneAndExitsCleanly()
    {
        var (code, stdout, stderr) = Run("--headless", "--level", "7", "--frames", "120", "--data-dir", dataDir, "--report");
        Assert.True(code == 0, stderr);
        var load = Assert.Single(Events(stdout));
        Assert.Equal("load", load.GetProperty("event").GetString());
        Assert.Equal(7, load.GetProperty("level").GetInt32());
        Assert.Equal("level7", load.GetProperty("scene").GetString());
        Assert.Equal(7, load.GetProperty("index").GetInt32());
    }

    [Fact]
    public void ALoopLevelPlaysADrawnSceneWithItsOwnIndex()
    {
        var (code, stdout, stderr) = Run("--headless", "--level", "44", "--frames", "10", "--data-dir", dataDir, "--report");
        Assert.True(code == 0, stderr);
        var load = Assert.Single(Events(stdout));
        Assert.Equal(44, load.GetProperty("level").GetInt32());
        Assert.Equal(10, load.GetProperty("index").GetInt32());
        var scene = load.GetProperty("scene").GetString()!;
        Assert.StartsWith("level", scene);
        // Both ends count: "level6" and "level38" pass, "level5" doesn't.
        Assert.InRange(int.Parse(scene["level".Length..]), 6, 38);
    }

    [Fact]
    public void ADamagedBundleEndsTheRunNonZeroNamingItsPath()
    {
        var content = Path.Combine(Path.GetTempPath(), "snackhouse-content-" + Guid.NewGuid().ToString("N"));
        scratch.Add(content);
        CopyTree(ContentFixture.CommittedContent, content);
        var bundle = Path.Combine(content, "StreamingAssets", "ABundles", "level.scene");
        var bytes = File.ReadAllBytes(bundle);
        // Keeps the first third, rounded down: 1000 bytes become 333. Only the copy is cut, so the
        // committed content stays whole.
        File.WriteAllBytes(bundle, bytes.Take(bytes.Length / 3).ToArray());

        var (code, stdout, stderr) = Run("--headless", "--frames", "30", "--data-dir", dataDir, "--content", content, "--report");
        Assert.NotEqual(0, code);
        Assert.Empty(Events(stdout));
        // TrimEnd drops a trailing carriage return, which would otherwise defeat the match on the
        // path.
        Assert.Contains(stderr.Split('\n'), l => l.StartsWith("[error]") && l.TrimEnd().EndsWith(bundle));
    }

    static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        // Needed when the source has no subdirectories, as the loop above then creates nothing and
        // File.Copy doesn't make directories.
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, f.Replace(from, to));
    }
}
