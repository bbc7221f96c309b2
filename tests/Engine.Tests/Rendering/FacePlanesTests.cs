/*
 * Checks the face planes that let batches skip triangles turned away from the eye. FacePlanes
 * caches one plane per triangle in the mesh's own space, and LocalEye brings the eye into that
 * space, so a face is judged without transforming its vertices. The tests do the slow version,
 * placing each triangle in the world and finding its side there, and require both answers to
 * agree. A second test makes sure that the cache follows a changed mesh.
 */
using System.Numerics;
using Snackhouse.Engine.RaylibBackend;

namespace Snackhouse.Engine.Tests.Rendering;

/// <summary>The batches keep a part's faces by a test in the part's own space: it must agree with the eye's side of each placed triangle.</summary>
public class FacePlanesTests
{
    /// <summary>
    /// These matrices act on row vectors, so the product applies from left to right: scale first,
    /// then turn, then move. Another order would skew the part or swing it round the origin.
    /// </summary>
    static Matrix4x4 Place(Vector3 scale, Vector3 euler, Vector3 at) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Rotation.Euler(euler)) * Matrix4x4.CreateTranslation(at);

    /// <summary>
    /// The mirrored rows have one negative scale and so a negative determinant, which reverses the
    /// winding of the placed triangles. The bool picks an orthographic eye.
    /// </summary>
    public static TheoryData<string, Matrix4x4, bool> Placements => new()
    {
        { "unit, in place", Matrix4x4.Identity, false },
        { "turned and moved", Place(Vector3.One, new(20f, 130f, -35f), new(1.5f, 0.4f, -2f)), false },
        { "squashed unevenly", Place(new(0.2f, 1.4f, 0.6f), new(-40f, 10f, 75f), new(-0.8f, 0.2f, 0.5f)), false },
        { "mirrored", Place(new(-0.5f, 0.5f, 0.5f), new(0f, 60f, 0f), new(0.3f, 0f, -1f)), false },
        { "small and far", Place(new(0.03f, 0.03f, 0.05f), new(15f, -80f, 5f), new(3f, 0.1f, -6f)), false },
        { "orthographic, squashed", Place(new(0.4f, 1f, 2f), new(30f, 45f, 0f), new(0.5f, 0f, 0.5f)), true },
        { "orthographic, mirrored", Place(new(1f, -1f, 1f), new(0f, 0f, 20f), Vector3.Zero), true },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void KeepsEveryFaceTurnedToTheEyeAndDropsTheOnesTurnedAway(string what, Matrix4x4 model, bool ortho)
    {
        var cache = new FacePlanes();
        var eyes = new[] { new Vector3(0f, 5.5f, 3.4f), new Vector3(-4f, 1f, -3f), new Vector3(2f, -3f, 0.5f) };
        foreach (var mesh in new[] { MeshBuilder.Sphere(0.5f, 12, 8), MeshBuilder.RoundedBox(new Vector3(1f, 0.6f, 0.8f), 0.1f, 2) })
        {
            var fp = cache.For(mesh);
            Assert.Equal(mesh.triangles.Length / 3, fp.planes.Length);
            foreach (var at in eyes)
            {
                // The eye looks at the part's own origin, wherever the placement puts it.
                var forward = Vector3.Normalize(model.Translation - at);
                var eye = new DynamicBatch.Eye(at, forward, ortho);
                Assert.True(FacePlanes.LocalEye(fp, model, eye, out var local, out float tol), what);
                int facing = 0, away = 0;
                for (int t = 0; t < fp.planes.Length; t++)
                {
                    var tri = mesh.triangles;
                    var p0 = Vector3.Transform(mesh.vertices[tri[t * 3]], model);
                    var p1 = Vector3.Transform(mesh.vertices[tri[t * 3 + 1]], model);
                    var p2 = Vector3.Transform(mesh.vertices[tri[t * 3 + 2]], model);
                    // Clockwise front faces; a mirroring matrix turns the placed winding round.
                    var outward = Vector3.Cross(p1 - p0, p2 - p0) * MathF.Sign(model.GetDeterminant());
                    // Orthographic sight lines are parallel, so the way to the eye is the same for
                    // each face; in perspective it depends on the face's position.
                    var to = ortho ? -forward : at - p0;
                    float cos = Vector3.Dot(outward, to) / (outward.Length() * to.Length());
                    bool kept = Vector4.Dot(fp.planes[t], local) >= -tol;
                    // Between the two limits a face is seen almost edge on, and rounding may
                    // decide either way, so neither answer is checked. The band is wider on the
                    // far side: an extra face kept is merely drawn, while a visible one dropped
                    // would leave a hole.
                    if (cos > 1e-3f) { Assert.True(kept, $"{what}: face {t} turned to the eye was dropped"); facing++; }
                    if (cos < -1e-2f) { Assert.False(kept, $"{what}: face {t} turned away was kept"); away++; }
                }
                // Each view must contain faces of both kinds, or the checks above could pass
                // without testing anything.
                Assert.True(facing > 0 && away > 0, what);
            }
        }
    }

    [Fact]
    public void PlanesFollowTheMeshWhenItsArraysChange()
    {
        var cache = new FacePlanes();
        var mesh = MeshBuilder.Sphere(0.5f, 8, 6);
        // The plane is a struct, so this is a copy that later changes in the cache cannot touch.
        var before = cache.For(mesh).planes[0];
        for (int i = 0; i < mesh.vertices.Length; i++) mesh.vertices[i] += new Vector3(0f, 2f, 0f);
        // The vertices were edited in place and the array is still the same object, so the change
        // is announced to the mesh before the planes are asked for again.
        mesh.MarkChanged();
        var after = cache.For(mesh).planes[0];
        // Lifted by 2: the same direction, the offset moved by 2 along it.
        Assert.Equal(before.Y, after.Y, 4);
        // W is minus the dot product of the normal and a point on the face. A normal of (0, 1, 0)
        // at height 0.5 has W -0.5, and after the lift -2.5.
        Assert.Equal(before.W - 2f * before.Y, after.W, 4);
    }
}
