/*
 * Compares the committed content folder with what the builder makes, and checks that levels, panel
 * list and text resources can be read. BuildAll returns file bytes keyed by relative path, so
 * builds can be compared byte for byte or a single bundle picked out and loaded.
 * ContentFolders.Root is static and building resets it, so it is set after BuildAll, and Dispose
 * empties it.
 */
using Snackhouse.ContentBuilder;
using Snackhouse.Engine;
using Snackhouse.Game;

namespace Snackhouse.Game.Tests.Content;

[Collection("World")]
public class ContentTests : IDisposable
{
    public ContentTests() => World.Reset();

    public void Dispose() => ContentFolders.Root = "";

    // content/Fonts holds the shipped font face, extracted once from its family and not built from code.
    [Fact]
    public void CommittedContentIsWhatTheBuilderMakes()
    {
        var built = Builder.BuildAll(MyStream.KEY);
        var root = ContentFixture.CommittedContent;
        // Separators become forward slashes to match the builder's keys, such as
        // StreamingAssets/ABundles/level.scene.
        var committed = Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal).ToList();
        // Stale goes both ways: a built file that is absent or differs in any byte, and a
        // committed file outside Fonts/ that the builder does not make. The absence test comes
        // first because ReadAllBytes throws on a missing file.
        var stale = built.Where(p => !committed.Contains(p.Key) || !File.ReadAllBytes(Path.Combine(root, p.Key)).AsSpan().SequenceEqual(p.Value))
            .Select(p => p.Key).Concat(committed.Except(built.Keys).Where(f => !f.StartsWith("Fonts/", StringComparison.Ordinal))).ToList();
        Assert.True(stale.Count == 0,
            $"content/ is stale ({string.Join(", ", stale)}); run: dotnet run --project tools/ContentBuilder -- --out content");
    }

    [Fact]
    public void BuildingTwiceGivesTheSameBytes()
    {
        var a = Builder.BuildAll(MyStream.KEY);
        var b = Builder.BuildAll(MyStream.KEY);
        // Keys are compared first, so a missing file shows up here and not as a failed lookup in
        // the next line.
        Assert.Equal(a.Keys, b.Keys);
        Assert.All(a, p => Assert.Equal(p.Value, b[p.Key]));
    }

    [Fact]
    public void EveryLevelSceneLoadsWithTheLevelObjects()
    {
        var bytes = Builder.BuildAll(MyStream.KEY)["StreamingAssets/ABundles/level.scene"];
        // The level controller opens its panels from the committed resources when a level comes up
        // (set after the build: building resets the process state, folders included).
        ContentFolders.Root = ContentFixture.CommittedContent;
        // The builder's bundle is scrambled as on disk, while LoadFromMemory takes the plain
        // archive.
        MyStream.WriteData(bytes);
        Assert.NotNull(SceneBundle.LoadFromMemory(bytes, "level.scene"));
        for (int n = 1; n <= 38; n++)
        {
            // A new capture for each level, so a failure names the level that logged the error.
            using var log = new LogCapture();
            Assert.True(SceneManager.LoadSceneImmediate("level" + n));
            // Only components on the list of types the game has not defined yet may be reported.
            Assert.All(log.Errors, e => Assert.True(PendingComponents.IsPending(e), $"level{n}: {e}"));
            var gm = GameObject.Find("GameManager");
            Assert.NotNull(gm);
            Assert.Null(gm!.transform.parent);
            Assert.NotNull(gm.transform.Find("DLight"));
            Assert.NotEmpty(GameObject.Find("Floor") is { } f ? new[] { f } : Array.Empty<GameObject>());
        }
    }

    [Fact]
    public void PanelListNamesEveryPanelOnce()
    {
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFixture.CommittedContent, "Resources", "UIPanelTypeJson.json")))!;
        var names = json["panelInfoList"]!.AsArray().Select(e => (string)e!["panelType"]!).ToList();
        // The full sorted list is compared, so a duplicate or an extra panel fails just as a
        // missing one does.
        Assert.Equal(new[] { "GamePanel", "GetNewPropPanel", "GetNewSkinPanel", "GuidePanel", "JoystickPanel", "LosePanel", "ScorePanel", "SkinPanel", "WinPanel" }, names.Order(StringComparer.Ordinal));
        Assert.All(json["panelInfoList"]!.AsArray(), e => Assert.False(string.IsNullOrEmpty((string?)e!["path"])));
    }

    [Fact]
    public void AssetsLoaderReadsTextResources()
    {
        ContentFolders.Root = ContentFixture.CommittedContent;
        try
        {
            Assert.Contains("panelInfoList", AssetsLoader.Load<string>("UIPanelTypeJson"));
            // A text that is not there and a path that climbs out of the folder both give null,
            // not an exception.
            Assert.Null(AssetsLoader.Load<string>("NoSuchText"));
            Assert.Null(AssetsLoader.Load<string>("../secrets"));
        }
        finally { ContentFolders.Root = ""; }
    }
}
