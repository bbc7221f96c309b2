using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// A box that gives the floor inside it an area type when the navigation mesh is built (hiding spots,
/// liftable furniture, cut-outs with <see cref="NavMesh.NotWalkableArea"/>). It does nothing on its own:
/// whoever collects the build sources turns it into one with <see cref="ToBuildSource"/>.
/// </summary>
public sealed class NavMeshModifierVolume : Behaviour
{
    public Vector3 size = Vector3.One;
    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 center = Vector3.Zero;
    public int area;

    /// <summary>The build source: placed at the box's world centre with the object's rotation, size scaled by |world scale| per axis.</summary>
    public NavMeshBuildSource ToBuildSource()
    {
        var t = transform;
        var s = t.lossyScale;
        var worldSize = new Vector3(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y), size.Z * MathF.Abs(s.Z));
        var m = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.TransformPoint(center));
        return NavMeshBuildSource.Modifier(m, worldSize, area);
    }
}
