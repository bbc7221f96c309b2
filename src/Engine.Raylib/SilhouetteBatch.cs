using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EMesh = Snackhouse.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Snackhouse.Engine.RaylibBackend;

/// <summary>
/// X-ray silhouettes of the moving parts that something may hide, written each frame into a few
/// position-only meshes in world space. A flat colour shows nothing but the outline, so the renderer
/// hands each part in with a coarser copy of its mesh than the lit pass uses, and only the faces
/// that can face the eye are kept: software GL pays per vertex and per triangle on the main thread.
/// </summary>
internal sealed unsafe class SilhouetteBatch
{
    readonly List<Chunk> chunks = new();
    int used;

    /// <summary>Chunks holding this frame's silhouettes.</summary>
    public int usedChunks => used;
    public Chunk this[int i] => chunks[i];

    public void Begin()
    {
        for (int i = 0; i < used; i++) chunks[i].Reset();
        used = 0;
    }

    /// <summary>Adds <paramref name="mesh"/> placed by <paramref name="model"/> (blend shape at <paramref name="weight"/> percent); false when it is too big to batch.</summary>
    public bool Add(EMesh mesh, in Matrix4x4 model, float weight, in DynamicBatch.Eye eye, FacePlanes planes)
    {
        int nv = mesh.vertices.Length, ni = mesh.triangles.Length / 3 * 3;
        if (nv == 0 || ni == 0) return true;
        if (nv > GpuMesh.MaxVertices) return false;
        if (used == 0 || !chunks[used - 1].Fits(nv))
        {
            if (used == chunks.Count) chunks.Add(new Chunk());
            used++;
        }
        chunks[used - 1].Append(mesh, model, weight, eye, planes);
        return true;
    }

    /// <summary>Sends what this frame wrote to GL.</summary>
    public void Upload()
    {
        for (int i = 0; i < used; i++) chunks[i].Upload();
    }

    public void Release()
    {
        foreach (var c in chunks) c.Release();
        chunks.Clear();
        used = 0;
    }

    internal sealed class Chunk
    {
        RlMesh mesh;
        bool uploaded;
        int capV, capI, gpuV, gpuI;
        float* positions;
        ushort* indices;
        public int vertexCount, indexCount;

        public bool drawable => uploaded && indexCount > 0;

        /// <summary>The mesh to draw: this frame's vertices and kept faces.</summary>
        public RlMesh DrawMesh
        {
            get { var m = mesh; m.VertexCount = vertexCount; m.TriangleCount = indexCount / 3; return m; }
        }

        public bool Fits(int nv) => vertexCount + nv <= GpuMesh.MaxVertices;

        public void Reset() { vertexCount = 0; indexCount = 0; }

        public void Append(EMesh src, in Matrix4x4 model, float weight, in DynamicBatch.Eye eye, FacePlanes planes)
        {
            int nv = src.vertices.Length, ni = src.triangles.Length / 3 * 3;
            Reserve(vertexCount + nv, indexCount + ni);
            int vo = vertexCount;
            var verts = src.vertices;
            var d = src.blendShapeDeltas;
            float k = Mathf.Clamp(weight, 0f, 100f) / 100f;
            bool useD = d is not null && d.Length == nv && k > 0f;
            var pv = (Vector3*)positions + vo;
            for (int i = 0; i < nv; i++)
            {
                var p = verts[i];
                if (useD) p += d![i] * k;
                pv[i] = Vector3.Transform(p, model);
            }
            // Front faces wind clockwise in the engine and counter-clockwise in GL; a mirroring matrix flips them back.
            bool mirrored = model.GetDeterminant() < 0f;
            var tri = src.triangles;
            if (!useD)
            {
                // Unblended: the faces are tested in the part's own space against planes made once.
                var fp = planes.For(src);
                if (fp.planes.Length * 3 == ni && FacePlanes.LocalEye(fp, model, eye, out var le, out float tol))
                {
                    AppendFaces(tri, fp.planes, le, -tol, vo, mirrored);
                    vertexCount += nv;
                    return;
                }
            }
            var e = eye.position; var towardEye = -eye.forward;
            bool ortho = eye.orthographic;
            ushort* dst = indices;
            int kept = indexCount;
            for (int i = 0; i < ni; i += 3)
            {
                int a = tri[i], b = mirrored ? tri[i + 1] : tri[i + 2], c = mirrored ? tri[i + 2] : tri[i + 1];
                var p0 = pv[a];
                // The same test the lit batches cull with: GL keeps the rest, so the outline is unchanged.
                var outward = Vector3.Cross(pv[c] - p0, pv[b] - p0);
                var to = ortho ? towardEye : e - p0;
                float dd = Vector3.Dot(outward, to);
                if (dd < 0f && dd * dd > 1e-8f * outward.LengthSquared() * to.LengthSquared()) continue;
                dst[kept] = (ushort)(vo + a); dst[kept + 1] = (ushort)(vo + b); dst[kept + 2] = (ushort)(vo + c);
                kept += 3;
            }
            vertexCount += nv;
            indexCount = kept;
        }

