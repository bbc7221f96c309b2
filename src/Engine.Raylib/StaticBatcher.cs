using System.Numerics;
using EMaterial = Snackhouse.Engine.Material;

namespace Snackhouse.Engine.RaylibBackend;

/// <summary>
/// Merges static opaque mesh renderers that share a material and layer into few large meshes
/// (each under 65k vertices). Rebuilt when any member moves, changes mesh or material, or turns
/// transparent (a faded wall leaves its batch and draws on its own).
/// </summary>
internal sealed class StaticBatcher
{
    public sealed class Batch
    {
        public EMaterial material = null!;
        public int layer;
        public readonly List<GpuMesh> chunks = new();
        /// <summary>World box of each member, for the x-ray occlusion test.</summary>
        public readonly List<Bounds> memberBounds = new();
        public Bounds bounds;
    }

    public readonly List<Batch> batches = new();
    readonly HashSet<Renderer> members = new(ReferenceEqualityComparer.Instance);
    long signature = long.MinValue;

    public int rebuilds { get; private set; }

    public static bool Qualifies(Renderer r) =>
        r is MeshRenderer { isStatic: true, mesh: not null } && r.sharedMaterial is { isTransparent: false } m && !m.shader.xray && !r.xray;

    public bool Contains(Renderer r) => members.Contains(r);

    /// <summary>Rebuilds the batches when the static set changed since the last frame.</summary>
    public void Update(IReadOnlyList<Renderer> live)
    {
        long sig = 17;
        int n = 0;
        for (int i = 0; i < live.Count; i++)
        {
            var r = live[i];
            if (!Qualifies(r)) continue;
            var mr = (MeshRenderer)r;
            n++;
            // Order-independent mix, so the swap-removal order of the live list does not matter.
            long h = r.InstanceId * 0x9E3779B1L ^ (long)r.transform.version * 0x85EBCA77L ^ (long)mr.mesh!.version * 0xC2B2AE3DL
                     ^ (long)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r.sharedMaterial) * 0x27D4EB2FL ^ r.layer * 0x165667B1L;
            sig += h * (h | 1);
        }
        sig ^= n;
        if (sig == signature) return;
        signature = sig;
        Rebuild(live);
    }

    void Rebuild(IReadOnlyList<Renderer> live)
    {
        Release();
        rebuilds++;
        var groups = new Dictionary<(EMaterial, int), List<MeshRenderer>>();
        foreach (var r in live)
        {
            if (!Qualifies(r)) continue;
            var key = (r.sharedMaterial!, r.layer);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
            list.Add((MeshRenderer)r);
            members.Add(r);
        }
        foreach (var ((mat, layer), list) in groups)
        {
            var batch = new Batch { material = mat, layer = layer };
            var builder = new MeshBuilder();
            bool first = true;
            foreach (var mr in list)
            {
                var mesh = mr.mesh!;
                if (builder.VertexCount + mesh.vertexCount > GpuMesh.MaxVertices) Flush(batch, builder, ref first, out builder);
                builder.Add(mesh, mr.transform.localToWorldMatrix);
                batch.memberBounds.Add(mr.bounds);
            }
            Flush(batch, builder, ref first, out _);
            batches.Add(batch);
        }
    }

    static void Flush(Batch batch, MeshBuilder builder, ref bool first, out MeshBuilder fresh)
    {
        fresh = new MeshBuilder();
        if (builder.VertexCount == 0) return;
        var merged = builder.ToMesh("static batch");
        if (first) { batch.bounds = merged.bounds; first = false; }
        else batch.bounds.Encapsulate(merged.bounds);
        var g = GpuMesh.Create(merged, 0f, false);
        if (g is null) return;
        g.bounds = merged.bounds;
        batch.chunks.Add(g);
    }

    public void Release()
    {
        foreach (var b in batches) foreach (var c in b.chunks) c.Release();
        batches.Clear();
        members.Clear();
    }

    public void Invalidate() { Release(); signature = long.MinValue; }

    public static Matrix4x4 Identity => Matrix4x4.Identity;
}
