using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>One regular patch of a mesh: (uSegments + 1) x (vSegments + 1) vertices in rows from <see cref="firstVertex"/>.</summary>
public readonly record struct MeshGrid(int firstVertex, int uSegments, int vSegments)
{
    public int vertexCount => (uSegments + 1) * (vSegments + 1);
}

/// <summary>
/// The grids of a mesh, with the vertex and index counts they were recorded for: a mesh whose arrays were
/// replaced since no longer matches and gets no coarser copies.
/// </summary>
public sealed class MeshGrids(MeshGrid[] surfaces, int vertexCount, int indexCount)
{
    public readonly MeshGrid[] surfaces = surfaces;
    public readonly int vertexCount = vertexCount, indexCount = indexCount;

    public bool Matches(Mesh m) => m.vertices.Length == vertexCount && m.triangles.Length == indexCount;
}

/// <summary>
/// Coarser copies of a grid-built mesh for drawing it small on the screen: every 2nd, 4th, 8th... row and
/// column of each grid is kept, counted from both ends (so seams, poles and the edges where patches meet
/// stay closed); a mesh with vertices outside its grids is left alone. Each level knows how far its surface strays from the full mesh
/// (the largest distance of a dropped vertex from the coarse patch, fatness included), so the renderer can
/// pick the coarsest one whose error stays under a pixel. Made from the mesh's arrays as they are, so edits
/// to the vertices before the first draw (a flattened half sphere) carry over.
/// </summary>
public sealed class MeshLod
{
    public readonly record struct Level(Mesh mesh, float error);

    /// <summary>Coarser levels, finest first; empty when the mesh has no usable grid.</summary>
    public readonly Level[] levels;

    MeshLod(Level[] levels) => this.levels = levels;

    static ReadOnlySpan<int> Strides => [2, 3, 4, 6, 8, 12, 16];

    /// <summary>Keeps a level only when it has at most this share of the vertices of the one before.</summary>
    const float MinSaving = 0.75f;

    public static MeshLod Build(Mesh mesh)
    {
        var list = new List<Level>();
        int before = mesh.vertices.Length;
        foreach (int stride in Strides)
        {
            var level = Coarsen(mesh, stride);
            if (level is not { } l) break;
            if (l.mesh.vertices.Length > before * MinSaving) continue;
            list.Add(l);
            before = l.mesh.vertices.Length;
        }
        return new MeshLod(list.ToArray());
    }

    /// <summary>
    /// The coarsest level whose error, at <paramref name="unitsPerPixel"/> mesh units to a pixel, stays within
    /// <paramref name="maxPixels"/>; the mesh itself when none does.
    /// </summary>
    public Mesh Pick(Mesh full, float unitsPerPixel, float maxPixels)
    {
        float allowed = unitsPerPixel * maxPixels;
        var best = full;
        for (int i = 0; i < levels.Length; i++)
        {
            if (levels[i].error > allowed) break;
            best = levels[i].mesh;
        }
        return best;
    }

    /// <summary>The mesh with every <paramref name="stride"/>-th grid row and column, or null when nothing would change or it cannot be done.</summary>
    public static Level? Coarsen(Mesh mesh, int stride)
    {
        if (mesh.grids is not { } g || !g.Matches(mesh) || stride < 2) return null;
        int n = mesh.vertices.Length;
        // Which grid each vertex is in (-1: none).
        var owner = new int[n];
        Array.Fill(owner, -1);
        for (int s = 0; s < g.surfaces.Length; s++)
        {
            var grid = g.surfaces[s];
            if (grid.uSegments < 1 || grid.vSegments < 1 || grid.firstVertex < 0 || grid.firstVertex + grid.vertexCount > n) return null;
            for (int v = grid.firstVertex; v < grid.firstVertex + grid.vertexCount; v++)
            {
                if (owner[v] != -1) return null;
                owner[v] = s;
            }
        }
        // Loose geometry (a cylinder's caps) meets the grid edge vertex by vertex: thinning that edge would open cracks.
        for (int v = 0; v < n; v++) if (owner[v] == -1) return null;
        var tri = mesh.triangles;
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            int a = tri[i], b = tri[i + 1], c = tri[i + 2];
            if ((uint)a >= n || (uint)b >= n || (uint)c >= n) return null;
            if (owner[a] != owner[b] || owner[a] != owner[c]) return null;
        }

        bool hasN = mesh.normals.Length == n, hasUv = mesh.uv.Length == n, hasC = mesh.colors.Length == n;
        var d = mesh.blendShapeDeltas is { Length: var dl } && dl == n ? mesh.blendShapeDeltas : null;
        var nd = mesh.blendShapeNormalDeltas is { Length: var nl } && nl == n ? mesh.blendShapeNormalDeltas : null;
        var map = new int[n];
        Array.Fill(map, -1);
        var keep = new List<int>(n);
        int Keep(int v) { if (map[v] < 0) { map[v] = keep.Count; keep.Add(v); } return map[v]; }

