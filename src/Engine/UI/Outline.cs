using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>Draws its text (or image) again around itself in <see cref="effectColor"/>, offset by <see cref="effectDistance"/>.</summary>
public sealed class Outline : Behaviour
{
    public Color effectColor = new(0f, 0f, 0f, 0.5f);
    public Vector2 effectDistance = new(1f, -1f);
    /// <summary>Multiply the outline's alpha by the graphic's.</summary>
    public bool useGraphicAlpha = true;
}
