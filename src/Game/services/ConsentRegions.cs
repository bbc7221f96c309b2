namespace Snackhouse.Game;

/// <summary>Where the consent law applies, by the region part of a language name ("de-at" → AT).</summary>
public static class ConsentRegions
{
    static readonly HashSet<string> regions = new(StringComparer.OrdinalIgnoreCase)
    {
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV",
        "LT", "LU", "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "IS", "LI", "NO", "GB", "CH",
    };

    /// <summary>True when the region of <paramref name="language"/> is covered; a name without a region is not.</summary>
    public static bool Covers(string language)
    {
        int dash = language.LastIndexOf('-');
        return dash > 0 && regions.Contains(language[(dash + 1)..]);
    }
}
