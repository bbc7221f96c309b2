using System.Buffers.Binary;

namespace Snackhouse.Engine;

/// <summary>
/// The character map of an OpenType/TrueType font file: which code points have a glyph. Missing
/// glyphs draw as nothing, so content checks and the backend ask here before trusting a font.
/// </summary>
public sealed class FontCmap
{
    // Sorted, non-overlapping ranges [start, end] of covered code points.
    readonly uint[] starts, ends;

    FontCmap(uint[] starts, uint[] ends) { this.starts = starts; this.ends = ends; }

    public int rangeCount => starts.Length;

    /// <summary>Reads the map of a font file, or null (with an error line) when it cannot be read.</summary>
    public static FontCmap? Load(string path)
    {
        try { return Parse(File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"font '{path}' cannot be read: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            Log.Error($"font '{path}' is damaged: {e.Message}");
            return null;
        }
    }

    /// <summary>Parses font bytes (a single face, not a collection).</summary>
    public static FontCmap Parse(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) throw new FormatException("too short for a font");
        uint tag0 = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (tag0 == 0x74746366) throw new FormatException("a font collection (.ttc); extract one face first");
        int cmapOff = FontTables.Find(font, FontTables.Cmap);
        if (cmapOff < 0) throw new FormatException("no cmap table");
        var st = FontTables.BestUnicodeSubtable(font[cmapOff..]);
        var s = new List<uint>(); var en = new List<uint>();
        if (BinaryPrimitives.ReadUInt16BigEndian(st) == 12)
        {
            uint groups = BinaryPrimitives.ReadUInt32BigEndian(st[12..]);
            for (int g = 0; g < groups; g++)
            {
                var gr = st.Slice(16 + 12 * g, 12);
                Add(s, en, BinaryPrimitives.ReadUInt32BigEndian(gr), BinaryPrimitives.ReadUInt32BigEndian(gr[4..]));
            }
        }
        else
        {
            int segX2 = BinaryPrimitives.ReadUInt16BigEndian(st[6..]);
            int endOff = 14, startOff = 16 + segX2, deltaOff = startOff + segX2, rangeOff = deltaOff + segX2;
            for (int k = 0; k < segX2 / 2; k++)
            {
                uint end = BinaryPrimitives.ReadUInt16BigEndian(st[(endOff + 2 * k)..]);
                uint start = BinaryPrimitives.ReadUInt16BigEndian(st[(startOff + 2 * k)..]);
                int delta = BinaryPrimitives.ReadInt16BigEndian(st[(deltaOff + 2 * k)..]);
                int ro = BinaryPrimitives.ReadUInt16BigEndian(st[(rangeOff + 2 * k)..]);
                if (start == 0xFFFF) continue;
                for (uint c = start; c <= end; c++)
                {
                    int glyph;
                    if (ro == 0) glyph = (int)((c + delta) & 0xFFFF);
                    else
                    {
                        int at = rangeOff + 2 * k + ro + 2 * (int)(c - start);
                        glyph = BinaryPrimitives.ReadUInt16BigEndian(st[at..]);
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0) Add(s, en, c, c);
                }
            }
        }
        return new FontCmap(s.ToArray(), en.ToArray());
    }

    static void Add(List<uint> s, List<uint> e, uint a, uint b)
    {
        if (s.Count > 0 && a <= e[^1] + 1 && a >= s[^1]) { if (b > e[^1]) e[^1] = b; return; }
        s.Add(a); e.Add(b);
    }

    public bool Covers(int codePoint)
    {
        int lo = 0, hi = starts.Length - 1;
        uint c = (uint)codePoint;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (c < starts[mid]) hi = mid - 1;
            else if (c > ends[mid]) lo = mid + 1;
            else return true;
        }
        return false;
    }

    /// <summary>Code points of <paramref name="text"/> the font has no glyph for (line breaks and tabs excepted), in order of appearance, each once.</summary>
    public List<int> FindMissing(string text)
    {
        var missing = new List<int>();
        if (string.IsNullOrEmpty(text)) return missing;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            if (cp is '\n' or '\r' or '\t') continue;
            if (!Covers(cp) && !missing.Contains(cp)) missing.Add(cp);
        }
        return missing;
    }
}
