using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Snackhouse.Engine;

/// <summary>
/// When each step of the process start-up ended, in milliseconds since the operating system started
/// the process (so the runtime's own start is counted too). The host marks its steps; the first drawn
/// frame is the last mark that matters. Process-wide on purpose: a world reset does not clear it.
/// </summary>
public static class StartupTimeline
{
    /// <summary>The mark a host sets when its first frame is on screen.</summary>
    public const string FirstFrame = "first frame";

    const int Capacity = 24;
    static readonly string[] names = new string[Capacity];
    static readonly long[] stamps = new long[Capacity];
    static int count;
    static long processStart;
    static bool processStartKnown;
    static readonly object gate = new();

    /// <summary>Notes that <paramref name="step"/> ended now. Marks past the capacity are dropped.</summary>
    public static void Mark(string step)
    {
        long now = Stopwatch.GetTimestamp();
        lock (gate)
        {
            if (count == Capacity) return;
            names[count] = step;
            stamps[count] = now;
            count++;
        }
    }

    /// <summary>Milliseconds from the process start to the first mark named <paramref name="step"/>, or null.</summary>
    public static double? MillisecondsTo(string step)
    {
        lock (gate)
        {
            for (int i = 0; i < count; i++)
                if (names[i] == step) return ToMs(stamps[i]);
        }
        return null;
    }

    /// <summary>
    /// One line: every step with the time it ended, in the order they ended (steps on different threads
    /// interleave), and what the just-in-time compiler cost so far, e.g.
    /// "runtime 45 ms, host booted 98 ms, window opened 231 ms, first frame 402 ms; JIT 560 methods in 74 ms".
    /// </summary>
    public static string Describe()
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        lock (gate)
        {
            for (int i = 0; i < count; i++)
            {
                if (i > 0) sb.Append(", ");
                sb.Append(names[i]).Append(' ').Append(ToMs(stamps[i]).ToString("0", inv)).Append(" ms");
            }
        }
        // Code the precompiled images do not hold (generic instantiations over framework types, emitted code).
        sb.Append("; JIT ").Append(System.Runtime.JitInfo.GetCompiledMethodCount().ToString(inv)).Append(" methods in ")
          .Append(System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds.ToString("0", inv)).Append(" ms");
        return sb.ToString();
    }

    /// <summary>Forgets the marks (for tests; a process has one start-up).</summary>
    public static void Clear()
    {
        lock (gate) count = 0;
    }

    static double ToMs(long stamp) => (stamp - ProcessStart()) * 1000.0 / Stopwatch.Frequency;

    // Read once, when first asked, never on the way to the first frame: the kernel's start time of the
    // process (10 ms steps on Linux) put on the stopwatch's scale.
    static long ProcessStart()
    {
        if (processStartKnown) return processStart;
        long now = Stopwatch.GetTimestamp();
        double sinceStart;
        try
        {
            using var self = Process.GetCurrentProcess();
            sinceStart = (DateTime.Now - self.StartTime).TotalSeconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // No start time to be had: count from the first mark instead.
            sinceStart = count > 0 ? (now - stamps[0]) / (double)Stopwatch.Frequency : 0;
        }
        processStart = now - (long)(Math.Max(0, sinceStart) * Stopwatch.Frequency);
        processStartKnown = true;
        return processStart;
    }
}
