/*
 * Checks MeshBuilder's shapes and the blend-shape weight that swells them. Primitives feeds a
 * geometric test of size, winding and normals; further tests merge a box with its mirror image and
 * measure a fattened sphere at several weights. The last test goes through a SkinnedMeshRenderer
 * instead of a bare mesh, and so resets the static World around itself.
 */
using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.Engine.Tests.Rendering;

// The blend-shape case makes objects, so it shares the world with the other tests of that collection.
[Collection("World")]
public class MeshTests
{
    /// <summary>
    /// Each row holds a name, the mesh, its expected half size, and whether it encloses a body. The
    /// capsule's height of 1 includes its caps, hence 0.5; the torus reaches 0.4 + 0.1 = 0.5
    /// sideways and 0.1 up.
    /// </summary>
    public static IEnumerable<object[]> Primitives()
    {
        yield return new object[] { "box", MeshBuilder.Box(new Vector3(1, 2, 3)), new Vector3(0.5f, 1f, 1.5f), true };
        yield return new object[] { "rounded box", MeshBuilder.RoundedBox(new Vector3(1, 2, 3), 0.2f), new Vector3(0.5f, 1f, 1.5f), true };
        yield return new object[] { "sphere", MeshBuilder.Sphere(0.5f), new Vector3(0.5f), true };
        yield return new object[] { "capsule", MeshBuilder.Capsule(0.25f, 1f), new Vector3(0.25f, 0.5f, 0.25f), true };
        yield return new object[] { "cylinder", MeshBuilder.Cylinder(0.5f, 2f), new Vector3(0.5f, 1f, 0.5f), true };
        yield return new object[] { "torus", MeshBuilder.Torus(0.4f, 0.1f), new Vector3(0.5f, 0.1f, 0.5f), true };
        // A plane has no inside, so the test of facing away from the core is switched off for it.
        yield return new object[] { "plane", MeshBuilder.Plane(4f, 2f), new Vector3(2f, 0f, 1f), false };
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void PrimitivesHaveTheirSizeAndOutwardFrontFaces(string what, Mesh m, Vector3 extents, bool closed)
    {
        Assert.True(m.triangles.Length > 0, what);
        Assert.Equal(m.vertices.Length, m.normals.Length);
        var e = m.bounds.extents;
        // The slack allows for faceted round shapes, whose vertices need not reach the exact
        // extreme on each axis.
        Assert.True(Vector3.Distance(e, extents) < 0.02f, $"{what}: extents {e}, expected {extents}");
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            int a = m.triangles[t], b = m.triangles[t + 1], c = m.triangles[t + 2];
            var face = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
            // Clockwise front faces: the face normal agrees with the vertex normals.
            Assert.True(Vector3.Dot(face, m.normals[a] + m.normals[b] + m.normals[c]) > 0f, $"{what}: triangle {t / 3} faces inward");
            // Agreement with the normals is not enough, since winding and normals could both be
            // inverted. This second test uses the position relative to the body instead.
            if (closed)
            {
                var centroid = (m.vertices[a] + m.vertices[b] + m.vertices[c]) / 3f;
                // A torus has its centre in the hole, so the direction is taken from the nearest
                // point of its ring, radius 0.4. The other closed shapes are convex around the
                // origin, and the centroid itself serves.
                var fromCore = what == "torus" ? centroid - Vector3.Normalize(new Vector3(centroid.X, 0, centroid.Z)) * 0.4f : centroid;
                Assert.True(Vector3.Dot(face, fromCore) > -1e-5f, $"{what}: triangle {t / 3} points into the body");
            }
        }
        Assert.All(m.normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
    }

    [Fact]
    public void MergingPlacesPartsAndKeepsWindingUnderMirroring()
    {
        var box = MeshBuilder.Box(Vector3.One);
        // Matrices apply left to right, so the second box is mirrored about its own centre and
        // then moved to X = -10. The bounds below follow from that: 10 plus half a box on either
        // side.
        var merged = new MeshBuilder()
            .Add(box, Matrix4x4.CreateTranslation(10, 0, 0))
            .Add(box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-10, 0, 0))
            .ToMesh();
        Assert.Equal(box.vertexCount * 2, merged.vertexCount);
        Assert.Equal(new Vector3(-10.5f, -0.5f, -0.5f), merged.bounds.min);
        Assert.Equal(new Vector3(10.5f, 0.5f, 0.5f), merged.bounds.max);
        var m = merged;
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            int a = m.triangles[t], b = m.triangles[t + 1], c = m.triangles[t + 2];
            var face = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
            // One vertex normal is enough here, because a box face is flat and its corners share
            // the face's direction.
            Assert.True(Vector3.Dot(face, m.normals[a]) > 0f);
        }
    }

    [Fact]
    public void FatnessSwellsSmoothlyWithWeight()
    {
        var body = MeshBuilder.Sphere(0.5f);
        MeshBuilder.AddFatness(body, 0.2f);
        var v0 = new Vector3[body.vertexCount]; var v50 = new Vector3[body.vertexCount]; var v100 = new Vector3[body.vertexCount];
        body.GetBlendedVertices(0f, v0); body.GetBlendedVertices(50f, v50); body.GetBlendedVertices(100f, v100);
        // Width along X. The radius grows by 0.2 at full weight, so the width is 1 + 2 * 0.2 *
        // weight / 100: 1.2 at 50 and 1.4 at 100.
        float W(Vector3[] v) => v.Max(p => p.X) - v.Min(p => p.X);
        Assert.Equal(1f, W(v0), 3);
        Assert.Equal(1.2f, W(v50), 2);
        Assert.Equal(1.4f, W(v100), 2);
        // The bounds must already cover the fully swollen radius of 0.7, whatever the weight, or a
        // fat body could be culled while still in view.
        Assert.True(body.bounds.extents.X >= 0.69f, "bounds hold the full shape");
    }

    [Theory]
    [InlineData(-20f, 0f)]
    [InlineData(40f, 40f)]
    [InlineData(250f, 100f)]
    [InlineData(float.NaN, 0f)]
    public void BlendShapeWeightIsClamped(float set, float expected)
    {
        World.Reset();
        var r = new GameObject("s").AddComponent<SkinnedMeshRenderer>();
        // No mesh has been assigned, so the weight must be stored without one. NaN needs care in
        // the setter, as it passes ordinary range comparisons; it has to end up as 0.
        r.SetBlendShapeWeight(0, set);
        Assert.Equal(expected, r.GetBlendShapeWeight(0));
        // A shape index that was not set reads as zero instead of throwing.
        Assert.Equal(0f, r.GetBlendShapeWeight(3));
        World.Reset();
    }
}
