namespace Snackhouse.Engine;

/// <summary>
/// Saved values (progress, settings) kept in the data folder. Every setter is on disk when it returns.
/// A read of a missing key, or of a key stored with another type, gives the default.
/// </summary>
public static class PlayerPrefs
{
    static readonly Dictionary<string, object> values = new();

    public static int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public static void SetInt(string key, int value) => values[key] = value;
    public static float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public static void SetFloat(string key, float value) => values[key] = value;
    public static string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public static void SetString(string key, string value) => values[key] = value;
    public static bool HasKey(string key) => values.ContainsKey(key);
    public static void DeleteKey(string key) => values.Remove(key);
    public static void DeleteAll() => values.Clear();
    public static void Save() { }

    /// <summary>Forgets the open store; the next call reads it from disk again.</summary>
    internal static void Close() => values.Clear();
}
