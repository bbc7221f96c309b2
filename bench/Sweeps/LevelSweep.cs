/*
 * Plays a range of levels through LevelPlay.Play and condenses the samples into a per-level table,
 * a summary line and a note on navigation rebuilds. Run collects one array of samples per measured
 * pass; Table and Rebuilds then only read those arrays, so nothing is formatted while frames are
 * being timed. Median is shared with the other sweeps, as is Args, which reads their command-line
 * options.
 */
using System.Globalization;
using System.Text;

namespace Snackhouse.Bench.Sweeps;

/// <summary>
/// `levels`: every one of the 38 levels played under autoplay, headless. One warm-up pass (the JIT,
/// first-use caches), then <c>--runs</c> measured passes; per level the median over the passes of the
/// mean and p99 frame time, and the bytes allocated per play frame (worst pass). Prints a Markdown table.
/// </summary>
public static class LevelSweep
{
    public static int Run(string[] args)
    {
        int runs = Args.Int(args, "--runs", 3);
        int seed = Args.Int(args, "--seed", 1);
        int first = Args.Int(args, "--from", 1), last = Args.Int(args, "--to", 38);
        var passes = new List<LevelSample[]>();
        for (int pass = 0; pass <= runs; pass++)
        {
            // Slot 0 belongs to level first, so level - first is the index here and in Table. With
            // --from 5, level 7 sits in slot 2.
            var samples = new LevelSample[last - first + 1];
            for (int level = first; level <= last; level++)
            {
                // Each pass has its own seed, so the median spans different bot runs and not one
                // run repeated. Play throws if the level never starts, which ends the sweep.
                samples[level - first] = LevelPlay.Play(level, seed + pass);
                if (pass > 0) Console.Error.Write($"\rpass {pass}/{runs} level {level}   ");
            }
            if (pass > 0) passes.Add(samples); // pass 0 warms up
        }
        Console.Error.WriteLine();
        Console.Out.Write(Table(passes, first, last));
        Console.Out.WriteLine();
        Console.Out.Write(Rebuilds(passes));
        return 0;
    }

