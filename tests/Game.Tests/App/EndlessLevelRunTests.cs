using System.Diagnostics;
using System.Text.Json;
using Snackhouse.Game.Tests.Content;

namespace Snackhouse.Game.Tests.App;

/// <summary>
/// The endless level played by the bot through the real executable: level 10's clock stands still
/// once play begins.
/// </summary>
public class EndlessLevelRunTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "snackhouse-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The first level end the bot reaches in <paramref name="level"/>, and every log line.</summary>
    (JsonElement end, string log) PlayUntilEnd(int level)
    {
        var config = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        var dll = Path.Combine(ContentFixture.RepoRoot(), "src", "App", "bin", config, "net10.0", "snackhouse.dll");
        Assert.True(File.Exists(dll), $"the app is not built: {dll}");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--headless", "--autoplay", "--report", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "4", "--seconds", "70", "--data-dir", dataDir })
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the app did not stop within 120 s");
        }
        Assert.True(p.ExitCode == 0, err.Result);
        var ends = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => l.StartsWith('{'))
            .Select(l => JsonDocument.Parse(l).RootElement.Clone())
            .Where(e => e.GetProperty("event").GetString() == "end" && e.GetProperty("level").GetInt32() == level)
            .ToList();
        Assert.NotEmpty(ends);
        return (ends[0], output.Result + err.Result);
    }

    [Fact]
    public void TheEndlessLevelsClockStandsStillAfterTheExitHint()
    {
        var (end, log) = PlayUntilEnd(10);
        // The clock was stopped at 3 s left: the level ends by the exit or a catch, never by time.
        Assert.Equal(3.0, end.GetProperty("timeLeft").GetDouble(), 1);
        Assert.DoesNotContain("[error]", log);
    }
}
