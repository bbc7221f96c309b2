/*
 * Carries a collider's unscaled settings as one value, which ShapeBuilder.Build switches on by
 * kind to make a primitive. The factories zero the fields their kind does not use, so SameAs can
 * compare every field without looking at the kind.
 */
using System.Numerics;

namespace Snackhouse.Engine;

internal enum ShapeKind { Box, Sphere, Capsule, Hull }

/// <summary>What a collider asks for, in the local space of its transform (before scale).</summary>
internal readonly struct ShapeDesc
{
    public readonly ShapeKind kind;
    public readonly Vector3 center;
    public readonly Vector3 size;      // box size
    public readonly float radius;      // sphere, capsule
    public readonly float height;      // capsule, full length with caps
    /// <summary>
    /// 0 is x and 2 is z; ShapeBuilder takes any other value as y.
    /// </summary>
    public readonly int direction;     // capsule axis
    public readonly Vector3[]? vertices;

    ShapeDesc(ShapeKind kind, Vector3 center, Vector3 size, float radius, float height, int direction, Vector3[]? vertices)
    {
        this.kind = kind; this.center = center; this.size = size; this.radius = radius;
        this.height = height; this.direction = direction; this.vertices = vertices;
    }

    /// <summary>
    /// Vertices compare by reference: an array edited in place still counts as the same, an equal
    /// copy as different.
    /// </summary>
    public bool SameAs(in ShapeDesc o) =>
        kind == o.kind && center == o.center && size == o.size && radius == o.radius && height == o.height
        && direction == o.direction && ReferenceEquals(vertices, o.vertices);

    public static ShapeDesc Box(Vector3 center, Vector3 size) => new(ShapeKind.Box, center, size, 0, 0, 0, null);
    public static ShapeDesc Sphere(Vector3 center, float radius) => new(ShapeKind.Sphere, center, default, radius, 0, 0, null);
    public static ShapeDesc Capsule(Vector3 center, float radius, float height, int direction) => new(ShapeKind.Capsule, center, default, radius, height, direction, null);
    /// <summary>
    /// The centre stays zero because ShapeBuilder replaces it with the middle of the vertices'
    /// bounds.
    /// </summary>
    public static ShapeDesc Hull(Vector3[] vertices) => new(ShapeKind.Hull, Vector3.Zero, default, 0, 0, 0, vertices);
}
