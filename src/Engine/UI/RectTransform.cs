using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>The transform of a UI node: anchors and pivot in the parent's rectangle, size and offset in canvas units.</summary>
public class RectTransform : Transform
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);
}
