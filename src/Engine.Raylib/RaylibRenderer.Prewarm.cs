using System.Numerics;
using Raylib_cs;

namespace Snackhouse.Engine.RaylibBackend;

public sealed unsafe partial class RaylibRenderer
{
    /// <summary>
    /// The renderer's GPU set-up ahead of its first frame: its programs compiled and linked, its own
    /// textures made, and one tiny draw with each program in each state its passes use, so the driver's
    /// first-use work is done while the window waits for the world (see <see cref="GpuWarmup"/>).
    /// Main thread, window open; touches nothing of the world, so the world may be on another thread.
    /// </summary>
    public void Prewarm()
    {
        EnsureReady();
        var tri = GpuWarmup.Triangles();
        if (tri is null) return;
        try
        {
            GpuWarmup.Begin();
            uint white = Rlgl.GetTextureIdDefault();
            rlMaterial.Maps[0].Texture = new RlTexture2D { Id = white, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            plainMaterial.Maps[0].Texture = rlMaterial.Maps[0].Texture;
            // Each program in the states its passes draw it in, and no others: every pair costs a compile.
            Draw(tri, rlMaterial, GpuWarmup.Opaque, GpuWarmup.Hull, GpuWarmup.Transparent);
            Draw(tri, plainMaterial, GpuWarmup.Opaque);
            Draw(tri, flatMaterial, GpuWarmup.Overlay);
            GpuWarmup.Apply(GpuWarmup.Decal);
            GpuWarmup.Quad(softDot.Id);
            GpuWarmup.Apply(GpuWarmup.Flat2D);
            GpuWarmup.Quad(white);
            GpuWarmup.End();
        }
        finally { tri.Release(); }
    }

    static void Draw(GpuMesh tri, Raylib_cs.Material material, params ReadOnlySpan<GpuWarmup.State> states)
    {
        foreach (var state in states)
        {
            GpuWarmup.Apply(state);
            Raylib.DrawMesh(tri.mesh, material, Matrix4x4.Identity);
        }
    }
}
