using System.Buffers;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Snackhouse.Engine;

/// <summary>
/// A content bundle opened from bytes: a zip of scene JSON files ("&lt;scene&gt;.json") with an
/// "index.json" that lists them. Opening reads only the zip's directory and the index: every
/// entry's name and declared sizes are checked against the file before any buffer is sized from
/// them, and the entries must match the index. A scene is decompressed, checked (length and
/// checksum) and parsed straight from its bytes when it is loaded, so opening costs the same
/// whatever the bundle holds. While open, its scenes load by name through <see cref="SceneManager"/>.
/// </summary>
public sealed class SceneBundle
{
    public const string IndexEntry = "index.json";
    const string SceneExtension = ".json";
    /// <summary>A scene's compiled form (<see cref="CompiledScene"/>), stored beside its JSON and preferred on load.</summary>
    public const string CompiledExtension = ".bin";

    /// <summary>No entry is larger than this once inflated (the biggest level scene is well under 1 MB).</summary>
    public const long MaxEntryBytes = 64L << 20;
    // Deflate cannot inflate better than about 1032:1; a declared size above that is a lie.
    const long MaxInflateRatio = 1032;

    readonly ZipArchive zip;
    readonly Dictionary<string, ZipArchiveEntry> entries;
    readonly Source source;

    public string name { get; }
    public bool isLoaded { get; private set; } = true;

    SceneBundle(string name, ZipArchive zip, Dictionary<string, ZipArchiveEntry> entries, List<string> scenes)
    {
        this.name = name;
        this.zip = zip;
        this.entries = entries;
        source = new Source(this, scenes);
    }

    /// <summary>Opens a bundle from its (already unscrambled) bytes and registers its scenes; null when the bytes are not a bundle.</summary>
    public static SceneBundle? LoadFromMemory(byte[] data, string name) => LoadFromMemory(data, name, out _);

    public static SceneBundle? LoadFromMemory(byte[] data, string name, out string? error)
    {
        ZipArchive? zip = null;
        try
        {
            zip = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
            var entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
            foreach (var e in zip.Entries)
            {
                CheckEntry(e, data.Length);
                if (!entries.TryAdd(e.FullName, e)) throw new InvalidDataException($"entry '{e.FullName}' appears twice");
            }
            if (!entries.TryGetValue(IndexEntry, out var indexEntry)) throw new InvalidDataException("no index");
            var scenes = ReadIndex(Inflate(indexEntry));
            // Every scene has its JSON; a compiled form beside it is optional, and nothing else is there.
            int compiled = 0;
            foreach (var scene in scenes)
            {
                if (!entries.ContainsKey(scene + SceneExtension)) throw new InvalidDataException("entries do not match the index");
                if (entries.ContainsKey(scene + CompiledExtension)) compiled++;
            }
            if (scenes.Count + compiled + 1 != entries.Count) throw new InvalidDataException("entries do not match the index");
            var bundle = new SceneBundle(name, zip, entries, scenes);
            SceneManager.AddSource(bundle.source);
            error = null;
            return bundle;
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or InvalidOperationException or IOException or FormatException)
        {
            zip?.Dispose();
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// An entry's name and sizes, from the zip's directory: a plain file name (no folders, no way
    /// out of the bundle), packed bytes inside the file, and an inflated size that deflate could
    /// really produce from them and that fits the limit.
    /// </summary>
    static void CheckEntry(ZipArchiveEntry e, long fileLength)
    {
        var n = e.FullName;
        if (n.Length == 0 || n.Contains('/') || n.Contains('\\') || n.Contains("..") || n != e.Name)
            throw new InvalidDataException($"entry '{n}' is not a plain file name");
        long packed = e.CompressedLength, size = e.Length;
        if (packed < 0 || size < 0 || packed > fileLength)
            throw new InvalidDataException($"entry '{n}' declares {packed} packed bytes in a file of {fileLength}");
        if (size > MaxEntryBytes || size > packed * MaxInflateRatio + 1024)
            throw new InvalidDataException($"entry '{n}' declares {size} bytes from {packed} packed bytes");
    }

    /// <summary>The entry's bytes, sized from its (checked) declared size; damaged when they are not exactly that many or fail the checksum.</summary>
    static byte[] Inflate(ZipArchiveEntry e)
    {
        var bytes = new byte[e.Length];
        InflateInto(e, bytes);
        return bytes;
    }

    static void InflateInto(ZipArchiveEntry e, Span<byte> into)
    {
        using (var s = e.Open())
        {
            s.ReadExactly(into);
            if (s.ReadByte() >= 0) throw new InvalidDataException($"entry '{e.FullName}' is damaged");
        }
        if (Crc32.Compute(into) != e.Crc32) throw new InvalidDataException($"entry '{e.FullName}' is damaged");
    }

    static List<string> ReadIndex(byte[] indexBytes)
    {
        var list = JsonNode.Parse(indexBytes)?["scenes"] as JsonArray ?? throw new InvalidDataException("index lists no scenes");
        var scenes = new List<string>(list.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var n in list)
        {
            var scene = n?.GetValue<string>() ?? throw new InvalidDataException("null scene name");
            if (!seen.Add(scene)) throw new InvalidDataException($"scene '{scene}' is listed twice");
            scenes.Add(scene);
        }
        return scenes;
    }

    /// <summary>
    /// Builds a scene from its entry, inflated and checked now into a pooled buffer (a level is a few
    /// hundred KB; a fresh array per load would be garbage at once); logged and nothing built when the
    /// entry is damaged.
    /// </summary>
    void BuildScene(string scene, string fileName)
    {
        if (entries.TryGetValue(scene + CompiledExtension, out var compiled) && BuildCompiled(scene, compiled, fileName)) return;
        var entry = entries[scene + SceneExtension];
        int length = (int)entry.Length; // checked against MaxEntryBytes on open
        var buffer = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            if (!TryInflate(entry, buffer.AsSpan(0, length), out var why))
            {
                Log.Error($"scene '{scene}' could not be read from bundle {name}: {why}");
                return;
            }
            SceneReader.Read(new ReadOnlyMemory<byte>(buffer, 0, length), fileName, null);
        }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
    }

    /// <summary>
    /// Builds from the compiled entry; false when it cannot be read here (damaged, or made for
    /// another build), with nothing built, so the JSON entry is read instead.
    /// </summary>
    bool BuildCompiled(string scene, ZipArchiveEntry entry, string fileName)
    {
        int length = (int)entry.Length; // checked against MaxEntryBytes on open
        var buffer = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            if (!TryInflate(entry, buffer.AsSpan(0, length), out var why))
            {
                Log.Warning($"scene '{scene}' of bundle {name}: compiled form could not be read ({why}); reading its scene file");
                return false;
            }
            return CompiledSceneReader.Read(buffer.AsSpan(0, length), fileName, null) is not null;
        }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
    }