        var outTris = new List<int>(tri.Length);
        float error = 0f;
        bool changed = false;
        foreach (var grid in g.surfaces)
        {
            var cols = Steps(grid.uSegments, stride);
            var rows = Steps(grid.vSegments, stride);
            if (cols.Length != grid.uSegments + 1 || rows.Length != grid.vSegments + 1) changed = true;
            // Fewer than three steps round is no longer the shape.
            if (cols.Length - 1 < Math.Min(grid.uSegments, 3) || rows.Length - 1 < Math.Min(grid.vSegments, 3)) return null;
            int row = grid.uSegments + 1;
            int At(int i, int j) => grid.firstVertex + j * row + i;
            for (int jj = 0; jj + 1 < rows.Length; jj++)
                for (int ii = 0; ii + 1 < cols.Length; ii++)
                {
                    int i0 = cols[ii], i1 = cols[ii + 1], j0 = rows[jj], j1 = rows[jj + 1];
                    int a = At(i0, j0), b = At(i1, j0), dd = At(i0, j1), e = At(i1, j1);
                    AddTriangle(mesh, outTris, Keep(a), Keep(dd), Keep(b), a, dd, b, hasN);
                    AddTriangle(mesh, outTris, Keep(b), Keep(dd), Keep(e), b, dd, e, hasN);
                    // How far the dropped vertices of this cell lie from the triangles that replace it.
                    for (int j = j0; j <= j1; j++)
                        for (int i = i0; i <= i1; i++)
                            error = MathF.Max(error, Stray(mesh.vertices, d, At(i, j), a, b, dd, e));
                }
        }
        if (!changed) return null;

        var lod = new Mesh(mesh.name + " lod" + stride)
        {
            vertices = new Vector3[keep.Count],
            normals = hasN ? new Vector3[keep.Count] : Array.Empty<Vector3>(),
            uv = hasUv ? new Vector2[keep.Count] : Array.Empty<Vector2>(),
            colors = hasC ? new Color[keep.Count] : Array.Empty<Color>(),
            triangles = outTris.ToArray(),
            blendShapeDeltas = d is null ? null : new Vector3[keep.Count],
            blendShapeNormalDeltas = nd is null ? null : new Vector3[keep.Count],
        };
        for (int k = 0; k < keep.Count; k++)
        {
            int v = keep[k];
            lod.vertices[k] = mesh.vertices[v];
            if (hasN) lod.normals[k] = mesh.normals[v];
            if (hasUv) lod.uv[k] = mesh.uv[v];
            if (hasC) lod.colors[k] = mesh.colors[v];
            if (d is not null) lod.blendShapeDeltas![k] = d[v];
            if (nd is not null) lod.blendShapeNormalDeltas![k] = nd[v];
        }
        lod.RecalculateBounds();
        return new Level(lod, error);
    }

    /// <summary>
    /// Every <paramref name="stride"/>-th index counted from both ends toward the middle, so the samples are the same
    /// whichever way a grid runs: neighbouring patches (the faces of a rounded box) keep meeting along their edges.
    /// </summary>
    static int[] Steps(int segments, int stride)
    {
        var set = new SortedSet<int> { 0, segments };
        for (int i = stride; i * 2 <= segments; i += stride) { set.Add(i); set.Add(segments - i); }
        return set.ToArray();
    }

    /// <summary>Distance from a dropped vertex to the two triangles that now cover its cell (fatness at full weight too).</summary>
    static float Stray(Vector3[] v, Vector3[]? delta, int p, int a, int b, int d, int e)
    {
        float err = MathF.Min(DistanceToTriangle(v[p], v[a], v[d], v[b]), DistanceToTriangle(v[p], v[b], v[d], v[e]));
        if (delta is null) return err;
        Vector3 F(int i) => v[i] + delta[i];
        return MathF.Max(err, MathF.Min(DistanceToTriangle(F(p), F(a), F(d), F(b)), DistanceToTriangle(F(p), F(b), F(d), F(e))));
    }

    /// <summary>Distance from <paramref name="p"/> to the closest point of triangle abc (found by its regions).</summary>
    public static float DistanceToTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return Vector3.Distance(p, a);
        var bp = p - b; float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return Vector3.Distance(p, b);
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return Vector3.Distance(p, a + ab * (d1 / (d1 - d3)));
        var cp = p - c; float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return Vector3.Distance(p, c);
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return Vector3.Distance(p, a + ac * (d2 / (d2 - d6)));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return Vector3.Distance(p, b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6))));
        float den = va + vb + vc;
        // A degenerate triangle (a pole row): its corners are as near as it gets.
        if (MathF.Abs(den) < 1e-20f) return MathF.Min(Vector3.Distance(p, a), MathF.Min(Vector3.Distance(p, b), Vector3.Distance(p, c)));
        return Vector3.Distance(p, a + ab * (vb / den) + ac * (vc / den));
    }

    /// <summary>As <see cref="MeshBuilder.AddTriangle"/>: facing the way the vertex normals point, degenerate ones dropped.</summary>
    static void AddTriangle(Mesh src, List<int> into, int a, int b, int c, int sa, int sb, int sc, bool hasN)
    {
        var v = src.vertices;
        var g = Vector3.Cross(v[sb] - v[sa], v[sc] - v[sa]);
        if (g.LengthSquared() < 1e-14f) return;
        if (hasN && Vector3.Dot(g, src.normals[sa] + src.normals[sb] + src.normals[sc]) < 0f) (b, c) = (c, b);
        into.Add(a); into.Add(b); into.Add(c);
    }
}
