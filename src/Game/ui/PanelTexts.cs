using System.Globalization;

namespace Snackhouse.Game.MyUI;

/// <summary>
/// The fixed texts of the end-of-level screens, by key, with their English wording. Screens and the
/// content builder read them here only, so a translation table can take them over key for key.
/// </summary>
public static class PanelTexts
{
    /// <summary>Win screen title; {0} is the level number.</summary>
    public const string WinTitle = "WinPanel_Title";
    public const string WinNext = "WinPanel_Next";
    /// <summary>Lose screen title; {0} is the level number.</summary>
    public const string LoseTitle = "LosePanel_Title";
    public const string LoseRetry = "LosePanel_Retry";

    static readonly Dictionary<string, string> english = new(StringComparer.Ordinal)
    {
        [WinTitle] = "Level {0}\ncomplete!",
        [WinNext] = "NEXT",
        [LoseTitle] = "Level {0}\nfailed",
        [LoseRetry] = "RETRY",
    };

    /// <summary>Every key with its text.</summary>
    public static IReadOnlyDictionary<string, string> All => english;

    /// <summary>The text of a key, or "[invalid key: key]" for a key that has none.</summary>
    public static string Get(string key) => english.TryGetValue(key, out var t) ? t : "[invalid key: " + key + "]";

    /// <summary>The text of a key with the level number put in.</summary>
    public static string ForLevel(string key, int level) =>
        string.Format(CultureInfo.InvariantCulture, Get(key), level);
}
