using System.Buffers.Binary;

namespace Snackhouse.Engine;

/// <summary>
/// Text metrics read from a font file's own tables (cmap, hhea, hmtx), rounded the way the window
/// backend's atlas rounds them, so a headless run lays texts out as the window draws them. Content
/// tests use it to check that every translation fits its box.
/// </summary>
public sealed class FontMetrics : ITextMeasurer
{
    /// <summary>Pixel height of the window backend's atlas; advances are whole pixels at this size.</summary>
    public const int AtlasSize = 72;

    readonly Dictionary<int, int> advanceAtAtlas = new();
    readonly int fallbackAdvance;

    FontMetrics(Dictionary<int, int> advances, int fallback)
    {
        advanceAtAtlas = advances;
        fallbackAdvance = fallback;
    }

    /// <summary>Reads the metrics of a single-face OpenType/TrueType file; throws <see cref="FormatException"/> on a damaged one.</summary>
    public static FontMetrics Load(string path) => Parse(File.ReadAllBytes(path));

    public static FontMetrics Parse(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) throw new FormatException("too short for a font");
        int cmap = FontTables.Find(font, FontTables.Cmap), hhea = FontTables.Find(font, FontTables.Hhea), hmtx = FontTables.Find(font, FontTables.Hmtx);
        if (cmap < 0 || hhea < 0 || hmtx < 0) throw new FormatException("a cmap, hhea or hmtx table is missing");
        int ascent = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 4)..]);
        int descent = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 6)..]);
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(font[(hhea + 34)..]);
        if (ascent - descent <= 0 || metrics == 0) throw new FormatException("hhea holds no usable metrics");
        // As the atlas does: scale for the pixel height, whole pixels per advance.
        float scale = (float)AtlasSize / (ascent - descent);
        var hm = font[hmtx..];
        var advances = new Dictionary<int, int>();
        foreach (var (cp, glyph) in Glyphs(font[cmap..]))
            advances[cp] = AdvanceOf(hm, glyph, metrics, scale);
        return new FontMetrics(advances, AdvanceOf(hm, 0, metrics, scale));
    }

    // Glyphs past the last full metric share its advance.
    static int AdvanceOf(ReadOnlySpan<byte> hmtx, int glyph, int metrics, float scale) =>
        (int)(BinaryPrimitives.ReadUInt16BigEndian(hmtx[(4 * Math.Min(glyph, metrics - 1))..]) * scale);

    // Code point → glyph pairs of the best Unicode subtable (format 12, else format 4).
    static List<(int cp, int glyph)> Glyphs(ReadOnlySpan<byte> cmap)
    {
        var st = FontTables.BestUnicodeSubtable(cmap);
        var list = new List<(int, int)>();
        if (BinaryPrimitives.ReadUInt16BigEndian(st) == 12)
        {
            uint groups = BinaryPrimitives.ReadUInt32BigEndian(st[12..]);
            for (int g = 0; g < groups; g++)
            {
                var gr = st.Slice(16 + 12 * g, 12);
                uint start = BinaryPrimitives.ReadUInt32BigEndian(gr), end = BinaryPrimitives.ReadUInt32BigEndian(gr[4..]);
                uint glyph = BinaryPrimitives.ReadUInt32BigEndian(gr[8..]);
                for (uint c = start; c <= end && c <= 0x10FFFF; c++) list.Add(((int)c, (int)(glyph + c - start)));
            }
            return list;
        }
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(st[6..]);
        int endOff = 14, startOff = 16 + segX2, deltaOff = startOff + segX2, rangeOff = deltaOff + segX2;
        for (int k = 0; k < segX2 / 2; k++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(st[(endOff + 2 * k)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(st[(startOff + 2 * k)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(st[(deltaOff + 2 * k)..]);
            int ro = BinaryPrimitives.ReadUInt16BigEndian(st[(rangeOff + 2 * k)..]);
            if (start == 0xFFFF) continue;
            for (int c = start; c <= end; c++)
            {
                int glyph;
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(st[(rangeOff + 2 * k + ro + 2 * (c - start))..]);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) list.Add((c, glyph));
            }
        }
        return list;
    }

    /// <summary>Advance of one code point at a font size, in canvas units (a missing glyph takes the font's blank box).</summary>
    public float Advance(int codePoint, float fontSize) =>
        (advanceAtAtlas.TryGetValue(codePoint, out var a) ? a : fallbackAdvance) * fontSize / AtlasSize;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            w += Advance(cp, fontSize);
        }
        return w;
    }

    // The same line height the window backend uses.
    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
