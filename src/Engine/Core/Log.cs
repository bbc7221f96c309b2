/*
 * Sends each message to the console and to the registered sinks, counting warnings and errors on
 * the way. The level helpers all end in Write, which holds one lock throughout, so lines from
 * different threads reach the console and the sinks whole and in the same order.
 */
namespace Snackhouse.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Log lines go to every sink (console, log file, on-screen console). Safe to call from any thread.</summary>
public static class Log
{
    static readonly object gate = new();
    static readonly List<Action<LogLevel, string>> sinks = new();

    public static bool WriteToConsole { get; set; } = true;
    public static int WarningCount { get; private set; }
    public static int ErrorCount { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e, string? context = null) =>
        Write(LogLevel.Error, context is null ? e.ToString() : $"{context}: {e}");

    public static void AddSink(Action<LogLevel, string> sink) { lock (gate) sinks.Add(sink); }
    public static void RemoveSink(Action<LogLevel, string> sink) { lock (gate) sinks.Remove(sink); }

    public static void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            // Counted before any output, so a sink that reads the counters already sees the
            // message it is handling.
            if (level == LogLevel.Warning) WarningCount++;
            else if (level == LogLevel.Error) ErrorCount++;
            if (WriteToConsole)
            {
                var w = level == LogLevel.Info ? Console.Out : Console.Error;
                w.WriteLine(level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " } + message);
            }
            // The lock is re-entrant, so a sink may add or remove sinks from inside its own call;
            // walking by index tolerates that, where a foreach would throw.
            for (int i = 0; i < sinks.Count; i++)
            {
                try { sinks[i](level, message); } catch { /* a broken sink must not break logging */ }
            }
        }
    }

    internal static void ResetCounters() { lock (gate) { WarningCount = 0; ErrorCount = 0; } }
}
