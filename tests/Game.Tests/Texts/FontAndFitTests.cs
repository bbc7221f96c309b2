using System.Text.RegularExpressions;
using Snackhouse.Engine;
using Snackhouse.Game.Tests.Content;
using Snackhouse.Game.Tests.Level;

namespace Snackhouse.Game.Tests.Texts;

/// <summary>
/// The shipped font draws every character the screens can show, and every fixed text fits its box
/// in every language at the 540x960 layout, measured with the font's own advances.
/// </summary>
[Collection("World")]
public sealed partial class FontAndFitTests : IDisposable
{
    static readonly string FontPath = Path.Combine(ContentFixture.CommittedContent, "Fonts", Font.DefaultFileName);
    readonly LevelWorld w = new(7);

    public void Dispose()
    {
        TextLayout.measurer = null;
        w.Dispose();
    }

    static LocalizationTable Table() =>
        LocalizationTable.Parse(File.ReadAllText(Path.Combine(ContentFixture.CommittedContent, "Resources", "Localization.csv")));

    [GeneratedRegex("\"text\": \"((?:[^\"\\\\]|\\\\.)*)\"")]
    private static partial Regex TextField();

    /// <summary>Every text the game can show that does not come from a log: the table, the language names, the connect line, the texts in the assets.</summary>
    static IEnumerable<(string where, string text)> ShownTexts()
    {
        var table = Table();
        foreach (var lang in table.languages)
            foreach (var (key, text) in table.phrases[lang]) yield return ($"{key} [{lang}]", text);
        foreach (var (code, name) in LanguageNames.All) yield return ($"language name {code}", name);
        foreach (var lang in table.languages) yield return ($"connect line [{lang}]", SettingPanel.ConnectLine(lang));
        foreach (var f in Directory.EnumerateFiles(Path.Combine(ContentFixture.CommittedContent, "Resources"), "*.json", SearchOption.AllDirectories))
            foreach (Match m in TextField().Matches(File.ReadAllText(f)))
                yield return (Path.GetFileName(f), System.Text.Json.JsonSerializer.Deserialize<string>("\"" + m.Groups[1].Value + "\"")!);
    }

    [Fact]
    public void TheFontHasAGlyphForEveryCharacterOfEveryText()
    {
        var cmap = FontCmap.Load(FontPath);
        Assert.NotNull(cmap);
        var missing = ShownTexts()
            .Select(t => (t.where, chars: cmap!.FindMissing(t.text)))
            .Where(t => t.chars.Count > 0)
            .Select(t => $"{t.where}: " + string.Join(" ", t.chars.Select(c => $"U+{c:X4}")))
            .ToList();
        Assert.True(missing.Count == 0, "no glyph for:\n" + string.Join("\n", missing));
        // The check itself can fail: a character outside the font is found.
        Assert.Equal(new[] { 0x1F600 }, cmap!.FindMissing("ok \U0001F600"));
    }

    [Fact]
    public void FontMetricsMeasureWideScriptsWiderThanLatin()
    {
        var m = FontMetrics.Load(FontPath);
        // The atlas scales by the line height (ascent - descent), not by the em: a CJK em is ~0.69 of the size.
        Assert.InRange(m.MeasureWidth("关", 72), 45f, 55f);
        Assert.InRange(m.MeasureWidth("i", 72), 10f, 30f);
        Assert.True(m.MeasureWidth("WWW", 40) > m.MeasureWidth("iii", 40));
    }

    /// <summary>The label's box at the reference layout, or why it does not fit.</summary>
    static string? Overflow(Text t)
    {
        var rt = (RectTransform)t.transform;
        var r = rt.rect;
        int size = t.GetFittedFontSize(r.width, r.height);
        var lines = t.GetLines(size, t.horizontalOverflow == HorizontalWrapMode.Wrap ? r.width : float.PositiveInfinity);
        float widest = lines.Count == 0 ? 0 : lines.Max(l => l.width);
        float height = lines.Count == 0 ? 0 : TextLayout.measurer.LineHeight(size) * (1 + (lines.Count - 1) * t.lineSpacing);
        // A word cut in two is as wrong as a text running out of its box.
        float word = t.horizontalOverflow == HorizontalWrapMode.Wrap ? TextLayout.WidestWord(t.text, size) : 0f;
        if (widest <= r.width + 0.5f && height <= r.height + 0.5f && word <= r.width + 0.5f) return null;
        return $"needs {MathF.Max(widest, word):0}x{height:0} at size {size}, box {r.width:0}x{r.height:0}";
    }

