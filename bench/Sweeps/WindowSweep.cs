using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Snackhouse.Bench.Sweeps;

/// <summary>
/// `window --app DLL`: the real app in its window (DISPLAY must be set; software GL under Xvfb).
/// Start-up: process start to the first drawn frame, as whole runs with `--frames 1` (so the figure
/// also holds the window's closing: an upper bound), median of <c>--starts</c>. Frame rate: every
/// level played by the bot for <c>--seconds</c> with the cap lifted (`--max-fps 0`), read from the
/// `--report` quit line; per level the median of <c>--runs</c>.
/// </summary>
public static class WindowSweep
{
    public static int Run(string[] args)
    {
        var app = Args.Str(args, "--app") ?? throw new ArgumentException("--app DLL is needed");
        int starts = Args.Int(args, "--starts", 9), runs = Args.Int(args, "--runs", 1), seconds = Args.Int(args, "--seconds", 8);
        int first = Args.Int(args, "--from", 1), last = Args.Int(args, "--to", 38);
        var data = Path.Combine(Path.GetTempPath(), "snackhouse-window-sweep-" + Environment.ProcessId);
        var inv = CultureInfo.InvariantCulture;
        try
        {
            var startMs = new List<double>();
            int crashed = 0;
            RunApp(app, data, "--level 27 --frames 1"); // warm the file cache
            for (int i = 0; i < starts; i++)
            {
                var (ms, code, _) = RunApp(app, data, "--level 27 --frames 1");
                if (code == 0) startMs.Add(ms); else crashed++;
            }
            string left = crashed > 0 ? string.Create(inv, $" ({crashed} runs that did not exit 0 left out)") : "";
            Console.Out.WriteLine(string.Create(inv, $"Start-up (process start to the first drawn frame, level 27, whole run with --frames 1): median {LevelSweep.Median(startMs):0} ms, {startMs.Min():0} to {startMs.Max():0} ms over {startMs.Count} runs{left}."));
            Console.Out.WriteLine();
            Console.Out.WriteLine("| Level | fps (median) | Runs |");
            Console.Out.WriteLine("|---:|---:|---|");
            double worst = double.MaxValue; int worstLevel = 0;
            for (int level = first; level <= last; level++)
            {
                var fps = new List<double>();
                for (int r = 0; r < runs; r++)
                {
                    var (_, code, quit) = RunApp(app, data, string.Create(inv, $"--level {level} --autoplay --seed {r + 1} --max-fps 0 --report --seconds {seconds}"));
                    if (code == 0 && quit is double f) fps.Add(f);
                }
                if (fps.Count == 0) { Console.Out.WriteLine($"| {level} | - | no quit line |"); continue; }
                double m = LevelSweep.Median(fps);
                if (m < worst) { worst = m; worstLevel = level; }
                Console.Out.WriteLine(string.Create(inv, $"| {level} | {m:0} | {string.Join(", ", fps.Select(x => x.ToString("0", inv)))} |"));
                Console.Error.Write($"\rwindow level {level}   ");
            }
            Console.Error.WriteLine();
            Console.Out.WriteLine();
            Console.Out.WriteLine(string.Create(inv, $"Slowest level: {worstLevel} at {worst:0} fps."));
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Runs the app once; wall milliseconds, exit code and the quit line's fps, if any.</summary>
    static (double ms, int code, double? fps) RunApp(string app, string data, string arguments)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(app);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(data);
        foreach (var a in arguments.Split(' ')) psi.ArgumentList.Add(a);
        long t0 = Stopwatch.GetTimestamp();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the app did not start");
        var errTask = p.StandardError.ReadToEndAsync();
        double? fps = null;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            if (!line.Contains("\"quit\"", StringComparison.Ordinal)) continue;
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.TryGetProperty("fps", out var f)) fps = f.GetDouble();
        }
        p.WaitForExit();
        _ = errTask.Result;
        return ((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency, p.ExitCode, fps);
    }
}
