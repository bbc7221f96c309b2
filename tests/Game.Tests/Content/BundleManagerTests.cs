/*
 * Opens, loads from and unloads the level bundle through a scratch copy of the streaming folder,
 * which a test is free to damage. The constructor resets the world and then points BundleManager
 * at the copy; Dispose resets again before deleting it. Results are judged by static state: the
 * manager's initialised flag, its bundle dictionary and the scenes SceneManager says it can load.
 * A failed Init has to leave all three as if nothing had been opened.
 */
using Snackhouse.Engine;
using Snackhouse.Game;

namespace Snackhouse.Game.Tests.Content;

[Collection("World")]
public class BundleManagerTests : IDisposable
{
    readonly string streaming;
    string Folder => Path.Combine(streaming, "ABundles");

    public BundleManagerTests()
    {
        World.Reset();
        streaming = ContentFixture.CopyStreamingAssets();
        BundleManager.StreamingAssetsPath = streaming;
    }

    public void Dispose()
    {
        World.Reset();
        Directory.Delete(streaming, recursive: true);
    }

    [Fact]
    public async Task InitOpensTheLevelBundleOnceAndItsScenesLoad()
    {
        int inits = 0, fails = 0;
        BundleManager.OnInit(() => inits++);
        BundleManager.OnInitFail(() => fails++);
        // A null callback is accepted and does not disturb the one registered before it.
        BundleManager.OnInit(null);

        await BundleManager.Init();
        // The second call finds the bundle open and does not run the callbacks again, hence one
        // init and no fails below.
        await BundleManager.Init();

        Assert.True(BundleManager.IsIinit);
        Assert.Equal((1, 0), (inits, fails));
        var info = BundleManager.bundleDict.GetValueByKey("level.scene")!;
        // Asking for an open bundle hands back the same record, and its count still reads 1.
        Assert.Same(info, await BundleManager.LoadBundle("level.scene", true));
        Assert.Equal(1, info.referencedCount);
        // Ordinal order puts level10 before level2, so the expected names are sorted the same way:
        // 38 levels and the special scene, 39 in all.
        Assert.Equal(Enumerable.Range(1, 38).Select(n => "level" + n).Append(ConstDefine.specialScene).Order(StringComparer.Ordinal), info.bundle!.GetAllScenePaths());

        await BundleManager.LoadScene("level.scene", "level7");
        // LoadScene only queues the level; the next world step makes it the active scene.
        Assert.Equal("level7", SceneManager.PendingScene);
        World.Step(1 / 60f);
        Assert.Equal("level7", SceneManager.GetActiveScene().name);
        var gm = GameObject.Find("GameManager")!;
        Assert.NotNull(gm.transform.Find("DLight"));
    }

    [Fact]
    public async Task UnloadDropsTheRecordAndItsScenes()
    {
        await BundleManager.Init();
        Assert.True(SceneManager.CanLoad("level1"));
        Assert.True(BundleManager.Unload("level.scene"));
        Assert.False(BundleManager.bundleDict.ContainsKey("level.scene"));
        Assert.False(SceneManager.CanLoad("level1"));
        // With the record gone, a second unload answers false instead of throwing.
        Assert.False(BundleManager.Unload("level.scene"));
    }

    [Fact]
    public async Task SceneMissingFromTheBundleFails()
    {
        await BundleManager.Init();
        using var log = new LogCapture();
        var e = await Assert.ThrowsAsync<BundleLoadException>(() => BundleManager.LoadScene("level.scene", "level99"));
        Assert.Contains("level99", e.Message);
        // The refused name is not left queued, so the next step has no scene to switch to.
        Assert.Null(SceneManager.PendingScene);
    }

    /// <summary>
    /// The kind of damage, and the file whose path the error has to name. When the manifest lists a
    /// bundle that does not exist, the missing bundle is named and not the manifest.
    /// </summary>
    public static TheoryData<string, string> Tampered => new()
    {
        { "other key", "level.scene" },
        { "not scrambled", "level.scene" },
        { "truncated", "level.scene" },
        { "bytes flipped", "level.scene" },
        { "no manifest", "ABundles" },
        { "manifest names a missing bundle", "missing.scene" },
        { "manifest is not a manifest", "ABundles" },
    };

    [Theory]
    [MemberData(nameof(Tampered))]
    public async Task DamagedContentFailsInitWithThePathAndRegistersNothing(string damage, string file)
    {
        var bundlePath = Path.Combine(Folder, "level.scene");
        var manifestPath = Path.Combine(Folder, "ABundles");
        var bytes = File.ReadAllBytes(bundlePath);
        switch (damage)
        {
            case "other key":
                // WriteData turns the file's bytes into the plain archive in place; Apply then
                // scrambles them under a key that differs from KEY.
                MyStream.WriteData(bytes);
                MyStream.Apply(bytes, 0, (byte)(MyStream.KEY ^ 0x5A));
                File.WriteAllBytes(bundlePath, bytes);
                break;
            case "not scrambled":
                MyStream.WriteData(bytes);
                File.WriteAllBytes(bundlePath, bytes);
                break;
            case "truncated":
                // A zip keeps its directory at the end, so the cut loses it: of 900 bytes the
                // first 600 stay.
                File.WriteAllBytes(bundlePath, bytes[..(bytes.Length * 2 / 3)]);
                break;
            case "bytes flipped":
                // Inverts single bytes at 100, 1097, 2094 and so on, and leaves the last 200
                // alone, so the damage lies in the body and not in the archive's tail.
                for (int i = 100; i < bytes.Length - 200; i += 997) bytes[i] ^= 0xFF;
                File.WriteAllBytes(bundlePath, bytes);
                break;
            case "no manifest":
                File.Delete(manifestPath);
                break;
            case "manifest names a missing bundle":
                File.WriteAllText(manifestPath, """{"bundles": ["missing.scene"]}""");
                break;
            case "manifest is not a manifest":
                File.WriteAllText(manifestPath, "{\"bund");
                break;
        }
        int fails = 0;
        BundleManager.OnInitFail(() => fails++);
        using var log = new LogCapture();

        var e = await Assert.ThrowsAsync<BundleLoadException>(BundleManager.Init);

        // Joined with forward slashes because the error carries the path in that form;
        // Path.Combine would put backslashes in it on Windows.
        var expectedPath = streaming + "/ABundles/" + file;
        Assert.Equal(expectedPath, e.path);
        Assert.EndsWith(expectedPath, e.Message);
        Assert.Contains(log.Errors, l => l.EndsWith(expectedPath));
        Assert.False(BundleManager.IsIinit);
        Assert.Equal(1, fails);
        Assert.Equal(0, BundleManager.bundleDict.Count);
        Assert.False(SceneManager.CanLoad("level1"));
    }
}
