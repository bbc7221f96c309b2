using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EMesh = Snackhouse.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Snackhouse.Engine.RaylibBackend;

/// <summary>
/// Moving opaque renderers that share a texture, lighting mode and pass, drawn as a few large
/// dynamic meshes in world space instead of one draw per part (a draw call is dear under software
/// GL). Each frame the members are written again on the CPU only where something changed: the
/// renderer in a slot, its matrix, mesh, material or blend weight. The material colour is baked
/// into the vertex colours, so one draw carries many colours.
/// </summary>
internal sealed unsafe class DynamicBatch
{
    public uint textureId;
    public bool unlit;
    public bool xray;
    public int lastUsedFrame;

    public readonly List<Renderer> pending = new();
    /// <summary>The mesh each pending renderer draws with this frame: its own, or a coarser copy when it is small on the screen.</summary>
    public readonly List<EMesh> pendingMeshes = new();
    /// <summary>World box of each pending renderer (the x-ray test reads it).</summary>
    public readonly List<Bounds> pendingBounds = new();

    public void ClearPending() { pending.Clear(); pendingMeshes.Clear(); pendingBounds.Clear(); }

    public void Add(Renderer r, EMesh mesh, in Bounds b) { pending.Add(r); pendingMeshes.Add(mesh); pendingBounds.Add(b); }
    public readonly List<Chunk> chunks = new();
    public int usedChunks;

    /// <summary>Vertex data of every member of this frame, rewritten only where it changed; indices keep the faces that can face <paramref name="eye"/>.</summary>
    public void Build(in Eye eye, FacePlanes planes)
    {
        usedChunks = 0;
        int start = 0;
        while (start < pending.Count)
        {
            if (usedChunks == chunks.Count) chunks.Add(new Chunk());
            start = chunks[usedChunks].Fill(pending, pendingMeshes, start, eye, planes);
            usedChunks++;
        }
        for (int i = usedChunks; i < chunks.Count; i++) chunks[i].Clear();
    }

    public void Release()
    {
        foreach (var c in chunks) c.Release();
        chunks.Clear();
        usedChunks = 0;
    }

    /// <summary>Where the camera looks from: a point (perspective) or a direction (orthographic).</summary>
    public readonly struct Eye(Vector3 position, Vector3 forward, bool orthographic)
    {
        public readonly Vector3 position = position, forward = forward;
        public readonly bool orthographic = orthographic;
    }

    struct Slot
    {
        public Renderer? renderer;
        public EMesh? mesh;
        public Material? material;
        public Matrix4x4 matrix;
        public int meshVersion, materialVersion, vertexOffset, vertexCount, indexOffset, indexCount;
        public float weight;
    }

    /// <summary>One GPU mesh of up to 65535 vertices, with spare room so members can come and go without new buffers.</summary>
    internal sealed class Chunk
    {
        Raylib_cs.Mesh mesh;
        bool uploaded;
        int capV, capI;
        public int vertexCount, indexCount;
        Slot[] slots = new Slot[16];
        int slotCount;
        int dirtyLo, dirtyHi, attrLo, attrHi; // vertex ranges to upload: positions and normals; texture coordinates and colours
        ushort* allIndices; // every triangle in GL winding; mesh.Indices holds this frame's front faces

        int drawnIndices;
        /// <summary>Vertices of the members drawn (for the render stats).</summary>
        public int drawnVertices;

        public Raylib_cs.Mesh DrawMesh
        {
            get { var m = mesh; m.TriangleCount = drawnIndices / 3; m.VertexCount = vertexCount; return m; }
        }

        public bool drawable => uploaded && drawnIndices > 0;

