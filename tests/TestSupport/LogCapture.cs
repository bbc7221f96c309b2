using Snackhouse.Engine;

namespace Snackhouse.TestSupport;

/// <summary>Collects the log lines written while alive: all of them in order, and by level.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<(LogLevel level, string text)> lines = new();
    public readonly List<string> Errors = new();
    public readonly List<string> Warnings = new();
    public readonly List<string> Infos = new();
    readonly Action<LogLevel, string> sink;

    public LogCapture()
    {
        sink = Sink;
        Log.AddSink(sink);
    }

    void Sink(LogLevel level, string message)
    {
        lock (lines)
        {
            lines.Add((level, message));
            (level switch { LogLevel.Error => Errors, LogLevel.Warning => Warnings, _ => Infos }).Add(message);
        }
    }

    /// <summary>True when exactly this line was logged at this level.</summary>
    public bool Has(LogLevel level, string text)
    {
        lock (lines) return lines.Exists(x => x.level == level && x.text == text);
    }

    /// <summary>The messages of one level, in order.</summary>
    public string[] Of(LogLevel level)
    {
        lock (lines) return lines.Where(e => e.level == level).Select(e => e.text).ToArray();
    }

    public void Dispose() => Log.RemoveSink(sink);
}
