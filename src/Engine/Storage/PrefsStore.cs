using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Snackhouse.Engine;

/// <summary>
/// The file behind <see cref="PlayerPrefs"/>: a small JSON document in the data folder, rewritten
/// whole after every change through a temporary file that is flushed to disk and renamed over the old
/// one, so a crash at any moment leaves either the old or the new file, never a torn one. A change
/// updates the values at once and serializes them into memory on the caller's thread; the file write
/// itself runs on <see cref="PrefsWriter"/>'s thread, and <see cref="Flush"/> waits for it.
/// </summary>
internal sealed class PrefsStore
{
    public const string FileName = "prefs.json";
    const string Format = "snackhouse-prefs";
    const int FormatVersion = 1;

    readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);
    readonly string folder, path, tempPath;
    readonly PrefsWriter writer;
    // Made on the first write and kept: Reset points it at the next snapshot's buffer.
    Utf8JsonWriter? json;
    bool memoryOnly;     // the old file could be neither read nor set aside: never overwrite it
    // The file is there but could not be read (permission, a pipe in its place): its content is
    // unknown, so it is never overwritten. Changes are kept in memory, in order, and applied over
    // the file's values once a later attempt reads it.
    bool unreadable;
    readonly List<(string? key, StoredValue value, bool delete)> pending = new();

    /// <summary>Largest file read (a runaway file is refused rather than taking all memory).</summary>
    internal const long MaxFileBytes = 1L << 30;
    /// <summary>Longest string kept: anything longer is no player data; it is skipped on reading and refused on writing.</summary>
    public const int MaxStringLength = 1 << 20;

    public string FilePath => path;
    public int Count => values.Count;

    PrefsStore(string folder)
    {
        this.folder = folder;
        path = Path.Combine(folder, FileName);
        tempPath = path + ".tmp";
        writer = new PrefsWriter(folder, path, tempPath);
    }

    /// <summary>The background writer (its counters are for tests).</summary>
    internal PrefsWriter Writer => writer;

    public static PrefsStore Open(string folder)
    {
        var s = new PrefsStore(folder);
        s.Load();
        // Ready to write before play: the first change made in a level costs what later ones do.
        if (!s.memoryOnly)
        {
            s.json = NewJsonWriter(s.writer.Pending);
            s.writer.Start();
        }
        return s;
    }

    public bool TryGet(string key, out StoredValue v) => values.TryGetValue(key, out v);
    public bool Contains(string key) => values.ContainsKey(key);

    public void Set(string key, StoredValue v)
    {
        if (values.TryGetValue(key, out var old) && old.Equals(v) && !unreadable && !writer.Failed) return; // nothing to write
        values[key] = v;
        if (unreadable) pending.Add((key, v, false));
        Persist();
    }

    public void Delete(string key)
    {
        if (!values.Remove(key) && !unreadable && !writer.Failed) return;
        if (unreadable) pending.Add((key, default, true));
        Persist();
    }

    public void DeleteAll()
    {
        values.Clear();
        if (unreadable) pending.Add((null, default, true));
        Persist();
    }

    /// <summary>
    /// Waits until every change is on disk, writing once more on this thread if the last write failed.
    /// True when the file holds the values (false: the write failed, or the file is not to be written).
    /// </summary>
    public bool Flush()
    {
        if (unreadable && pending.Count > 0) Persist();
        bool written = writer.Flush();
        return written && !memoryOnly && !unreadable;
    }

    /// <summary>Flushes and ends the writer thread; the store is not used after this.</summary>
    public void Close()
    {
        if (unreadable && pending.Count > 0) Persist();
        writer.Close();
    }

    // ---- reading ----------------------------------------------------------------------------

    void Load()
    {
        TryDelete(tempPath); // a write that died before its rename
        var read = SafeFileRead.ReadAll(path, MaxFileBytes, out var bytes, out var why);
        switch (read)
        {
            case FileReadResult.Missing:
                return;
            case FileReadResult.Unavailable:
                // Not the file's fault: the progress in it is kept, untouched, and tried again.
                unreadable = true;
                Log.Warning($"Saved data: {path} {why}; the game runs on defaults, keeps changes in memory and tries the file again on the next change");
                return;
            case FileReadResult.TooLarge:
                values.Clear();
                SetAside(why);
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
        // Hand-edited files often hold a bare number or string: keep it rather than drop it.
        if (e.ValueKind == JsonValueKind.Number) return TryReadNumber(e, out v);
        if (e.ValueKind == JsonValueKind.String) return TryReadString(e, out v);
        if (e.ValueKind != JsonValueKind.Object) return false;
        using var it = e.EnumerateObject();
        if (!it.MoveNext()) return false;
        var p = it.Current;
        if (it.MoveNext()) return false;
        switch (p.Name)
        {
            case "int" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i):
                v = StoredValue.Int(i); return true;
            // An int written as 5.0 or 5.5 by hand or by another build: kept as a number, converted on reading.
            case "int" when p.Value.ValueKind == JsonValueKind.Number:
                return TryReadNumber(p.Value, out v);
            case "float" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float f) && float.IsFinite(f):
                v = StoredValue.Float(f); return true;
            case "float" when p.Value.ValueKind == JsonValueKind.String:
                var text = p.Value.GetString();
                if (text == "NaN") { v = StoredValue.Float(float.NaN); return true; }
                if (text == "Infinity") { v = StoredValue.Float(float.PositiveInfinity); return true; }
                if (text == "-Infinity") { v = StoredValue.Float(float.NegativeInfinity); return true; }
                return false;
            case "string" when p.Value.ValueKind == JsonValueKind.String:
                return TryReadString(p.Value, out v);
            default:
                return false;
        }
    }

    static bool TryReadNumber(JsonElement e, out StoredValue v)
    {
        if (e.TryGetInt32(out int i)) { v = StoredValue.Int(i); return true; }
        if (e.TryGetSingle(out float f) && float.IsFinite(f)) { v = StoredValue.Float(f); return true; }
        v = default;
        return false;
    }

    static bool TryReadString(JsonElement e, out StoredValue v)
    {
        v = default;
        // Checked on the encoded length first, so a huge value is never turned into a string.
        if (JsonMarshal.GetRawUtf8Value(e).Length > MaxStringLength * 6L + 2) return false;
        var text = e.GetString()!;
        if (text.Length > MaxStringLength) return false;
        v = StoredValue.String(text);
        return true;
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

    /// <summary>Tries the unreadable file again; once it reads, the changes made meanwhile go over its values.</summary>
    bool RetryRead()
    {
        var read = SafeFileRead.ReadAll(path, MaxFileBytes, out var bytes, out _);
        if (read == FileReadResult.Unavailable) return false;
        var mine = new Dictionary<string, StoredValue>(values, StringComparer.Ordinal);
        values.Clear();
        unreadable = false;
        if (read == FileReadResult.Read)
        {
            string? problem = Parse(bytes, out _);
            if (problem is not null) { values.Clear(); SetAside(problem); }
        }
        else if (read == FileReadResult.TooLarge) SetAside("is too large");
        foreach (var (key, v, delete) in pending)
        {
            if (key is null) values.Clear();
            else if (delete) values.Remove(key);
            else values[key] = v;
        }
        pending.Clear();
        Log.Info($"Saved data: {path} can be read again; {values.Count} values, changes made meanwhile applied ({mine.Count} in memory)");
        return true;
    }

    void Persist()
    {
        if (memoryOnly) return;
        if (unreadable && !RetryRead()) return;
        writer.Submit(this, static (store, into) => store.Serialize(into));
    }

    static Utf8JsonWriter NewJsonWriter(IBufferWriter<byte> into) =>
        new(into, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    void Serialize(IBufferWriter<byte> into)
    {
        var w = json ??= NewJsonWriter(into);
        w.Reset(into);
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

    internal static void TryDelete(string file)
    {
        try { if (File.Exists(file)) File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // The rename is only durable once the directory entry is on disk too.
    static volatile bool dirSyncUnavailable;

    /// <summary>Flushes the folder's entries; a failing fsync or close is a failed write (the caller keeps the change and retries).</summary>
    internal static void SyncDirectory(string dir)
    {
        if (dirSyncUnavailable || OperatingSystem.IsWindows()) return;
        int fd;
        try { fd = open(dir, 0 /* O_RDONLY */); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            dirSyncUnavailable = true;
            return;
        }
        if (fd < 0) throw new IOException($"the folder {dir} could not be opened to flush it (errno {Marshal.GetLastPInvokeError()})");
        int synced = fsync(fd);
        int syncErr = synced < 0 ? Marshal.GetLastPInvokeError() : 0;
        int closed = close(fd);
        int closeErr = closed < 0 ? Marshal.GetLastPInvokeError() : 0;
        // EINVAL/ENOTSUP: the file system cannot flush folders at all; the rename is as durable as it gets.
        if (synced < 0 && syncErr is not (22 or 95)) throw new IOException($"flushing the folder {dir} failed (errno {syncErr})");
        if (closed < 0 && closeErr != 4 /* EINTR: the descriptor is closed anyway */) throw new IOException($"closing the folder {dir} failed (errno {closeErr})");
    }

    [DllImport("libc", SetLastError = true)] static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", SetLastError = true)] static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true)] static extern int close(int fd);
}
