using Snackhouse.Engine;
using Xunit.Abstractions;
using Snackhouse.Game.Tests.Content;


namespace Snackhouse.Game.Tests.Faults;

/// <summary>
/// A long session in one process: 200 levels through the real boot, the bot and the end screens.
/// Nothing of a level may outlive it, so the heap after a full collection stays near its size after
/// level 10, and no object of a finished level is still reachable (from a static or anything else).
/// </summary>
[Collection("World")]
public sealed class LongSessionTests(ITestOutputHelper output) : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "snackhouse-soak-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        HeadlessHost.ResetProcessState();
        Log.WriteToConsole = true;
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void TwoHundredLevelsLeaveNothingOfTheirLevelsBehind()
    {
        HeadlessHost.Boot(dataDir, Path.Combine(ContentFixture.RepoRoot(), "content"), seed: 11);
        Log.WriteToConsole = false;
        using var soak = LevelSoak.Start(seed: 11);

        Assert.True(soak.PlayUntil(10, maxFrames: 60L * 60 * 20), $"10 levels did not end; {soak.levelsEnded} did");
        long baseline = LevelSoak.HeapAfterFullCollection();
        var c0 = StaticReach.Census();
        Assert.True(soak.PlayUntil(200, maxFrames: 60L * 60 * 300), $"200 levels did not end; {soak.levelsEnded} did");
        long after = LevelSoak.HeapAfterFullCollection();
        var c1 = StaticReach.Census();
        // What grew, by the static it hangs from: the lead when the heap bound fails.
        var grew = c1.Select(kv => (kv.Key, d: kv.Value - c0.GetValueOrDefault(kv.Key))).OrderByDescending(x => x.d).Take(8);
        output.WriteLine($"heap after a full collection: level 10 {baseline / 1024} KB, level 200 {after / 1024} KB; {soak.frames} frames");
        var survivors = soak.Survivors(keepRecent: 1);

        // Scenes naming a component type still to be written log it on every load; nothing else may be logged.
        var faults = soak.errorLines.Where(e => !PendingComponents.IsPending(e.Key)).ToList();
        Assert.True(faults.Count == 0, $"{faults.Sum(e => e.Value)} errors ({soak.exceptions} exceptions): {string.Join(" | ", faults.Take(5).Select(e => $"{e.Value}x {e.Key}"))}");
        var held = StaticReach.DestroyedObjects();
        Assert.True(held.Count == 0, $"destroyed objects reachable from statics: {string.Join(" | ", held)}");
        Assert.True(survivors.Count == 0, $"{survivors.Count} objects of finished levels are still reachable: {string.Join(", ", survivors.GroupBy(x => x[(x.IndexOf(':') + 1)..]).OrderByDescending(g => g.Count()).Take(30).Select(g => g.Count() + "x " + g.Key))}");
        const long Bound = 4 << 20;
        Assert.True(after - baseline < Bound, $"heap after level 10: {baseline / 1024} KB, after level 200: {after / 1024} KB; grew most: {string.Join(", ", grew.Select(g => g.d + " " + g.Key))}");
    }
}
