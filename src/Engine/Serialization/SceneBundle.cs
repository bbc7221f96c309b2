using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Snackhouse.Engine;

/// <summary>
/// A content bundle opened from bytes: a zip of scene JSON files ("&lt;scene&gt;.json") with an
/// "index.json" that lists them. Opening checks every entry (structure, checksums, the index), so
/// damaged bytes open nothing. While open, its scenes load by name through <see cref="SceneManager"/>.
/// </summary>
public sealed class SceneBundle
{
    public const string IndexEntry = "index.json";
    const string SceneExtension = ".json";

    readonly JsonSceneSource source = new();
    readonly Dictionary<string, byte[]> entries;

    public string name { get; }
    public bool isLoaded { get; private set; } = true;

    SceneBundle(string name, Dictionary<string, byte[]> entries)
    {
        this.name = name;
        this.entries = entries;
    }

    /// <summary>Opens a bundle from its (already unscrambled) bytes and registers its scenes; null when the bytes are not a bundle.</summary>
    public static SceneBundle? LoadFromMemory(byte[] data, string name) => LoadFromMemory(data, name, out _);

    public static SceneBundle? LoadFromMemory(byte[] data, string name, out string? error)
    {
        var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        try
        {
            using var zip = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
            foreach (var e in zip.Entries)
            {
                using var s = e.Open();
                using var ms = new MemoryStream((int)Math.Min(e.Length, int.MaxValue));
                s.CopyTo(ms);
                var bytes = ms.ToArray();
                if (bytes.Length != e.Length || Crc32.Compute(bytes) != e.Crc32)
                    throw new InvalidDataException($"entry '{e.FullName}' is damaged");
                if (!entries.TryAdd(e.FullName, bytes)) throw new InvalidDataException($"entry '{e.FullName}' appears twice");
            }
            if (!entries.TryGetValue(IndexEntry, out var indexBytes)) throw new InvalidDataException("no index");
            var scenes = (JsonNode.Parse(indexBytes)?["scenes"] as JsonArray ?? throw new InvalidDataException("index lists no scenes"))
                .Select(n => n?.GetValue<string>() ?? throw new InvalidDataException("null scene name")).ToList();
            var expected = scenes.Select(s => s + SceneExtension).Append(IndexEntry).ToHashSet(StringComparer.Ordinal);
            if (!expected.SetEquals(entries.Keys)) throw new InvalidDataException("entries do not match the index");
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or InvalidOperationException or IOException or FormatException)
        {
            error = e.Message;
            return null;
        }
        var bundle = new SceneBundle(name, entries);
        foreach (var (entry, bytes) in entries)
        {
            if (entry == IndexEntry) continue;
            var scene = entry[..^SceneExtension.Length];
            bundle.source.Add(scene, Encoding.UTF8.GetString(bytes), name + "/" + entry);
        }
        SceneManager.AddSource(bundle.source);
        error = null;
        return bundle;
    }

    /// <summary>The bytes of a bundle holding these scenes, the same for the same input (fixed times, sorted entries).</summary>
    public static byte[] Build(IEnumerable<KeyValuePair<string, string>> scenes)
    {
        var sorted = scenes.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();
        var stamp = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            void Put(string entryName, string text)
            {
                var e = zip.CreateEntry(entryName, CompressionLevel.Optimal);
                e.LastWriteTime = stamp;
                using var s = e.Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
            var index = new JsonObject { ["scenes"] = new JsonArray(sorted.Select(p => (JsonNode?)JsonValue.Create(p.Key)).ToArray()) };
            Put(IndexEntry, index.ToJsonString());
            foreach (var (scene, json) in sorted) Put(scene + SceneExtension, json);
        }
        return ms.ToArray();
    }

    public IReadOnlyCollection<string> SceneNames => source.SceneNames;
    public bool HasScene(string sceneName) => isLoaded && source.CanLoad(sceneName);
    public string[] GetAllScenePaths() => source.SceneNames.OrderBy(s => s, StringComparer.Ordinal).ToArray();
    public string[] GetAllAssetNames() => entries.Keys.OrderBy(s => s, StringComparer.Ordinal).ToArray();

    /// <summary>The text of an entry ("level3.json"), or null.</summary>
    public string? LoadText(string entryName) => isLoaded && entries.TryGetValue(entryName, out var b) ? Encoding.UTF8.GetString(b) : null;

    /// <summary>Closes the bundle: its scenes no longer load. Objects already built from it stay.</summary>
    public void Unload()
    {
        if (!isLoaded) return;
        isLoaded = false;
        SceneManager.RemoveSource(source);
    }
}
