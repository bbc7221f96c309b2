using System.Numerics;
using System.Runtime.CompilerServices;
using EMesh = Snackhouse.Engine.Mesh;

namespace Snackhouse.Engine.RaylibBackend;

/// <summary>
/// The outward plane of every triangle of a mesh in its own space, made once per mesh version. Which faces
/// can face the eye is then one dot product per triangle with the eye brought into the part's space,
/// instead of a cross product of three transformed corners: an affine matrix keeps every point on the same
/// side of a plane, so the answer is the one the world-space test gives.
/// </summary>
internal sealed class FacePlanes
{
    /// <summary>A face is dropped only when the eye lies behind its plane by more than this share of the eye's
    /// distance (about the angle the world-space test allows): faces seen edge-on are left for GL to decide.</summary>
    const float EdgeOn = 1e-4f;

    internal sealed class Entry
    {
        public int version = -1;
        public Vector3[]? vertices;
        public int[]? triangles;
        public Vector4[] planes = [];
        public Vector3 centre;
        public float radius;
    }

    readonly ConditionalWeakTable<EMesh, Entry> table = new();

    /// <summary>The planes of <paramref name="mesh"/> as its arrays are now (rebuilt when they change).</summary>
    public Entry For(EMesh mesh)
    {
        if (!table.TryGetValue(mesh, out var e))
        {
            e = new Entry();
            table.Add(mesh, e);
        }
        if (e.version != mesh.version || !ReferenceEquals(e.vertices, mesh.vertices) || !ReferenceEquals(e.triangles, mesh.triangles))
            Build(mesh, e);
        return e;
    }

    static void Build(EMesh mesh, Entry e)
    {
        var v = mesh.vertices; var tri = mesh.triangles;
        int n = tri.Length / 3;
        if (e.planes.Length != n) e.planes = new Vector4[n];
        bool inRange = true;
        for (int t = 0; t < n; t++)
        {
            int a = tri[t * 3], b = tri[t * 3 + 1], c = tri[t * 3 + 2];
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) { inRange = false; break; }
            // Clockwise front faces: this cross product points outward (as GL's winding test sees it after the swap).
            var nrm = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            float len = nrm.Length();
            // A degenerate face keeps a zero plane: always kept, as the world-space test keeps it.
            nrm = len > 0f ? nrm / len : Vector3.Zero;
            e.planes[t] = new Vector4(nrm, -Vector3.Dot(nrm, v[a]));
        }
        if (!inRange) e.planes = [];
        var mn = v.Length > 0 ? v[0] : Vector3.Zero; var mx = mn;
        for (int i = 1; i < v.Length; i++) { mn = Vector3.Min(mn, v[i]); mx = Vector3.Max(mx, v[i]); }
        e.centre = (mn + mx) * 0.5f;
        e.radius = (mx - mn).Length() * 0.5f;
        e.version = mesh.version; e.vertices = v; e.triangles = tri;
    }

    /// <summary>
    /// The eye in the space of a part drawn with <paramref name="model"/>, and how far behind a face's plane it must be
    /// for the face to be dropped; false when the matrix cannot be inverted or the planes are unusable.
    /// </summary>
    public static bool LocalEye(Entry e, in Matrix4x4 model, in DynamicBatch.Eye eye, out Vector4 local, out float tolerance)
    {
        local = default; tolerance = 0f;
        if (e.planes.Length == 0 || !Matrix4x4.Invert(model, out var inv)) return false;
        if (eye.orthographic)
        {
            // A direction: no translation, and the plane offset does not count.
            var d = Vector3.TransformNormal(-eye.forward, inv);
            local = new Vector4(d, 0f);
            tolerance = EdgeOn * d.Length();
        }
        else
        {
            var p = Vector3.Transform(eye.position, inv);
            local = new Vector4(p, 1f);
            // The eye is at most this far from any point of the mesh.
            tolerance = EdgeOn * (Vector3.Distance(p, e.centre) + e.radius);
        }
        return float.IsFinite(tolerance);
    }
}
