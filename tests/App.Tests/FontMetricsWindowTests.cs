using Raylib_cs;
using Snackhouse.Engine;
using Snackhouse.Engine.RaylibBackend;
using Snackhouse.TestSupport;

namespace Snackhouse.App.Tests;

/// <summary>
/// The headless text metrics that the text-fit check uses are the window's: every character of
/// the translation table advances by the same amount in the font atlas as in <see cref="FontMetrics"/>.
/// </summary>
[Collection("World")]
public class FontMetricsWindowTests
{
    [WindowFact]
    public void HeadlessAdvancesMatchTheWindowsFontAtlas()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var fontPath = Path.Combine(content, "Fonts", Snackhouse.Engine.Font.DefaultFileName);
        var table = File.ReadAllText(Path.Combine(content, "Resources", "Localization.csv"));
        var chars = table.Where(c => !char.IsControl(c) && !char.IsSurrogate(c)).Distinct().ToArray();
        var metrics = FontMetrics.Load(fontPath);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "font metrics");
        try
        {
            using var atlas = new FontCache(fontPath);
            atlas.Require(new string(chars));
            atlas.EnsureLoaded();
            Assert.True(atlas.isLoaded);
            var differ = chars.Where(c => atlas.GlyphIndex(c) >= 0 && MathF.Abs(atlas.Advance(c, 40f) - metrics.Advance(c, 40f)) > 0.01f)
                .Select(c => $"'{c}' atlas {atlas.Advance(c, 40f)} headless {metrics.Advance(c, 40f)}").ToList();
            Assert.True(differ.Count == 0, string.Join("\n", differ));
            Assert.True(chars.Count(c => atlas.GlyphIndex(c) >= 0) > 300);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
