using Snackhouse.Engine;

namespace Snackhouse.Bench.Sweeps;

/// <summary>
/// `allocs`: every level played by the bot for <c>--frames</c> play frames after <c>--warmup</c>
/// play frames, printing each play frame that allocates: level, frame after the warm-up, bytes. A level
/// that ends early is booted again (another seed) and warms up again, as the allocation test does: the
/// level start is never a counted frame, every frame after a run's warm-up is.
/// </summary>
public static class AllocSweep
{
    public static int Run(string[] args)
    {
        int warmup = Args.Int(args, "--warmup", 120), frames = Args.Int(args, "--frames", 300), seed = Args.Int(args, "--seed", 1);
        int clean = 0, total = 0;
        // --pieces: each allocating frame also names the frame pieces its bytes came from.
        var pieces = Array.IndexOf(args, "--pieces") >= 0 ? new AllocPieces() : null;
        World.Probe = pieces;
        for (int level = 1; level <= 38; level++)
        {
            var hits = new List<(int frame, long bytes, string where)>();
            int counted = 0, tries = 0;
            while (counted < frames && tries++ < 12)
            {
                int played = 0;
                LevelPlay.Boot(level, seed + tries);
                for (int i = 0; i < 600 && !LevelPlay.IsPlaying; i++) HeadlessHost.Step();
                while (LevelPlay.IsPlaying && counted < frames)
                {
                    pieces?.BeginFrame();
                    bool marked = played >= warmup && AllocMarks.Log.IsEnabled();
                    if (marked) AllocMarks.Log.FrameBegin(level, counted);
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    World.Step(HeadlessHost.FrameTime);
                    long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                    if (marked) AllocMarks.Log.FrameEnd(level, counted, b);
                    if (played++ < warmup) continue;
                    if (b > 0) hits.Add((counted, b, pieces is null ? "" : " (" + pieces.Describe() + ")"));
                    counted++;
                }
            }
            total++;
            if (hits.Count == 0) clean++;
            Console.Out.WriteLine(hits.Count == 0
                ? $"level {level}: {counted} frames, none allocates"
                : $"level {level}: {counted} frames, {hits.Count} allocate: " + string.Join(", ", hits.Take(pieces is null ? 8 : 40).Select(h => $"frame {h.frame} {h.bytes} B{h.where}")));
        }
        World.Probe = null;
        Console.Out.WriteLine($"{clean} of {total} levels allocate nothing in {frames} play frames after {warmup} of warm-up.");
        return 0;
    }
}
