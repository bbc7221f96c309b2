using Snackhouse.Engine;

namespace Snackhouse.TestSupport;

/// <summary>Collects the log lines written while alive, by level.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<(LogLevel level, string message)> lines = new();
    public readonly List<string> Errors = new();
    public readonly List<string> Warnings = new();
    public readonly List<string> Infos = new();

    public LogCapture() => Log.AddSink(Sink);

    void Sink(LogLevel level, string message)
    {
        lock (lines)
        {
            lines.Add((level, message));
            (level switch { LogLevel.Error => Errors, LogLevel.Warning => Warnings, _ => Infos }).Add(message);
        }
    }

    /// <summary>The messages of one level, in order.</summary>
    public string[] Of(LogLevel level)
    {
        lock (lines) return lines.Where(e => e.level == level).Select(e => e.message).ToArray();
    }

    public void Dispose() => Log.RemoveSink(Sink);
}
