using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// A convex hull of <see cref="vertices"/> (local space). Only convex shapes are supported: a concave
/// vertex list collides as its hull. Fewer than four vertices that span no volume give no shape (logged).
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField] Vector3[] m_Vertices = Array.Empty<Vector3>();
    [SerializeField] bool m_Convex = true;

    public Vector3[] vertices
    {
        get => m_Vertices;
        set { m_Vertices = value ?? Array.Empty<Vector3>(); ShapeChanged(); }
    }

    /// <summary>Always treated as convex; kept for content that sets it.</summary>
    public bool convex { get => m_Convex; set => m_Convex = value; }

    /// <summary>Sets the hull from a vertex list (for example a mesh's vertices).</summary>
    public void SetVertices(IReadOnlyList<Vector3> list)
    {
        var copy = new Vector3[list.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = list[i];
        vertices = copy;
    }

    internal override ShapeDesc GetShapeDesc() => ShapeDesc.Hull(m_Vertices);
}