        /// <summary>Takes members from <paramref name="list"/> starting at <paramref name="start"/> while they fit; returns the next start.</summary>
        public int Fill(List<Renderer> list, List<EMesh> meshes, int start, in Eye eye, FacePlanes planes)
        {
            // First pass: how much room this chunk's members need.
            int v = 0, ix = 0, end = start;
            while (end < list.Count)
            {
                var m = meshes[end];
                int nv = m.vertices.Length;
                if (v + nv > GpuMesh.MaxVertices && end > start) break;
                v += nv; ix += m.triangles.Length / 3 * 3; end++;
            }
            if (v > GpuMesh.MaxVertices) { Clear(); return end; } // a single mesh too big to draw: skipped (the per-mesh path warns)
            if (!uploaded || v > capV || ix > capI) Allocate(v, ix);
            if (slots.Length < end - start) Array.Resize(ref slots, Math.Max(end - start, slots.Length * 2));

            dirtyLo = int.MaxValue; dirtyHi = 0; attrLo = int.MaxValue; attrHi = 0;
            int vo = 0, io = 0;
            for (int i = start; i < end; i++)
            {
                var r = list[i];
                var src = meshes[i];
                var mat = r.sharedMaterial!;
                var model = r.transform.localToWorldMatrix;
                float weight = r is SkinnedMeshRenderer smr && src.blendShapeDeltas is not null ? smr.GetBlendShapeWeight(0) : 0f;

                int si = i - start;
                ref var s = ref slots[si];
                bool placeSame = si < slotCount && ReferenceEquals(s.renderer, r) && ReferenceEquals(s.mesh, src) && s.meshVersion == src.version
                                 && s.vertexOffset == vo && s.indexOffset == io && s.vertexCount == src.vertices.Length
                                 && s.indexCount == src.triangles.Length / 3 * 3;
                bool mirrored = model.GetDeterminant() < 0f;
                if (!placeSame)
                {
                    WriteIndices(src, vo, io, mirrored);
                    WriteVertices(src, model, weight, vo, normals: true);
                    WriteAttributes(src, mat, vo);
                }
                else
                {
                    // The winding depends on the mirroring, so indices follow the matrix too.
                    bool moved = !s.matrix.Equals(model);
                    if (moved && mirrored != s.matrix.GetDeterminant() < 0f) WriteIndices(src, vo, io, mirrored);
                    bool reshaped = MathF.Abs(weight - s.weight) >= 0.01f;
                    // A part that only slid (a bobbing body carries its face and eyes) keeps its normals.
                    if (moved || reshaped) WriteVertices(src, model, weight, vo, normals: reshaped || !SameLinear(s.matrix, model));
                    else weight = s.weight;
                    if (!ReferenceEquals(s.material, mat) || s.materialVersion != mat.version) WriteAttributes(src, mat, vo);
                }
                s.renderer = r; s.mesh = src; s.meshVersion = src.version; s.material = mat; s.materialVersion = mat.version;
                s.matrix = model; s.weight = weight; s.vertexOffset = vo; s.indexOffset = io;
                s.vertexCount = src.vertices.Length; s.indexCount = src.triangles.Length / 3 * 3;
                vo += src.vertices.Length; io += src.triangles.Length / 3 * 3;
            }
            for (int i = end - start; i < slotCount; i++) slots[i] = default;
            slotCount = end - start;
            vertexCount = vo; indexCount = io;
            CullBackFaces(eye, planes);
            Upload();
            return end;
        }

        public void Clear()
        {
            for (int i = 0; i < slotCount; i++) slots[i] = default;
            slotCount = 0; vertexCount = 0; indexCount = 0; drawnIndices = 0; drawnVertices = 0;
        }

        void Allocate(int v, int ix)
        {
            Release();
            capV = Math.Min(GpuMesh.MaxVertices, Math.Max(1024, (int)BitOperations.RoundUpToPowerOf2((uint)v)));
            capI = Math.Max(3072, (int)BitOperations.RoundUpToPowerOf2((uint)ix));
            capI -= capI % 3;
            var m = new Raylib_cs.Mesh { VertexCount = capV, TriangleCount = capI / 3 };
            m.Vertices = (float*)NativeMemory.AllocZeroed((nuint)(capV * 3 * sizeof(float)));
            m.Normals = (float*)NativeMemory.AllocZeroed((nuint)(capV * 3 * sizeof(float)));
            m.TexCoords = (float*)NativeMemory.AllocZeroed((nuint)(capV * 2 * sizeof(float)));
            m.Colors = (byte*)NativeMemory.AllocZeroed((nuint)(capV * 4));
            m.Indices = (ushort*)NativeMemory.AllocZeroed((nuint)(capI * sizeof(ushort)));
            allIndices = (ushort*)NativeMemory.AllocZeroed((nuint)(capI * sizeof(ushort)));
            Raylib.UploadMesh(ref m, true);
            mesh = m;
            uploaded = true;
        }

        void WriteIndices(EMesh src, int vo, int io, bool mirrored)
        {
            var tri = src.triangles;
            var dst = allIndices + io;
            int t = tri.Length / 3 * 3;
            // Front faces wind clockwise in the engine and counter-clockwise in OpenGL; a mirroring matrix flips them back.
            int b = mirrored ? 1 : 2, c = mirrored ? 2 : 1;
            for (int i = 0; i < t; i += 3)
            {
                dst[i] = (ushort)(vo + tri[i]);
                dst[i + 1] = (ushort)(vo + tri[i + b]);
                dst[i + 2] = (ushort)(vo + tri[i + c]);
            }
        }

