/*
 * Dispatches the bench executable: a sweep named by the first argument gets the arguments after it
 * and its return value becomes the exit code, while other input falls out of the switch to
 * BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;
using Snackhouse.Bench.Sweeps;

namespace Snackhouse.Bench;

public static class Program
{
    /// <summary>
    /// `levels`, `crowd`, `bundle`: the frame sweeps (plain timing loops over the real content, see
    /// Sweeps/); anything else goes to BenchmarkDotNet (`--filter '*Name*'`).
    /// </summary>
    public static int Main(string[] args)
    {
        // The length test keeps args[0] from throwing when no argument is given. Matching is
        // case-sensitive, so `Levels` is not a sweep.
        switch (args.Length > 0 ? args[0] : "")
        {
            case "levels": return LevelSweep.Run(args[1..]);
            case "allocs": return AllocSweep.Run(args[1..]);
            case "window": return WindowSweep.Run(args[1..]);
            case "bus": return BusSweep.Run(args[1..]);
            case "crowd": return CrowdSweep.Run(args[1..]);
            case "content": return ContentSweep.Run(args[1..]);
            case "spikes": return SpikeSweep.Run(args[1..]);
            case "botstages": return BotStageSweep.Run(args[1..]);
            case "botsearch": return BotSearchSweep.Run(args[1..]);
            case "botframes": return BotFrameSweep.Run(args[1..]);
            case "cpulevels": return CpuLevelSweep.Run(args[1..]);
            case "slowframes": return SlowFrameSweep.Run(args[1..]);
            case "labels": return LabelSweep.Run(args[1..]);
            case "paths": return PathSweep.Run(args[1..]);
            case "pieces": return PieceSweep.Run(args[1..]);
        }
        // The list goes on whole, since its first element may itself be a switch such as
        // `--filter`.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
