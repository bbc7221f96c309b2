namespace Snackhouse.Engine;

/// <summary>
/// Saved values (progress, settings) kept in the data folder. The store opens on first use. A setter
/// changes the value at once (every read sees it) and the file is rewritten on a background thread,
/// so play never waits for the disk; <see cref="Save"/> waits until it is written. The host's
/// shutdown, a reset, a switch of data folder and the process's exit all save. A read of a missing
/// key, or of a key stored with another type, gives the default. A damaged file is set aside and the
/// game starts from defaults.
/// </summary>
public static class PlayerPrefs
{
    static readonly object gate = new();
    static PrefsStore? store;
    static int storeFolderVersion;

    public static int GetInt(string key, int defaultValue = 0)
    {
        if (key is null) return defaultValue;
        lock (gate)
        {
            if (!Store().TryGet(key, out var v)) return defaultValue;
            if (v.kind == StoredKind.Int) return v.i;
            // A number stored as a float (another build, a hand edit) is converted, never dropped.
            if (v.kind == StoredKind.Float && !float.IsNaN(v.f))
            {
                int i = v.f >= int.MaxValue ? int.MaxValue : v.f <= int.MinValue ? int.MinValue : (int)MathF.Round(v.f);
                if (!warnedConversions.Contains(key))
                    WarnConverted(key, "a float", v.f.ToString(System.Globalization.CultureInfo.InvariantCulture), "an int", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return i;
            }
            return defaultValue;
        }
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        if (key is null) return defaultValue;
        lock (gate)
        {
            if (!Store().TryGet(key, out var v)) return defaultValue;
            if (v.kind == StoredKind.Float) return v.f;
            if (v.kind == StoredKind.Int)
            {
                if (!warnedConversions.Contains(key))
                    WarnConverted(key, "an int", v.i.ToString(System.Globalization.CultureInfo.InvariantCulture), "a float", v.i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return v.i;
            }
            return defaultValue;
        }
    }

    // One warning per key and run: the value is read on every frame by some callers.
    static readonly HashSet<string> warnedConversions = new(StringComparer.Ordinal);

    static void WarnConverted(string key, string stored, string value, string wanted, string result)
    {
        if (warnedConversions.Add(key))
            Log.Warning($"Saved data: \"{key}\" is stored as {stored} ({value}) and read as {wanted} ({result})");
    }

    public static string GetString(string key, string defaultValue = "")
    {
        if (key is null) return defaultValue;
        lock (gate) return Store().TryGet(key, out var v) && v.kind == StoredKind.String ? v.s! : defaultValue;
    }

    public static void SetInt(string key, int value) => Set(key, StoredValue.Int(value));
    public static void SetFloat(string key, float value) => Set(key, StoredValue.Float(value));

    public static void SetString(string key, string value)
    {
        if (value is null) { Log.Error($"PlayerPrefs.SetString(\"{key}\"): value is null; nothing stored"); return; }
        if (value.Length > PrefsStore.MaxStringLength)
        {
            Log.Error($"PlayerPrefs.SetString(\"{key}\"): {value.Length} characters is more than the {PrefsStore.MaxStringLength} kept; nothing stored");
            return;
        }
        Set(key, StoredValue.String(value));
    }

    public static bool HasKey(string key)
    {
        if (key is null) return false;
        lock (gate) return Store().Contains(key);
    }

    public static void DeleteKey(string key)
    {
        if (key is null) return;
        lock (gate) Store().Delete(key);
    }

    /// <summary>Removes every key (written as every other change is: behind, until <see cref="Save"/>).</summary>
    public static void DeleteAll()
    {
        lock (gate) Store().DeleteAll();
    }

    /// <summary>
    /// Returns once every change made so far is on disk. A write that failed (disk full, folder
    /// read-only) is tried once more here; it stays in memory and is retried on the next change.
    /// </summary>
    public static void Save()
    {
        lock (gate) store?.Flush();
    }

    // Submitted changes must not die with the process: its normal end saves them (the writer is a
    // background thread, which the runtime would otherwise just stop). Bounded, so a thread stuck
    // inside the store cannot hang the exit.
    static void SaveOnExit(object? sender, EventArgs e)
    {
        if (!Monitor.TryEnter(gate, TimeSpan.FromSeconds(10))) return;
        try { store?.Flush(); }
        finally { Monitor.Exit(gate); }
    }

    static PlayerPrefs() => AppDomain.CurrentDomain.ProcessExit += SaveOnExit;

    static void Set(string key, StoredValue v)
    {
        if (key is null) { Log.Error("PlayerPrefs: key is null; nothing stored"); return; }
        lock (gate) Store().Set(key, v);
    }

    static PrefsStore Store()
    {
        // Reopen when the data folder was reconfigured (tests and tools switch folders).
        if (store is null || storeFolderVersion != DataPaths.version)
        {
            store?.Close();
            storeFolderVersion = DataPaths.version;
            store = PrefsStore.Open(DataPaths.persistentDataPath);
        }
        return store;
    }

    /// <summary>Path of the store's file (opening it if needed).</summary>
    internal static string FilePath
    {
        get { lock (gate) return Store().FilePath; }
    }

    /// <summary>Test hook: the open store's writer (null before first use).</summary>
    internal static PrefsWriter? Writer
    {
        get { lock (gate) return store?.Writer; }
    }

    /// <summary>Saves and forgets the open store (its writer thread ends); the next call reads it from disk again.</summary>
    internal static void Close()
    {
        lock (gate)
        {
            store?.Close();
            store = null;
            warnedConversions.Clear();
        }
    }
}
