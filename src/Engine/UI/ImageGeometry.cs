using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// The shape of a filled image in its local rectangle, shared by drawing and tests: a sub-rectangle
/// for horizontal and vertical fills, and a fan around the centre for radial fills.
/// </summary>
public static class ImageGeometry
{
    /// <summary>The visible part of a horizontal or vertical fill (origin 0: left/bottom, 1: right/top).</summary>
    public static Rect LinearFill(Rect r, Image.FillMethod method, int origin, float amount)
    {
        amount = Mathf.Clamp01(amount);
        if (method == Image.FillMethod.Horizontal)
        {
            float w = r.width * amount;
            return origin == 1 ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
        }
        float h = r.height * amount;
        return origin == 1 ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
    }

    /// <summary>
    /// The outline of a radial fill as a fan: <paramref name="fan"/> gets the centre first, then points
    /// along the rectangle's edge from the origin, sweeping <paramref name="amount"/> of a full turn.
    /// Empty when nothing shows. Origins: 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    public static void RadialFan(Rect r, int origin, bool clockwise, float amount, List<Vector2> fan)
    {
        fan.Clear();
        amount = Mathf.Clamp01(amount);
        if (amount <= 0f || r.width <= 0 || r.height <= 0) return;
        var c = r.center;
        // Angle 0 points right, counter-clockwise positive (y up).
        float start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = amount * 360f * (clockwise ? -1f : 1f);
        fan.Add(c);
        fan.Add(EdgePoint(r, start));
        // Corners crossed on the way, in sweep order.
        float ct = MathF.Atan2(r.height * 0.5f, r.width * 0.5f) * 180f / MathF.PI;
        float dir = MathF.Sign(sweep);
        float travelled = 0f, total = MathF.Abs(sweep);
        float a = start;
        while (travelled < total)
        {
            float next = NextCorner(ct, a, dir);
            float step = MathF.Abs(Delta(a, next, dir));
            if (step <= 1e-4f) step = 360f; // already on a corner: the next one round
            if (travelled + step >= total) { fan.Add(EdgePoint(r, start + sweep)); break; }
            travelled += step;
            a = start + dir * travelled;
            fan.Add(EdgePoint(r, a));
        }
    }


    static float Norm(float a) { a %= 360f; return a < 0 ? a + 360f : a; }

    static float Delta(float from, float to, float dir)
    {
        float d = Norm(to) - Norm(from);
        if (dir > 0) { if (d <= 1e-4f) d += 360f; }
        else { if (d >= -1e-4f) d -= 360f; }
        return d;
    }

    // Corners sit at t, 180-t, 180+t and 360-t degrees.
    static float NextCorner(float t, float a, float dir)
    {
        float best = float.MaxValue, bestAngle = a;
        for (int i = 0; i < 4; i++)
        {
            float k = i switch { 0 => t, 1 => 180f - t, 2 => 180f + t, _ => 360f - t };
            float d = MathF.Abs(Delta(a, k, dir));
            if (d < best) { best = d; bestAngle = k; }
        }
        return bestAngle;
    }

    /// <summary>Where the ray from the centre at that angle (degrees) meets the rectangle's edge.</summary>
    public static Vector2 EdgePoint(Rect r, float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        float hx = r.width * 0.5f, hy = r.height * 0.5f;
        float tx = MathF.Abs(dx) > 1e-6f ? hx / MathF.Abs(dx) : float.PositiveInfinity;
        float ty = MathF.Abs(dy) > 1e-6f ? hy / MathF.Abs(dy) : float.PositiveInfinity;
        float t = MathF.Min(tx, ty);
        return r.center + new Vector2(dx * t, dy * t);
    }

    /// <summary>Area of a fan built by <see cref="RadialFan"/>.</summary>
    public static float FanArea(List<Vector2> fan)
    {
        float area = 0;
        for (int i = 1; i + 1 < fan.Count; i++)
        {
            var u = fan[i] - fan[0]; var v = fan[i + 1] - fan[0];
            area += MathF.Abs(u.X * v.Y - u.Y * v.X) * 0.5f;
        }
        return area;
    }
}