        /// <summary>
        /// Keeps the triangles that face the eye (or nearly so: GL decides those), so software GL sets up
        /// half as many. GL culls the same faces, so the picture does not change.
        /// </summary>
        void CullBackFaces(in Eye eye, FacePlanes planes)
        {
            int kept = 0;
            drawnVertices = vertexCount;
            for (int s = 0; s < slotCount; s++)
            {
                ref readonly var slot = ref slots[s];
                // Unblended parts test their faces in their own space against planes made once; blended ones in the world.
                if (slot.weight == 0f || slot.mesh!.blendShapeDeltas is null)
                {
                    var fp = planes.For(slot.mesh!);
                    if (fp.planes.Length * 3 == slot.indexCount && FacePlanes.LocalEye(fp, slot.matrix, eye, out var le, out float tol))
                    {
                        kept = CullSlotLocal(slot, fp.planes, le, tol, kept);
                        continue;
                    }
                }
                kept = CullSlot(slot, eye, kept);
            }
            drawnIndices = kept;
        }

        int CullSlotLocal(in Slot slot, Vector4[] planes, Vector4 localEye, float tolerance, int kept)
        {
            ushort* src = allIndices + slot.indexOffset, dst = mesh.Indices;
            int n = slot.indexCount / 3;
            float neg = -tolerance;
            for (int t = 0; t < n; t++)
            {
                if (Vector4.Dot(planes[t], localEye) < neg) continue;
                ushort* s3 = src + t * 3;
                dst[kept] = s3[0]; dst[kept + 1] = s3[1]; dst[kept + 2] = s3[2];
                kept += 3;
            }
            return kept;
        }

        int CullSlot(in Slot slot, in Eye eye, int kept)
        {
            var v = (Vector3*)mesh.Vertices;
            ushort* src = allIndices, dst = mesh.Indices;
            var e = eye.position; var towardEye = -eye.forward;
            bool ortho = eye.orthographic;
            int end = slot.indexOffset + slot.indexCount;
            for (int i = slot.indexOffset; i < end; i += 3)
            {
                ushort a = src[i], b = src[i + 1], c = src[i + 2];
                var p0 = v[a];
                // GL order is counter-clockwise from the front; in engine coordinates that cross product points inward.
                var outward = Vector3.Cross(v[c] - p0, v[b] - p0);
                var to = ortho ? towardEye : e - p0;
                float d = Vector3.Dot(outward, to);
                if (d < 0f && d * d > 1e-8f * outward.LengthSquared() * to.LengthSquared()) continue;
                dst[kept] = a; dst[kept + 1] = b; dst[kept + 2] = c;
                kept += 3;
            }
            return kept;
        }

        /// <summary>True when two matrices turn and scale the same way (they may differ in where they place).</summary>
        static bool SameLinear(in Matrix4x4 a, in Matrix4x4 b) =>
            a.M11 == b.M11 && a.M12 == b.M12 && a.M13 == b.M13 && a.M14 == b.M14
            && a.M21 == b.M21 && a.M22 == b.M22 && a.M23 == b.M23 && a.M24 == b.M24
            && a.M31 == b.M31 && a.M32 == b.M32 && a.M33 == b.M33 && a.M34 == b.M34 && a.M44 == b.M44;

