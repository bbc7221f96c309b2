/*
 * Checks Resources.Load against real files in a temporary folder: path handling, caching, refusals
 * and loaders added by type. The constructor runs before each test case, writes a small content
 * tree and only then calls Restart(content), so loads resolve under its Resources folder. Log
 * level separates the failures: a missing file gives a warning, while a refused path, a throwing
 * loader or a type without a loader gives an error.
 */
using System.Text;

namespace Snackhouse.Engine.Tests.Services;

/// <summary>
/// Resources and the log are process-wide state, and xUnit does not run classes of one collection
/// in parallel.
/// </summary>
[Collection("World")]
public sealed class ResourcesTests : ServiceTestBase
{
    readonly string content;

    sealed class Blob : Asset { public string from = ""; }

    public ResourcesTests()
    {
        content = Path.Combine(dataDir, "content");
        Directory.CreateDirectory(Path.Combine(content, "Resources", "Texts"));
        // The leading U+FEFF is written as a byte order mark; the expected text lacks it, so
        // loading has to strip it.
        File.WriteAllText(Path.Combine(content, "Resources", "Texts", "hello.txt"), "\uFEFFhello 你好");
        File.WriteAllBytes(Path.Combine(content, "Resources", "Texts", "raw.bytes"), new byte[] { 1, 2, 255 });
        File.WriteAllText(Path.Combine(content, "Resources", "UIPanelTypeJson.json"), "{\"a\":1}");
        File.WriteAllText(Path.Combine(dataDir, "secret.txt"), "outside");
        Restart(content);
    }

    [Theory]
    [InlineData("Texts/hello", "hello 你好")]
    [InlineData("Texts\\hello", "hello 你好")]
    [InlineData("./Texts//hello", "hello 你好")]
    [InlineData("UIPanelTypeJson", "{\"a\":1}")]
    public void TextAssetsLoadByPathWithoutExtension(string path, string expected)
    {
        var t = Resources.Load<TextAsset>(path);
        Assert.NotNull(t);
        Assert.Equal(expected, t.text);
    }

    [Fact]
    public void BytesAreKeptExactlyAndCallersGetACopy()
    {
        var t = Resources.Load<TextAsset>("Texts/raw")!;
        Assert.Equal(new byte[] { 1, 2, 255 }, t.bytes);
        // The second load returns the cached asset, so the 9 would show up there if bytes handed
        // out its own array.
        t.bytes[0] = 9;
        Assert.Equal(1, Resources.Load<TextAsset>("Texts/raw")!.bytes[0]);
    }

    [Fact]
    public void LoadsAreCachedUntilUnloadAll()
    {
        var a = Resources.Load<TextAsset>("Texts/hello");
        Assert.Same(a, Resources.Load<TextAsset>("Texts/hello"));
        // Both spellings give the same object, so the cache must work on the normalized path.
        Assert.Same(a, Resources.Load<TextAsset>("Texts\\hello"));
        Resources.UnloadAll();
        Assert.NotSame(a, Resources.Load<TextAsset>("Texts/hello"));
    }

    [Fact]
    public void MissingResourceGivesNullAndOneWarningNamingThePath()
    {
        Assert.Null(Resources.Load<TextAsset>("Texts/nothing"));
        // The repeated miss must not log again, or Assert.Single below fails.
        Assert.Null(Resources.Load<TextAsset>("Texts/nothing"));
        var w = Assert.Single(Lines(LogLevel.Warning));
        Assert.Contains("Texts/nothing", w);

        // Content that appears later is found after UnloadAll.
        File.WriteAllText(Path.Combine(content, "Resources", "Texts", "nothing.txt"), "now here");
        Resources.UnloadAll();
        Assert.Equal("now here", Resources.Load<TextAsset>("Texts/nothing")!.text);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Texts/../../secret")]
    [InlineData("..\\secret")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\Windows\\win")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("./")]
    public void PathsOutsideTheResourcesFolderAreRefused(string path)
    {
        // Null alone would also fit a missing file; the error line is what shows a refusal.
        Assert.Null(Resources.Load<TextAsset>(path));
        Assert.Single(Lines(LogLevel.Error));
    }

    [Fact]
    public void RegisteredLoaderServesItsTypeCachedPerType()
    {
        int calls = 0;
        // The loader receives the full path without extension and adds ".txt" itself. It leaves
        // name unset, so the "hello" checked below comes from Resources.
        Resources.RegisterLoader<Blob>(full =>
        {
            calls++;
            return File.Exists(full + ".txt") ? new Blob { from = full } : null;
        }, ".txt");

        var blob = Resources.Load<Blob>("Texts/hello");
        Assert.NotNull(blob);
        Assert.Equal(Path.Combine(content, "Resources", "Texts", "hello"), blob.from);
        Assert.Equal("hello", blob.name);
        Assert.Same(blob, Resources.Load<Blob>("Texts/hello"));
        Assert.NotNull(Resources.Load<TextAsset>("Texts/hello")); // same path, other type, its own loader
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ThrowingLoaderGivesNullAndAnError()
    {
        // The exception must not reach the caller; its message and the requested path go to the
        // log.
        Resources.RegisterLoader<Blob>(_ => throw new InvalidDataException("bad header"));
        Assert.Null(Resources.Load<Blob>("Texts/hello"));
        Assert.Contains(Lines(LogLevel.Error), m => m.Contains("bad header") && m.Contains("Texts/hello"));
    }

    [Fact]
    public void TypeWithoutLoaderGivesNullAndAnError()
    {
        Assert.Null(Resources.Load<Scene>("Texts/hello"));
        Assert.Single(Lines(LogLevel.Error));
    }

    [Fact]
    public void TextAssetFromTextKeepsIt()
    {
        var t = new TextAsset("a,b\n1,2", "table");
        Assert.Equal("a,b\n1,2", t.text);
        Assert.Equal(Encoding.UTF8.GetBytes("a,b\n1,2"), t.bytes);
    }
}
