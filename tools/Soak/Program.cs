/*
 * Boots the game headless in a temporary data directory, then lets LevelSoak play up to a rising
 * series of level counts, measuring and printing a line at each. If a stretch runs out of frames
 * the loop ends early, but the summary and cleanup still run. The exit code is 0 only with no
 * logged errors and no surviving objects of finished levels, 1 otherwise, and 2 for bad arguments.
 */
using System.Diagnostics;
using System.Globalization;
using Snackhouse.Engine;
using Snackhouse.Game;

// A long session in one process: the bot plays level after level through the real boot and end
// screens. Prints levels per minute, the managed heap after a full collection every 100 levels,
// and the errors and exceptions logged. A tool, not a test: it runs for minutes.
//   dotnet run -c Release --project tools/Soak -- [LEVELS] [--seed N] [--content DIR]
namespace Snackhouse.Soak;

public static class Program
{
    public static int Main(string[] args)
    {
        int levels = 1000, seed = 1;
        string? content = null;
        for (int i = 0; i < args.Length; i++)
        {
            // An option given last without a value falls through to the usage message.
            // NumberStyles.None admits digits only, so "-5" is refused, and so is "0" by the n > 0
            // test.
            if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--content" && i + 1 < args.Length) content = args[++i];
            else if (int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) levels = n;
            else { Console.Error.WriteLine("usage: Soak [LEVELS] [--seed N] [--content DIR]"); return 2; }
        }
        content ??= FindContent();
        // The process id keeps runs going on at the same time out of each other's data.
        var data = Path.Combine(Path.GetTempPath(), "snackhouse-soak-" + Environment.ProcessId);
        Log.WriteToConsole = false;
        HeadlessHost.Boot(data, content, seed);
        var soak = LevelSoak.Start(seed);
        var clock = Stopwatch.StartNew();
        long rssStart = Environment.WorkingSet;
        long heap10 = 0, heap50 = 0;
        Console.WriteLine($"soak: {levels} levels, seed {seed}, content {content}");
        Console.WriteLine("levels  minutes  levels/min  heap MB  rss MB  wins  errors  exceptions");
        // The set sorts the stops and drops duplicates: 250 levels gives 10, 50, 100, 200, 250,
        // and 30 gives 10, 30.
        var targets = new SortedSet<int> { levels };
        foreach (int t in new[] { 10, 50 }) if (t < levels) targets.Add(t);
        for (int t = 100; t < levels; t += 100) targets.Add(t);
        foreach (int target in targets)
        {
            // The frame budget grows with the levels still to play, plus one spare: from 0 to 10
            // it is 18000 * 11 = 198000 frames.
            if (!soak.PlayUntil(target, maxFrames: 60L * 60 * 5 * (target - soak.levelsEnded + 1)))
            {
                Console.WriteLine($"stuck after {soak.levelsEnded} levels");
                break;
            }
            long heap = LevelSoak.HeapAfterFullCollection();
            if (target == 10) heap10 = heap;
            if (target == 50) heap50 = heap;
            double minutes = clock.Elapsed.TotalMinutes;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{soak.levelsEnded,6}  {minutes,7:0.00}  {soak.levelsEnded / minutes,10:0.0}  {heap / 1048576.0,7:0.0}  {Environment.WorkingSet / 1048576.0,6:0}  {soak.wins,4}  {soak.errors,6}  {soak.exceptions,10}"));
        }
        long final = LevelSoak.HeapAfterFullCollection();
        // Taken right after the full collection and before Dispose, while the soak still holds its
        // records.
        var survivors = soak.Survivors(keepRecent: 1);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"done: {soak.levelsEnded} levels in {clock.Elapsed.TotalMinutes:0.0} min ({soak.levelsEnded / clock.Elapsed.TotalMinutes:0.0}/min), {soak.frames} frames; heap after level 50 {heap50 / 1048576.0:0.0} MB, at the end {final / 1048576.0:0.0} MB ({(final - heap50) / 1048576.0:+0.0;-0.0} MB); rss {rssStart / 1048576} -> {Environment.WorkingSet / 1048576} MB; {soak.errors} errors, {soak.exceptions} exceptions; {survivors.Count} objects of finished levels still alive"));
        foreach (var (line, count) in soak.errorLines.OrderByDescending(e => e.Value).Take(10)) Console.WriteLine($"  {count}x {line}");
        soak.Dispose();
        HeadlessHost.ResetProcessState();
        // A directory that cannot be deleted for an IOException is left behind rather than failing
        // the run.
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        return soak.errors == 0 && survivors.Count == 0 ? 0 : 1;
    }

    static string FindContent()
    {
        // Climbs from the executable's directory to the one holding the solution file, so the tool
        // works from any build output depth; without one, content is expected beside the
        // executable.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Snackhouse.slnx"))) return Path.Combine(d.FullName, "content");
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
