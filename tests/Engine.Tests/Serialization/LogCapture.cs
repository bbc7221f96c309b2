/*
 * Gathers error and warning messages logged between construction and Dispose, in separate lists,
 * so tests can assert on them; other levels are dropped.
 */
using Snackhouse.Engine;

namespace Snackhouse.Engine.Tests.Serialization;

/// <summary>Collects error lines while alive.</summary>
sealed class LogCapture : IDisposable
{
    public readonly List<string> Errors = new();
    public readonly List<string> Warnings = new();

    public LogCapture() => Log.AddSink(Sink);

    void Sink(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Errors.Add(message);
        else if (level == LogLevel.Warning) Warnings.Add(message);
    }

    public void Dispose() => Log.RemoveSink(Sink);
}
