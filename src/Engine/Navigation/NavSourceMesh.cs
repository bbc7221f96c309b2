using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>Triangles for a mesh build source, in the source's local space (three indices per triangle).</summary>
public sealed class NavSourceMesh
{
    public readonly Vector3[] vertices;
    public readonly int[] indices;

    public NavSourceMesh(Vector3[] vertices, int[] indices)
    {
        this.vertices = vertices ?? throw new ArgumentNullException(nameof(vertices));
        this.indices = indices ?? throw new ArgumentNullException(nameof(indices));
    }
}
