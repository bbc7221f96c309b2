using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// Builds meshes: procedural primitives (centred on the origin unless noted) and composites of
/// meshes placed with transforms. Triangles are oriented from the vertex normals, so every
/// primitive winds its front faces the same way.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> pos = new(), nrm = new(), delta = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color> cols = new();
    readonly List<int> tris = new();
    readonly List<MeshGrid> grids = new();
    bool hasDeltas, gridsLost;

    public int VertexCount => pos.Count;
    public int TriangleCount => tris.Count / 3;

    public int AddVertex(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        pos.Add(p); nrm.Add(n.Normalized()); uvs.Add(uv); cols.Add(c); delta.Add(Vector3.Zero);
        return pos.Count - 1;
    }

    /// <summary>Adds a triangle facing the way its vertex normals point; degenerate ones are dropped.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var g = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
        if (g.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(g, nrm[a] + nrm[b] + nrm[c]) < 0f) (b, c) = (c, b);
        tris.Add(a); tris.Add(b); tris.Add(c);
    }

    /// <summary>Appends <paramref name="mesh"/> moved by <paramref name="transform"/>, its colours multiplied by <paramref name="tint"/>.</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        int baseIndex = pos.Count;
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var t = tint ?? Color.white;
        bool hasN = mesh.normals.Length == mesh.vertices.Length, hasUv = mesh.uv.Length == mesh.vertices.Length;
        bool hasC = mesh.colors.Length == mesh.vertices.Length, hasD = mesh.blendShapeDeltas is { } dd && dd.Length == mesh.vertices.Length;
        for (int i = 0; i < mesh.vertices.Length; i++)
        {
            pos.Add(Vector3.Transform(mesh.vertices[i], transform));
            nrm.Add(hasN ? Vector3.TransformNormal(mesh.normals[i], normalMatrix).Normalized() : Vector3.UnitY);
            uvs.Add(hasUv ? mesh.uv[i] : Vector2.Zero);
            cols.Add((hasC ? mesh.colors[i] : Color.white) * t);
            delta.Add(hasD ? Vector3.TransformNormal(mesh.blendShapeDeltas![i], transform) : Vector3.Zero);
        }
        hasDeltas |= hasD;
        // A grid stays a grid under any matrix; only a mesh without one makes the whole result irregular.
        if (mesh.grids is { } g && g.Matches(mesh))
            foreach (var s in g.surfaces) grids.Add(s with { firstVertex = s.firstVertex + baseIndex });
        else gridsLost = true;
        bool mirrored = transform.GetDeterminant() < 0f;
        var src = mesh.triangles;
        for (int i = 0; i + 2 < src.Length; i += 3)
        {
            tris.Add(baseIndex + src[i]);
            tris.Add(baseIndex + (mirrored ? src[i + 2] : src[i + 1]));
            tris.Add(baseIndex + (mirrored ? src[i + 1] : src[i + 2]));
        }
        return this;
    }

    public MeshBuilder Add(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color? tint = null) =>
        Add(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), tint);

    public Mesh ToMesh(string name = "mesh")
    {
        var m = new Mesh(name)
        {
            vertices = pos.ToArray(),
            normals = nrm.ToArray(),
            uv = uvs.ToArray(),
            colors = cols.ToArray(),
            triangles = tris.ToArray(),
            blendShapeDeltas = hasDeltas ? delta.ToArray() : null,
        };
        if (grids.Count > 0 && !gridsLost) m.grids = new MeshGrids(grids.ToArray(), m.vertices.Length, m.triangles.Length);
        m.RecalculateBounds();
        return m;
    }

    public static Mesh Merge(IEnumerable<(Mesh mesh, Matrix4x4 transform)> parts, string name = "merged")
    {
        var b = new MeshBuilder();
        foreach (var (mesh, tr) in parts) b.Add(mesh, tr);
        return b.ToMesh(name);
    }

    // ---- surfaces --------------------------------------------------------------------------

    /// <summary>A (uSegments x vSegments) patch from a function of (u, v) in 0..1 to position and normal.</summary>
    void Surface(int uSegments, int vSegments, Color c, Func<float, float, (Vector3 p, Vector3 n)> f)
    {
        int start = pos.Count;
        grids.Add(new MeshGrid(start, uSegments, vSegments));
        for (int j = 0; j <= vSegments; j++)
            for (int i = 0; i <= uSegments; i++)
            {
                float u = (float)i / uSegments, v = (float)j / vSegments;
                var (p, n) = f(u, v);
                AddVertex(p, n, new Vector2(u, v), c);
            }
        int row = uSegments + 1;
        for (int j = 0; j < vSegments; j++)
            for (int i = 0; i < uSegments; i++)
            {
                int a = start + j * row + i, b = a + 1, d = a + row, e = d + 1;
                AddTriangle(a, d, b);
                AddTriangle(b, d, e);
            }
    }

    void Disc(Vector3 centre, Vector3 normal, float radius, int segments, Color c)
    {
        int mid = AddVertex(centre, normal, new Vector2(0.5f, 0.5f), c);
        int first = pos.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            AddVertex(centre + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius), normal,
                new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f), c);
        }
        for (int i = 0; i < segments; i++) AddTriangle(mid, first + i, first + i + 1);
    }

    static readonly (Vector3 n, Vector3 u, Vector3 v)[] Faces =
    {
        (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
    };

    // ---- primitives --------------------------------------------------------------------------

    public static Mesh Box(Vector3 size, Color? color = null)
    {
        var b = new MeshBuilder(); var c = color ?? Color.white; var h = size * 0.5f;
        foreach (var (n, u, v) in Faces)
            b.Surface(1, 1, c, (s, t) => (n * h + u * h * (s * 2 - 1) + v * h * (t * 2 - 1), n));
        return b.ToMesh("Box");
    }

    public static Mesh Cube(float size = 1f, Color? color = null) => Box(new Vector3(size), color);

    /// <summary>A box whose edges and corners are rounded with <paramref name="radius"/>.</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 3, Color? color = null)
    {
        var h = size * 0.5f;
        radius = MathF.Min(radius, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        var inner = h - new Vector3(radius);
        segments = Math.Max(1, segments);
        var b = new MeshBuilder(); var c = color ?? Color.white;
        // Per face axis: `segments` steps round each edge, one flat span between them.
        int n = segments * 2 + 1;
        foreach (var (fn, fu, fv) in Faces)
        {
            float hu = Vector3.Dot(Vector3.Abs(fu), h), hv = Vector3.Dot(Vector3.Abs(fv), h), hn = Vector3.Dot(Vector3.Abs(fn), h);
            float iu = Vector3.Dot(Vector3.Abs(fu), inner), iv = Vector3.Dot(Vector3.Abs(fv), inner);
            float Axis(float t, float half, float inside)
            {
                // t in 0..1 across the face; the first and last `segments` steps walk the rounded part.
                float k = t * n;
                if (k <= segments) return -inside - (half - inside) * MathF.Cos(k / segments * MathF.PI / 2);
                if (k >= n - segments) return inside + (half - inside) * MathF.Cos((n - k) / segments * MathF.PI / 2);
                return -inside + (k - segments) / (n - 2 * segments) * 2 * inside;
            }
            b.Surface(n, n, c, (s, t) =>
            {
                var q = fn * hn + fu * Axis(s, hu, iu) + fv * Axis(t, hv, iv);
                var cl = Vector3.Clamp(q, -inner, inner);
                var dir = (q - cl).Normalized();
                if (dir == Vector3.Zero) dir = fn;
                return (cl + dir * radius, dir);
            });
        }
        return b.ToMesh("RoundedBox");
    }

    public static Mesh Sphere(float radius = 0.5f, int longitude = 20, int latitude = 14, Color? color = null)
    {
        var b = new MeshBuilder();
        b.Surface(longitude, latitude, color ?? Color.white, (u, v) =>
        {
            float th = u * MathF.Tau, ph = v * MathF.PI;
            var n = new Vector3(MathF.Sin(ph) * MathF.Cos(th), -MathF.Cos(ph), MathF.Sin(ph) * MathF.Sin(th));
            return (n * radius, n);
        });
        return b.ToMesh("Sphere");
    }

    /// <summary>A capsule along y, <paramref name="height"/> tall in all (at least two radii).</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 20, Color? color = null)
    {
        float half = MathF.Max(0f, height * 0.5f - radius);
        int rings = Math.Max(4, segments / 2) | 1;
        var b = new MeshBuilder();
        b.Surface(segments, rings + 1, color ?? Color.white, (u, v) =>
        {
            // The middle row is duplicated to make the straight part.
            int row = (int)MathF.Round(v * (rings + 1));
            int sphereRow = row <= rings / 2 ? row : row - 1;
            float ph = (float)sphereRow / (rings - 1) * MathF.PI, th = u * MathF.Tau;
            var n = new Vector3(MathF.Sin(ph) * MathF.Cos(th), -MathF.Cos(ph), MathF.Sin(ph) * MathF.Sin(th));
            float y = row <= rings / 2 ? -half : half;
            return (n * radius + new Vector3(0, y, 0), n);
        });
        return b.ToMesh("Capsule");
    }

    /// <summary>A capped cylinder along y, centred.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 20, Color? color = null)
    {
        var b = new MeshBuilder(); var c = color ?? Color.white; float hh = height * 0.5f;
        b.Surface(segments, 1, c, (u, v) =>
        {
            float a = u * MathF.Tau; var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            return (n * radius + new Vector3(0, -hh + v * height, 0), n);
        });
        b.Disc(new Vector3(0, hh, 0), Vector3.UnitY, radius, segments, c);
        b.Disc(new Vector3(0, -hh, 0), -Vector3.UnitY, radius, segments, c);
        return b.ToMesh("Cylinder");
    }

    /// <summary>A cone along y with its base at y = 0 and the tip at <paramref name="height"/>.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 20, Color? color = null)
    {
        var b = new MeshBuilder(); var c = color ?? Color.white;
        float slope = radius / height;
        b.Surface(segments, 1, c, (u, v) =>
        {
            float a = u * MathF.Tau;
            var n = new Vector3(MathF.Cos(a), slope, MathF.Sin(a)).Normalized();
            float r = radius * (1 - v * 0.999f);
            return (new Vector3(MathF.Cos(a) * r, v * height, MathF.Sin(a) * r), n);
        });
        b.Disc(Vector3.Zero, -Vector3.UnitY, radius, segments, c);
        return b.ToMesh("Cone");
    }

    /// <summary>A flat rectangle in the xz plane facing up.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1, Color? color = null)
    {
        var b = new MeshBuilder();
        b.Surface(subdivisions, subdivisions, color ?? Color.white,
            (u, v) => (new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY));
        return b.ToMesh("Plane");
    }

    /// <summary>A rectangle in the xy plane facing -z (toward a camera that looks along +z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, Color? color = null)
    {
        var b = new MeshBuilder();
        b.Surface(1, 1, color ?? Color.white, (u, v) => (new Vector3((u - 0.5f) * width, (v - 0.5f) * height, 0), -Vector3.UnitZ));
        return b.ToMesh("Quad");
    }

    /// <summary>A ring lying in the xz plane (a donut).</summary>
    public static Mesh Torus(float majorRadius = 0.4f, float minorRadius = 0.15f, int ringSegments = 28, int tubeSegments = 14, Color? color = null)
    {
        var b = new MeshBuilder();
        b.Surface(ringSegments, tubeSegments, color ?? Color.white, (u, v) =>
        {
            float a = u * MathF.Tau, t = v * MathF.Tau;
            var ring = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var n = ring * MathF.Cos(t) + Vector3.UnitY * MathF.Sin(t);
            return (ring * majorRadius + n * minorRadius, n);
        });
        return b.ToMesh("Torus");
    }

    /// <summary>
    /// Gives <paramref name="mesh"/> its fatness shape (blend shape 0): at weight 100 every vertex moves
    /// out along its normal by <paramref name="amount"/>, mostly sideways so the body swells rather than grows.
    /// </summary>
    public static void AddFatness(Mesh mesh, float amount = 0.12f)
    {
        var d = new Vector3[mesh.vertices.Length];
        for (int i = 0; i < d.Length; i++)
        {
            var n = i < mesh.normals.Length ? mesh.normals[i] : Vector3.Zero;
            d[i] = new Vector3(n.X, n.Y * 0.3f, n.Z) * amount;
        }
        mesh.SetBlendShape(d);
    }
}
