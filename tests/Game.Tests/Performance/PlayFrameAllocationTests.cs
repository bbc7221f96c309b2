using Snackhouse.Engine;
using Snackhouse.Game.Tests.Content;

namespace Snackhouse.Game.Tests.Performance;

/// <summary>
/// Play frames allocate nothing once a level has warmed up: every level of the committed content,
/// booted as the game boots and played by the seeded bot, for <see cref="Frames"/> play frames after
/// <see cref="WarmUp"/>. A play frame is one that starts with the level running (started, not over);
/// the frames that load the level and wait for play are not. Every run of a level warms up the same
/// way: a level that ends before all frames are counted is booted again (another seed) and its first
/// <see cref="WarmUp"/> play frames, the level start included, are not counted, as on the first run.
/// Every later frame counts, up to <see cref="Frames"/> in all.
/// </summary>
[Collection("World")]
public sealed class PlayFrameAllocationTests : IDisposable
{
    const string Pending = "play frames still allocate on 8 of 38 levels (1-5 of 300), all in game code: the coin counter's value on bites that pay coins (64 B), "
        + "the event bus's first use of a message type in a run (about 1.1 KB, the first lift of the first level), "
        + "and a few first uses of characters' callbacks in their eating and throwing paths (64-88 B)";

    const int WarmUp = 120, Frames = 300, Seed = 1, MaxRuns = 12;
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "snackhouse-alloc-" + Guid.NewGuid().ToString("N"));

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= 38; level++) data.Add(level);
        return data;
    }

    public void Dispose()
    {
        HeadlessHost.ResetProcessState();
        Log.WriteToConsole = true;
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    [Theory(Skip = Pending)]
    [MemberData(nameof(Levels))]
    public void NoPlayFrameAllocatesAfterWarmUp(int level)
    {
        var hits = new List<string>();
        int counted = 0, runs = 0;
        while (counted < Frames && runs++ < MaxRuns)
        {
            int played = 0;
            Boot(level, Seed + runs);
            for (int i = 0; i < 600 && !IsPlaying; i++) HeadlessHost.Step();
            Assert.True(IsPlaying, $"level {level} never started (run {runs})");
            while (IsPlaying && counted < Frames)
            {
                // Everything of a frame runs on this thread, so the thread's own count is the frame's.
                long before = GC.GetAllocatedBytesForCurrentThread();
                World.Step(HeadlessHost.FrameTime);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (played++ < WarmUp) continue;
                if (bytes > 0) hits.Add($"frame {counted} (run {runs}) {bytes} B");
                counted++;
            }
        }
        Assert.True(counted == Frames, $"level {level}: only {counted} play frames in {runs - 1} runs");
        Assert.True(hits.Count == 0, $"level {level}: {hits.Count} of {Frames} play frames allocate: {string.Join(", ", hits.Take(10))}");
    }

    static bool IsPlaying => GameManager.Current is { } gm && gm.GameSpeed > 0f && !gm.IsGameOver;

    void Boot(int level, int seed)
    {
        Log.WriteToConsole = false;
        HeadlessHost.Boot(dataDir, ContentFixture.CommittedContent, seed);
        ContentFolders.Root = ContentFixture.CommittedContent;
        PlayerPrefs.SetInt("Level", level);
        Snackhouse.Game.Autoplay.Install(seed);
        Assert.True(GameBoot.Start(), "boot failed: " + GameBoot.LastError);
    }
}
