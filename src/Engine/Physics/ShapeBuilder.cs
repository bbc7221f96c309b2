using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Snackhouse.Engine;

/// <summary>Turns a collider's settings and its transform's scale into a centred world primitive.</summary>
internal static class ShapeBuilder
{
    const float MinDim = 1e-3f;

    // Jitter's capsule runs along y; these turn it onto x or z.
    static readonly Quaternion ToX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    static readonly Quaternion ToZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    /// <param name="spare">a primitive of this collider's that no body holds now: resized and given back
    /// when it is of the kind needed (a collider whose object is scaled in play makes nothing new)</param>
    /// <param name="localRotation">rotation of the primitive relative to the collider's transform</param>
    /// <param name="centerLocal">centre of the primitive in the collider's local (unscaled) space</param>
    public static RigidBodyShape? Build(Collider c, in ShapeDesc shape, Vector3 lossyScale, RigidBodyShape? spare, out Quaternion localRotation, out Vector3 centerLocal)
    {
        var s = Vector3.Abs(lossyScale);
        localRotation = Quaternion.Identity;
        centerLocal = shape.center;
        switch (shape.kind)
        {
            case ShapeKind.Box:
            {
                var size = Vector3.Abs(shape.size) * s;
                size = Vector3.Max(size, new Vector3(MinDim));
                if (spare is BoxShape box) { box.Size = size; return box; }
                return new BoxShape(size.X, size.Y, size.Z);
            }
            case ShapeKind.Sphere:
            {
                float r = MathF.Max(MathF.Abs(shape.radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), MinDim);
                return Sphere(r, spare);
            }
            case ShapeKind.Capsule:
            {
                float axisScale, radial;
                switch (shape.direction)
                {
                    case 0: axisScale = s.X; radial = MathF.Max(s.Y, s.Z); localRotation = ToX; break;
                    case 2: axisScale = s.Z; radial = MathF.Max(s.X, s.Y); localRotation = ToZ; break;
                    default: axisScale = s.Y; radial = MathF.Max(s.X, s.Z); break;
                }
                float r = MathF.Max(MathF.Abs(shape.radius) * radial, MinDim);
                float length = MathF.Abs(shape.height) * axisScale - 2f * r;
                if (length <= MinDim) return Sphere(r, spare);
                if (spare is CapsuleShape capsule) { capsule.Radius = r; capsule.Length = length; return capsule; }
                return new CapsuleShape(r, length);
            }
            default:
            {
                var verts = shape.vertices;
                if (verts is null || verts.Length < 4)
                {
                    Log.Warning($"MeshCollider on '{c.name}': needs at least 4 vertices, has {verts?.Length ?? 0}; no shape");
                    return null;
                }
                Vector3 min = new(float.MaxValue), max = new(float.MinValue);
                foreach (var v in verts) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
                var center = (min + max) * 0.5f;
                centerLocal = center;
                var points = new JVector[verts.Length];
                for (int i = 0; i < verts.Length; i++) points[i] = (verts[i] - center) * lossyScale;
                try { return new PointCloudShape(points); }
                catch (Exception e)
                {
                    Log.Warning($"MeshCollider on '{c.name}': the vertices span no volume ({e.Message}); no shape");
                    return null;
                }
            }
        }
    }

    static SphereShape Sphere(float r, RigidBodyShape? spare)
    {
        if (spare is SphereShape sphere) { sphere.Radius = r; return sphere; }
        return new SphereShape(r);
    }
}
