using System.Buffers.Binary;

namespace Snackhouse.Engine;

/// <summary>The bits of the OpenType/TrueType file layout that the font readers share.</summary>
internal static class FontTables
{
    public const uint Cmap = 0x636D6170, Hhea = 0x68686561, Hmtx = 0x686D7478;

    /// <summary>Offset of the table with <paramref name="tag"/> in a single-face file, or -1.</summary>
    public static int Find(ReadOnlySpan<byte> font, uint tag)
    {
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (int i = 0; i < numTables; i++)
        {
            var rec = font.Slice(12 + 16 * i, 16);
            if (BinaryPrimitives.ReadUInt32BigEndian(rec) == tag) return (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
        }
        return -1;
    }

    /// <summary>The best Unicode subtable of a cmap table (format 12, else a Unicode format 4).</summary>
    public static ReadOnlySpan<byte> BestUnicodeSubtable(ReadOnlySpan<byte> cmap)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int best = -1, bestRank = -1;
        for (int i = 0; i < n; i++)
        {
            var e = cmap.Slice(4 + 8 * i, 8);
            int pid = BinaryPrimitives.ReadUInt16BigEndian(e), eid = BinaryPrimitives.ReadUInt16BigEndian(e[2..]);
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(e[4..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap[off..]);
            int rank = format == 12 ? 3 : format == 4 && (pid == 3 && eid == 1 || pid == 0) ? 2 : -1;
            if (rank > bestRank) { bestRank = rank; best = off; }
        }
        if (best < 0) throw new FormatException("no Unicode cmap subtable");
        return cmap[best..];
    }
}
