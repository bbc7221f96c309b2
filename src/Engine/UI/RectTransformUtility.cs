using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// Conversions between screen points and UI rectangles. Screen points here have the origin at the
/// lower left (as camera projections give them); <see cref="FromMousePosition"/> converts
/// <see cref="Input.mousePosition"/>, which counts from the top.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>A point of <see cref="Input.mousePosition"/> (top-left origin) as a screen point (lower-left origin).</summary>
    public static Vector2 FromMousePosition(Vector2 mouse) => new(mouse.X, Screen.height - mouse.Y);

    /// <summary>The screen point in the rectangle's local space (origin at its pivot); false when the node cannot be inverted.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = default;
        if (rect is null) return false;
        if (!Matrix4x4.Invert(rect.localToWorldMatrix, out var inv)) return false;
        var v = Vector3.Transform(new Vector3(screenPoint, 0f), inv);
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return false;
        localPoint = new Vector2(v.X, v.Y);
        return true;
    }

    /// <summary>The world point of a screen point on the UI plane (screen-space canvases: the same pixels).</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector3 worldPoint)
    {
        worldPoint = new Vector3(screenPoint, rect?.position.Z ?? 0f);
        return rect is not null;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        rect is not null && UITree.Contains(rect, screenPoint);
}
