using Snackhouse.Engine;

namespace Snackhouse.Game.Tests.Content;

/// <summary>The repository's content folder, and a scratch copy of its bundle folder to tamper with.</summary>
static class ContentFixture
{
    public static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Snackhouse.slnx"))) return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    public static string CommittedContent => Path.Combine(RepoRoot(), "content");

    /// <summary>A new temporary StreamingAssets folder holding a copy of the committed ABundles.</summary>
    public static string CopyStreamingAssets()
    {
        var dir = Path.Combine(Path.GetTempPath(), "snackhouse-test-" + Guid.NewGuid().ToString("N"));
        var from = Path.Combine(CommittedContent, "StreamingAssets", "ABundles");
        var to = Path.Combine(dir, "ABundles");
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        return dir;
    }
}

sealed class LogCapture : IDisposable
{
    public readonly List<string> Errors = new();
    public LogCapture() => Log.AddSink(Sink);
    void Sink(LogLevel level, string message) { if (level == LogLevel.Error) Errors.Add(message); }
    public void Dispose() => Log.RemoveSink(Sink);
}