    /// <summary>
    /// Times are medians over the passes, which damps a single disturbed pass; byte and
    /// allocating-frame figures are maxima, so one allocating pass is enough to show.
    /// </summary>
    static string Table(List<LevelSample[]> passes, int first, int last)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("| Level | Play frames | Mean | p99 | Max | Mean, bot's decisions left out | p99, the same | Bytes / frame (mean) | Frames that allocate | Bot's own p99 | Bot's bytes / frame | Results |");
        sb.AppendLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---|");
        // The worst values start at 0 and are replaced only by a strictly larger one, so on a tie
        // the lower level is named.
        double worstGameP99 = 0; int worstGameP99Level = 0;
        double worstMean = 0, worstP99 = 0, worstBytes = 0; int worstMeanLevel = 0, worstP99Level = 0, worstBytesLevel = 0;
        var means = new List<double>();
        for (int level = first; level <= last; level++)
        {
            // One sample per measured pass for this level, in pass order, which is also the order
            // of the outcomes in the Results column.
            var s = passes.Select(p => p[level - first]).ToList();
            double mean = Median(s.Select(x => x.Mean)), p99 = Median(s.Select(x => x.P99)), max = Median(s.Select(x => x.Max));
            double bytes = s.Max(x => x.MeanBytes);
            double gMean = Median(s.Select(x => x.GameMean)), gP99 = Median(s.Select(x => x.GameP99));
            if (gP99 > worstGameP99) { worstGameP99 = gP99; worstGameP99Level = level; }
            int allocFrames = s.Max(x => x.AllocatingFrames);
            double botP99 = Median(s.Select(x => x.BotP99)), botBytes = s.Max(x => x.BotMeanBytes);
            // An even number of passes can give a half, which the cast drops: 1200 and 1203 frames
            // make 1201.5, shown as 1201.
            int frames = (int)Median(s.Select(x => (double)x.micros.Count));
            means.Add(mean);
            if (mean > worstMean) { worstMean = mean; worstMeanLevel = level; }
            if (p99 > worstP99) { worstP99 = p99; worstP99Level = level; }
            if (bytes > worstBytes) { worstBytes = bytes; worstBytesLevel = level; }
            string results = string.Join(", ", s.Select(x => x.result));
            sb.AppendLine(string.Create(inv, $"| {level} | {frames} | {Us(mean)} | {Us(p99)} | {Us(max)} | {Us(gMean)} | {Us(gP99)} | {bytes:0.#} B | {allocFrames} | {Us(botP99)} | {botBytes:0.#} B | {results} |"));
        }
        sb.AppendLine();
        string bytesNote = worstBytes > 0
            ? string.Create(inv, $"most bytes level {worstBytesLevel} at {worstBytes:0.#} B per frame.")
            : "0 B per play frame on every level.";
        sb.AppendLine(string.Create(inv, $"Median level mean {Us(Median(means))}; worst mean level {worstMeanLevel} at {Us(worstMean)}; worst p99 level {worstP99Level} at {Us(worstP99)} (with the bot's decisions left out: level {worstGameP99Level} at {Us(worstGameP99)}); {bytesNote}"));
        return sb.ToString();
    }

    // Navigation rebuilds after a lift, over every pass and level: the worst level named.
    static string Rebuilds(List<LevelSample[]> passes)
    {
        var inv = CultureInfo.InvariantCulture;
        // Passes are flattened together, so a level that rebuilds in three passes adds three
        // samples or more but counts once in the number of levels.
        var all = passes.SelectMany(p => p).ToList();
        var ms = all.SelectMany(x => x.rebuildMs).ToList();
        if (ms.Count == 0) return "No navigation rebuild happened during play.\n";
        // Max throws on an empty list, so samples without a rebuild are filtered out first. The
        // early return above guarantees that one remains, hence the null-forgiving mark.
        var worst = all.Where(x => x.rebuildMs.Count > 0).MaxBy(x => x.rebuildMs.Max())!;
        double bytes = all.SelectMany(x => x.rebuildBytes).Average();
        // Ranks single rebuilds and not levels, so one level can fill several of the five places.
        string top = string.Join(", ", all.SelectMany(x => x.rebuildMs.Select(m => (x.level, m))).OrderByDescending(p => p.m).Take(5)
            .Select(p => string.Create(inv, $"level {p.level} {p.m:0.00} ms")));
        return string.Create(inv, $"Navigation rebuilds after a lift: {ms.Count} on {all.Where(x => x.rebuildMs.Count > 0).Select(x => x.level).Distinct().Count()} levels; median {Median(ms):0.00} ms, p99 {LevelSample.Percentile(ms, 0.99):0.00} ms, worst {ms.Max():0.00} ms (level {worst.level}); {bytes:0} B allocated per rebuild on average; slowest: {top}.\n");
    }

    /// <summary>
    /// Switches unit at 1000: 850 prints as 850 µs and 1500 as 1.50 ms.
    /// </summary>
    static string Us(double micros) => micros >= 1000
        ? (micros / 1000).ToString("0.00", CultureInfo.InvariantCulture) + " ms"
        : micros.ToString("0", CultureInfo.InvariantCulture) + " µs";

    public static double Median(IEnumerable<double> values)
    {
        // Sorting a copy leaves the caller's list in its order. For 4, 1, 3, 2 the middle pair is
        // 2 and 3, giving 2.5; an empty input gives 0.
        var a = values.ToArray();
        if (a.Length == 0) return 0;
        Array.Sort(a);
        return a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2;
    }
}

static class Args
{
    public static int Int(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        // Falls back when the option is absent, is the last argument or is not followed by a whole
        // number. For --runs 5 the result is 5, for --runs x the fallback.
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }

    /// <summary>
    /// Returns whatever follows the name, even another option; null means the name is absent or
    /// comes last.
    /// </summary>
    public static string? Str(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
