namespace Snackhouse.Engine;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>Base of images the backend can sample: decoded or encoded pictures and render targets.</summary>
public abstract class Texture : Asset
{
    public int width;
    public int height;
    public FilterMode filterMode = FilterMode.Bilinear;
    public TextureWrapMode wrapMode = TextureWrapMode.Repeat;

    /// <summary>Bumped when the pixels change; the backend uploads again.</summary>
    public int version { get; protected set; }
}
