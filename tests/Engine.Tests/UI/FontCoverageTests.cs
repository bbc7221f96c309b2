/*
 * Checks that the shipped font has a glyph for the texts the demo shows, and that the check itself
 * can fail. FontPath finds the font file, FontCmap reads its character map, and FindMissing lists
 * the code points without a glyph. No world or canvas is involved.
 */
using Snackhouse.Engine;

namespace Snackhouse.Engine.Tests.UI;

public class FontCoverageTests
{
    /// <summary>Texts the demo shows; the game's localization table joins this set when it exists.</summary>
    public static readonly string[] DemoTexts =
    {
        "English: Eat all the snacks! 0123456789 ,.!?:;'\"()-+%/",
        "Русский: Съешь все закуски! Ёё",
        "简体中文: 吃掉所有零食！时间到了",
        "繁體中文: 吃掉所有零食！時間到了",
        "日本語: おやつを全部食べよう！カタカナ",
        "한국어: 모든 간식을 먹어라!",
        "随机不到位置",
        "Snackhouse UI Press a button Play pressed 12× 金币 +50 1250 Off",
        "Sound / Звук / 声音 Sound on Sound off Type a name… 名字 Hello,",
        "Snack #20  零食 20 Picked snack joystick -0.71, 0.71",
    };

    static string FontPath()
    {
        // Walks up from the test binaries until a parent folder holds content/Fonts with the font;
        // finding none throws, so a lost font cannot pass unnoticed.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, "content", "Fonts", Font.DefaultFileName);
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException("shipped font not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void ShippedFontCoversEveryDemoText()
    {
        var cmap = FontCmap.Load(FontPath());
        Assert.NotNull(cmap);
        foreach (var t in DemoTexts)
        {
            var missing = cmap!.FindMissing(t);
            Assert.True(missing.Count == 0, $"no glyph for {string.Join(", ", missing.ConvertAll(c => $"U+{c:X4}"))} in \"{t}\"");
        }
    }

    [Fact]
    public void CoverageCheckReportsWhatAFontLacks()
    {
        var cmap = FontCmap.Load(FontPath())!;
        Assert.True(cmap.Covers('A'));
        Assert.True(cmap.Covers('Ж'));
        Assert.True(cmap.Covers('한'));
        Assert.False(cmap.Covers(0xE000)); // private use: no glyph
        // The character occurs twice in the text but is reported once.
        Assert.Equal(new[] { 0xE000 }, cmap.FindMissing("ok\uE000ok\uE000"));
    }

    [Fact]
    public void CollectionsAndGarbageAreRefused()
    {
        // "ttcf" is the tag of a font collection; the four zero bytes below are too short for a
        // font header. Both must throw.
        Assert.Throws<FormatException>(() => FontCmap.Parse("ttcf\0\0\0\0\0\0\0\0"u8));
        Assert.Throws<FormatException>(() => FontCmap.Parse(new byte[4]));
    }
}
