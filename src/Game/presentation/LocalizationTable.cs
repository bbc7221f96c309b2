using System.Text;
using System.Text.RegularExpressions;

namespace Snackhouse.Game;

/// <summary>
/// The translation table "Localization": comma-separated, one column per language after the key
/// column. Reading never throws: whatever breaks the format is listed in <see cref="errors"/> and
/// the rest of the table is kept, so the content builder and the tests can refuse a bad table while
/// a bad table at run time only costs the texts it breaks.
/// </summary>
public sealed partial class LocalizationTable
{
    /// <summary>The language that must be there and that everything falls back to.</summary>
    public const string DefaultLanguage = "zh-cn";

    // A comma splits only when the rest of the line holds an even number of double quotes.
    [GeneratedRegex(",(?=(?:[^\"]*\"[^\"]*\")*[^\"]*$)")]
    private static partial Regex FieldSplitter();

    static readonly string[] lineBreaks = { "\r\n", "\r", "\n" };

    /// <summary>Language names (lower case) in column order.</summary>
    public readonly List<string> languages = new();
    /// <summary>Language → (key → text).</summary>
    public readonly Dictionary<string, Dictionary<string, string>> phrases = new(StringComparer.Ordinal);
    /// <summary>Keys in table order.</summary>
    public readonly List<string> keys = new();
    /// <summary>Everything that breaks the format, one readable line each.</summary>
    public readonly List<string> errors = new();

    public bool isValid => errors.Count == 0;

    /// <summary>Fields of one line, unquoted.</summary>
    public static string[] SplitLine(string line)
    {
        var fields = FieldSplitter().Split(line);
        for (int i = 0; i < fields.Length; i++) fields[i] = Unquote(fields[i]);
        return fields;
    }

    /// <summary>Removes wrapping double quotes, then turns every pair of double quotes into one.</summary>
    public static string Unquote(string field)
    {
        if (field.Length >= 2 && field[0] == '"' && field[^1] == '"') field = field[1..^1];
        return field.Replace("\"\"", "\"", StringComparison.Ordinal);
    }

    /// <summary>A field as the table writes it: quoted when it holds a comma or a double quote.</summary>
    public static string Quote(string value) =>
        value.Contains(',') || value.Contains('"') ? "\"" + value.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"" : value;

    /// <summary>The table text of a header and its rows (the writer the content builder uses).</summary>
    public static string Write(IReadOnlyList<string> languageNames, IEnumerable<(string key, IReadOnlyList<string> texts)> rows)
    {
        var sb = new StringBuilder("key");
        foreach (var l in languageNames) sb.Append(',').Append(Quote(l));
        sb.Append('\n');
        foreach (var (key, texts) in rows)
        {
            sb.Append(Quote(key));
            foreach (var t in texts) sb.Append(',').Append(Quote(t));
            sb.Append('\n');
        }
        return sb.ToString();
    }

    public static LocalizationTable Parse(string? text)
    {
        var table = new LocalizationTable();
        var lines = (text ?? "").Split(lineBreaks, StringSplitOptions.None).ToList();
        // A final line end leaves one empty piece; it is not a line.
        if (lines.Count > 0 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
        if (lines.Count == 0)
        {
            table.errors.Add("the table is empty (no header line)");
            return table;
        }
        var header = SplitLine(lines[0]);
        if (header.Length < 2) table.errors.Add("line 1: the header names no language");
        // Column index of each language kept; a repeated language keeps its first column.
        var columns = new List<(string lang, int col)>();
        for (int c = 1; c < header.Length; c++)
        {
            var name = header[c].Trim().ToLowerInvariant();
            if (name.Length == 0) { table.errors.Add($"line 1: column {c + 1} has no language name"); continue; }
            if (table.phrases.ContainsKey(name)) { table.errors.Add($"line 1: language '{name}' is repeated (column {c + 1})"); continue; }
            table.languages.Add(name);
            table.phrases[name] = new Dictionary<string, string>(StringComparer.Ordinal);
            columns.Add((name, c));
        }
        if (!table.phrases.ContainsKey(DefaultLanguage)) table.errors.Add($"line 1: there is no '{DefaultLanguage}' column");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 1; i < lines.Count; i++)
        {
            int lineNo = i + 1;
            if (lines[i].Length == 0) { table.errors.Add($"line {lineNo}: empty line"); continue; }
            var f = SplitLine(lines[i]);
            var key = f[0];
            if (key.Length == 0) { table.errors.Add($"line {lineNo}: the key is empty"); continue; }
            if (!seen.Add(key)) { table.errors.Add($"line {lineNo}: key '{key}' is repeated"); continue; }
            table.keys.Add(key);
            if (f.Length != header.Length)
                table.errors.Add($"line {lineNo} ('{key}'): {f.Length} fields where the header has {header.Length}");
            foreach (var (lang, col) in columns)
            {
                if (col >= f.Length) continue;
                if (f[col].Length == 0) { table.errors.Add($"line {lineNo} ('{key}'): the '{lang}' text is empty"); continue; }
                table.phrases[lang][key] = f[col];
            }
        }
        return table;
    }
}
