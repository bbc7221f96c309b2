using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>Sets the scale of its root canvas from the screen size, so a layout made for the reference resolution fits any window.</summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1 }

    /// <summary>
    /// How a window of another shape than the reference is met: <see cref="MatchWidthOrHeight"/> blends the
    /// width and height scales by <see cref="matchWidthOrHeight"/>; <see cref="Expand"/> takes the smaller
    /// of the two, so the whole reference rectangle always fits and the canvas only grows past it.
    /// </summary>
    public enum ScreenMatchMode { MatchWidthOrHeight = 0, Expand = 1 }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1080f, 1920f);
    /// <summary>0 matches the reference width, 1 the height; in between blends them (logarithmically).</summary>
    public float matchWidthOrHeight = 0f;
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>Scale used in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize)
            return scaleFactor > 1e-6f && float.IsFinite(scaleFactor) ? scaleFactor : 1f;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        if (screenMatchMode == ScreenMatchMode.Expand)
            return Math.Min(screenWidth / referenceResolution.X, screenHeight / referenceResolution.Y);
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        float lw = MathF.Log2(screenWidth / referenceResolution.X);
        float lh = MathF.Log2(screenHeight / referenceResolution.Y);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }
}
