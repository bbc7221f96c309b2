using System.Diagnostics;
using Snackhouse.Engine;
using Snackhouse.Game;

namespace Snackhouse.Bench.Sweeps;

/// <summary>What one level's play frames cost: time and managed bytes of each frame while the level runs.</summary>
public sealed class LevelSample
{
    public int level;
    public string result = "none";
    public readonly List<double> micros = new();
    public readonly List<long> bytes = new();
    /// <summary>Each play frame less the time the bot spent deciding in it: the game's own share.</summary>
    public readonly List<double> gameMicros = new();
    /// <summary>The bot's own share of each play frame: time deciding and steering, and bytes it allocated.</summary>
    public readonly List<double> botMicros = new();
    public readonly List<long> botBytes = new();
    /// <summary>Navigation rebuilds during play (a lifted table): milliseconds and bytes of each.</summary>
    public readonly List<double> rebuildMs = new();
    public readonly List<long> rebuildBytes = new();

    public double Mean => micros.Count == 0 ? 0 : micros.Average();
    public double P99 => Percentile(micros, 0.99);
    public double GameMean => gameMicros.Count == 0 ? 0 : gameMicros.Average();
    public double GameP99 => Percentile(gameMicros, 0.99);
    public double BotP99 => Percentile(botMicros, 0.99);
    public double BotMeanBytes => botBytes.Count == 0 ? 0 : botBytes.Average();
    public double Max => micros.Count == 0 ? 0 : micros.Max();
    public double MeanBytes => bytes.Count == 0 ? 0 : bytes.Average();
    public int AllocatingFrames => bytes.Count(b => b > 0);

    public static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int i = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }
}

/// <summary>
/// Boots the shipped content headless at a level with the autoplay bot, as `--headless --autoplay
/// --level N` does, and steps frames until the level ends. A play frame is one that starts with the
/// level running (started, not over).
/// </summary>
public static class LevelPlay
{
    public static string DataDir => Path.Combine(Path.GetTempPath(), "snackhouse-sweep-" + Environment.ProcessId);

    /// <summary>Boots at <paramref name="level"/>; returns the level controller once the level waits for play.</summary>
    public static void Boot(int level, int seed)
    {
        Log.WriteToConsole = false;
        HeadlessHost.Boot(DataDir, ContentPath.Root(), seed);
        ContentFolders.Root = ContentPath.Root();
        PlayerPrefs.SetInt("Level", level);
        Autoplay.Install(seed);
        if (!GameBoot.Start()) throw new InvalidOperationException("boot failed: " + GameBoot.LastError);
    }

    public static bool IsPlaying => GameManager.Current is { } gm && gm.GameSpeed > 0f && !gm.IsGameOver;

    /// <summary>Plays a level to its end (or <paramref name="maxPlayFrames"/>), timing every play frame.</summary>
    public static LevelSample Play(int level, int seed, int maxPlayFrames = 60 * 60)
    {
        Boot(level, seed);
        var s = new LevelSample { level = level };
        bool? won = null;
        void Ended(GameManager _, bool w) => won ??= w;
        GameManager.LevelEnded += Ended;
        try
        {
            // Up to 10 s to reach play (the boot scene, the level, the bot pressing play).
            for (int i = 0; i < 600 && !IsPlaying; i++) HeadlessHost.Step();
            if (!IsPlaying) throw new InvalidOperationException($"level {level} never started");
            while (IsPlaying && s.micros.Count < maxPlayFrames)
            {
                int updates = NavMesh.updateCount;
                long bot0 = AutoplayBot.updateTicks, botB0 = AutoplayBot.updateBytes;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                World.Step(HeadlessHost.FrameTime);
                long t1 = Stopwatch.GetTimestamp();
                long b1 = GC.GetAllocatedBytesForCurrentThread();
                if (NavMesh.updateCount != updates)
                {
                    s.rebuildMs.Add(NavMesh.lastUpdateTicks * 1000.0 / Stopwatch.Frequency);
                    s.rebuildBytes.Add(NavMesh.lastUpdateBytes);
                }
                s.micros.Add((t1 - t0) * 1e6 / Stopwatch.Frequency);
                s.gameMicros.Add((t1 - t0 - (AutoplayBot.updateTicks - bot0)) * 1e6 / Stopwatch.Frequency);
                s.bytes.Add(b1 - b0);
                s.botMicros.Add((AutoplayBot.updateTicks - bot0) * 1e6 / Stopwatch.Frequency);
                s.botBytes.Add(AutoplayBot.updateBytes - botB0);
            }
            s.result = won switch { true => "win", false => "lose", null => "timeout" };
            return s;
        }
        finally
        {
            GameManager.LevelEnded -= Ended;
        }
    }
}
