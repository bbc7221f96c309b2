using System.Numerics;

namespace Snackhouse.Engine.RaylibBackend;

/// <summary>
/// Boxes of the opaque geometry drawn before the x-ray silhouettes, to tell which characters may be
/// hidden. A silhouette shows only where something drawn earlier is nearer, so a part whose box no
/// earlier box can cover from the camera needs none. The test is conservative: a part is skipped only
/// when every box is either apart from it on screen or on the far side of a plane between them.
/// </summary>
internal sealed class XRayOccluders
{
    /// <summary>A box and, once a part asked about it, its screen rectangle (most boxes never need one: the floor
    /// under a character and the walls behind it are told apart by a plane first).</summary>
    struct Entry { public Vector3 min, max; public Vector4 rect; public bool hasRect; }

    Entry[] entries = new Entry[256];
    int count;
    Matrix4x4 viewProj;
    Vector3 eye, forward;
    bool orthographic;

    public int Count => count;

    public void Begin(in Matrix4x4 viewProjection, Vector3 eyePosition, Vector3 eyeForward, bool ortho)
    {
        count = 0;
        viewProj = viewProjection; eye = eyePosition; forward = eyeForward; orthographic = ortho;
    }

    public void Add(in Bounds b)
    {
        if (count == entries.Length) Array.Resize(ref entries, count * 2);
        ref var e = ref entries[count++];
        e.min = b.min; e.max = b.max;
        e.hasRect = false;
    }

    /// <summary>False when nothing added can be in front of any point of <paramref name="b"/>.</summary>
    public bool MayHide(in Bounds b)
    {
        Vector3 mn = b.min, mx = b.max;
        Vector4 rect = default;
        bool hasRect = false;
        for (int i = 0; i < count; i++)
        {
            ref var o = ref entries[i];
            // Both tests must fail for the box to hide the part; the plane test needs no projection, so it goes first.
            if (Apart(o.min, o.max, mn, mx)) continue;
            if (!o.hasRect) { o.rect = ScreenRect(o.min, o.max); o.hasRect = true; }
            if (!hasRect) { rect = ScreenRect(mn, mx); hasRect = true; }
            if (o.rect.X > rect.Z || rect.X > o.rect.Z || o.rect.Y > rect.W || rect.Y > o.rect.W) continue;
            return true;
        }
        return false;
    }

    /// <summary>An axis plane has the occluder on one side and the part and the camera on the other.</summary>
    bool Apart(Vector3 omin, Vector3 omax, Vector3 cmin, Vector3 cmax)
    {
        return Side(omin.X, omax.X, cmin.X, cmax.X, eye.X, forward.X)
            || Side(omin.Y, omax.Y, cmin.Y, cmax.Y, eye.Y, forward.Y)
            || Side(omin.Z, omax.Z, cmin.Z, cmax.Z, eye.Z, forward.Z);
    }

    bool Side(float omin, float omax, float cmin, float cmax, float e, float f)
    {
        // Every ray from the camera to the part stays on the part's side of the plane.
        if (cmin >= omax && (orthographic ? f <= 0f : e >= omax)) return true;
        if (cmax <= omin && (orthographic ? f >= 0f : e <= omin)) return true;
        return false;
    }

    /// <summary>Normalised device rectangle (min x, min y, max x, max y) of a box; the whole screen when it reaches behind the camera.</summary>
    Vector4 ScreenRect(Vector3 mn, Vector3 mx)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector4((i & 1) == 0 ? mn.X : mx.X, (i & 2) == 0 ? mn.Y : mx.Y, (i & 4) == 0 ? mn.Z : mx.Z, 1f);
            var c = Vector4.Transform(p, viewProj);
            if (c.W <= 1e-5f) return new Vector4(float.MinValue, float.MinValue, float.MaxValue, float.MaxValue);
            float x = c.X / c.W, y = c.Y / c.W;
            x0 = MathF.Min(x0, x); y0 = MathF.Min(y0, y); x1 = MathF.Max(x1, x); y1 = MathF.Max(y1, y);
        }
        // A little slack for rounding in the rasterizer.
        const float slack = 1e-3f;
        return new Vector4(x0 - slack, y0 - slack, x1 + slack, y1 + slack);
    }
}
