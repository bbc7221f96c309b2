using System.Runtime.InteropServices;
using Raylib_cs;
using Snackhouse.Engine;
using RlFont = Raylib_cs.Font;
using RlImage = Raylib_cs.Image;

namespace Snackhouse.Engine.RaylibBackend;

/// <summary>
/// A font file read once and checked, with every glyph rasterised from it so far (each code point
/// once): what <see cref="FontCache"/> packs its atlases from, so a new character costs one glyph, not
/// the whole set and a second read of the file. Nothing here needs a window; made on a worker thread,
/// then used by one thread at a time.
/// </summary>
internal sealed unsafe class FontGlyphs : IDisposable
{
    /// <summary>Pixels kept free around each glyph in the atlas (as raylib's own loader does), so bilinear sampling never bleeds.</summary>
    public const int Padding = 4;

    readonly string path;
    // Kept for glyphs asked for later: the rasteriser reads the file's tables on every call.
    readonly byte[] file;
    readonly Dictionary<int, GlyphInfo> made = new();
    bool failed;

    public FontCmap cmap { get; }
    public int rasterisedCount => made.Count;

    FontGlyphs(string path, byte[] file, FontCmap cmap)
    {
        this.path = path;
        this.file = file;
        this.cmap = cmap;
    }

    /// <summary>
    /// Reads and checks the font, then rasterises the code points of <paramref name="first"/> it covers.
    /// Null, with an error line, when the file is missing, unreadable or fails its checks.
    /// </summary>
    public static FontGlyphs? Open(string path, IReadOnlyList<int> first)
    {
        if (!File.Exists(path)) { Log.Error($"font file missing: {path}; texts will not draw"); return null; }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"font {path} cannot be read: {e.Message}; texts will not draw");
            return null;
        }
        // Never handed to the native rasteriser unchecked: it trusts the file's offsets and crashes on a bad one.
        if (FontFileCheck.Problem(bytes) is { } problem)
        {
            Log.Error($"font {path} {problem}; texts will not draw");
            return null;
        }
        FontCmap map;
        try { map = FontCmap.Parse(bytes); }
        catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            Log.Error($"font '{path}' is damaged: {e.Message}");
            return null;
        }
        var glyphs = new FontGlyphs(path, bytes, map);
        var covered = new List<int>(first.Count);
        foreach (var cp in first) if (map.Covers(cp)) covered.Add(cp);
        glyphs.Rasterise(covered);
        return glyphs;
    }

    /// <summary>Rasterises the code points not done yet. False when the rasteriser cannot read the font.</summary>
    public bool Rasterise(IReadOnlyList<int> codepoints)
    {
        if (failed) return false;
        var todo = new List<int>();
        var seen = new HashSet<int>();
        foreach (var cp in codepoints) if (!made.ContainsKey(cp) && seen.Add(cp)) todo.Add(cp);
        if (todo.Count == 0) return true;
        var cps = todo.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* p = cps)
            glyphs = Raylib.LoadFontData(data, file.Length, FontCache.BaseSize, p, cps.Length, FontType.Default);
        if (glyphs is null)
        {
            failed = true;
            Log.Error($"font {path} could not be rasterised; texts will not draw");
            return false;
        }
        for (int i = 0; i < cps.Length; i++) made[cps[i]] = glyphs[i];
        Raylib.MemFree(glyphs); // the array only: the bitmaps are ours now
        return true;
    }

    /// <summary>
    /// Packs the glyphs of <paramref name="codepoints"/>, in that order, into an atlas image and a font
    /// pointing into it (no texture yet). All of them must have been rasterised. Free with <see cref="Release"/>.
    /// </summary>
    public RlFont Pack(IReadOnlyList<int> codepoints, out RlImage atlas)
    {
        int n = codepoints.Count;
        var glyphs = (GlyphInfo*)NativeMemory.Alloc((nuint)Math.Max(1, n), (nuint)sizeof(GlyphInfo));
        for (int i = 0; i < n; i++) glyphs[i] = made[codepoints[i]];
        Raylib_cs.Rectangle* recs = null;
        atlas = Raylib.GenImageFontAtlas(glyphs, &recs, n, FontCache.BaseSize, Padding, 0);
        return new RlFont { BaseSize = FontCache.BaseSize, GlyphCount = n, GlyphPadding = Padding, Recs = recs, Glyphs = glyphs };
    }

    /// <summary>Frees a font from <see cref="Pack"/>: its texture (when a window is open), rectangles and glyph table, not the bitmaps.</summary>
    public static void Release(RlFont font)
    {
        if (font.Texture.Id != 0 && Raylib.IsWindowReady()) Raylib.UnloadTexture(font.Texture);
        if (font.Recs is not null) Raylib.MemFree(font.Recs);
        if (font.Glyphs is not null) NativeMemory.Free(font.Glyphs);
    }

    public void Dispose()
    {
        foreach (var g in made.Values) if (g.Image.Data is not null) Raylib.UnloadImage(g.Image);
        made.Clear();
    }
}
