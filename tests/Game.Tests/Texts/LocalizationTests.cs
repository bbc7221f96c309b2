/*
 * Exercises the translation table from single CSV lines up to labels that redraw themselves.
 * Parser tests call LocalizationTable directly; the others use Boot to write a table into a
 * temporary content folder, start the headless host on it and set the desktop language, after
 * which the first lookup loads the table and settles the language. The chosen language is kept in
 * PlayerPrefs and the rest in static state, so Dispose resets the process and the tests share the
 * "World" collection. LogCapture is opened just before the step whose errors are counted.
 */
using Snackhouse.Engine;
using Snackhouse.Game.Tests.Content;

namespace Snackhouse.Game.Tests.Texts;


/// <summary>The translation table's format, the language choice with its fallback, and the refresh of texts.</summary>
[Collection("World")]
public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance, with "data" and "content" below it. Booting again within
    /// one test reuses the data folder, so stored preferences survive.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "snackhouse-loc-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Chinese comes first and is the last resort when neither the device language nor a relative
    /// of it is in the table.
    /// </summary>
    const string TwoLanguages =
        "key,zh-cn,en-us\n" +
        "Hello,你好,Hello\n" +
        "Bye,再见,Goodbye\n";

    public void Dispose()
    {
        HeadlessHost.ResetProcessState();
        ContentFolders.Root = "";
        // Parser tests never create the folder. Delete then throws DirectoryNotFoundException,
        // which is an IOException, and is ignored here.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>Boots on a content folder whose only resource is this table, with the desktop in <paramref name="device"/>.</summary>
    void Boot(string table, string device = "en-us")
    {
        var res = Path.Combine(root, "content", "Resources");
        Directory.CreateDirectory(res);
        File.WriteAllText(Path.Combine(res, "Localization.csv"), table);
        HeadlessHost.Boot(Path.Combine(root, "data"), Path.Combine(root, "content"));
        ContentFolders.Root = Path.Combine(root, "content");
        // Set after the boot and before the first lookup, which is when the language is chosen.
        Localization.deviceLanguage = () => device;
    }

    /// <summary>
    /// Builds the label while its object is inactive, so LocalizedText is first enabled when its
    /// key is already set. With active false it stays asleep and does not join Localization.Texts.
    /// </summary>
    static LocalizedText MakeText(string key, bool active = true)
    {
        var go = new GameObject("label " + key, rect: true);
        go.SetActive(false);
        go.AddComponent<Text>();
        var lt = go.AddComponent<LocalizedText>();
        lt.key = key;
        go.SetActive(active);
        return lt;
    }

    /// <summary>
    /// Inside quotes a doubled quote stands for one, so the four quotes of the fourth case are an
    /// opening, one literal quote and a closing. A doubled quote within an unquoted field is also
    /// reduced to one.
    /// </summary>
    [Theory]
    [InlineData("a,b,c", new[] { "a", "b", "c" })]
    [InlineData("k,\"one, two\",x", new[] { "k", "one, two", "x" })]
    [InlineData("k,\"say \"\"hi\"\"\",x", new[] { "k", "say \"hi\"", "x" })]
    [InlineData("k,\"\"\"\"", new[] { "k", "\"" })]
    [InlineData("k,\"a,\"\"b\"\",c\",d", new[] { "k", "a,\"b\",c", "d" })]
    [InlineData("k,\"\"", new[] { "k", "" })]
    [InlineData("k,a\"\"b", new[] { "k", "a\"b" })]
    public void FieldsSplitOnlyAtCommasOutsideQuotesAndUnquote(string line, string[] fields) =>
        Assert.Equal(fields, LocalizationTable.SplitLine(line));

    [Fact]
    public void WrittenFieldsReadBackWhateverTheyHold()
    {
        var texts = new[] { "plain", "a, b", "say \"hi\"", "\"", ",", "¡Síguenos!", "第{0}关" };
        // Writes a table of one language with the keys k0 to k6 and parses it straight back, so
        // writer and parser must agree on quoting.
        var table = LocalizationTable.Parse(LocalizationTable.Write(new[] { "zh-cn" }, texts.Select((t, i) => ("k" + i, (IReadOnlyList<string>)new[] { t }))));
        Assert.Empty(table.errors);
        Assert.Equal(texts, texts.Select((_, i) => table.phrases["zh-cn"]["k" + i]));
    }

    [Fact]
    public void LinesEndInLineFeedCarriageReturnOrBothAndHeaderNamesAreLowerCased()
    {
        // Uses each of the three line endings once and leaves the last line without one. Header
        // names are lower-cased while the keys keep their case.
        var table = LocalizationTable.Parse("key,ZH-CN,En-US\r\nA,甲,a\rB,乙,b\nC,丙,c");
        Assert.Empty(table.errors);
        Assert.Equal(new[] { "zh-cn", "en-us" }, table.languages);
        Assert.Equal(new[] { "A", "B", "C" }, table.keys);
        Assert.Equal("c", table.phrases["en-us"]["C"]);
    }

    /// <summary>
    /// Each row pairs a broken table with a word its error must contain. The header with both en-us
    /// and EN-us counts as repeated because names are compared after lower-casing, and a table
    /// without zh-cn is refused for lacking it.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("key,zh-cn,en-us\nA,甲\n", "fields")]
    [InlineData("key,zh-cn,en-us\nA,,a\n", "empty")]
    [InlineData("key,zh-cn,en-us\nA,甲,a\nA,乙,b\n", "repeated")]
    [InlineData("key,zh-cn,en-us,EN-us\nA,甲,a,b\n", "repeated")]
    [InlineData("key,en-us\nA,a\n", "zh-cn")]
    [InlineData("key,zh-cn\n,甲\n", "key is empty")]
    public void MalformedTablesAreReportedAndTheGameStillShowsWhatReads(string text, string complaint)
    {
        // Parses the text directly first, to check the complaint itself; the lookup below then
        // shows that the running game logs the problem and still returns some text.
        Assert.Contains(LocalizationTable.Parse(text).errors, e => e.Contains(complaint, StringComparison.Ordinal));

        Boot(text);
        using var log = new LogCapture();
        var shown = Localization.GetString("A");
        Assert.NotEmpty(log.Errors);
        Assert.Contains(log.Errors, e => e.StartsWith("Localization table", StringComparison.Ordinal));
        Assert.False(string.IsNullOrEmpty(shown));
    }

    [Fact]
    public void MissingTableLogsAndShowsKeysWithoutThrowing()
    {
        Boot(TwoLanguages);
        // The file is removed after the boot but before any lookup. The table is loaded on first
        // use, so the lookup finds nothing.
        File.Delete(Path.Combine(root, "content", "Resources", "Localization.csv"));
        using var log = new LogCapture();
        Assert.Equal("[invalid key: Hello]", Localization.GetString("Hello"));
        Assert.Equal("[invalid key: Hello]", Localization.GetString("Hello"));
        Assert.Equal(2, log.Errors.Count); // the empty table, and once that no language is left
    }

    [Fact]
    public void FrenchDesktopFallsBackToChineseOnceAndStoresIt()
    {
        // The table has no French and no relative of it, so zh-cn is taken. Two lookups give one
        // error, because the replacement becomes the current language.
        Boot(TwoLanguages, device: "fr-FR");
        using var log = new LogCapture();
        Assert.Equal("你好", Localization.GetString("Hello"));
        Assert.Equal("再见", Localization.GetString("Bye"));
        Assert.Equal(new[] { "不存在语言fr-fr，自动替换为zh-cn" }, log.Errors);
        Assert.Equal("zh-cn", Localization.CurrentLanguage);
        Assert.Equal("zh-cn", PlayerPrefs.GetString(Localization.LanguageKey));

        // Next run: the replacement is the stored language and nothing is logged.
        HeadlessHost.ResetProcessState();
        // Boots on the same data folder with the desktop still French. Without the stored zh-cn
        // the replacement would be logged again.
        Boot(TwoLanguages, device: "fr-FR");
        using var log2 = new LogCapture();
        Assert.Equal("你好", Localization.GetString("Hello"));
        Assert.Empty(log2.Errors);
    }

    /// <summary>
    /// Relatives are found by the part before the hyphen: en-gb and plain en both lead to en-us,
    /// and zh-tw to zh-cn. The replacement is logged and stored.
    /// </summary>
    [Theory]
    [InlineData("en-GB", "en-us", "Goodbye")]
    [InlineData("EN", "en-us", "Goodbye")]
    [InlineData("zh-TW", "zh-cn", "再见")]
    public void ARelatedLanguageOfTheTableReplacesAMissingOne(string device, string replacement, string bye)
    {
        Boot(TwoLanguages, device);
        using var log = new LogCapture();
        Assert.Equal(bye, Localization.GetString("Bye"));
        Assert.Equal(new[] { "不存在语言" + device.ToLowerInvariant() + "，自动替换为" + replacement }, log.Errors);
        Assert.Equal(replacement, PlayerPrefs.GetString(Localization.LanguageKey));
    }

    [Fact]
    public void StoredLanguageWinsOverTheDesktopsAndUnknownKeysShowThemselvesSilently()
    {
        Boot(TwoLanguages, device: "zh-CN");
        // Stored before the first lookup, so it is in place when the language is chosen and the
        // Chinese desktop is not consulted.
        PlayerPrefs.SetString(Localization.LanguageKey, "en-us");
        using var log = new LogCapture();
        Assert.Equal("Hello", Localization.GetString("Hello"));
        Assert.Equal("[invalid key: Nope]", Localization.GetString("Nope"));
        Assert.Equal("[invalid key: hello]", Localization.GetString("hello")); // keys are case-sensitive
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void SwitchingRefreshesEveryEnabledTextAndADisabledOneWhenItIsEnabled()
    {
        Boot(TwoLanguages, device: "en-us");
        var hello = MakeText("Hello");
        var bye = MakeText("Bye");
        var sleeping = MakeText("Hello", active: false);
        Assert.Equal("Hello", hello.text!.text);
        Assert.Equal("Goodbye", bye.text!.text);
        // Enabled labels are listed in the order they were enabled; the sleeping one is absent.
        Assert.Equal(new[] { hello, bye }, Localization.Texts);

        Localization.ChangeLanguage("ZH-CN");
        Assert.Equal("你好", hello.text.text);
        Assert.Equal("再见", bye.text.text);
        // The sleeping label has not been written at all, in either language, until it is enabled
        // below and takes the current one.
        Assert.Equal("", sleeping.GetComponent<Text>()!.text);
        Assert.Equal("zh-cn", PlayerPrefs.GetString(Localization.LanguageKey));

        sleeping.gameObject.SetActive(true);
        Assert.Equal("你好", sleeping.text!.text);

        bye.gameObject.SetActive(false);
        Assert.DoesNotContain(bye, Localization.Texts);
        Localization.ChangeLanguage("en-us");
        // A disabled label has left the list, so it keeps its Chinese text through the switch back
        // to English.
        Assert.Equal("再见", bye.text.text);
        Assert.Equal("Hello", hello.text.text);
    }

    [Fact]
    public void TheCurrentLanguageInOtherLetterCaseChangesNothing()
    {
        Boot(TwoLanguages, device: "en-us");
        var hello = MakeText("Hello");
        int changes = 0;
        Localization.LanguageChanged += () => changes++;
        // A marker that any redraw would overwrite, so its survival shows that the label was not
        // refreshed.
        hello.text!.text = "touched";
        Localization.ChangeLanguage("EN-US");
        Assert.Equal("touched", hello.text.text);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void NumbersGoIntoTheirPlaceholdersAndFollowTheLanguage()
    {
        // The Chinese phrase of "Bad" has a brace that is never closed, while its English phrase
        // is valid.
        Boot("key,zh-cn,en-us\nLv,第{0}关,Level {0}\nBad,第{0关,Level {0}\n", device: "en-us");
        var lt = MakeText("Lv");
        // Redraws at once, and the label keeps the 12, so the switch below can put it into the
        // Chinese phrase.
        lt.SetArguments(12);
        Assert.Equal("Level 12", lt.text!.text);
        Localization.ChangeLanguage("zh-cn");
        Assert.Equal("第12关", lt.text.text);
        // A label keyed otherwise takes the new key, so a later switch redraws the new text.
        var other = MakeText("Hello");
        // Show gives the label the new key and argument and returns the text it now displays. The
        // English text after the switch proves that both were kept.
        Assert.Equal("第7关", LocalizedText.Show(other.text, "Lv", 7));
        Localization.ChangeLanguage("en-us");
        Assert.Equal("Level 7", other.text!.text);
        Localization.ChangeLanguage("zh-cn");
        using var log = new LogCapture();
        // A phrase that cannot be formatted is returned as it stands, with one error logged,
        // instead of throwing.
        Assert.Equal("第{0关", Localization.Format("Bad", 3));
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// The encoding after the dot and the modifier after the @ are cut off, the underscore becomes
    /// a hyphen and the rest is lower-cased: sr_RS@latin gives sr-rs. An empty variable counts as
    /// unset. C and POSIX mean en-us, and C.UTF-8 in LC_ALL still wins over a Russian LANG.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", null, "fr_FR", "de-de")]
    [InlineData(null, "ja_JP.UTF-8", "fr_FR", "ja-jp")]
    [InlineData(null, null, "pt_BR.utf8", "pt-br")]
    [InlineData("", "", "ko_KR.EUC-KR", "ko-kr")]
    [InlineData("C.UTF-8", null, "ru_RU.UTF-8", "en-us")]
    [InlineData(null, null, "sr_RS@latin", "sr-rs")]
    [InlineData(null, null, "POSIX", "en-us")]
    public void DesktopLanguageComesFromLcAllThenLcMessagesThenLang(string? all, string? messages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // The variables come from a dictionary through a delegate, so the result does not depend
        // on the machine that runs the test.
        Assert.Equal(expected, DesktopLocale.From(v => env.GetValueOrDefault(v)));
    }
}
