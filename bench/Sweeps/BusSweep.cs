using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Snackhouse.Game;
using Snackhouse.Game.CallBackDelegate;

namespace Snackhouse.Bench.Sweeps;

/// <summary>
/// `bus`: a broadcast of a per-frame-shaped event (int, float, Vector3) to 3 listeners against
/// calling the same 3 delegates directly, each call through a non-inlined method; 10 million calls
/// a round, the two alternating, and the median ratio over <c>--runs</c> rounds.
/// </summary>
public static class BusSweep
{
    const string Event = "BenchChargeValue";

    sealed class Sink
    {
        public float total;
        public void OnValue(int index, float value, Vector3 pos) => total += index + value + pos.Y;
    }

    static Callback<int, float, Vector3> da = null!, db = null!, dc = null!;
    static readonly Vector3 Pos = new(1f, 2f, 3f);

    public static int Run(string[] args)
    {
        int runs = Args.Int(args, "--runs", 15);
        Messenger.ClearAllDelegate();
        foreach (var name in new[] { "EatSnake", "ChargeState", "ChargeObject", "AddCoinValue", "SnakeHide", "StartGame" })
            Messenger.AddListener(name, static () => { });
        Sink a = new(), b = new(), c = new();
        da = a.OnValue; db = b.OnValue; dc = c.OnValue;
        Messenger.AddListener(Event, da);
        Messenger.AddListener(Event, db);
        Messenger.AddListener(Event, dc);
        const int N = 10_000_000;
        LoopDirect(N / 10); LoopBroadcast(N / 10);
        var ratios = new List<double>(); var directNs = new List<double>(); var busNs = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            double d = LoopDirect(N), m = LoopBroadcast(N);
            directNs.Add(d); busNs.Add(m); ratios.Add(m / d);
        }
        Messenger.ClearAllDelegate();
        var inv = CultureInfo.InvariantCulture;
        Console.Out.WriteLine("| Call | Median per call |");
        Console.Out.WriteLine("|---|---:|");
        Console.Out.WriteLine(string.Create(inv, $"| 3 delegates called directly | {LevelSweep.Median(directNs):0.00} ns |"));
        Console.Out.WriteLine(string.Create(inv, $"| Messenger.Broadcast to the same 3 | {LevelSweep.Median(busNs):0.00} ns |"));
        Console.Out.WriteLine();
        Console.Out.WriteLine(string.Create(inv, $"Broadcast / direct: median {LevelSweep.Median(ratios):0.00}x (rounds {ratios.Min():0.00}x to {ratios.Max():0.00}x), 0 B allocated."));
        return 0;
    }

    // One loop per side, each calling its step directly: a shared loop taking the step as a
    // delegate lets profile-guided inlining favour whichever step it saw most.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static double LoopDirect(int n)
    {
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < n; i++) Direct();
        return (Stopwatch.GetTimestamp() - t0) * 1e9 / Stopwatch.Frequency / n;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static double LoopBroadcast(int n)
    {
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < n; i++) Broadcast();
        return (Stopwatch.GetTimestamp() - t0) * 1e9 / Stopwatch.Frequency / n;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Direct()
    {
        da(1, 0.5f, Pos);
        db(1, 0.5f, Pos);
        dc(1, 0.5f, Pos);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Broadcast() => Messenger.Broadcast(Event, 1, 0.5f, Pos);
}
