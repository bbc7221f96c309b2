using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// One input of a navigation build: a box or a mesh of level geometry, or a modifier box that sets the
/// area type of the floor inside it. <see cref="transform"/> places the shape in the world (scale
/// included); a box is <see cref="size"/> across, centred on the transform's origin.
/// Two sources are equal when every field is (the mesh by reference); rebuilds diff on that.
/// </summary>
public struct NavMeshBuildSource : IEquatable<NavMeshBuildSource>
{
    public NavMeshBuildSourceShape shape;
    public Matrix4x4 transform;
    /// <summary>Full extents of a box or modifier box, before <see cref="transform"/>.</summary>
    public Vector3 size;
    /// <summary>Area type: for a modifier box the area it gives (0 walkable, 1 not walkable, others custom); ignored for geometry.</summary>
    public int area;
    public NavSourceRole role;
    public NavSourceMesh? mesh;

    public static NavMeshBuildSource Box(Vector3 center, Vector3 size, NavSourceRole role = NavSourceRole.Auto) =>
        Box(Matrix4x4.CreateTranslation(center), size, role);

    public static NavMeshBuildSource Box(Vector3 center, Quaternion rotation, Vector3 size, NavSourceRole role = NavSourceRole.Auto) =>
        Box(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center), size, role);

    public static NavMeshBuildSource Box(Matrix4x4 transform, Vector3 size, NavSourceRole role = NavSourceRole.Auto) =>
        new() { shape = NavMeshBuildSourceShape.Box, transform = transform, size = size, role = role };

    public static NavMeshBuildSource Mesh(NavSourceMesh mesh, Matrix4x4 transform, NavSourceRole role = NavSourceRole.Auto) =>
        new() { shape = NavMeshBuildSourceShape.Mesh, transform = transform, mesh = mesh, role = role };

    public static NavMeshBuildSource Modifier(Vector3 center, Vector3 size, int area) =>
        Modifier(Matrix4x4.CreateTranslation(center), size, area);

    public static NavMeshBuildSource Modifier(Matrix4x4 transform, Vector3 size, int area) =>
        new() { shape = NavMeshBuildSourceShape.ModifierBox, transform = transform, size = size, area = area };

    public readonly bool Equals(NavMeshBuildSource o) =>
        shape == o.shape && transform.Equals(o.transform) && size.Equals(o.size) && area == o.area && role == o.role && ReferenceEquals(mesh, o.mesh);

    public override readonly bool Equals(object? obj) => obj is NavMeshBuildSource o && Equals(o);

    public override readonly int GetHashCode() =>
        HashCode.Combine((int)shape, transform.GetHashCode(), size.GetHashCode(), area, (int)role, mesh is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(mesh));

    public static bool operator ==(NavMeshBuildSource a, NavMeshBuildSource b) => a.Equals(b);
    public static bool operator !=(NavMeshBuildSource a, NavMeshBuildSource b) => !a.Equals(b);
}