        void WriteVertices(EMesh src, in Matrix4x4 model, float weight, int vo, bool normals)
        {
            int n = src.vertices.Length;
            if (!normals)
            {
                WritePositions(src, model, weight, vo);
                return;
            }
            Matrix4x4.Invert(model, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            float k = Mathf.Clamp(weight, 0f, 100f) / 100f;
            var d = src.blendShapeDeltas;
            var nd = src.blendShapeNormalDeltas;
            bool useD = d is not null && d.Length == n && k > 0f;
            bool useNd = useD && nd is not null && nd.Length == n;
            bool hasN = src.normals.Length == n;
            var verts = src.vertices;
            float* pv = mesh.Vertices + vo * 3, pn = mesh.Normals + vo * 3;
            for (int i = 0; i < n; i++)
            {
                var p = verts[i];
                if (useD) p += d![i] * k;
                p = Vector3.Transform(p, model);
                pv[0] = p.X; pv[1] = p.Y; pv[2] = p.Z; pv += 3;
                var nr = hasN ? src.normals[i] : Vector3.UnitY;
                if (useNd) nr = (nr + nd![i] * k).Normalized();
                nr = Vector3.TransformNormal(nr, normalMatrix);
                pn[0] = nr.X; pn[1] = nr.Y; pn[2] = nr.Z; pn += 3;
            }
            dirtyLo = Math.Min(dirtyLo, vo); dirtyHi = Math.Max(dirtyHi, vo + n);
        }

        void WritePositions(EMesh src, in Matrix4x4 model, float weight, int vo)
        {
            int n = src.vertices.Length;
            float k = Mathf.Clamp(weight, 0f, 100f) / 100f;
            var d = src.blendShapeDeltas;
            bool useD = d is not null && d.Length == n && k > 0f;
            var verts = src.vertices;
            var pv = (Vector3*)(mesh.Vertices + vo * 3);
            if (useD) for (int i = 0; i < n; i++) pv[i] = Vector3.Transform(verts[i] + d![i] * k, model);
            else for (int i = 0; i < n; i++) pv[i] = Vector3.Transform(verts[i], model);
            dirtyLo = Math.Min(dirtyLo, vo); dirtyHi = Math.Max(dirtyHi, vo + n);
        }

        void WriteAttributes(EMesh src, Material mat, int vo)
        {
            int n = src.vertices.Length;
            bool hasUv = src.uv.Length == n;
            float* pt = mesh.TexCoords + vo * 2;
            for (int i = 0; i < n; i++, pt += 2)
            {
                var uv = hasUv ? src.uv[i] : Vector2.Zero;
                pt[0] = uv.X; pt[1] = 1f - uv.Y;
            }
            WriteColors(src, mat, vo);
            attrLo = Math.Min(attrLo, vo); attrHi = Math.Max(attrHi, vo + n);
        }

        void WriteColors(EMesh src, Material mat, int vo)
        {
            // The shader multiplies the material colour (as bytes) by the vertex colour; with white vertices
            // the product is the material's bytes exactly.
            var tint = RaylibRenderer.ToRl(mat.EffectiveColor());
            int n = src.vertices.Length;
            bool hasC = src.colors.Length == n;
            byte* pc = mesh.Colors + vo * 4;
            for (int i = 0; i < n; i++, pc += 4)
            {
                if (!hasC) { pc[0] = tint.R; pc[1] = tint.G; pc[2] = tint.B; pc[3] = tint.A; continue; }
                var c = src.colors[i];
                pc[0] = Mul(tint.R, c.r); pc[1] = Mul(tint.G, c.g); pc[2] = Mul(tint.B, c.b); pc[3] = Mul(tint.A, c.a);
            }
        }

        static byte Mul(byte tint, float c)
        {
            float v = (float)Math.Clamp((int)MathF.Round(c * 255f), 0, 255) / 255f;
            return (byte)Math.Clamp((int)MathF.Round(tint * v), 0, 255);
        }

        void Upload()
        {
            if (dirtyHi > dirtyLo)
            {
                int lo = dirtyLo, count = dirtyHi - dirtyLo;
                Raylib.UpdateMeshBuffer(mesh, RlMesh.VboIdIndexVertices, mesh.Vertices + lo * 3, count * 3 * sizeof(float), lo * 3 * sizeof(float));
                Raylib.UpdateMeshBuffer(mesh, RlMesh.VboIdIndexNormals, mesh.Normals + lo * 3, count * 3 * sizeof(float), lo * 3 * sizeof(float));
            }
            if (attrHi > attrLo)
            {
                int lo = attrLo, count = attrHi - attrLo;
                Raylib.UpdateMeshBuffer(mesh, RlMesh.VboIdIndexTexCoords, mesh.TexCoords + lo * 2, count * 2 * sizeof(float), lo * 2 * sizeof(float));
                Raylib.UpdateMeshBuffer(mesh, RlMesh.VboIdIndexColors, mesh.Colors + lo * 4, count * 4, lo * 4);
            }
            if (drawnIndices > 0)
                Rlgl.UpdateVertexBufferElements(mesh.VboId[RlMesh.VboIdIndexIndices], mesh.Indices, drawnIndices * sizeof(ushort), 0);
        }

        public void Release()
        {
            if (uploaded) Raylib.UnloadMesh(mesh); // frees the arrays with the C allocator, which NativeMemory.Alloc matches
            if (allIndices != null) NativeMemory.Free(allIndices);
            allIndices = null;
            mesh = default;
            uploaded = false;
            capV = capI = 0;
            Clear();
        }
    }
}
