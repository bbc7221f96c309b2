/*
 * Checks the committed translation table as content, and the builder's row check that guards it.
 * The table is parsed from disk in each test that needs it and compared with a fixed language
 * list, with its own English column and with the keys found by regex in the JSON resources. The
 * last test uses made-up rows and reads no file.
 */
using System.Text.RegularExpressions;
using Snackhouse.ContentBuilder;
using Snackhouse.Engine;
using Snackhouse.Game.Tests.Content;

namespace Snackhouse.Game.Tests.Texts;

/// <summary>The committed "Localization" table: well-formed, ten real languages, and every key a screen names is in it.</summary>
public sealed partial class LocalizationContentTests
{
    static readonly string TablePath = Path.Combine(ContentFixture.CommittedContent, "Resources", "Localization.csv");

    static LocalizationTable Committed() => LocalizationTable.Parse(File.ReadAllText(TablePath));

    [Fact]
    public void CommittedTableIsWellFormedWithTheTenLanguages()
    {
        var table = Committed();
        Assert.Empty(table.errors);
        Assert.Equal(new[] { "zh-cn", "en-us", "zh-tw", "ja-jp", "ko-kr", "ru-ru", "es-es", "de-de", "fr-fr", "pt-br" }, table.languages);
        // Equal counts mean that no language lacks a phrase for a key.
        Assert.All(table.languages, l => Assert.Equal(table.keys.Count, table.phrases[l].Count));
    }

    // Languages written in another script share nothing with English but digits and signs.
    [Fact]
    public void TranslationsAreNotEnglishCopies()
    {
        var table = Committed();
        var en = table.phrases["en-us"];
        foreach (var lang in table.languages.Where(l => l != "en-us"))
        {
            // A match counts as a copy when the English has two Latin letters in a row, so a
            // phrase such as "{0}" may be the same everywhere.
            var copies = table.keys.Where(k => table.phrases[lang][k] == en[k] && Regex.IsMatch(en[k], "[A-Za-z]{2}")).ToList();
            bool otherScript = lang is "zh-cn" or "zh-tw" or "ja-jp" or "ko-kr" or "ru-ru";
            // Languages in Latin script may share some words with English, up to a tenth of the
            // keys: with 50 keys, 5 copies pass and 6 fail.
            if (otherScript) Assert.True(copies.Count == 0, $"{lang} copies English: {string.Join(", ", copies)}");
            else Assert.True(copies.Count * 10 <= table.keys.Count, $"{lang} copies English in {copies.Count} of {table.keys.Count}: {string.Join(", ", copies)}");
        }
    }

    /// <summary>
    /// Finds the key just when "key" is the first field after the component's type. A change in the
    /// field order of the JSON would hide keys from the test below.
    /// </summary>
    [GeneratedRegex("\"type\": \"LocalizedText\",\\s*\"fields\": \\{\\s*\"key\": \"([^\"]*)\"")]
    private static partial Regex LocalizedKey();

    [Fact]
    public void EveryKeyThatAScreenNamesIsInTheTable()
    {
        var table = Committed();
        var named = new List<(string file, string key)>();
        foreach (var f in Directory.EnumerateFiles(Path.Combine(ContentFixture.CommittedContent, "Resources"), "*.json", SearchOption.AllDirectories))
            foreach (Match m in LocalizedKey().Matches(File.ReadAllText(f)))
                named.Add((Path.GetFileName(f), m.Groups[1].Value));
        // Without this, a pattern that matches nothing would let the next check pass on an empty
        // list.
        Assert.NotEmpty(named);
        Assert.All(named, n => Assert.True(table.keys.Contains(n.key), $"{n.file} names the key '{n.key}', which the table lacks"));
    }

    [Fact]
    public void BuilderRefusesRowsTheTableCannotHold()
    {
        // Builds a valid row for all ten languages, each phrase holding {0}, so a call spells out
        // just the part it wants to break.
        static TextRow R(string key, string en = "Go {0}", string de = "Los {0}") => new(key, "走{0}", en, "走{0}", "行く{0}", "가{0}", "Иди {0}", "Ve {0}", de, "Va {0}", "Vai {0}");
        // Commas and quotes inside a phrase are accepted; a comma in a key is refused below.
        Assert.Empty(LocalizationContent.Check(new[] { R("A"), R("B", de: "Los, \"schnell\" {0}") }));
        // One fault for each complaint: A is defined twice, B has an empty German text, C a line
        // break, D lacks the {0}, and the last key contains a comma.
        var problems = LocalizationContent.Check(new[] { R("A"), R("A"), R("B", de: ""), R("C", de: "Los\n{0}"), R("D", de: "Los"), R("E,F") });
        Assert.Contains(problems, p => p.Contains("defined twice"));
        Assert.Contains(problems, p => p.StartsWith("B [de-de]: empty"));
        Assert.Contains(problems, p => p.StartsWith("C [de-de]: line break"));
        Assert.Contains(problems, p => p.StartsWith("D [de-de]: placeholders"));
        Assert.Contains(problems, p => p.Contains("'E,F'"));
    }
}
