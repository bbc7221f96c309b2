using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// Triangle mesh data in local space. Front faces wind clockwise seen from outside (the left-handed
/// convention); the backend converts. Blend shape 0 is stored as per-vertex deltas at weight 100.
/// Call <see cref="MarkChanged"/> after editing the arrays so the backend uploads them again.
/// </summary>
public sealed class Mesh : Asset
{
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    /// <summary>Per-vertex colours; empty means white.</summary>
    public Color[] colors = Array.Empty<Color>();
    public int[] triangles = Array.Empty<int>();
    /// <summary>Position change of each vertex at full weight of blend shape 0 (fatness), or null.</summary>
    public Vector3[]? blendShapeDeltas;
    /// <summary>Normal change at full weight of blend shape 0, or null (normals then stay).</summary>
    public Vector3[]? blendShapeNormalDeltas;
    public Bounds bounds;
    /// <summary>
    /// The regular grids the mesh was built from (set by <see cref="MeshBuilder"/>), so a coarser copy can be
    /// made for drawing far away (<see cref="MeshLod"/>); null for meshes made otherwise.
    /// </summary>
    public MeshGrids? grids;

    public int version { get; private set; }
    public int vertexCount => vertices.Length;
    public int blendShapeCount => blendShapeDeltas is null ? 0 : 1;

    public Mesh() { }
    public Mesh(string name) { this.name = name; }

    /// <summary>Tells renderers that the arrays changed.</summary>
    public void MarkChanged() => version++;

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { bounds = default; return; }
        var mn = vertices[0]; var mx = vertices[0];
        for (int i = 1; i < vertices.Length; i++) { mn = Vector3.Min(mn, vertices[i]); mx = Vector3.Max(mx, vertices[i]); }
        if (blendShapeDeltas is { } d && d.Length == vertices.Length)
            for (int i = 0; i < vertices.Length; i++) { mn = Vector3.Min(mn, vertices[i] + d[i]); mx = Vector3.Max(mx, vertices[i] + d[i]); }
        bounds = Bounds.FromMinMax(mn, mx);
        version++;
    }

    /// <summary>Smooth normals from the triangles (shared vertices average their faces).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            // Clockwise front faces: this cross product points outward.
            var fn = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].Normalized();
        normals = n;
        version++;
    }

    /// <summary>Sets blend shape 0 and refreshes the bounds so they hold the shape at full weight.</summary>
    public void SetBlendShape(Vector3[] deltas, Vector3[]? normalDeltas = null)
    {
        if (deltas.Length != vertices.Length) throw new ArgumentException("one delta per vertex");
        blendShapeDeltas = deltas;
        blendShapeNormalDeltas = normalDeltas;
        RecalculateBounds();
    }

    /// <summary>Vertices with blend shape 0 at <paramref name="weight"/> (0..100) into <paramref name="into"/>.</summary>
    public void GetBlendedVertices(float weight, Span<Vector3> into)
    {
        float k = Mathf.Clamp(weight, 0f, 100f) / 100f;
        var d = blendShapeDeltas;
        for (int i = 0; i < vertices.Length; i++) into[i] = d is null ? vertices[i] : vertices[i] + d[i] * k;
    }

    public void GetBlendedNormals(float weight, Span<Vector3> into)
    {
        float k = Mathf.Clamp(weight, 0f, 100f) / 100f;
        var d = blendShapeNormalDeltas;
        for (int i = 0; i < normals.Length; i++) into[i] = d is null ? normals[i] : (normals[i] + d[i] * k).Normalized();
    }

    public Mesh Clone() => new()
    {
        name = name,
        vertices = (Vector3[])vertices.Clone(),
        normals = (Vector3[])normals.Clone(),
        uv = (Vector2[])uv.Clone(),
        colors = (Color[])colors.Clone(),
        triangles = (int[])triangles.Clone(),
        blendShapeDeltas = (Vector3[]?)blendShapeDeltas?.Clone(),
        blendShapeNormalDeltas = (Vector3[]?)blendShapeNormalDeltas?.Clone(),
        bounds = bounds,
        grids = grids,
    };
}
