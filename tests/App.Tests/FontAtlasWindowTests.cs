/*
 * Checks the font cache in two situations. With a hidden window, it grows the atlas in two steps
 * and compares glyph metrics, rectangles and texture bytes with a font raylib loads in one call
 * from the same code points. Without a window, it points the cache at a missing file and watches
 * the log. In both, Require names the characters and EnsureLoaded then does the work, so they must
 * be called in that order.
 */
using Raylib_cs;
using Snackhouse.Engine;
using Snackhouse.Engine.RaylibBackend;
using Snackhouse.TestSupport;

namespace Snackhouse.App.Tests;

/// <summary>
/// The font cache rasterises each character once and packs its atlas itself; what it draws from must
/// be what raylib's own loader makes of the same characters, also after characters arrive later.
/// </summary>
[Collection("World")]
public class FontAtlasWindowTests
{
    static string FontPath => Path.Combine(AppContext.BaseDirectory, "content", "Fonts", Snackhouse.Engine.Font.DefaultFileName);

    [WindowFact]
    public unsafe void AnAtlasGrownInStepsIsTheOneRaylibLoadsInOneGo()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Must be set before InitWindow to take effect. A window is needed even though nothing is
        // shown, because textures live in its GL context.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "font atlas");
        try
        {
            // Disposed when the try block ends, so its texture is released before the finally
            // block closes the window.
            using var cache = new FontCache(FontPath);
            cache.Require("Play 123");
            cache.EnsureLoaded();
            Assert.True(cache.isLoaded);
            int first = cache.raylibFont.GlyphCount;
            int gen = cache.generation;
            int a = cache.GlyphIndex('a');
            Assert.True(a >= 0);
            // Not asked for yet, so it must be absent; otherwise finding it later would not prove
            // that the atlas grew.
            Assert.Equal(-1, cache.GlyphIndex('零'));

            // Characters seen later: the atlas grows, keeps what it had, and says it changed.
            cache.Require("零食屋 こんにちは 안녕");
            cache.EnsureLoaded();
            var font = cache.raylibFont;
            Assert.Equal(gen + 1, cache.generation);
            // Three Chinese, five Japanese and two Korean characters make 10; the space is already
            // there from "Play 123".
            Assert.Equal(first + 10, font.GlyphCount);
            // Growth must append: an index obtained earlier still has to name the same glyph.
            Assert.Equal(a, cache.GlyphIndex('a'));
            foreach (var c in "零食屋こんにちは안녕") Assert.True(cache.GlyphIndex(c) >= 0, $"'{c}' is not in the atlas");

            // The reference is loaded in the cache's own glyph order, so that index i means the
            // same character in both fonts and the packing can match.
            var order = new int[font.GlyphCount];
            for (int i = 0; i < order.Length; i++) order[i] = font.Glyphs[i].Value;
            var reference = Raylib.LoadFontEx(FontPath, FontCache.BaseSize, order, order.Length);
            try
            {
                Assert.Equal(reference.GlyphCount, font.GlyphCount);
                Assert.Equal(reference.GlyphPadding, font.GlyphPadding);
                for (int i = 0; i < order.Length; i++)
                {
                    GlyphInfo g = font.Glyphs[i], r = reference.Glyphs[i];
                    Assert.True((g.Value, g.OffsetX, g.OffsetY, g.AdvanceX) == (r.Value, r.OffsetX, r.OffsetY, r.AdvanceX), $"glyph U+{order[i]:X4} metrics differ");
                    Assert.Equal(reference.Recs[i], font.Recs[i]);
                }
                var ours = Raylib.LoadImageFromTexture(font.Texture);
                var theirs = Raylib.LoadImageFromTexture(reference.Texture);
                try
                {
                    // Size and format are compared first because the byte count below comes from
                    // our image alone and is used to read both.
                    Assert.Equal((theirs.Width, theirs.Height, theirs.Format), (ours.Width, ours.Height, ours.Format));
                    int bytes = Raylib.GetPixelDataSize(ours.Width, ours.Height, ours.Format);
                    Assert.True(new ReadOnlySpan<byte>(ours.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(theirs.Data, bytes)), "the atlas pixels differ");
                }
                finally
                {
                    Raylib.UnloadImage(ours);
                    Raylib.UnloadImage(theirs);
                }
            }
            finally { Raylib.UnloadFont(reference); }
        }
        finally { Raylib.CloseWindow(); }
    }

    [Fact]
    public void AMissingFontSaysSoOnceAndDrawsNothing()
    {
        var errors = new List<string>();
        void Sink(LogLevel level, string message) { if (level == LogLevel.Error) lock (errors) errors.Add(message); }
        // The sink is removed in the finally block, or it would go on collecting messages from
        // later tests.
        Log.AddSink(Sink);
        try
        {
            var missing = Path.Combine(TestData.NewFolder("no-font"), "gone.otf");
            using var cache = new FontCache(missing);
            cache.Require("abc");
            cache.EnsureLoaded(); // no window needed: there is nothing to upload
            // The second call shows that the failure is remembered: the error must still have been
            // logged just once.
            cache.EnsureLoaded();
            Assert.False(cache.isLoaded);
            Assert.Equal(-1, cache.GlyphIndex('a'));
            // Text keeps a positive width even without a font.
            Assert.True(cache.Advance('a', 40f) > 0f);
            // Matching on the path as well ignores errors logged by anything else while the sink
            // is attached.
            Assert.Single(errors, e => e.Contains("font file missing", StringComparison.Ordinal) && e.Contains(missing, StringComparison.Ordinal));
        }
        finally { Log.RemoveSink(Sink); }
    }
}
