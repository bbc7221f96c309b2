using Snackhouse.Engine;

namespace Snackhouse.TestSupport;

/// <summary>A fresh process state over a temporary data folder, and the log lines written meanwhile.</summary>
public abstract class FreshProcessTest : IDisposable
{
    protected readonly string dataDir;
    protected readonly List<(LogLevel level, string message)> logged = new();
    readonly Action<LogLevel, string> sink;

    protected FreshProcessTest()
    {
        World.Reset();
        dataDir = TestData.NewFolder("test");
        HeadlessHost.Boot(dataDir);
        Log.WriteToConsole = false;
        sink = (l, m) => { lock (logged) logged.Add((l, m)); };
        Log.AddSink(sink);
    }

    /// <summary>Closes the store and everything else, as if the game were started again on the same folder.</summary>
    protected void Restart(string? contentDir = null) => HeadlessHost.Boot(dataDir, contentDir);

    protected string[] Lines(LogLevel level)
    {
        lock (logged) return logged.Where(e => e.level == level).Select(e => e.message).ToArray();
    }

    public virtual void Dispose()
    {
        Log.RemoveSink(sink);
        Host.ResetProcessState();
        Log.WriteToConsole = true;
        TestData.Delete(dataDir);
    }
}
