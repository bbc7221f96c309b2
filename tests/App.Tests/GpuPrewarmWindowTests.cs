using System.Numerics;
using Raylib_cs;
using Snackhouse.Engine;
using Snackhouse.Engine.RaylibBackend;
using Snackhouse.TestSupport;

namespace Snackhouse.App.Tests;

/// <summary>
/// The GPU warm-up runs before the first frame, on the GL state raylib set up when the window
/// opened: it must hand that state back as it found it and leave nothing on the screen, or the
/// first frame's picture would differ from what it draws without the warm-up.
/// </summary>
[Collection("World")]
public class GpuPrewarmWindowTests
{
    [WindowFact]
    public unsafe void AfterTheWarmUpAFrameDrawsAsIfItNeverRan()
    {
        World.Reset();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 48, "gpu warm-up");
        var renderer = new RaylibRenderer();
        var painter = new UiPainter();
        try
        {
            Matrix4x4 projection = Rlgl.GetMatrixProjection(), modelView = Rlgl.GetMatrixModelview();
            renderer.Prewarm();
            painter.PrepareFonts();
            painter.Prewarm();
            Assert.True(painter.Fonts.isLoaded, "the font atlas was not made");
            Assert.Equal(projection, Rlgl.GetMatrixProjection());
            Assert.Equal(modelView, Rlgl.GetMatrixModelview());

            // A frame as the window draws it: cleared, then 2D on top. The warm-up drew in the bottom-left corner.
            var back = new Raylib_cs.Color((byte)24, (byte)20, (byte)30, (byte)255);
            var box = new Raylib_cs.Color((byte)200, (byte)40, (byte)90, (byte)255);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(back);
            Raylib.DrawRectangle(40, 0, 24, 16, box);
            Rlgl.DrawRenderBatchActive();
            var shot = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            try
            {
                // (x, y from the top, expected): the warm-up's corner, the middle, and the box where raylib's 2D projection puts it.
                (int x, int y, Raylib_cs.Color want)[] cases = [(0, 47, back), (1, 46, back), (32, 24, back), (50, 8, box), (30, 8, back)];
                foreach (var (x, y, want) in cases)
                {
                    var got = Raylib.GetImageColor(shot, x, y);
                    Assert.True((got.R, got.G, got.B) == (want.R, want.G, want.B), $"pixel ({x}, {y}) is {got.R},{got.G},{got.B}, not {want.R},{want.G},{want.B}");
                }
            }
            finally { Raylib.UnloadImage(shot); }
        }
        finally
        {
            painter.Shutdown();
            renderer.ReleaseGpu();
            Raylib.CloseWindow();
            World.Reset();
        }
    }
}
