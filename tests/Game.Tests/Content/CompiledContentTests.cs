/*
 * Opens the committed level bundle as a zip and builds each scene twice, from its JSON entry and
 * from its compiled entry. Both results go through the same writer, and the two texts must be
 * equal. Component types and game assets are registered before the first scene is built, and the
 * loop runs between BeginBuild and EndBuild, the latter in a finally block.
 */
using System.IO.Compression;
using Snackhouse.Engine;

namespace Snackhouse.Game.Tests.Content;

/// <summary>The shipped scenes each carry a compiled form, and it builds exactly what the scene's JSON builds.</summary>
[Collection("World")]
public class CompiledContentTests : IDisposable
{
    public CompiledContentTests() => World.Reset();

    public void Dispose()
    {
        World.Reset();
        ContentFolders.Root = "";
    }

    [Fact]
    public void EveryShippedSceneHasACompiledFormThatBuildsWhatItsFileBuilds()
    {
        ContentFolders.Root = ContentFixture.CommittedContent;
        ComponentRegistry.Register(typeof(GameManager).Assembly);
        GameAssets.Install();
        var bytes = File.ReadAllBytes(Path.Combine(ContentFixture.CommittedContent, "StreamingAssets", "ABundles", "level.scene"));
        // Unscrambles in place; ZipArchive needs the plain bytes.
        MyStream.WriteData(bytes);
        using var zip = new ZipArchive(new MemoryStream(bytes));
        // The index also ends in .json but is no scene, so it is left out of the count.
        var scenes = zip.Entries.Where(e => e.Name.EndsWith(".json", StringComparison.Ordinal) && e.Name != SceneBundle.IndexEntry).ToList();
        Assert.Equal(39, scenes.Count);

        World.BeginBuild(); // data only: nothing wakes, so what is compared is what each form set
        try
        {
            foreach (var entry in scenes)
            {
                var scene = Path.GetFileNameWithoutExtension(entry.Name);
                var compiled = zip.GetEntry(scene + SceneBundle.CompiledExtension);
                Assert.True(compiled is not null, $"{scene} has no compiled form");
                using var log = new LogCapture();
                var fromJson = Written(SceneFile.Load(new StreamReader(entry.Open()).ReadToEnd(), entry.Name));
                using var ms = new MemoryStream();
                using (var s = compiled!.Open()) s.CopyTo(ms);
                var roots = SceneFile.LoadCompiled(ms.ToArray(), entry.Name);
                // A null result means the compiled form was not read, and the captured warnings go
                // into the failure text.
                Assert.True(roots is not null, $"{scene}: compiled form not read: {string.Join("; ", log.Warnings)}");
                Assert.True(fromJson == Written(roots!), $"{scene}: the compiled form builds something else");
                Assert.Empty(log.Errors);
            }
        }
        finally { World.EndBuild(); }
    }

    /// <summary>
    /// Uses up its argument: the roots are destroyed once written, so the two builds of a scene
    /// never stand in the world together.
    /// </summary>
    static string Written(List<GameObject> roots)
    {
        var text = SceneFile.Write(roots);
        foreach (var r in roots) EngineObject.DestroyImmediate(r);
        return text;
    }
}
