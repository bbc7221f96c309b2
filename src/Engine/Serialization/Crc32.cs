using System.Buffers.Binary;

namespace Snackhouse.Engine;

/// <summary>
/// The zip checksum (IEEE polynomial), to catch bundle entries that were damaged in storage.
/// Eight bytes a step through eight tables: a level scene is checked on every load, and the
/// byte-at-a-time loop cost more than inflating it.
/// </summary>
internal static class Crc32
{
    static readonly uint[] table = MakeTable();

    // table[k * 256 + b]: the checksum step of byte b followed by k zero bytes.
    static uint[] MakeTable()
    {
        var t = new uint[8 * 256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        for (int i = 0; i < 256; i++)
            for (int k = 1; k < 8; k++)
            {
                uint prev = t[(k - 1) * 256 + i];
                t[k * 256 + i] = t[prev & 0xFF] ^ (prev >> 8);
            }
        return t;
    }

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        var t = table;
        uint c = 0xFFFFFFFFu;
        int i = 0;
        for (; i + 8 <= data.Length; i += 8)
        {
            uint lo = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(i)) ^ c;
            uint hi = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(i + 4));
            c = t[7 * 256 + (lo & 0xFF)] ^ t[6 * 256 + ((lo >> 8) & 0xFF)] ^ t[5 * 256 + ((lo >> 16) & 0xFF)] ^ t[4 * 256 + (lo >> 24)]
              ^ t[3 * 256 + (hi & 0xFF)] ^ t[2 * 256 + ((hi >> 8) & 0xFF)] ^ t[1 * 256 + ((hi >> 16) & 0xFF)] ^ t[hi >> 24];
        }
        for (; i < data.Length; i++) c = t[(c ^ data[i]) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
