/*
 * Keeps a box as centre and half size, and works out the full size and corners from those two
 * fields on each read. Growing goes through the corners: Encapsulate widens min and max, then
 * rebuilds the whole struct with FromMinMax. Contains and Intersects compare axis by axis and
 * count touching faces as a hit, while Transformed leaves this box alone and returns a new one.
 */
using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>An axis-aligned box given by centre and half size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    /// <summary>
    /// Setting the size keeps the centre, so both sides move: centre 1 with size 4 spans -1 to 3.
    /// </summary>
    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>
    /// A default box is a point at the origin, so growing from it keeps the origin inside; seed
    /// with a real point.
    /// </summary>
    public void Encapsulate(Vector3 p) => this = FromMinMax(Vector3.Min(min, p), Vector3.Max(max, p));
    public void Encapsulate(Bounds b) { Encapsulate(b.min); Encapsulate(b.max); }

    public readonly bool Contains(Vector3 p) =>
        p.X >= center.X - extents.X && p.X <= center.X + extents.X &&
        p.Y >= center.Y - extents.Y && p.Y <= center.Y + extents.Y &&
        p.Z >= center.Z - extents.Z && p.Z <= center.Z + extents.Z;

    public readonly bool Intersects(Bounds o) =>
        MathF.Abs(center.X - o.center.X) <= extents.X + o.extents.X &&
        MathF.Abs(center.Y - o.center.Y) <= extents.Y + o.extents.Y &&
        MathF.Abs(center.Z - o.center.Z) <= extents.Z + o.extents.Z;

    /// <summary>The box that holds this one after <paramref name="m"/> (a local-to-world matrix).</summary>
    public readonly Bounds Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        // Absolute rows of the matrix give the new half size without visiting the eight corners.
        var e = new Vector3(
            MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M21) * extents.Y + MathF.Abs(m.M31) * extents.Z,
            MathF.Abs(m.M12) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M32) * extents.Z,
            MathF.Abs(m.M13) * extents.X + MathF.Abs(m.M23) * extents.Y + MathF.Abs(m.M33) * extents.Z);
        // Sets the fields directly, because the constructor takes a full size and would halve e.
        return new Bounds { center = c, extents = e };
    }

    public readonly bool Equals(Bounds o) => center == o.center && extents == o.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}
