namespace Snackhouse.Engine;

/// <summary>
/// Draws a whole texture with a chosen UV window: a render texture a camera draws into, a sprite's
/// texture, or any texture asset the backend knows how to draw.
/// </summary>
public sealed class RawImage : Graphic
{
    /// <summary>The texture asset (a render texture, a texture or a <see cref="Sprite"/>).</summary>
    public Asset? texture;
    /// <summary>Name of a render texture to show when <see cref="texture"/> is not set ("RenderTexture/ModelTexture0").</summary>
    public string textureName = "";
    /// <summary>UV window, 0..1, origin lower left.</summary>
    public Rect uvRect = new(0, 0, 1, 1);

    public override void SetNativeSize()
    {
        if (texture is Sprite s && rectTransform is RectTransform rt)
        {
            rt.anchorMax = rt.anchorMin;
            rt.sizeDelta = new System.Numerics.Vector2(s.textureRect.width * uvRect.width, s.textureRect.height * uvRect.height);
        }
    }
}
