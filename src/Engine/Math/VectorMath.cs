/*
 * Stateless helpers for directions, floor distances and limited steps, with explicit handling of
 * zero lengths where a division would otherwise fail.
 */
using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>Vector helpers missing from System.Numerics, named the way gameplay code reads.</summary>
public static class VectorMath
{
    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Back = new(0, 0, -1);
    public static readonly Vector3 Right = new(1, 0, 0);
    public static readonly Vector3 Left = new(-1, 0, 0);
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Down = new(0, -1, 0);

    /// <summary>
    /// Lengths of 1e-5 or less give zero, since dividing a zero vector by its length would yield
    /// NaN.
    /// </summary>
    public static Vector3 Normalized(this Vector3 v)
    {
        float m = v.Length();
        return m > 1e-5f ? v / m : Vector3.Zero;
    }

    /// <summary>The vector with y set to 0 (distances "with height ignored").</summary>
    public static Vector3 Flat(this Vector3 v) => new(v.X, 0f, v.Z);

    public static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float m = d.Length();
        // Returning the target itself prevents overshoot: from 0 to 10 in steps of 3 gives 3, 6,
        // 9, then 10. The zero test matters when maxDelta is negative.
        return m <= maxDelta || m == 0f ? target : current + d / m * maxDelta;
    }

    public static Vector3 LerpClamped(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

    /// <summary>Unsigned angle in degrees between two directions.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        // Rounding can push the cosine slightly past 1, where Acos returns NaN, hence the clamp.
        return MathF.Acos(Mathf.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f)) * Mathf.Rad2Deg;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        // Comparing squares leaves the square root to vectors that must shrink.
        float m2 = v.LengthSquared();
        return m2 > max * max ? v / MathF.Sqrt(m2) * max : v;
    }

    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;
}
