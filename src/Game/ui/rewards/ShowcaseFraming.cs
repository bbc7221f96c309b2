namespace Snackhouse.Game.MyUI;

/// <summary>
/// Where a camera must stand, keeping its rotation, for a subject to show inside a given part of the
/// window: centred in it and as large as fits. The shop frames its model this way in whatever room its
/// layout leaves, so the grid never stands in front of it.
/// </summary>
public static class ShowcaseFraming
{
    /// <summary>Nearest and farthest the camera goes from the subject, in metres: nearer, the stage in front would loom.</summary>
    public const float MinDistance = 3.8f, MaxDistance = 14f;

    /// <param name="area">the part of the window, in viewport units (0..1, origin bottom left)</param>
    /// <param name="subject">width and height, in metres, that must show inside the area</param>
    /// <param name="fill">the share of the area the subject takes (room for its nearer parts, which look bigger)</param>
    public static Vector3 CameraPosition(Quaternion rotation, float fieldOfView, float aspect, Rect area,
        Vector3 target, Vector2 subject, float fill)
    {
        float tan = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        float w = Math.Max(area.width, 0.01f), h = Math.Max(area.height, 0.01f);
        aspect = Math.Max(aspect, 0.01f);
        float d = Math.Max(subject.Y / (fill * h * 2f * tan), subject.X / (fill * w * 2f * tan * aspect));
        d = Math.Clamp(float.IsFinite(d) ? d : MaxDistance, MinDistance, MaxDistance);
        // The target's offset from the view axis that puts it at the area's centre at that depth.
        float ox = (2f * area.center.X - 1f) * d * tan * aspect;
        float oy = (2f * area.center.Y - 1f) * d * tan;
        var forward = Vector3.Transform(VectorMath.Forward, rotation);
        var right = Vector3.Transform(VectorMath.Right, rotation);
        var up = Vector3.Transform(VectorMath.Up, rotation);
        return target - forward * d - right * ox - up * oy;
    }
}
