/*
 * Checks that SceneBundle.Build drops line breaks from scene text but keeps its content, and that
 * SceneManager can load a bundled scene by name. The world is reset before and after each test.
 */
using System.Text.Json.Nodes;

namespace Snackhouse.Engine.Tests.Serialization;

[Collection("World")]
public class SceneBundleTests : IDisposable
{
    public SceneBundleTests() => World.Reset();
    public void Dispose() => World.Reset();

    /// <summary>
    /// The comma after the only object is not strict JSON, so the comparison below allows trailing
    /// commas for this text but parses the stored text without that option.
    /// </summary>
    const string Laid = """
        {
          "format": 1,
          "objects": [
            { "name": "招牌 \"A\"", "transform": { "position": [1.5, -0.25, 1e-3] } },
          ]
        }
        """;

    [Fact]
    public void Entries_are_stored_without_layout_and_read_back_the_same()
    {
        var b = SceneBundle.LoadFromMemory(SceneBundle.Build(new Dictionary<string, string> { ["s"] = Laid, ["bad"] = "{ not json" }), "t")!;
        try
        {
            var stored = b.LoadText("s.json")!;
            Assert.DoesNotContain('\n', stored);
            Assert.Contains("招牌", stored); // kept as text, not escaped
            Assert.Contains("1e-3", stored); // numbers as written
            Assert.True(JsonNode.DeepEquals(JsonNode.Parse(Laid, documentOptions: new() { AllowTrailingCommas = true }), JsonNode.Parse(stored)));
            // Text that does not parse is kept as given.
            Assert.Equal("{ not json", b.LoadText("bad.json"));

            Assert.True(SceneManager.LoadSceneImmediate("s"));
            var go = Assert.Single(SceneManager.GetActiveScene().roots);
            Assert.Equal("招牌 \"A\"", go.name);
            Assert.Equal(new System.Numerics.Vector3(1.5f, -0.25f, 0.001f), go.transform.localPosition);
        }
        finally { b.Unload(); }
    }
}
