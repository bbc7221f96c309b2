/*
 * Tests MeshLod, which thins a mesh built on vertex grids into coarser levels and picks one by
 * allowed error. Make supplies the shapes, while TrueError and OpenArea measure a level
 * independently of the figures MeshLod reports. The tests cover the levels' geometry and stated
 * error, the triangle distance that TrueError itself relies on, edits and blend deltas carried
 * into a level, meshes that must yield no levels, and the choice of level. Nothing here touches
 * the shared world, so the class needs no collection.
 */
using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.Engine.Tests.Rendering;

public class MeshLodTests
{
    public static TheoryData<string> Primitives => new() { "sphere", "capsule", "torus", "rounded box" };

    static Mesh Make(string kind) => kind switch
    {
        "sphere" => MeshBuilder.Sphere(0.5f, 18, 12),
        "capsule" => MeshBuilder.Capsule(0.25f, 1f, 14),
        "torus" => MeshBuilder.Torus(0.35f, 0.15f, 24, 12),
        "rounded box" => MeshBuilder.RoundedBox(Vector3.One, 0.15f, 2),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 1f, 18),
        "cone" => MeshBuilder.Cone(0.5f, 1f, 18),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>Largest distance of any full-mesh vertex from the coarse mesh's triangles.</summary>
    static float TrueError(Mesh full, Mesh coarse)
    {
        // Worst of the best: for each full vertex the nearest coarse triangle counts, and the
        // farthest of those distances is the result. It scans all triangles per vertex, which is
        // affordable only for small test meshes.
        float worst = 0f;
        foreach (var p in full.vertices)
        {
            float best = float.MaxValue;
            var t = coarse.triangles;
            for (int i = 0; i < t.Length; i += 3)
                best = MathF.Min(best, MeshLod.DistanceToTriangle(p, coarse.vertices[t[i]], coarse.vertices[t[i + 1]], coarse.vertices[t[i + 2]]));
            worst = MathF.Max(worst, best);
        }
        return worst;
    }

