/*
 * Copies an engine mesh into unmanaged arrays, uploads them through raylib and keeps that copy in
 * step with its source. Create turns down meshes that cannot be drawn and hands the rest to
 * Upload; Refresh later chooses between a full rebuild, a rewrite of positions and normals, or
 * nothing. The arrays live as long as the GPU buffers: Refresh writes into them again and Release
 * gives up both. The valid flag tells whether they exist.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EMesh = Snackhouse.Engine.Mesh;
using EColor = Snackhouse.Engine.Color;

namespace Snackhouse.Engine.RaylibBackend;

/// <summary>
/// One engine mesh on the GPU. Triangles are flipped on upload: the engine winds front faces
/// clockwise (left-handed), OpenGL treats counter-clockwise as front, and the projection does not mirror.
/// </summary>
internal sealed unsafe class GpuMesh
{
    /// <summary>
    /// Upload narrows triangle indices to ushort, so this cap keeps vertex numbers within 16 bits.
    /// </summary>
    public const int MaxVertices = 65535;

    public Raylib_cs.Mesh mesh;
    /// <summary>
    /// Version and weight of the last upload, which Refresh compares with the source to decide what
    /// to redo.
    /// </summary>
    public int sourceVersion = -1;
    public float blendWeight = -1f;
    public int lastUsedFrame;
    public bool valid;
    public bool dynamic;
    /// <summary>World box of a static batch chunk, for culling.</summary>
    public Bounds bounds;

    /// <summary>Uploads <paramref name="src"/>, blended to <paramref name="weight"/> when it has a blend shape.</summary>
    public static GpuMesh? Create(EMesh src, float weight, bool dynamic)
    {
        if (src.vertices.Length == 0 || src.triangles.Length < 3) return null;
        if (src.vertices.Length > MaxVertices)
        {
            Log.Warning($"mesh '{src.name}' has {src.vertices.Length} vertices; at most {MaxVertices} can be drawn");
            return null;
        }
        var g = new GpuMesh { dynamic = dynamic };
        g.Upload(src, weight);
        return g;
    }

    void Upload(EMesh src, float weight)
    {
        // Whole triangles only: 7 indices give 2 triangles and the last index is dropped.
        int n = src.vertices.Length, t = src.triangles.Length / 3;
        var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = t };
        m.Vertices = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float)));
        m.Normals = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)NativeMemory.Alloc((nuint)(n * 2 * sizeof(float)));
        m.Colors = (byte*)NativeMemory.Alloc((nuint)(n * 4));
        m.Indices = (ushort*)NativeMemory.Alloc((nuint)(t * 3 * sizeof(ushort)));
        WritePositions(src, weight, m.Vertices, m.Normals);
        bool hasUv = src.uv.Length == n, hasC = src.colors.Length == n;
        for (int i = 0; i < n; i++)
        {
            var uv = hasUv ? src.uv[i] : Vector2.Zero;
            // V is flipped, so 0.25 is stored as 0.75; without one UV per vertex, all of them get
            // (0, 1).
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = 1f - uv.Y;
            var c = hasC ? src.colors[i] : EColor.white;
            m.Colors[i * 4] = B(c.r); m.Colors[i * 4 + 1] = B(c.g); m.Colors[i * 4 + 2] = B(c.b); m.Colors[i * 4 + 3] = B(c.a);
        }
        var tri = src.triangles;
        for (int i = 0; i < t; i++)
        {
            // Swapping the last two corners reverses the winding: 0, 1, 2 is stored as 0, 2, 1.
            m.Indices[i * 3] = (ushort)tri[i * 3];
            m.Indices[i * 3 + 1] = (ushort)tri[i * 3 + 2];
            m.Indices[i * 3 + 2] = (ushort)tri[i * 3 + 1];
        }
        Raylib.UploadMesh(ref m, dynamic);
        // Stored only after UploadMesh, which fills in the buffer ids through the ref; Refresh and
        // Release need them.
        mesh = m;
        valid = true;
        sourceVersion = src.version;
        blendWeight = weight;
    }

    static void WritePositions(EMesh src, float weight, float* v, float* nrm)
    {
        // Weights run from 0 to 100: 25 adds a quarter of each delta, 150 counts as 100.
        float k = Mathf.Clamp(weight, 0f, 100f) / 100f;
        var d = src.blendShapeDeltas;
        var nd = src.blendShapeNormalDeltas;
        bool useD = d is not null && d.Length == src.vertices.Length && k > 0f;
        bool hasN = src.normals.Length == src.vertices.Length;
        for (int i = 0; i < src.vertices.Length; i++)
        {
            var p = src.vertices[i];
            if (useD) p += d![i] * k;
            v[i * 3] = p.X; v[i * 3 + 1] = p.Y; v[i * 3 + 2] = p.Z;
            var n = hasN ? src.normals[i] : Vector3.UnitY;
            // Adding a delta changes the length of the normal, so it is brought back to unit
            // length.
            if (useD && nd is not null && nd.Length == src.vertices.Length) n = (n + nd[i] * k).Normalized();
            nrm[i * 3] = n.X; nrm[i * 3 + 1] = n.Y; nrm[i * 3 + 2] = n.Z;
        }
    }

    /// <summary>Brings the GPU copy up to date with the source and the blend weight.</summary>
    public void Refresh(EMesh src, float weight)
    {
        if (!valid) return;
        bool sameShape = src.vertices.Length == mesh.VertexCount && src.triangles.Length / 3 == mesh.TriangleCount;
        // The buffers were sized for the old counts, so a changed shape needs new ones. If the
        // source can no longer be drawn, the mesh stays released and invalid.
        if (src.version != sourceVersion || !sameShape)
        {
            Release();
            if (src.vertices.Length is > 0 and <= MaxVertices && src.triangles.Length >= 3) Upload(src, weight);
            return;
        }
        // Compared with the last uploaded weight, not the last requested one, so small steps add
        // up until they pass 0.01.
        if (MathF.Abs(weight - blendWeight) < 0.01f) return;
        WritePositions(src, weight, mesh.Vertices, mesh.Normals);
        // Slots 0 and 2 are raylib's position and normal buffers; a blend shape changes nothing
        // else.
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, mesh.VertexCount * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, mesh.VertexCount * 3 * sizeof(float), 0);
        blendWeight = weight;
    }

    public void Release()
    {
        if (!valid) return;
        Raylib.UnloadMesh(mesh); // frees the arrays with the C allocator, which NativeMemory.Alloc matches
        mesh = default;
        valid = false;
    }

    /// <summary>
    /// Maps 0..1 to a byte and clamps the rest: 0.5 gives 128, 1.2 gives 255.
    /// </summary>
    static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