    static IEnumerable<string> PanelAssets() =>
        Directory.EnumerateFiles(Path.Combine(ContentFixture.CommittedContent, "Resources"), "*.json", SearchOption.AllDirectories)
            .Where(f => File.ReadAllText(f).Contains("\"LocalizedText\"", StringComparison.Ordinal))
            .Select(f => Path.GetRelativePath(Path.Combine(ContentFixture.CommittedContent, "Resources"), f)[..^5].Replace('\\', '/'))
            .Order(StringComparer.Ordinal);

    [Fact]
    public void EveryFixedTextFitsItsBoxInEveryLanguage()
    {
        TextLayout.measurer = FontMetrics.Load(FontPath);
        Assert.Equal(540, Screen.width);
        Assert.Equal(960, Screen.height);
        var table = Table();
        var failures = new List<string>();
        int checkedLabels = 0;
        foreach (var asset in PanelAssets())
        {
            var template = AssetsLoader.Load<GameObject>(asset);
            Assert.NotNull(template);
            var root = EngineObject.Instantiate(template!);
            foreach (var lt in root.GetComponentsInChildren<LocalizedText>(true))
            {
                var label = lt.GetComponent<Text>();
                Assert.NotNull(label);
                foreach (var lang in table.languages)
                {
                    var text = table.phrases[lang][lt.key];
                    // Numbers go in as the widest a player meets: four digits.
                    label!.text = text.Replace("{0}", "1001", StringComparison.Ordinal);
                    checkedLabels++;
                    if (Overflow(label) is { } why) failures.Add($"{asset} {lt.gameObject.name} '{lt.key}' [{lang}] \"{label.text}\": {why}");
                }
            }
            // Texts the settings screen writes itself.
            if (root.GetComponent<SettingPanel>() is not null)
                foreach (var t in root.GetComponentsInChildren<Text>(true))
                {
                    IEnumerable<string> variants = t.gameObject.name switch
                    {
                        "Txt_Connect" => table.languages.Select(SettingPanel.ConnectLine),
                        "Txt_Language" => LanguageNames.All.Values,
                        _ => t.transform.parent is { } p && p.gameObject.name.StartsWith(SettingPanel.LanguageNodePrefix, StringComparison.Ordinal) ? new[] { t.text } : Array.Empty<string>(),
                    };
                    foreach (var v in variants)
                    {
                        t.text = v;
                        checkedLabels++;
                        if (Overflow(t) is { } why) failures.Add($"{asset} {t.gameObject.name} \"{v}\": {why}");
                    }
                }
            EngineObject.Destroy(root);
        }
        Assert.True(failures.Count == 0, $"{failures.Count} texts overflow:\n" + string.Join("\n", failures));
        Assert.True(checkedLabels > 100);
    }

    [Fact]
    public void TheFitCheckFindsATextTooLongForItsBox()
    {
        TextLayout.measurer = FontMetrics.Load(FontPath);
        var go = new GameObject("label", rect: true);
        ((RectTransform)go.transform).sizeDelta = new System.Numerics.Vector2(100f, 40f);
        var t = go.AddComponent<Text>();
        t.fontSize = 30;
        t.resizeTextForBestFit = true;
        t.resizeTextMaxSize = 30;
        t.resizeTextMinSize = 14;
        t.text = "OK";
        Assert.Null(Overflow(t));
        t.text = "Einstellungen und Datenschutzbestimmungen";
        Assert.NotNull(Overflow(t));
        // Two lines would hold it, but only by cutting the word: too long.
        ((RectTransform)go.transform).sizeDelta = new System.Numerics.Vector2(100f, 90f);
        t.text = "Datenschutzeinstellungen";
        Assert.NotNull(Overflow(t));
    }
}
