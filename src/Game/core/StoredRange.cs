using System.Globalization;
using Snackhouse.Engine;

namespace Snackhouse.Game;

/// <summary>
/// Stored numbers with a valid range. A value outside it (a hand edit, an older build) reads as
/// the nearest valid one with one warning per key and run, and the stored value is left as it is
/// until the game writes the key again: a start is never bricked by one bad number.
/// </summary>
internal static class StoredRange
{
    static readonly HashSet<string> warned = new(StringComparer.Ordinal);

    static StoredRange() => ResetRegistry.Register(typeof(StoredRange), static () => { lock (warned) warned.Clear(); });

    /// <summary>True when the key holds a number (an absent key, or one of another type, reads as the caller's default).</summary>
    public static bool HoldsNumber(string key) => PlayerPrefs.GetInt(key, 0) == PlayerPrefs.GetInt(key, 1);

    public static int Read(string key, int defaultValue, int min, int max)
    {
        int v = PlayerPrefs.GetInt(key, defaultValue);
        if (v >= min && v <= max) return v;
        int nearest = v < min ? min : max;
        bool first;
        lock (warned) first = warned.Add(key);
        if (first)
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"Saved data: \"{key}\" is {v}, outside {min}..{max}; read as {nearest}"));
        return nearest;
    }
}
