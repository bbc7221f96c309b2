using System.Buffers.Binary;

namespace Snackhouse.Engine;

/// <summary>
/// Checks a font file before it goes to the native rasteriser, which trusts every offset in it: a
/// truncated or damaged file there reads past its buffer and takes the process down. Every table
/// must lie inside the file and match the checksum its directory records, as fonts are written.
/// </summary>
public static class FontFileCheck
{
    const uint HeadTag = 0x68656164; // "head": its checksum is taken with checkSumAdjustment as 0

    /// <summary>Why the font cannot be used, or null when it is sound.</summary>
    public static string? Problem(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"cannot be read: {e.Message}"; }
        return Problem(bytes);
    }

    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return $"is {font.Length} bytes, too short for a font";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version == 0x74746366) return "is a font collection (.ttc), not a single face";
        if (version is not (0x00010000 or 0x4F54544F /* OTTO */ or 0x74727565 /* true */)) return "is not an OpenType or TrueType font";
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (numTables == 0 || 12 + 16 * numTables > font.Length) return "has a table directory that does not fit in the file";
        bool hasCmap = false;
        for (int i = 0; i < numTables; i++)
        {
            var rec = font.Slice(12 + 16 * i, 16);
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(rec);
            uint checksum = BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            var name = TagName(tag);
            if ((ulong)offset + length > (ulong)font.Length) return $"is cut short: table '{name}' ends at byte {(ulong)offset + length}, the file at {font.Length}";
            if (Checksum(font.Slice((int)offset, (int)length), tag == HeadTag) != checksum) return $"is damaged: table '{name}' does not match its checksum";
            if (tag == 0x636D6170) hasCmap = true;
        }
        return hasCmap ? null : "has no character map";
    }

    static uint Checksum(ReadOnlySpan<byte> table, bool isHead)
    {
        uint sum = 0;
        int whole = table.Length & ~3;
        for (int i = 0; i < whole; i += 4)
        {
            // head's checkSumAdjustment (bytes 8..11) counts as zero.
            if (isHead && i == 8) continue;
            sum += BinaryPrimitives.ReadUInt32BigEndian(table[i..]);
        }
        if (whole < table.Length)
        {
            uint last = 0;
            for (int i = whole; i < table.Length; i++) last |= (uint)table[i] << (24 - 8 * (i - whole));
            sum += last;
        }
        return sum;
    }

    static string TagName(uint tag) => new([(char)(tag >> 24), (char)(tag >> 16 & 0xFF), (char)(tag >> 8 & 0xFF), (char)(tag & 0xFF)]);
}