    /// <summary>Sum of the triangles' area vectors: zero for a closed surface, whatever its winding.</summary>
    static float OpenArea(Mesh m)
    {
        // Each cross product is twice its triangle's area vector, so the result is twice the open
        // area; callers only compare it with a small tolerance.
        var sum = Vector3.Zero;
        for (int i = 0; i < m.triangles.Length; i += 3)
            sum += Vector3.Cross(m.vertices[m.triangles[i + 1]] - m.vertices[m.triangles[i]], m.vertices[m.triangles[i + 2]] - m.vertices[m.triangles[i]]);
        return sum.Length();
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void LevelsAreSmallerFacingTheSameWayAndTellTheirErrorHonestly(string kind)
    {
        var full = Make(kind);
        var lod = MeshLod.Build(full);
        Assert.NotEmpty(lod.levels);
        // Starts at the full mesh's count, so the first level too must be strictly smaller than
        // what it replaces.
        int before = full.vertices.Length;
        float lastError = 0f;
        foreach (var (mesh, error) in lod.levels)
        {
            Assert.True(mesh.vertices.Length < before, $"{mesh.name}: {mesh.vertices.Length} vertices, not fewer than {before}");
            before = mesh.vertices.Length;
            // Index range is checked before the loops below use these indices to look up vertices
            // and normals.
            Assert.All(mesh.triangles, t => Assert.InRange(t, 0, mesh.vertices.Length - 1));
            // Pick relies on this order: a later level may not claim a smaller error than an
            // earlier one.
            Assert.True(error >= lastError, "coarser levels stray further");
            lastError = error;
            // The reported error bounds what is really lost (a little slack: it is measured at the vertices).
            float real = TrueError(full, mesh);
            Assert.True(error >= real * 0.95f, $"{mesh.name}: says {error}, strays {real}");
            // The test shapes are about one unit across, so half a unit would already be as large
            // as their radius.
            Assert.True(error <= 0.5f, $"{mesh.name}: error {error} is larger than the shape");
            // A closed surface stays closed, every face turned the way the full mesh's are.
            if (OpenArea(full) < 1e-5f) Assert.True(OpenArea(mesh) < 1e-5f, $"{mesh.name} has a hole");
            // Without this, a level with no triangles would pass the facing loop below without
            // checking anything.
            Assert.NotEmpty(mesh.triangles);
            for (int i = 0; i < mesh.triangles.Length; i += 3)
            {
                Vector3 a = mesh.vertices[mesh.triangles[i]], b = mesh.vertices[mesh.triangles[i + 1]], c = mesh.vertices[mesh.triangles[i + 2]];
                var face = Vector3.Cross(b - a, c - a);
                var n = mesh.normals[mesh.triangles[i]] + mesh.normals[mesh.triangles[i + 1]] + mesh.normals[mesh.triangles[i + 2]];
                // Strictly positive, so a collapsed triangle fails as well as a flipped one: its
                // cross product is zero.
                Assert.True(Vector3.Dot(face, n) > 0f, $"{mesh.name}: triangle {i / 3} faces inward");
            }
        }
    }

    public static TheoryData<Vector3, float> TrianglePoints => new()
    {
        { new Vector3(0.2f, 0.2f, 1f), 1f },     // above the face
        { new Vector3(-1f, -1f, 0f), MathF.Sqrt(2f) }, // past corner a
        { new Vector3(0.5f, -2f, 0f), 2f },      // past edge ab
        { new Vector3(1f, 1f, 0f), MathF.Sqrt(0.5f) }, // past the long edge
        { new Vector3(0.1f, 0.1f, 0f), 0f },     // on it
    };

    [Theory]
    [MemberData(nameof(TrianglePoints))]
    public void DistanceToATriangleCountsFaceEdgesAndCorners(Vector3 p, float expected)
    {
        // The triangle has corners (0,0,0), (1,0,0) and (0,1,0). For the point (0.5, -2, 0) the
        // nearest spot is (0.5, 0, 0), giving 2; for (1, 1, 0) it is (0.5, 0.5, 0), giving the
        // root of 0.5.
        Assert.Equal(expected, MeshLod.DistanceToTriangle(p, Vector3.Zero, Vector3.UnitX, Vector3.UnitY), 4);
        // A degenerate triangle (a pole row) is as near as its nearest corner.
        Assert.Equal(Vector3.Distance(p, Vector3.Zero), MeshLod.DistanceToTriangle(p, Vector3.Zero, Vector3.Zero, Vector3.Zero), 4);
    }

    [Fact]
    public void SphereErrorMatchesTheLostBulge()
    {
        var full = MeshBuilder.Sphere(0.5f, 16, 12);
        var first = MeshLod.Build(full).levels[0];
        // Every other meridian: eight segments round, so the flat faces sink by r(1 - cos(pi/8)) at their middle.
        float sag = 0.5f * (1f - MathF.Cos(MathF.PI / 8));
        // The sag is 0.5 * (1 - 0.9239), about 0.038, so the error must lie between about 0.034
        // and 0.095. The upper side is wide because rings are thinned as well as meridians and the
        // two losses add up.
        Assert.InRange(first.error, sag * 0.9f, sag * 2.5f);
        // Thinning keeps existing vertices instead of averaging them, so they still lie on the
        // sphere of radius 0.5.
        Assert.All(first.mesh.vertices, v => Assert.Equal(0.5f, v.Length(), 3));
    }

    [Fact]
    public void EditsAndFatnessMadeBeforeBuildingCarryOver()
    {
        var half = MeshBuilder.Sphere(0.5f, 18, 12);
        // Flattens the lower half onto Y = 0 by writing into the existing array, which leaves the
        // grid usable; replacing the array with one of another length does not, as the no-levels
        // cases show. Averaged or rebuilt vertices would lose this edit.
        for (int i = 0; i < half.vertices.Length; i++) if (half.vertices[i].Y < 0f) half.vertices[i] = half.vertices[i] with { Y = 0f };
        MeshBuilder.AddFatness(half, 0.2f);
        var level = MeshLod.Build(half).levels[0].mesh;
        Assert.All(level.vertices, v => Assert.True(v.Y >= 0f));
        Assert.NotNull(level.blendShapeDeltas);
        Assert.Equal(level.vertices.Length, level.blendShapeDeltas!.Length);
        // Each kept vertex keeps its own fatness delta.
        for (int k = 0; k < level.vertices.Length; k++)
        {
            // Exact equality is intended: a kept vertex is a copy, so a missing match means it was
            // moved or interpolated.
            int src = Array.IndexOf(half.vertices, level.vertices[k]);
            Assert.True(src >= 0);
            // Several source vertices can share a position, at the seam, the poles and the
            // flattened half, yet have different deltas. Any delta belonging to that position is
            // therefore accepted, not just that of the first match.
            Assert.Contains(level.blendShapeDeltas[k], Enumerable.Range(0, half.vertices.Length).Where(i => half.vertices[i] == level.vertices[k]).Select(i => half.blendShapeDeltas![i]));
        }
    }

    public static TheoryData<string> NoLevels => new() { "arrays replaced", "no grid", "grid joined to a loose vertex", "too small to thin", "capped cylinder" };

    [Theory]
    [MemberData(nameof(NoLevels))]
    public void MeshesThatCannotBeThinnedSafelyGetNoLevels(string kind)
    {
        Mesh m;
        switch (kind)
        {
            case "arrays replaced":
                m = MeshBuilder.Sphere();
                // Drops three vertices while the grid data still describes the old count, so the
                // grid no longer fits the mesh.
                m.vertices = m.vertices[..^3];
                break;
            case "no grid":
                m = new Mesh { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, triangles = new[] { 0, 1, 2 } };
                break;
            case "grid joined to a loose vertex":
            {
                // Adds a triangle from grid vertices 0 and 1 to a new vertex outside the grid.
                // Thinning could remove a vertex which that triangle still needs.
                m = MeshBuilder.Sphere(0.5f, 8, 6);
                var v = m.vertices.ToList(); v.Add(new Vector3(0, 2, 0));
                m.vertices = v.ToArray();
                m.triangles = m.triangles.Concat(new[] { 0, 1, v.Count - 1 }).ToArray();
                // The grid data is rebuilt with the new lengths so that the counts agree; the
                // refusal must then come from the joining triangle and not from a length mismatch.
                m.grids = new MeshGrids(m.grids!.surfaces, m.vertices.Length, m.triangles.Length);
                break;
            }
            case "capped cylinder":
                m = MeshBuilder.Cylinder(0.5f, 1f, 18);
                break;
            default:
                // A plain box stands for the shape that is too small to thin.
                m = MeshBuilder.Box(Vector3.One);
                break;
        }
        Assert.Empty(MeshLod.Build(m).levels);
    }

    [Fact]
    public void PickTakesTheCoarsestLevelWithinTheAllowedError()
    {
        var full = MeshBuilder.Sphere(0.5f, 32, 24);
        var lod = MeshLod.Build(full);
        Assert.True(lod.levels.Length >= 2);
        // Half of the first level's error admits no level, so the full mesh itself is returned.
        Assert.Same(full, lod.Pick(full, lod.levels[0].error * 0.5f, 1f));
        // The limit is inclusive: an allowance exactly equal to a level's error accepts that
        // level.
        Assert.Same(lod.levels[0].mesh, lod.Pick(full, lod.levels[0].error, 1f));
        // The last argument scales the allowance: (error / 0.5) * 0.5 comes back to the second
        // level's error exactly, since halving and doubling lose nothing in floating point.
        Assert.Same(lod.levels[1].mesh, lod.Pick(full, lod.levels[1].error / 0.5f, 0.5f));
        Assert.Same(lod.levels[^1].mesh, lod.Pick(full, 1000f, 1f));
    }

    [Fact]
    public void CompositesKeepTheirGridsOnlyWhenEveryPartHasOne()
    {
        var sphere = MeshBuilder.Sphere(0.5f, 12, 8);
        // The second sphere is mirrored in X, which reverses its winding unless the builder turns
        // its triangles round again.
        var both = new MeshBuilder().Add(sphere, Matrix4x4.CreateTranslation(1, 0, 0)).Add(sphere, Matrix4x4.CreateScale(-1, 1, 1)).ToMesh();
        var levels = MeshLod.Build(both).levels;
        Assert.NotEmpty(levels);
        // Both halves thinned alike, the mirrored one still facing out.
        Assert.Equal(MeshLod.Build(sphere).levels[0].mesh.vertices.Length * 2, levels[0].mesh.vertices.Length);
        // Looser than the 1e-5 used for single shapes, because moved vertices add rounding error
        // to the sum.
        Assert.True(OpenArea(levels[0].mesh) < 1e-3f);

        var loose = new Mesh { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, triangles = new[] { 0, 1, 2 } };
        // One part without a grid is enough to leave the whole composite without grids, even
        // though the sphere has one.
        var mixed = new MeshBuilder().Add(sphere, Matrix4x4.Identity).Add(loose, Matrix4x4.Identity).ToMesh();
        Assert.Null(mixed.grids);
    }
}
