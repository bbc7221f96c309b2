using System.Numerics;

namespace Snackhouse.Engine.RaylibBackend;

/// <summary>The six planes of a view-projection matrix (row vectors, OpenGL depth), for skipping boxes out of sight.</summary>
internal struct Frustum
{
    Vector4 p0, p1, p2, p3, p4, p5;

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // clip = (x, y, z, 1) * m: column j of m gives clip component j; inside is -w <= x, y, z <= w.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum { p0 = c4 + c1, p1 = c4 - c1, p2 = c4 + c2, p3 = c4 - c2, p4 = c4 + c3, p5 = c4 - c3 };
    }

    /// <summary>False only when the box lies wholly outside one plane; a small margin keeps edge cases drawn.</summary>
    public readonly bool Intersects(in Bounds b)
    {
        var c = b.center; var e = b.extents + new Vector3(1e-3f);
        return Inside(p0, c, e) && Inside(p1, c, e) && Inside(p2, c, e) && Inside(p3, c, e) && Inside(p4, c, e) && Inside(p5, c, e);
    }

    static bool Inside(Vector4 p, Vector3 c, Vector3 e)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        float r = Vector3.Dot(e, Vector3.Abs(n));
        return Vector3.Dot(n, c) + p.W + r >= 0f;
    }
}