        void AppendFaces(int[] tri, Vector4[] planes, Vector4 localEye, float neg, int vo, bool mirrored)
        {
            ushort* dst = indices;
            int kept = indexCount;
            int ob = mirrored ? 1 : 2, oc = mirrored ? 2 : 1;
            for (int t = 0; t < planes.Length; t++)
            {
                if (Vector4.Dot(planes[t], localEye) < neg) continue;
                int i = t * 3;
                dst[kept] = (ushort)(vo + tri[i]); dst[kept + 1] = (ushort)(vo + tri[i + ob]); dst[kept + 2] = (ushort)(vo + tri[i + oc]);
                kept += 3;
            }
            indexCount = kept;
        }

        /// <summary>Room on the CPU side for <paramref name="v"/> vertices and <paramref name="ix"/> indices, kept across frames.</summary>
        void Reserve(int v, int ix)
        {
            if (v <= capV && ix <= capI) return;
            int nv = Math.Min(GpuMesh.MaxVertices, Math.Max(1024, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(v, capV))));
            int ni = Math.Max(3072, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(ix, capI)));
            var np = (float*)NativeMemory.AllocZeroed((nuint)(nv * 3 * sizeof(float)));
            var nix = (ushort*)NativeMemory.AllocZeroed((nuint)(ni * sizeof(ushort)));
            if (positions != null) { Buffer.MemoryCopy(positions, np, (long)nv * 3 * sizeof(float), (long)vertexCount * 3 * sizeof(float)); NativeMemory.Free(positions); }
            if (indices != null) { Buffer.MemoryCopy(indices, nix, (long)ni * sizeof(ushort), (long)indexCount * sizeof(ushort)); NativeMemory.Free(indices); }
            positions = np; indices = nix; capV = nv; capI = ni;
        }

        public void Upload()
        {
            if (indexCount == 0) return;
            if (!uploaded || gpuV < capV || gpuI < capI)
            {
                // GL buffers as large as the CPU room; made again only when that grows.
                FreeGpu();
                var m = new RlMesh { VertexCount = capV, TriangleCount = capI / 3, Vertices = positions, Indices = indices };
                Raylib.UploadMesh(ref m, true);
                // DrawMesh draws indexed only while Indices is set, so the struct keeps our pointers.
                mesh = m; uploaded = true; gpuV = capV; gpuI = capI;
                return;
            }
            Raylib.UpdateMeshBuffer(mesh, RlMesh.VboIdIndexVertices, positions, vertexCount * 3 * sizeof(float), 0);
            Rlgl.UpdateVertexBufferElements(mesh.VboId[RlMesh.VboIdIndexIndices], indices, indexCount * sizeof(ushort), 0);
        }

        void FreeGpu()
        {
            if (!uploaded) return;
            var gl = mesh;
            gl.Vertices = null; gl.Indices = null; // the arrays are ours: only the GL side goes
            Raylib.UnloadMesh(gl);
            mesh = default;
            uploaded = false;
        }

        public void Release()
        {
            FreeGpu();
            if (positions != null) NativeMemory.Free(positions);
            if (indices != null) NativeMemory.Free(indices);
            positions = null; indices = null; capV = capI = 0;
            Reset();
        }
    }
}
