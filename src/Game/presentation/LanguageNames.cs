namespace Snackhouse.Game;

/// <summary>Each language of the table named in its own language, for the language choice.</summary>
public static class LanguageNames
{
    static readonly Dictionary<string, string> names = new(StringComparer.Ordinal)
    {
        ["zh-cn"] = "简体中文",
        ["en-us"] = "English",
        ["zh-tw"] = "繁體中文",
        ["ja-jp"] = "日本語",
        ["ko-kr"] = "한국어",
        ["ru-ru"] = "Русский",
        ["es-es"] = "Español",
        ["de-de"] = "Deutsch",
        ["fr-fr"] = "Français",
        ["pt-br"] = "Português (Brasil)",
    };

    public static IReadOnlyDictionary<string, string> All => names;

    /// <summary>The own name of a language; the code itself for one without a name here.</summary>
    public static string Of(string language) => names.TryGetValue(language, out var n) ? n : language;
}
