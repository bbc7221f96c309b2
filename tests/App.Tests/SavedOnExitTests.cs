using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Snackhouse.App.Tests.Faults;
using Snackhouse.TestSupport;

namespace Snackhouse.App.Tests;

/// <summary>
/// Saved data is written behind play, so a run's way out must wait for it: the progress of a real
/// run (a won level, kept as the run ends) is in the file once the process is gone.
/// </summary>
public sealed partial class SavedOnExitTests : IDisposable
{
    readonly string data = TestData.NewFolder("saved-on-exit");

    public void Dispose() => TestData.Delete(data);

    [Fact]
    public void AWinKeptAfterTheLastFrameIsInTheFileOnceTheProcessEnds()
    {
        // A run whose last frame falls between a win and the move to the next level keeps the won level
        // on its way out, after play. Seeded runs repeat, so the first of these lengths that ends so
        // (900 frames today) is found in a run or two.
        foreach (int frames in new[] { 900, 700, 1100, 500, 1300, 1500 })
        {
            TestData.Delete(data);
            using var p = AppProcess.Start(false, Args("--frames", frames.ToString(CultureInfo.InvariantCulture)));
            Assert.Equal(0, p.WaitForExit(120));
            var kept = KeptLine().Match(p.Stderr);
            if (!kept.Success) continue;
            Assert.Equal(int.Parse(kept.Groups[1].Value, CultureInfo.InvariantCulture), StoredLevel());
            return;
        }
        Assert.Fail("no run length ended between a win and the next level");
    }

    [Fact]
    public void SigtermAfterAWinLeavesTheLevelReachedInTheFile()
    {
        using var p = AppProcess.Start(false, Args());
        var watch = Stopwatch.StartNew();
        while (!p.HasExited && !p.Stdout.Contains("\"result\":\"win\"", StringComparison.Ordinal))
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(120), "no win within 120 s");
            Thread.Sleep(10);
        }
        Assert.False(p.HasExited, "the run ended before it was asked to");
        Process.Start("kill", ["-TERM", p.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
        Assert.Equal(0, p.WaitForExit(120));

        // What the run says it leaves: the level a kept win leads to, or else the level it played last.
        var kept = KeptLine().Match(p.Stderr);
        int expected = kept.Success ? int.Parse(kept.Groups[1].Value, CultureInfo.InvariantCulture) : LastLoadedLevel(p.Stdout);
        Assert.True(expected >= 2, "the win was not kept: " + p.Stdout);
        Assert.Equal(expected, StoredLevel());
    }

    string[] Args(params string[] extra) =>
        ["--headless", "--autoplay", "--seed", "1", "--level", "1", "--report", "--data-dir", data, .. extra];

    int StoredLevel()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "prefs.json")));
        return doc.RootElement.GetProperty("values").GetProperty("Level").GetProperty("int").GetInt32();
    }

    static int LastLoadedLevel(string stdout) =>
        stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith('{'))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Last(e => e.GetProperty("event").GetString() == "load")
            .GetProperty("level").GetInt32();

    [GeneratedRegex(@"the next start plays level (\d+)")]
    private static partial Regex KeptLine();
}
