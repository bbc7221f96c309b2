using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// A picture for images: a region of a texture. The texture is a PNG under the resources folder
/// (<see cref="texturePath"/>, without extension) or RGBA pixels made in code (<see cref="pixels"/>).
/// </summary>
public sealed class Sprite : Asset
{
    /// <summary>Resource path of the PNG, without extension ("UI/coin").</summary>
    public string texturePath = "";
    /// <summary>RGBA bytes, top row first, when the picture is made in code.</summary>
    public byte[]? pixels;
    /// <summary>Size of the whole texture in pixels.</summary>
    public int textureWidth, textureHeight;
    /// <summary>Region of the texture in pixels (origin lower left); zero size means the whole texture.</summary>
    public Rect rect;
    /// <summary>Borders for sliced drawing in pixels: left, bottom, right, top.</summary>
    public Vector4 border;
    /// <summary>Canvas units per texture pixel for sliced borders (1 = a pixel per unit).</summary>
    public float pixelsPerUnit = 1f;

    /// <summary>Bumped when <see cref="pixels"/> change, so the backend uploads again.</summary>
    public int version;

    /// <summary>The region actually used: <see cref="rect"/>, or the whole texture.</summary>
    public Rect textureRect => rect.width > 0 && rect.height > 0 ? rect : new Rect(0, 0, textureWidth, textureHeight);

    public static Sprite FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba is null || rgba.Length < width * height * 4)
            throw new ArgumentException($"sprite '{name}': pixels do not match {width}x{height}");
        return new Sprite { name = name, textureWidth = width, textureHeight = height, pixels = rgba };
    }

    /// <summary>A sprite over a PNG resource; the size is read from the file header when the file exists.</summary>
    public static Sprite FromResource(string path)
    {
        var s = new Sprite { name = System.IO.Path.GetFileName(path), texturePath = path };
        try
        {
            var full = System.IO.Path.Combine(DataPaths.resourcesPath, path + ".png");
            if (File.Exists(full))
            {
                Span<byte> head = stackalloc byte[24];
                using var f = File.OpenRead(full);
                if (f.Read(head) == 24 && head[12] == 'I' && head[13] == 'H' && head[14] == 'D' && head[15] == 'R')
                {
                    s.textureWidth = head[16] << 24 | head[17] << 16 | head[18] << 8 | head[19];
                    s.textureHeight = head[20] << 24 | head[21] << 16 | head[22] << 8 | head[23];
                }
            }
            else Log.Warning($"sprite: no picture at \"{path}\"");
        }
        catch (IOException e) { Log.Warning($"sprite \"{path}\": {e.Message}"); }
        return s;
    }
}
