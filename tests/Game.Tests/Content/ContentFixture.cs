using Snackhouse.Engine;

namespace Snackhouse.Game.Tests.Content;

/// <summary>The repository's content folder, and a scratch copy of its bundle folder to tamper with.</summary>
static class ContentFixture
{
    public static string RepoRoot() => Snackhouse.TestSupport.TestData.RepoRoot();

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
