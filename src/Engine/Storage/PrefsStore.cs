using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Snackhouse.Engine;

/// <summary>
/// The file behind <see cref="PlayerPrefs"/>: a small JSON document in the data folder, rewritten
/// whole on every change through a temporary file that is flushed to disk and renamed over the old
/// one, so a crash at any moment leaves either the old or the new file, never a torn one.
/// </summary>
internal sealed class PrefsStore
{
    public const string FileName = "prefs.json";
    const string Format = "snackhouse-prefs";
    const int FormatVersion = 1;

    readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);
    readonly ArrayBufferWriter<byte> buffer = new(4096);
    readonly string folder, path, tempPath;
    bool dirty;          // a write failed; the next change or Save tries again
    bool writeFailing;   // so a broken disk logs once, not once per frame
    bool memoryOnly;     // the old file could be neither read nor set aside: never overwrite it

    public string FilePath => path;
    public int Count => values.Count;

    PrefsStore(string folder)
    {
        this.folder = folder;
        path = Path.Combine(folder, FileName);
        tempPath = path + ".tmp";
    }

    public static PrefsStore Open(string folder)
    {
        var s = new PrefsStore(folder);
        s.Load();
        return s;
    }

    public bool TryGet(string key, out StoredValue v) => values.TryGetValue(key, out v);
    public bool Contains(string key) => values.ContainsKey(key);

    public void Set(string key, StoredValue v)
    {
        if (values.TryGetValue(key, out var old) && old.Equals(v) && !dirty) return; // nothing to write
        values[key] = v;
        Persist();
    }

    public void Delete(string key)
    {
        if (!values.Remove(key) && !dirty) return;
        Persist();
    }

    public void DeleteAll()
    {
        values.Clear();
        Persist();
    }

    /// <summary>Writes again if an earlier write failed; otherwise everything is already on disk.</summary>
    public void Flush()
    {
        if (dirty) Persist();
    }

    // ---- reading ----------------------------------------------------------------------------

    void Load()
    {
        TryDelete(tempPath); // a write that died before its rename
        if (!File.Exists(path)) return;

        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"could not be read ({e.Message})");
            return;
        }

        string? problem = Parse(bytes, out int skipped);
        if (problem is not null)
        {
            values.Clear();
            SetAside(problem);
        }
        else if (skipped > 0)
        {
            // Keep what was readable, and a copy of the original so nothing is lost.
            var copy = AsideName();
            try
            {
                File.Copy(path, copy);
                Log.Warning($"Saved data: {skipped} unreadable entr{(skipped == 1 ? "y" : "ies")} in {path} skipped; original kept as {copy}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Saved data: {skipped} unreadable entries in {path}, and no copy could be kept ({e.Message}); changes stay in memory");
                memoryOnly = true;
            }
        }
    }

    /// <summary>Fills <see cref="values"/>; returns why the file is unusable, or null.</summary>
    string? Parse(byte[] bytes, out int skipped)
    {
        skipped = 0;
        if (bytes.Length == 0) return "is empty";
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException e) { return $"is not valid JSON ({JsonUtility.Describe(e)})"; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "is not a JSON object";
            if (!root.TryGetProperty("format", out var fmt) || fmt.ValueKind != JsonValueKind.String || fmt.GetString() != Format)
                return "is not a saved-data file";
            if (!root.TryGetProperty("version", out var ver) || !ver.TryGetInt32(out int version) || version > FormatVersion)
                return "has an unknown format version";
            if (!root.TryGetProperty("values", out var vals) || vals.ValueKind != JsonValueKind.Object)
                return "has no values";
            foreach (var p in vals.EnumerateObject())
            {
                if (TryReadValue(p.Value, out var v)) values[p.Name] = v;
                else
                {
                    skipped++;
                    Log.Warning($"Saved data: entry \"{p.Name}\" is unreadable and was skipped");
                }
            }
        }
        return null;
    }

    static bool TryReadValue(JsonElement e, out StoredValue v)
    {
        v = default;
        if (e.ValueKind != JsonValueKind.Object) return false;
        using var it = e.EnumerateObject();
        if (!it.MoveNext()) return false;
        var p = it.Current;
        if (it.MoveNext()) return false;
        switch (p.Name)
        {
            case "int" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i):
                v = StoredValue.Int(i); return true;
            case "float" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float f) && float.IsFinite(f):
                v = StoredValue.Float(f); return true;
            case "float" when p.Value.ValueKind == JsonValueKind.String:
                var text = p.Value.GetString();
                if (text == "NaN") { v = StoredValue.Float(float.NaN); return true; }
                if (text == "Infinity") { v = StoredValue.Float(float.PositiveInfinity); return true; }
                if (text == "-Infinity") { v = StoredValue.Float(float.NegativeInfinity); return true; }
                return false;
            case "string" when p.Value.ValueKind == JsonValueKind.String:
                v = StoredValue.String(p.Value.GetString()!); return true;
            default:
                return false;
        }
    }

    void SetAside(string problem)
    {
        var aside = AsideName();
        try
        {
            File.Move(path, aside);
            SyncDirectory(folder);
            Log.Warning($"Saved data: {path} {problem}; it was moved to {aside} and the game starts from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            memoryOnly = true;
            Log.Error($"Saved data: {path} {problem} and could not be moved aside ({e.Message}); starting from defaults, changes stay in memory");
        }
    }

    string AsideName()
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var name = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(name); n++) name = $"{path}.damaged-{stamp}-{n}";
        return name;
    }

    // ---- writing ----------------------------------------------------------------------------

    void Persist()
    {
        if (memoryOnly) return;
        try
        {
            buffer.ResetWrittenCount();
            Serialize(buffer);
            using (var fs = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                fs.Write(buffer.WrittenSpan);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tempPath, path, overwrite: true);
            SyncDirectory(folder);
            dirty = false;
            if (writeFailing)
            {
                writeFailing = false;
                Log.Info($"Saved data: writing to {path} works again");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            dirty = true;
            if (!writeFailing)
            {
                writeFailing = true;
                Log.Error($"Saved data: could not write {path} ({e.Message}); the change is kept in memory and retried");
            }
        }
    }

    void Serialize(IBufferWriter<byte> into)
    {
        using var w = new Utf8JsonWriter(into, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        w.WriteStartObject();
        w.WriteString("format", Format);
        w.WriteNumber("version", FormatVersion);
        w.WriteStartObject("values");
        foreach (var (key, v) in values)
        {
            w.WriteStartObject(key);
            switch (v.kind)
            {
                case StoredKind.Int: w.WriteNumber("int", v.i); break;
                case StoredKind.Float:
                    if (float.IsFinite(v.f)) w.WriteNumber("float", v.f);
                    else w.WriteString("float", float.IsNaN(v.f) ? "NaN" : v.f > 0 ? "Infinity" : "-Infinity");
                    break;
                default: w.WriteString("string", v.s); break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
    }

    static void TryDelete(string file)
    {
        try { if (File.Exists(file)) File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // The rename is only durable once the directory entry is on disk too.
    static bool dirSyncUnavailable;

    static void SyncDirectory(string dir)
    {
        if (dirSyncUnavailable || OperatingSystem.IsWindows()) return;
        try
        {
            int fd = open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            try { fsync(fd); } finally { close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            dirSyncUnavailable = true;
        }
    }

    [DllImport("libc", SetLastError = true)] static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", SetLastError = true)] static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true)] static extern int close(int fd);
}
