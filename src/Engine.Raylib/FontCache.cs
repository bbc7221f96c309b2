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
/// </summary>
public sealed unsafe class FontCache : IDisposable
{
    /// <summary>Pixel height glyphs are rasterised at; drawing scales from it.</summary>
    public const int BaseSize = 72;

    readonly string path;
    FontCmap? cmap;
    readonly bool[] knownBmp = new bool[65536];
    readonly HashSet<int> knownOther = new();
    readonly List<int> codepoints = new(512);
    readonly HashSet<int> warned = new();
    bool dirty = true;
    // The file is missing or failed its checks: nothing is rasterised from it.
    readonly bool unusable;
    RlFont font;
    bool loaded;
    // Glyph index + 1 per BMP code point; 0 = not in the atlas.
    readonly int[] glyphOfBmp = new int[65536];
    readonly Dictionary<int, int> glyphOfOther = new();

    public int generation { get; private set; }
    public RlFont raylibFont => font;
    public bool isLoaded => loaded;
    public int codepointCount => codepoints.Count;
    /// <summary>Milliseconds the last atlas build took.</summary>
    public double lastLoadMs { get; private set; }

    public FontCache(string fontPath)
    {
        path = fontPath;
        if (!File.Exists(path)) Log.Error($"font file missing: {path}; texts will not draw");
        else if (FontFileCheck.Problem(path) is { } problem)
        {
            // Never handed to the native loader: it trusts the file's offsets and crashes on a bad one.
            Log.Error($"font {path} {problem}; texts will not draw");
            unusable = true;
        }
        else if ((cmap = FontCmap.Load(path)) is null) unusable = true;
        for (int c = 32; c < 127; c++) Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) Add(c);
        for (int c = 0x410; c <= 0x44F; c++) Add(c);
        Add(0x401); Add(0x451);
        foreach (var c in "。，、！？：；“”‘’…—·「」『』（）【】《》￥×÷") Add(c);
    }

    /// <summary>Makes sure every character of <paramref name="text"/> will be in the atlas.</summary>
    public void Require(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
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
        if (!dirty || unusable || !File.Exists(path)) return;
        dirty = false;
        var sw = Stopwatch.StartNew();
        if (loaded) Raylib.UnloadFont(font);
        var arr = codepoints.ToArray();
        font = Raylib.LoadFontEx(path, BaseSize, arr, arr.Length);
        loaded = Raylib.IsFontValid(font) && font.GlyphCount > 0;
        if (!loaded) { Log.Error($"font {path} did not load"); return; }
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
        if (loaded && Raylib.IsWindowReady()) Raylib.UnloadFont(font);
        loaded = false;
    }
}
