using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// A view of the world. Screen points are pixels with (0, 0) at the bottom left and z the distance in
/// front of the camera; viewport points are the same in 0..1. Cameras draw in ascending
/// <see cref="depth"/>; one with a <see cref="targetTexture"/> draws into it instead of the screen.
/// </summary>
public sealed class Camera : Behaviour
{
    static readonly List<Camera> live = new();

    // Destroying the objects empties it; the reset makes sure nothing stale survives a failed destroy.
    static Camera() => ResetRegistry.Register(typeof(Camera), live.Clear);

    public float fieldOfView = 60f;
    public bool orthographic;
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Layers drawn (bit n = layer n).</summary>
    public int cullingMask = -1;
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public Color backgroundColor = new(0.98f, 0.93f, 0.86f, 1f);
    public float depth;
    public RenderTexture? targetTexture;
    /// <summary>Full-screen material over this camera's picture; its "_ColorMul" scales the colours (1 unchanged, 0 black, -1 white).</summary>
    public Material? postProcessMaterial;

    public static IReadOnlyList<Camera> allCameras => live;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera that draws to the screen.</summary>
    public static Camera? main
    {
        get
        {
            Camera? fallback = null;
            foreach (var c in live)
            {
                if (c.gameObject.CompareTag("MainCamera")) return c;
                if (fallback is null && c.targetTexture is null) fallback = c;
            }
            return fallback;
        }
    }

    public int pixelWidth => targetTexture?.width ?? Screen.width;
    public int pixelHeight => targetTexture?.height ?? Screen.height;
    public float aspect => (float)pixelWidth / Math.Max(1, pixelHeight);

    /// <summary>World to view space (left-handed, +z in front of the camera); scale of the object is ignored.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var m = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    /// <summary>View to clip space with OpenGL depth (-1..1); row-vector convention like the rest of System.Numerics.</summary>
    public Matrix4x4 projectionMatrix => Projection(aspect);

    public Matrix4x4 Projection(float aspectRatio)
    {
        float n = nearClipPlane, f = MathF.Max(farClipPlane, n + 0.001f);
        if (orthographic)
        {
            float h = MathF.Max(orthographicSize, 1e-4f), w = h * aspectRatio;
            return new Matrix4x4(1 / w, 0, 0, 0, 0, 1 / h, 0, 0, 0, 0, 2 / (f - n), 0, 0, 0, -(f + n) / (f - n), 1);
        }
        float fy = 1f / MathF.Tan(Mathf.Clamp(fieldOfView, 0.01f, 179f) * Mathf.Deg2Rad * 0.5f);
        return new Matrix4x4(fy / aspectRatio, 0, 0, 0, 0, fy, 0, 0, 0, 0, (f + n) / (f - n), 1, 0, 0, -2 * f * n / (f - n), 0);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(v, 1f), projectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, v.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        return new Vector3(vp.X * pixelWidth, vp.Y * pixelHeight, vp.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 p) => new(p.X / pixelWidth, p.Y / pixelHeight, p.Z);
    public Vector3 ViewportToScreenPoint(Vector3 p) => new(p.X * pixelWidth, p.Y * pixelHeight, p.Z);

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        var t = transform;
        var rot = t.rotation;
        if (orthographic)
        {
            float h = orthographicSize, w = h * aspect;
            var local = new Vector3(nx * w, ny * h, nearClipPlane);
            return new Ray(t.position + Vector3.Transform(local, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        float tanY = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        var dirLocal = new Vector3(nx * tanY * aspect, ny * tanY, 1f);
        var dir = Vector3.Transform(dirLocal, rot);
        return new Ray(t.position + dir * nearClipPlane, dir);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>The world point at screen position (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var vp = ScreenToViewportPoint(screen);
        float nx = vp.X * 2f - 1f, ny = vp.Y * 2f - 1f, z = screen.Z;
        Vector3 local;
        if (orthographic) local = new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, z);
        else
        {
            float tanY = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
            local = new Vector3(nx * tanY * aspect * z, ny * tanY * z, z);
        }
        return transform.position + Vector3.Transform(local, transform.rotation);
    }

    /// <summary>Whether the camera draws objects of that layer.</summary>
    public bool Draws(int layer) => (cullingMask & (1 << layer)) != 0;

    protected internal override void OnEnable() { if (!live.Contains(this)) live.Add(this); }
    protected internal override void OnDisable() => live.Remove(this);
}