    // A damaged entry is a message, not an exception: the callers log it in their own words.
    static bool TryInflate(ZipArchiveEntry entry, Span<byte> into, out string? why)
    {
        try { InflateInto(entry, into); why = null; return true; }
        catch (Exception e) when (e is InvalidDataException or IOException) { why = e.Message; return false; }
    }

    // The bundle's scenes for the scene manager: built from the entry's bytes on load.
    sealed class Source : ISceneSource
    {
        readonly SceneBundle bundle;
        readonly HashSet<string> scenes;
        public readonly List<string> names;

        public Source(SceneBundle bundle, List<string> names)
        {
            this.bundle = bundle;
            this.names = names;
            scenes = new HashSet<string>(names, StringComparer.Ordinal);
        }

        public bool CanLoad(string sceneName) => scenes.Contains(sceneName);

        public void Build(string sceneName, Scene scene)
        {
            if (!scenes.Contains(sceneName)) return;
            bundle.BuildScene(sceneName, bundle.name + "/" + sceneName + SceneExtension);
        }
    }

    /// <summary>
    /// The bytes of a bundle holding these scenes, the same for the same input (fixed times, sorted
    /// entries). With <paramref name="compiled"/>, every scene that reads cleanly also gets its
    /// compiled form beside the JSON (component types must be registered to compile).
    /// </summary>
    public static byte[] Build(IEnumerable<KeyValuePair<string, string>> scenes, bool compiled = false)
    {
        var sorted = scenes.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();
        var stamp = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            void Put(string entryName, byte[] bytes)
            {
                var e = zip.CreateEntry(entryName, CompressionLevel.Optimal);
                e.LastWriteTime = stamp;
                using var s = e.Open();
                s.Write(bytes);
            }
            var index = new JsonObject { ["scenes"] = new JsonArray(sorted.Select(p => (JsonNode?)JsonValue.Create(p.Key)).ToArray()) };
            Put(IndexEntry, Encoding.UTF8.GetBytes(index.ToJsonString()));
            foreach (var (scene, json) in sorted)
            {
                var text = Compact(json);
                Put(scene + SceneExtension, text);
                if (compiled && SceneCompiler.Compile(text, out _) is { } form) Put(scene + CompiledExtension, form);
            }
        }
        return ms.ToArray();
    }

    /// <summary>
    /// The scene text without its layout whitespace: less than half the bytes to inflate, check and
    /// parse on every load. Numbers and strings are copied as written (no re-escaping of non-ASCII
    /// text); text that is not JSON is stored as it is, so it fails on load as it would have.
    /// </summary>
    static byte[] Compact(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            using var ms = new MemoryStream(bytes.Length);
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
                doc.WriteTo(w);
            return ms.ToArray();
        }
        catch (JsonException) { return bytes; }
    }

    public IReadOnlyCollection<string> SceneNames => source.names;
    public bool HasScene(string sceneName) => isLoaded && source.CanLoad(sceneName);
    public string[] GetAllScenePaths() => source.names.OrderBy(s => s, StringComparer.Ordinal).ToArray();
    public string[] GetAllAssetNames() => entries.Keys.OrderBy(s => s, StringComparer.Ordinal).ToArray();

    /// <summary>The text of an entry ("level3.json"), or null (logged when the entry is damaged).</summary>
    public string? LoadText(string entryName)
    {
        if (!isLoaded || !entries.TryGetValue(entryName, out var e)) return null;
        try { return Encoding.UTF8.GetString(Inflate(e)); }
        catch (Exception ex) when (ex is InvalidDataException or IOException)
        {
            Log.Error($"entry '{entryName}' could not be read from bundle {name}: {ex.Message}");
            return null;
        }
    }

    /// <summary>Closes the bundle: its scenes no longer load. Objects already built from it stay.</summary>
    public void Unload()
    {
        if (!isLoaded) return;
        isLoaded = false;
        SceneManager.RemoveSource(source);
        zip.Dispose();
    }
}
