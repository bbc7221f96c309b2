using System.Buffers.Binary;
using System.Text;
using Snackhouse.Engine;
using Snackhouse.Game;

namespace Snackhouse.Game.Tests.Content;

/// <summary>
/// Bundles and manifests that lie: sizes that would size a buffer past the file, and names that
/// lead out of the content folder. Each is refused with a line that says why, before anything is
/// allocated from the lie or opened through the name.
/// </summary>
[Collection("World")]
public class BundleFaultTests : IDisposable
{
    readonly string streaming;
    readonly List<string> lines = new();
    string Folder => Path.Combine(streaming, "ABundles");

    public BundleFaultTests()
    {
        World.Reset();
        streaming = ContentFixture.CopyStreamingAssets();
        BundleManager.StreamingAssetsPath = streaming;
        Log.AddSink(Sink);
    }

    void Sink(LogLevel level, string message) { if (level != LogLevel.Info) lines.Add(message); }

    public void Dispose()
    {
        Log.RemoveSink(Sink);
        World.Reset();
        Directory.Delete(streaming, recursive: true);
    }

    const string SmallScene = """{"format": 1, "objects": [{"name": "Lamp"}]}""";

    static byte[] TwoSceneBundle() => SceneBundle.Build(new Dictionary<string, string> { ["a"] = SmallScene, ["b"] = SmallScene });

    /// <summary>Rewrites the sizes of one entry in both its local header and the central directory.</summary>
    static void Declare(byte[] zip, string entry, uint? packed, uint? size)
    {
        var name = Encoding.UTF8.GetBytes(entry);
        for (int i = 0; i + 46 < zip.Length; i++)
        {
            uint sig = BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(i));
            int sizesAt, nameAt;
            if (sig == 0x04034b50) { sizesAt = i + 18; nameAt = i + 30; }
            else if (sig == 0x02014b50) { sizesAt = i + 20; nameAt = i + 46; }
            else continue;
            int nameLen = BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(sig == 0x04034b50 ? i + 26 : i + 28));
            if (nameLen != name.Length || !zip.AsSpan(nameAt, nameLen).SequenceEqual(name)) continue;
            if (packed is uint p) BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(sizesAt), p);
            if (size is uint s) BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(sizesAt + 4), s);
        }
    }

    // entry, packed size, inflated size it declares, what the refusal says, and whether opening or the scene load refuses.
    public static TheoryData<string, uint?, uint?, string, bool> LyingSizes => new()
    {
        { "index.json", null, 0xFFFF_FFF0u, "declares", true },   // 4 GB from a few bytes: refused at open
        { "a.json", null, 2_000_000_000u, "declares", true },     // 2 GB scene: refused at open
        { "a.json", null, 70u << 20, "declares", true },          // over the 64 MB limit even if deflate could
        { "b.json", 0x7FFF_FFF0u, null, "packed bytes", true },   // more packed bytes than the file holds
        { "a.json", null, 5u, "damaged", false },                 // fewer than it inflates to: the load finds out
    };

    [Theory]
    [MemberData(nameof(LyingSizes))]
    public void DeclaredSizesAreCheckedAgainstTheFileBeforeAnyBufferIsSized(string entry, uint? packed, uint? size, string says, bool atOpen)
    {
        var bytes = TwoSceneBundle();
        Declare(bytes, entry, packed, size);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var bundle = SceneBundle.LoadFromMemory(bytes, "lying.scene", out var error);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 1 << 20, $"opening allocated {allocated} B");
        if (atOpen)
        {
            Assert.Null(bundle);
            Assert.Contains(entry, error);
            Assert.Contains(says, error);
            Assert.False(SceneManager.CanLoad("a"));
            return;
        }
        Assert.NotNull(bundle);
        SceneManager.RegisterScene("host", _ => { });
        SceneManager.LoadSceneImmediate("a");
        Assert.Contains(lines, l => l.Contains("'a'") && l.Contains(says) && l.Contains("lying.scene"));
        Assert.Null(GameObject.Find("Lamp"));
        SceneManager.LoadSceneImmediate("b"); // the sound scene of the same bundle still loads
        Assert.NotNull(GameObject.Find("Lamp"));
    }

    [Fact]
    public void AnEntryNamedOutOfTheBundleIsRefused()
    {
        var bytes = SceneBundle.Build(new Dictionary<string, string> { ["a"] = SmallScene, ["zz"] = SmallScene });
        // Same length as "zz.json", so only the name changes: "../a.js" would leave any folder it were written to.
        var from = Encoding.UTF8.GetBytes("zz.json");
        var to = Encoding.UTF8.GetBytes("../a.js");
        for (int i = 0; i + from.Length <= bytes.Length; i++)
            if (bytes.AsSpan(i, from.Length).SequenceEqual(from)) to.CopyTo(bytes, i);
        Assert.Null(SceneBundle.LoadFromMemory(bytes, "named.scene", out var error));
        Assert.Contains("not a plain file name", error);
    }

    // A manifest entry, and where a sound bundle is put for it to find if the name were followed.
    public static TheoryData<string, string> EscapingNames => new()
    {
        { "../../level.scene", "../../level.scene" },
        { "../level.scene", "../level.scene" },
        { "sub/../../level.scene", "../level.scene" },
        { Path.Combine(Path.GetTempPath(), "level.scene"), "" },
        { "..\\level.scene", "" },
    };

    [Theory]
    [MemberData(nameof(EscapingNames))]
    public async Task ManifestNamesThatLeadOutOfTheFolderAreRefusedBeforeAnythingIsOpened(string name, string bait)
    {
        // A good bundle waits where the name leads: had it been opened, its scenes would load.
        if (bait.Length > 0) File.Copy(Path.Combine(Folder, "level.scene"), Path.GetFullPath(Path.Combine(Folder, bait)), overwrite: true);
        File.Delete(Path.Combine(Folder, "level.scene"));
        File.WriteAllText(Path.Combine(Folder, "ABundles"), $$"""{"bundles": [{{System.Text.Json.JsonSerializer.Serialize(name)}}]}""");
        try
        {
            var e = await Assert.ThrowsAsync<BundleLoadException>(BundleManager.Init);
            Assert.Contains("leads out of the bundle folder", e.Message);
            Assert.Contains(lines, l => l.Contains(name) && l.Contains("leads out of the bundle folder"));
            Assert.False(SceneManager.CanLoad("level1"));
            Assert.Equal(0, BundleManager.bundleDict.Count);
        }
        finally
        {
            if (bait.Length > 0) File.Delete(Path.GetFullPath(Path.Combine(Folder, bait)));
        }
    }

    [Theory]
    [InlineData("../StreamingAssets/ABundles/ABundles")]
    [InlineData("UI/../../../etc/hostname")]
    public void ResourcePathsStayInTheResourcesFolder(string path)
    {
        Assert.Null(AssetsLoader.Load<string>(path));
        Assert.Contains(lines, l => l.Contains(path) && l.Contains("leaves the resources folder"));
        Assert.Equal("", BundleManager.GetText("../" + path));
        Assert.Contains(lines, l => l.Contains("leads out of the data folder"));
    }
}
