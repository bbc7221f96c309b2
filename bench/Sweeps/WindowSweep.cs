using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Snackhouse.Bench.Sweeps;

/// <summary>
/// `window --app DLL`: the real app in its window (DISPLAY must be set; software GL under Xvfb).
/// Start-up: process start to the first drawn frame, as the app measures it (the `--report` quit
/// line's firstFrameMs, from the kernel's start time of the process), and as whole runs with
/// `--frames 1` (which also hold the window's closing: an upper bound), medians of <c>--starts</c>. Frame rate: every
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
            var firstMs = new List<double>();
            int crashed = 0;
            RunApp(app, data, "--level 27 --frames 1 --report"); // warm the file cache
            for (int i = 0; i < starts; i++)
            {
                var (ms, code, quit) = RunApp(app, data, "--level 27 --frames 1 --report");
                if (code != 0) { crashed++; continue; }
                startMs.Add(ms);
                if (quit.firstFrameMs is double f) firstMs.Add(f);
            }
            string left = crashed > 0 ? string.Create(inv, $" ({crashed} runs that did not exit 0 left out)") : "";
            if (firstMs.Count > 0)
                Console.Out.WriteLine(string.Create(inv, $"Start-up (process start to the first drawn frame, level 27, as the app measures it): median {LevelSweep.Median(firstMs):0} ms, {firstMs.Min():0} to {firstMs.Max():0} ms over {firstMs.Count} runs{left}."));
            Console.Out.WriteLine(string.Create(inv, $"Start-up as whole runs with --frames 1 (window closing included): median {LevelSweep.Median(startMs):0} ms, {startMs.Min():0} to {startMs.Max():0} ms over {startMs.Count} runs{left}."));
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
                    if (code == 0 && quit.fps is double f) fps.Add(f);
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

    /// <summary>Runs the app once; wall milliseconds, exit code and the quit line's fps and first-frame time, if any.</summary>
    static (double ms, int code, (double? fps, double? firstFrameMs) quit) RunApp(string app, string data, string arguments)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(app);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(data);
        foreach (var a in arguments.Split(' ')) psi.ArgumentList.Add(a);
        long t0 = Stopwatch.GetTimestamp();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the app did not start");
        var errTask = p.StandardError.ReadToEndAsync();
        double? fps = null, firstFrame = null;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            if (!line.Contains("\"quit\"", StringComparison.Ordinal)) continue;
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.TryGetProperty("fps", out var f)) fps = f.GetDouble();
            if (doc.RootElement.TryGetProperty("firstFrameMs", out var ff)) firstFrame = ff.GetDouble();
        }
        p.WaitForExit();
        _ = errTask.Result;
        return ((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency, p.ExitCode, (fps, firstFrame));
    }
}
