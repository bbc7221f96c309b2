using System.Text.Json;

namespace Snackhouse.App.Tests;

/// <summary>The endless level played by the bot through the real executable: its clock stands still once play begins.</summary>
public class EndlessLevelRunTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "snackhouse-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void TheEndlessLevelsClockStandsStillAfterTheExitHint()
    {
        var (code, stdout, stderr) = AppRunTests.RunApp("--headless", "--autoplay", "--report", "--level", "10", "--seed", "4", "--seconds", "70", "--data-dir", dataDir);
        Assert.True(code == 0, stderr);
        var end = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => l.StartsWith('{'))
            .Select(l => JsonDocument.Parse(l).RootElement.Clone())
            .First(e => e.GetProperty("event").GetString() == "end" && e.GetProperty("level").GetInt32() == 10);
        // The clock was stopped at 3 s left: the level ends by the exit or a catch, never by time.
        Assert.Equal(3.0, end.GetProperty("timeLeft").GetDouble(), 1);
        Assert.DoesNotContain("[error]", stdout + stderr);
    }
}
