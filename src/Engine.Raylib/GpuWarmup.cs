using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EMesh = Snackhouse.Engine.Mesh;

namespace Snackhouse.Engine.RaylibBackend;

/// <summary>
/// Tiny draws that make the GL driver do its first-use work before the first frame. Software GL
/// compiles a program's machine code for each combination of depth, cull and texture state the
/// first time it draws with it (several milliseconds each); drawn here, a few pixels in a corner
/// of the back buffer that the first frame clears, that work is done while the window waits for
/// the world. Main thread, with the window's GL context; nothing here touches the world.
/// </summary>
internal static unsafe class GpuWarmup
{
    /// <summary>Depth test, depth writes and face culling (of the back faces, or the front ones), as a pass sets them.</summary>
    public readonly record struct State(bool depthTest, bool depthMask, bool cull, bool cullFront = false);

    /// <summary>Opaque meshes and batches.</summary>
    public static readonly State Opaque = new(true, true, true);
    /// <summary>Outline hulls: their back faces drawn, the front ones culled.</summary>
    public static readonly State Hull = new(true, true, true, cullFront: true);
    /// <summary>Transparent surfaces: tested, not written.</summary>
    public static readonly State Transparent = new(true, false, true);
    /// <summary>Blob shadows and particles: tested, not written, both faces.</summary>
    public static readonly State Decal = new(true, false, false);
    /// <summary>X-ray silhouettes: over everything.</summary>
    public static readonly State Overlay = new(false, false, true);
    /// <summary>World labels and the UI, after the 3D passes turned the depth test off.</summary>
    public static readonly State Flat2D = new(false, true, true);

    /// <summary>One triangle each way round (so culling keeps one), laid out as every engine mesh is on the GPU.</summary>
    public static GpuMesh? Triangles()
    {
        var m = new EMesh("gpu warm-up")
        {
            vertices = [new(-1f, -1f, 0f), new(-0.99f, -1f, 0f), new(-1f, -0.99f, 0f)],
            normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            triangles = [0, 1, 2, 0, 2, 1],
        };
        return GpuMesh.Create(m, 0f, false);
    }

    /// <summary>Clip space is the drawing space from here until <see cref="End"/>: the warm-up shapes sit in the corner.</summary>
    public static void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
    }

    public static void Apply(State s)
    {
        Rlgl.DrawRenderBatchActive();
        if (s.depthTest) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
        if (s.depthMask) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        if (s.cull) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
        Rlgl.SetCullFace(s.cullFront ? 0 : 1);
    }

    /// <summary>A textured quad through raylib's own batch and shader (shadows, particles, labels, the UI).</summary>
    public static void Quad(uint textureId)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 128);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(-1f, -0.99f, 0f);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(-0.99f, -0.99f, 0f);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(-0.99f, -1f, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Back to raylib's state after opening the window, then waits until the driver has done the work.</summary>
    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Finish();
    }

    [DllImport("libGL.so.1", EntryPoint = "glFinish")] static extern void glFinish();
    static bool finishFailed;

    // Software GL draws on its own threads: without this the compiled code may still be on its way.
    static void Finish()
    {
        if (finishFailed) return;
        try { glFinish(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { finishFailed = true; }
    }
}
