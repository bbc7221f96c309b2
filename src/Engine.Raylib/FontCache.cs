using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Snackhouse.Engine;
using RlFont = Raylib_cs.Font;

namespace Snackhouse.Engine.RaylibBackend;

/// <summary>
/// The shipped font, rasterised for exactly the code points the texts use (a base set plus every
/// character seen since). New characters mark it stale; <see cref="EnsureLoaded"/> rebuilds the atlas
/// before drawing. Characters the font file has no glyph for are logged once each.
/// Reading and checking the file and rasterising the base set (tens of milliseconds for the CJK face)
/// start on a worker thread as soon as the cache is made, so a window's first frame finds them done;
/// a rebuild rasterises only the new characters and packs the atlas again.
/// </summary>
public sealed unsafe class FontCache : IDisposable
{
    /// <summary>Pixel height glyphs are rasterised at; drawing scales from it.</summary>
    public const int BaseSize = 72;

    readonly string path;
    readonly Task<FontGlyphs?> opening;
    FontGlyphs? glyphs;
    bool opened;
    FontCmap? cmap;
    readonly bool[] knownBmp = new bool[65536];
    readonly HashSet<int> knownOther = new();
    readonly List<int> codepoints = new(512);
    readonly HashSet<int> warned = new();
    bool dirty = true;
    // The file is missing or failed its checks: nothing is rasterised from it.
    bool unusable;
    RlFont font;
    bool loaded;
    // Glyph index + 1 per BMP code point; 0 = not in the atlas.
    readonly int[] glyphOfBmp = new int[65536];
    readonly Dictionary<int, int> glyphOfOther = new();

    public int generation { get; private set; }
    public RlFont raylibFont => font;
    public bool isLoaded => loaded;
    public int codepointCount { get { if (!opened) Open(); return codepoints.Count; } }
    /// <summary>Milliseconds the last atlas build took.</summary>
    public double lastLoadMs { get; private set; }

    public FontCache(string fontPath)
    {
        path = fontPath;
        var first = BaseSet();
        opening = Task.Run(() => FontGlyphs.Open(fontPath, first));
    }

    // Latin, Latin-1, Cyrillic and the CJK punctuation: in the atlas from the start.
    static List<int> BaseSet()
    {
        var set = new List<int>(320);
        for (int c = 32; c < 127; c++) set.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) set.Add(c);
        for (int c = 0x410; c <= 0x44F; c++) set.Add(c);
        set.Add(0x401); set.Add(0x451);
        foreach (var c in "。，、！？：；“”‘’…—·「」『』（）【】《》￥×÷") set.Add(c);
        return set;
    }

    // Takes the worker's result, the first time anything needs the font.
    void Open()
    {
        if (opened) return;
        opened = true;
        try { glyphs = opening.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            Log.Exception(e, $"font {path}");
            glyphs = null;
        }
        cmap = glyphs?.cmap;
        unusable = glyphs is null;
        foreach (var c in BaseSet()) Add(c);
    }

    /// <summary>Makes sure every character of <paramref name="text"/> will be in the atlas.</summary>
    public void Require(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (!opened) Open();
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch < 0x80 || knownBmp[ch] && !char.IsSurrogate(ch)) continue;
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(ch, text[++i]);
            else if (char.IsSurrogate(ch)) continue;
            if (cp is '\n' or '\r' or '\t') continue;
            Add(cp);
        }
    }

    void Add(int cp)
    {
        if (cp < 65536) { if (knownBmp[cp]) return; knownBmp[cp] = true; }
        else if (!knownOther.Add(cp)) return;
        if (cmap is not null && !cmap.Covers(cp))
        {
            if (warned.Add(cp)) Log.Warning($"font {Path.GetFileName(path)} has no glyph for U+{cp:X4}; it will draw blank");
            return;
        }
        codepoints.Add(cp);
        dirty = true;
    }

    /// <summary>Rebuilds the atlas when characters were added since the last build. Needs a window.</summary>
    public void EnsureLoaded()
    {
        if (!opened) Open();
        if (!dirty || unusable || glyphs is null || codepoints.Count == 0) return;
        dirty = false;
        var sw = Stopwatch.StartNew();
        if (!glyphs!.Rasterise(codepoints)) { unusable = true; return; }
        var next = glyphs.Pack(codepoints, out var atlas);
        next.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        if (!Raylib.IsFontValid(next))
        {
            // The atlas drawn so far stays.
            FontGlyphs.Release(next);
            Log.Error($"font {path} did not load");
            return;
        }
        if (loaded) FontGlyphs.Release(font);
        font = next;
        loaded = true;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Array.Clear(glyphOfBmp);
        glyphOfOther.Clear();
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int v = font.Glyphs[i].Value;
            if (v < 65536) glyphOfBmp[v] = i + 1; else glyphOfOther[v] = i + 1;
        }
        generation++;
        lastLoadMs = sw.Elapsed.TotalMilliseconds;
        if (generation == 1 || lastLoadMs > 50) Log.Info($"font atlas: {font.GlyphCount} glyphs in {lastLoadMs:0.0} ms");
    }

    /// <summary>Index of the glyph in the atlas, or -1.</summary>
    public int GlyphIndex(int cp)
    {
        if (!loaded) return -1;
        if (cp < 65536) return glyphOfBmp[cp] - 1;
        return glyphOfOther.TryGetValue(cp, out var g) ? g - 1 : -1;
    }

    /// <summary>Advance of a character at a font size (canvas units), estimating for ones not in the atlas yet.</summary>
    public float Advance(int cp, float fontSize)
    {
        int g = GlyphIndex(cp);
        float scale = fontSize / BaseSize;
        if (g < 0) return (cp == ' ' ? 0.28f : TextLayout.IsWide((char)Math.Min(cp, 0xFFFF)) ? 1f : 0.58f) * fontSize;
        var gi = font.Glyphs[g];
        return (gi.AdvanceX != 0 ? gi.AdvanceX : font.Recs[g].Width) * scale;
    }

    public void Dispose()
    {
        if (loaded) FontGlyphs.Release(font);
        loaded = false;
        // Until the worker is done its glyphs are its own: wait, then free them.
        if (!opened)
        {
            opened = true;
            try { glyphs = opening.GetAwaiter().GetResult(); }
            catch (Exception e) { Log.Exception(e, $"font {path}"); }
        }
        glyphs?.Dispose();
        glyphs = null;
    }
}
