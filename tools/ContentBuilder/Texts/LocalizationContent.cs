using System.Text.RegularExpressions;
using Snackhouse.Engine;
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder;

/// <summary>
/// Gathers the rows of every <see cref="ITextArea"/> into the one "Localization" table
/// (Resources/Localization.csv) and refuses a table the game could not read cleanly.
/// </summary>
public static partial class LocalizationContent
{
    public const string ResourcePath = "Resources/" + Localization.TableResource + ".csv";

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    /// <summary>Every row of every area, ordered by key (areas are found in no fixed order).</summary>
    public static List<TextRow> Rows()
    {
        var areas = typeof(LocalizationContent).Assembly.GetTypes()
            .Where(t => typeof(ITextArea).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        var rows = new List<TextRow>();
        foreach (var area in areas)
            rows.AddRange(((ITextArea)Activator.CreateInstance(area)!).Rows);
        return rows.OrderBy(r => r.Key, StringComparer.Ordinal).ToList();
    }

    /// <summary>The table text; throws with every problem listed when a row is malformed.</summary>
    public static string Build()
    {
        var rows = Rows();
        var problems = Check(rows);
        var text = LocalizationTable.Write(TextRow.Languages, rows.Select(r => (r.Key, (IReadOnlyList<string>)r.Texts)));
        // Read back with the game's own reader: what it would complain about is a build error here.
        problems.AddRange(LocalizationTable.Parse(text).errors);
        if (problems.Count > 0)
            throw new InvalidOperationException("Localization table is malformed:\n  " + string.Join("\n  ", problems));
        return text;
    }

    /// <summary>What the table format cannot hold or the screens would show wrongly.</summary>
    public static List<string> Check(IReadOnlyList<TextRow> rows)
    {
        var problems = new List<string>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in rows)
        {
            if (string.IsNullOrWhiteSpace(r.Key) || r.Key.Contains(',') || r.Key.Contains('"') || r.Key.Trim() != r.Key)
                problems.Add($"key '{r.Key}': keys are plain words without commas, quotes or edge spaces");
            if (!keys.Add(r.Key)) problems.Add($"key '{r.Key}' is defined twice");
            var texts = r.Texts;
            var expected = Placeholders(r.en);
            for (int i = 0; i < texts.Length; i++)
            {
                var lang = TextRow.Languages[i];
                var t = texts[i];
                if (string.IsNullOrWhiteSpace(t)) { problems.Add($"{r.Key} [{lang}]: empty text"); continue; }
                // The table is read line by line: a line break cannot live inside a field.
                if (t.Contains('\n') || t.Contains('\r')) problems.Add($"{r.Key} [{lang}]: line break inside a text");
                if (Placeholders(t) != expected) problems.Add($"{r.Key} [{lang}]: placeholders {Placeholders(t)} differ from en-us {expected}");
            }
        }
        return problems;
    }

    static Dictionary<string, TextRow>? byKey;

    /// <summary>The row of a key; an unknown key is a build error, so a screen cannot ship a typo.</summary>
    public static TextRow Row(string key)
    {
        byKey ??= Rows().GroupBy(r => r.Key, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        return byKey.TryGetValue(key, out var row) ? row : throw new InvalidOperationException($"no text with the key '{key}' in Texts/");
    }

    /// <summary>Makes a label show the text of <paramref name="key"/>: English in the asset, the player's language at run time.</summary>
    public static LocalizedText Attach(Text label, string key)
    {
        label.text = Row(key).en;
        var lt = label.gameObject.AddComponent<LocalizedText>();
        lt.key = key;
        return lt;
    }

    static string Placeholders(string text) =>
        string.Join(" ", Placeholder().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal));
}
