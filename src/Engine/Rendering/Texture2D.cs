namespace Snackhouse.Engine;

/// <summary>
/// A picture: raw RGBA pixels (top row first), or encoded PNG bytes the backend decodes, or a
/// file path. Width and height are known at once in all three cases (read from the PNG header).
/// </summary>
public sealed class Texture2D : Texture
{
    /// <summary>RGBA bytes, row 0 at the top; null when the picture is encoded.</summary>
    public byte[]? pixels;
    /// <summary>PNG file bytes, decoded by the backend.</summary>
    public byte[]? encoded;
    /// <summary>A PNG file on disk, used when neither pixels nor bytes are set.</summary>
    public string? filePath;

    public Texture2D() { }

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        this.width = width; this.height = height;
        pixels = new byte[width * height * 4];
    }

    /// <summary>A texture from PNG bytes, or null (with an error line) when they are not a PNG.</summary>
    public static Texture2D? FromPng(byte[] png, string name = "texture")
    {
        if (!TryReadPngSize(png, out int w, out int h))
        {
            Log.Error($"texture '{name}': not a PNG image");
            return null;
        }
        return new Texture2D { name = name, width = w, height = h, encoded = png };
    }

    public static Texture2D? FromFile(string path)
    {
        try { return FromPng(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"texture '{path}' cannot be read: {e.Message}");
            return null;
        }
    }

    static readonly byte[] PngSignature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static bool TryReadPngSize(ReadOnlySpan<byte> png, out int width, out int height)
    {
        width = height = 0;
        if (png.Length < 24 || !png[..8].SequenceEqual(PngSignature) || png[12] != 'I' || png[13] != 'H' || png[14] != 'D' || png[15] != 'R') return false;
        width = png[16] << 24 | png[17] << 16 | png[18] << 8 | png[19];
        height = png[20] << 24 | png[21] << 16 | png[22] << 8 | png[23];
        return width > 0 && height > 0;
    }

    /// <summary>Pixel at (x, y) with y counted from the bottom row.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if (pixels is null || (uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = ((height - 1 - y) * width + x) * 4;
        pixels[i] = ToByte(c.r); pixels[i + 1] = ToByte(c.g); pixels[i + 2] = ToByte(c.b); pixels[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        if (pixels is null || (uint)x >= (uint)width || (uint)y >= (uint)height) return Color.clear;
        int i = ((height - 1 - y) * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        if (pixels is null) return;
        byte r = ToByte(c.r), g = ToByte(c.g), b = ToByte(c.b), a = ToByte(c.a);
        for (int i = 0; i < pixels.Length; i += 4) { pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a; }
    }

    /// <summary>Sends changed pixels to the GPU on the next draw.</summary>
    public void Apply() => version++;

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
