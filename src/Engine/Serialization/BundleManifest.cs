using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Snackhouse.Engine;

/// <summary>
/// The manifest of a bundle folder: the names of its bundles, in load order, and optionally a
/// CRC-32 of each bundle file as stored. Plain JSON {"bundles": [...], "checksums": {name: "hex"}}.
/// The checksum lets a bundle be checked whole at open although its scenes are read only on demand.
/// </summary>
public sealed class BundleManifest
{
    readonly string[] bundles;
    readonly Dictionary<string, uint> checksums = new(StringComparer.Ordinal);

    public BundleManifest(IEnumerable<string> bundleNames) { bundles = bundleNames.ToArray(); }

    /// <summary>A manifest with the checksum of every named bundle's file bytes (as stored).</summary>
    public BundleManifest(IEnumerable<KeyValuePair<string, byte[]>> bundleFiles)
    {
        var list = bundleFiles.ToList();
        bundles = list.Select(p => p.Key).ToArray();
        foreach (var (name, bytes) in list) checksums[name] = Crc32.Compute(bytes);
    }

    public string[] GetAllAssetBundles() => (string[])bundles.Clone();

    /// <summary>The stored file's CRC-32 the manifest gives for a bundle, if it gives one.</summary>
    public bool TryGetChecksum(string bundleName, out uint crc) => checksums.TryGetValue(bundleName, out crc);

    /// <summary>True when <paramref name="fileBytes"/> have the checksum given for the bundle, or none is given.</summary>
    public bool Matches(string bundleName, ReadOnlySpan<byte> fileBytes) =>
        !checksums.TryGetValue(bundleName, out var crc) || Crc32.Compute(fileBytes) == crc;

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
            var manifest = new BundleManifest(names);
            if (o["checksums"] is JsonNode sums)
            {
                if (sums is not JsonObject table) return null;
                foreach (var (name, value) in table)
                {
                    if (value is not JsonValue hv || !hv.TryGetValue<string>(out var hex)
                        || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var crc)) return null;
                    manifest.checksums[name] = crc;
                }
            }
            return manifest;
        }
        catch (JsonException) { return null; }
    }

    public string ToJson()
    {
        var o = new JsonObject { ["bundles"] = new JsonArray(bundles.Select(b => (JsonNode?)JsonValue.Create(b)).ToArray()) };
        if (checksums.Count > 0)
        {
            var sums = new JsonObject();
            foreach (var b in bundles)
                if (checksums.TryGetValue(b, out var crc)) sums[b] = crc.ToString("x8", CultureInfo.InvariantCulture);
            o["checksums"] = sums;
        }
        return o.ToJsonString(new JsonSerializerOptions { WriteIndented = true, IndentSize = 1 }).Replace("\r\n", "\n") + "\n";
    }
}
