/*
 * Replays a range of levels and wraps every play frame in two readings of the calling thread's
 * processor clock, then prints the differences as a Markdown table. Run steps the frames itself,
 * since LevelPlay.Play times with Stopwatch, but boots through LevelPlay.Boot and takes its
 * percentile and median from LevelSample and LevelSweep. Work done on other threads during a step
 * is not in the figures.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Snackhouse.Engine;

namespace Snackhouse.Bench.Sweeps;

/// <summary>
/// `cpulevels`: the `levels` sweep timed by the thread's own processor time instead of the wall clock,
/// for comparing two builds on a busy machine (time spent waiting for a core is left out). Linux only.
/// Per level the median over the runs of the mean and p99 play frame.
/// </summary>
public static class CpuLevelSweep
{
    /// <summary>
    /// Filled in by native code, so the order and width of the fields must match the C struct.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long sec, nsec; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec t);

    const int ThreadCpuClock = 3;

    static double NowUs()
    {
        // Seconds and nanoseconds merge into microseconds: 2 s and 5000 ns give 2000005.
        ClockGetTime(ThreadCpuClock, out var t);
        return t.sec * 1e6 + t.nsec / 1e3;
    }

    public static int Run(string[] args)
    {
        int runs = Args.Int(args, "--runs", 3);
        int seed = Args.Int(args, "--seed", 1);
        int first = Args.Int(args, "--from", 1), last = Args.Int(args, "--to", 38);
        var inv = CultureInfo.InvariantCulture;
        // Indexed by the level number itself, hence last + 1 slots; those below first stay null
        // and are not read.
        var mean = new List<double>[last + 1]; var p99 = new List<double>[last + 1];
        var results = new List<string>[last + 1];
        for (int l = first; l <= last; l++) { mean[l] = new(); p99[l] = new(); results[l] = new(); }
        // Pass 0 only warms up, so --runs 3 plays four passes; with seed 1 the measured ones use
        // seeds 2, 3 and 4.
        for (int pass = 0; pass <= runs; pass++)
            for (int level = first; level <= last; level++)
            {
                LevelPlay.Boot(level, seed + pass);
                bool? won = null;
                // Keeps the first outcome. The event is static, so the handler must come off again
                // before the next level boots.
                void Ended(Snackhouse.Game.GameManager _, bool w) => won ??= w;
                Snackhouse.Game.GameManager.LevelEnded += Ended;
                var us = new List<double>();
                try
                {
                    for (int i = 0; i < 600 && !LevelPlay.IsPlaying; i++) HeadlessHost.Step();
                    while (LevelPlay.IsPlaying && us.Count < 3600)
                    {
                        double t0 = NowUs();
                        World.Step(HeadlessHost.FrameTime);
                        us.Add(NowUs() - t0);
                    }
                }
                finally { Snackhouse.Game.GameManager.LevelEnded -= Ended; }
                if (pass == 0) continue;
                mean[level].Add(us.Average());
                p99[level].Add(LevelSample.Percentile(us, 0.99));
                results[level].Add(won switch { true => "win", false => "lose", null => "timeout" });
                Console.Error.Write($"\rpass {pass}/{runs} level {level}   ");
            }
        Console.Error.WriteLine();
        var sb = new StringBuilder("| Level | Mean (cpu) | p99 (cpu) | Results |\n|---:|---:|---:|---|\n");
        for (int l = first; l <= last; l++)
            sb.AppendLine(string.Create(inv, $"| {l} | {LevelSweep.Median(mean[l]):0} | {LevelSweep.Median(p99[l]):0} | {string.Join(", ", results[l])} |"));
        Console.Out.Write(sb.ToString());
        return 0;
    }
}
