using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// Draws a sprite (or a plain or rounded box without one), stretched, nine-sliced or partly filled.
/// </summary>
public class Image : Graphic
{
    public enum Type { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }
    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial360 = 4 }
    /// <summary>Fill origins: horizontal Left=0/Right=1; vertical Bottom=0/Top=1; radial Bottom=0, Right=1, Top=2, Left=3.</summary>
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    public int fillOrigin;
    public float fillAmount = 1f;
    public bool fillClockwise = true;
    public bool preserveAspect;
    public bool fillCenter = true;
    /// <summary>Without a sprite: draw a rounded, chunky box (darker bottom edge) instead of a flat one.</summary>
    public bool rounded;
    /// <summary>Corner radius of the rounded box as a fraction of the shorter side (0..0.5).</summary>
    public float cornerRadius = 0.25f;

    public Sprite? overrideSprite { get => sprite; set => sprite = value; }

    public override float preferredWidth => sprite is null ? 0f : sprite.textureRect.width / MathF.Max(sprite.pixelsPerUnit, 1e-6f);
    public override float preferredHeight => sprite is null ? 0f : sprite.textureRect.height / MathF.Max(sprite.pixelsPerUnit, 1e-6f);

    public override void SetNativeSize()
    {
        if (sprite is null || rectTransform is not RectTransform rt) return;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(preferredWidth, preferredHeight);
    }

    /// <summary>The part of the node's local rectangle the picture covers after <see cref="preserveAspect"/>.</summary>
    public Rect GetDrawingRect()
    {
        var r = rectTransform?.rect ?? default;
        if (!preserveAspect || sprite is null || type is not (Type.Simple or Type.Filled)) return r;
        var tr = sprite.textureRect;
        if (tr.width <= 0 || tr.height <= 0 || r.width <= 0 || r.height <= 0) return r;
        float spriteAspect = tr.width / tr.height, rectAspect = r.width / r.height;
        if (spriteAspect > rectAspect)
        {
            float h = r.width / spriteAspect;
            return new Rect(r.x, r.y + (r.height - h) * rectTransform!.pivot.Y, r.width, h);
        }
        float w = r.height * spriteAspect;
        return new Rect(r.x + (r.width - w) * rectTransform!.pivot.X, r.y, w, r.height);
    }
}
