/*
 * Stores an axis-aligned box as centre and full size, and works out its corners on demand from
 * those two fields. The growing methods go through SetMinMax, which writes both fields back from a
 * pair of corners, while the point and overlap tests compare corners axis by axis. Nothing orders
 * the corners, so a negative size puts min above max and Contains fails.
 */
using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>An axis-aligned box: centre and full size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 size;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; this.size = size; }

    public Vector3 extents { readonly get => size * 0.5f; set => size = value * 2f; }
    public readonly Vector3 min => center - size * 0.5f;
    public readonly Vector3 max => center + size * 0.5f;

    public void SetMinMax(Vector3 min, Vector3 max) { center = (min + max) * 0.5f; size = max - min; }

    /// <summary>
    /// Both corners are read before SetMinMax overwrites the fields. The old box counts too, so a
    /// default one keeps the origin in the result; start from a zero-size box at the first point.
    /// </summary>
    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(min, p), Vector3.Max(max, p));
    public void Encapsulate(Bounds b) { Encapsulate(b.min); Encapsulate(b.max); }
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public readonly bool Contains(Vector3 p)
    {
        Vector3 lo = min, hi = max;
        return p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && p.Z >= lo.Z && p.Z <= hi.Z;
    }

    /// <summary>
    /// Boxes that only touch count as intersecting, since the comparisons are inclusive.
    /// </summary>
    public readonly bool Intersects(Bounds o)
    {
        Vector3 a0 = min, a1 = max, b0 = o.min, b1 = o.max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    public readonly bool Equals(Bounds o) => center == o.center && size == o.size;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, size);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";

    /// <summary>The box that holds this one after <paramref name="m"/> (a local-to-world matrix).</summary>
    public readonly Bounds Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        var e = extents;
        // Absolute rows of the matrix give the new half size without visiting the eight corners.
        var ne = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        // A quarter turn about z takes half size (1, 2, 3) to (2, 1, 3), so the size here is (4,
        // 2, 6).
        return new Bounds(c, ne * 2f);
    }
}
