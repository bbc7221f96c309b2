namespace Snackhouse.Engine.RaylibBackend;

/// <summary>
/// What the renderer handed to GL: in the last frame and summed over every frame since the renderer
/// started, so a run can report its mean per frame. Under software GL the vertices and triangles are
/// what the main thread pays for (vertex shading and triangle set-up happen there), the draw calls
/// what the driver pays per call.
/// </summary>
public sealed class RenderStats
{
    public int drawCalls { get; private set; }
    public int triangles { get; private set; }
    public int vertices { get; private set; }

    public long frames { get; private set; }
    public long totalDrawCalls { get; private set; }
    public long totalTriangles { get; private set; }
    public long totalVertices { get; private set; }

    /// <summary>Main-thread time summed over the frames: the 3D renderer, the UI painter, and the buffer swap (which waits for the rasterizer).</summary>
    public long sceneTicks, uiTicks, swapTicks;
    /// <summary>Of <see cref="sceneTicks"/>, the time inside the mesh draw calls (software GL shades vertices and sets up triangles there).</summary>
    public long drawTicks;
    /// <summary>Of <see cref="sceneTicks"/>, the draw lists worked out before the swap of the frame before (<see cref="RaylibRenderer.PrepareAhead"/>).</summary>
    public long aheadTicks;
    /// <summary>Frames whose screen camera was readied that way.</summary>
    public long aheadFrames;

    static double Ms(long ticks, long frames) => frames == 0 ? 0 : ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / frames;
    public double meanSceneMs => Ms(sceneTicks, frames);
    public double meanUiMs => Ms(uiTicks, frames);
    public double meanSwapMs => Ms(swapTicks, frames);
    public double meanDrawMs => Ms(drawTicks, frames);
    public double meanAheadMs => Ms(aheadTicks, frames);
    /// <summary>Share of the frames readied before the swap of the frame before.</summary>
    public double aheadShare => frames == 0 ? 0 : (double)aheadFrames / frames;

    public double meanDrawCalls => frames == 0 ? 0 : (double)totalDrawCalls / frames;
    public double meanTriangles => frames == 0 ? 0 : (double)totalTriangles / frames;
    public double meanVertices => frames == 0 ? 0 : (double)totalVertices / frames;

    internal void BeginFrame()
    {
        drawCalls = 0; triangles = 0; vertices = 0;
        frames++;
    }

    internal void Count(int vertexCount, int triangleCount, long ticks)
    {
        drawTicks += ticks;
        drawCalls++; triangles += triangleCount; vertices += vertexCount;
        totalDrawCalls++; totalTriangles += triangleCount; totalVertices += vertexCount;
    }
}

/// <summary>
/// Passes of the frame that SNACKHOUSE_RENDER_OFF (a comma-separated list of these names) switches
/// off, to see what each one costs when measuring; unset, every pass draws.
/// </summary>
[Flags]
public enum RenderPasses
{
    None = 0,
    Static = 1, Dynamic = 2, Single = 4, Outlines = 8, Shadows = 16, Silhouettes = 32,
    Transparent = 64, Particles = 128, Labels = 256, Post = 512, Ui = 1024,
    /// <summary>Coarser copies of meshes that are small on the screen.</summary>
    Lod = 2048,
    /// <summary>The window's overlap: a frame's update and draw lists worked out before the swap of the frame before.</summary>
    Ahead = 4096,
}

public static class RenderSwitches
{
    static RenderPasses? off;

    /// <summary>The passes switched off for this process.</summary>
    public static RenderPasses Off => off ??= Parse(Environment.GetEnvironmentVariable("SNACKHOUSE_RENDER_OFF"));

    public static bool Draws(RenderPasses pass) => (Off & pass) == 0;

    /// <summary>Names are matched without case; unknown ones are ignored with a warning.</summary>
    public static RenderPasses Parse(string? list)
    {
        var result = RenderPasses.None;
        if (string.IsNullOrWhiteSpace(list)) return result;
        foreach (var raw in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (Enum.TryParse<RenderPasses>(raw, true, out var p) && p > RenderPasses.None && !raw.All(char.IsDigit)) result |= p;
            else Log.Warning($"SNACKHOUSE_RENDER_OFF: unknown pass '{raw}'");
        }
        return result;
    }
}
