using System.Text.Json;
using System.Text.Json.Nodes;

namespace Snackhouse.Engine;

/// <summary>The manifest of a bundle folder: the names of its bundles, in load order. Plain JSON {"bundles": [...]}.</summary>
public sealed class BundleManifest
{
    readonly string[] bundles;

    public BundleManifest(IEnumerable<string> bundleNames) { bundles = bundleNames.ToArray(); }

    public string[] GetAllAssetBundles() => (string[])bundles.Clone();

    /// <summary>The manifest in a text, or null when the text is not a manifest.</summary>
    public static BundleManifest? Parse(string text)
    {
        try
        {
            if (JsonNode.Parse(text) is not JsonObject o || o["bundles"] is not JsonArray list) return null;
            var names = new List<string>();
            foreach (var n in list)
            {
                if (n is not JsonValue v || !v.TryGetValue<string>(out var s) || string.IsNullOrWhiteSpace(s)) return null;
                names.Add(s);
            }
            return new BundleManifest(names);
        }
        catch (JsonException) { return null; }
    }

    public string ToJson() =>
        new JsonObject { ["bundles"] = new JsonArray(bundles.Select(b => (JsonNode?)JsonValue.Create(b)).ToArray()) }
            .ToJsonString(new JsonSerializerOptions { WriteIndented = true, IndentSize = 1 }).Replace("\r\n", "\n") + "\n";
}
