/*
 * Draws small RGBA pictures into one byte array and turns them into PNG files without an image
 * library. The constructor fills the array, then Set, Rect and Circle paint over it in call order,
 * later paint on top. Encode reads the array without changing it, so a picture can be encoded,
 * painted further and encoded again. It packs the rows into a compressed stream and hands the
 * parts to Chunk, which frames them with BE for lengths and Crc for checksums.
 */
using System.IO.Compression;
using System.Text;
using Snackhouse.Engine;

namespace Snackhouse.ContentBuilder;

/// <summary>A small RGBA picture drawn by code and written as PNG (deterministic bytes).</summary>
public sealed class Png
{
    public readonly int width, height;
    /// <summary>
    /// Four bytes per pixel in the order r, g, b, a, rows from the top: in a picture 10 wide, pixel
    /// (3, 2) starts at (2 * 10 + 3) * 4 = 92.
    /// </summary>
    readonly byte[] px;

    public Png(int width, int height, Color fill)
    {
        this.width = width; this.height = height;
        px = new byte[width * height * 4];
        for (int y = 0; y < height; y++) for (int x = 0; x < width; x++) Set(x, y, fill);
    }

    /// <summary>Pixel (x, y) with y from the top row.</summary>
    public void Set(int x, int y, Color c)
    {
        // The cast to uint turns a negative coordinate into a huge number, so one comparison per
        // axis rejects both sides. Shapes may therefore hang over the edge and are clipped.
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        px[i] = B(c.r); px[i + 1] = B(c.g); px[i + 2] = B(c.b); px[i + 3] = B(c.a);
    }

    /// <summary>
    /// Needs a pixel inside the picture: there is no clipping as in Set, and an x past the row's
    /// end would land in the next row.
    /// </summary>
    public Color Get(int x, int y)
    {
        int i = (y * width + x) * 4;
        return Color.FromBytes(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    /// <summary>Blends a filled circle over the picture, with a one-pixel soft edge.</summary>
    public void Circle(float cx, float cy, float r, Color c)
    {
        for (int y = (int)(cy - r - 1); y <= (int)(cy + r + 1); y++)
            for (int x = (int)(cx - r - 1); x <= (int)(cx + r + 1); x++)
            {
                // Skipped here because Get below does not check its coordinates.
                if ((uint)x >= (uint)width || (uint)y >= (uint)height) continue;
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // Coverage is measured from the pixel's centre: with r = 10 it is 1 at distance
                // 9.5, 0.5 at 10 and 0 at 10.5, then scaled by the colour's own alpha.
                float a = Math.Clamp(r - d + 0.5f, 0f, 1f) * c.a;
                // The colour moves towards the opaque c by a, while alpha keeps the larger of old
                // and new, so a soft edge never makes a solid picture see-through.
                if (a > 0f) Set(x, y, Color.Lerp(Get(x, y), c.WithAlpha(1f), a) with { a = MathF.Max(Get(x, y).a, a) });
            }
    }

    /// <summary>
    /// Fills from (x0, y0) up to but not including (x1, y1), replacing pixels, alpha included,
    /// instead of blending. An empty or reversed range draws nothing.
    /// </summary>
    public void Rect(int x0, int y0, int x1, int y1, Color c)
    {
        for (int y = y0; y < y1; y++) for (int x = x0; x < x1; x++) Set(x, y, c);
    }

    /// <summary>
    /// Maps 0..1 to 0..255 and clamps the rest: 0.5 gives 127.5, rounded to 128, and 1.2 gives 255.
    /// </summary>
    static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public byte[] Encode()
    {
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        BE(ihdr, 0, width); BE(ihdr, 4, height);
        // The three bytes left at 0 select the standard compression and filter methods and no
        // interlacing.
        ihdr[8] = 8; ihdr[9] = 6; // 8-bit RGBA
        Chunk(ms, "IHDR", ihdr);
        using var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // A PNG row starts with its filter type; 0 means the bytes follow unfiltered.
            raw.WriteByte(0);
            raw.Write(px, y * width * 4, width * 4);
        }
        using var z = new MemoryStream();
        // The inner using must end before z is read, since closing the ZLibStream writes the last
        // block and the checksum.
        using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true)) raw.WriteTo(zs);
        Chunk(ms, "IDAT", z.ToArray());
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    /// <summary>
    /// Writes v with the highest byte first, as PNG requires: 300 becomes 0, 0, 1, 44.
    /// </summary>
    static void BE(byte[] b, int at, int v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }

    /// <summary>
    /// Writes one PNG chunk: data length, four-letter type, data, checksum. The length counts the
    /// data alone, so IEND has length 0.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; BE(len, 0, data.Length);
        s.Write(len);
        var td = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type).CopyTo(td, 0);
        data.CopyTo(td, 4);
        s.Write(td);
        // The checksum covers type and data but not the length, which is why those two are joined
        // in td. The cast to int keeps the bits, and BE writes them unchanged.
        var crc = new byte[4]; BE(crc, 0, (int)Crc(td));
        s.Write(crc);
    }

    static readonly uint[] Table = MakeTable();

    static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // One step per bit, lowest first. For n = 128, seven shifts bring c to 1 and the
            // eighth gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Standard CRC-32, a byte at a time through Table, starting with all bits set and inverted at
    /// the end. For the bare type "IEND" it gives 0xAE426082.
    /// </summary>
    static uint Crc(byte[] d)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in d) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
