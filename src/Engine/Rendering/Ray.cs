/*
 * Normalizes the direction in both constructor and setter, so a distance passed along the ray is a
 * true length.
 */
using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>A half line: origin and a unit direction.</summary>
public struct Ray
{
    public Vector3 origin;
    Vector3 dir;

    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; dir = direction.Normalized(); }

    public Vector3 direction { readonly get => dir; set => dir = value.Normalized(); }
    /// <summary>
    /// Not clamped: a negative distance gives a point behind the origin.
    /// </summary>
    public readonly Vector3 GetPoint(float distance) => origin + dir * distance;
    public override readonly string ToString() => $"Origin: {origin}, Dir: {dir}";
}
