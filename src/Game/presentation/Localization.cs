using System.Globalization;

namespace Snackhouse.Game;

/// <summary>
/// The fixed texts of the screens by key, in the player's language. The table is read on the first
/// lookup and kept for the run; the language is stored, first taken from the desktop's locale, and
/// a language the table lacks is replaced once by a related one (en-gb → en-us) or by "zh-cn".
/// Every enabled <see cref="LocalizedText"/> is refreshed when the language changes.
/// </summary>
public static class Localization
{
    public const string TableResource = "Localization";
    public const string LanguageKey = "Localization.language";

    static Dictionary<string, Dictionary<string, string>>? _phrases;
    static List<string> _languages = new();
    static string _language = "";
    static bool reportedNoLanguage;

    /// <summary>The enabled text widgets, each once, in the order they registered.</summary>
    public static readonly List<LocalizedText> Texts = new();

    /// <summary>The desktop's language (lower case, "de-de"); tests replace it.</summary>
    public static Func<string> deviceLanguage = DesktopLocale.Current;

    /// <summary>Raised after the language changed and the registered texts were refreshed.</summary>
    public static event Action? LanguageChanged;

    static Localization() => ResetRegistry.Register(typeof(Localization), static () =>
    {
        _phrases = null;
        _languages = new List<string>();
        _language = "";
        reportedNoLanguage = false;
        Texts.Clear();
        deviceLanguage = DesktopLocale.Current;
        LanguageChanged = null;
    });

    /// <summary>The current language name, lower case (empty until the table is loaded).</summary>
    public static string CurrentLanguage => _language;

    /// <summary>The table's languages in column order (loads the table).</summary>
    public static IReadOnlyList<string> Languages
    {
        get
        {
            if (_phrases is null) Init();
            return _languages;
        }
    }

    /// <summary>Loads the table and takes the stored language, or the desktop's.</summary>
    public static void Init()
    {
        var text = AssetsLoader.Load<string>(TableResource);
        var table = LocalizationTable.Parse(text);
        // A bad table is a content fault: say what is wrong and keep every text that still reads.
        foreach (var e in table.errors) Log.Error($"Localization table: {e}");
        _phrases = table.phrases;
        _languages = table.languages;
        ChooseStartLanguage();
    }

    /// <summary>Takes the language again as on a first start (the stored one, else the desktop's): after the store was wiped.</summary>
    public static void ChooseStartLanguage()
    {
        if (_phrases is null) { Init(); return; }
        var stored = PlayerPrefs.HasKey(LanguageKey) ? PlayerPrefs.GetString(LanguageKey, "") : "";
        _language = "";
        ChangeLanguage(stored.Length > 0 ? stored : deviceLanguage());
    }

    /// <summary>Switches to <paramref name="lang"/> (any letter case), stores it and refreshes every registered text.</summary>
    public static void ChangeLanguage(string lang)
    {
        if (string.IsNullOrWhiteSpace(lang)) return;
        lang = lang.Trim().ToLowerInvariant();
        if (lang == _language) return;
        _language = lang;
        // Stored even when the table has no column for it: the lookup replaces it and stores the replacement.
        PlayerPrefs.SetString(LanguageKey, lang);
        // A copy: a refresh may enable or disable other texts.
        var snapshot = Texts.ToArray();
        foreach (var t in snapshot) t.ChangeLanguage();
        LanguageChanged?.Invoke();
    }

    /// <summary>The text of <paramref name="key"/> in the current language, or "[invalid key: key]".</summary>
    public static string GetString(string key)
    {
        if (_phrases is null) Init();
        var phrases = _phrases!;
        if (!phrases.TryGetValue(_language, out var map))
        {
            var replacement = Replacement(_language);
            if (replacement is null)
            {
                if (!reportedNoLanguage) Log.Error("Localization table holds no language; texts show their keys");
                reportedNoLanguage = true;
                return Invalid(key);
            }
            Log.Error("不存在语言" + _language + "，自动替换为" + replacement);
            ChangeLanguage(replacement);
            map = phrases[replacement];
        }
        return key is not null && map.TryGetValue(key, out var text) ? text : Invalid(key);
    }

    /// <summary>The text of <paramref name="key"/> with its placeholders filled; a broken placeholder shows the text as it stands.</summary>
    public static string Format(string key, params object[] args)
    {
        var format = GetString(key);
        try { return string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException)
        {
            Log.Error($"Localization: the text of '{key}' in {_language} has a broken placeholder");
            return format;
        }
    }

    /// <summary>The first language of the table sharing the part before "-", else "zh-cn" (else the first language of a table without it).</summary>
    static string? Replacement(string lang)
    {
        var prefix = PrefixOf(lang);
        foreach (var l in _languages)
            if (PrefixOf(l) == prefix) return l;
        if (_phrases!.ContainsKey(LocalizationTable.DefaultLanguage)) return LocalizationTable.DefaultLanguage;
        return _languages.Count > 0 ? _languages[0] : null;
    }

    static string PrefixOf(string lang)
    {
        int dash = lang.IndexOf('-');
        return dash < 0 ? lang : lang[..dash];
    }

    static string Invalid(string? key) => "[invalid key: " + key + "]";

    public static void AddText(LocalizedText lt)
    {
        if (!Texts.Contains(lt)) Texts.Add(lt);
    }

    public static void RemoveText(LocalizedText lt) => Texts.Remove(lt);
}
