using Snackhouse.Engine.RaylibBackend;

namespace Snackhouse.Engine.Tests.Rendering;

public class UiCornerTests
{
    // How far the chords of a quarter circle cut into n pieces stray from the arc, in pixels.
    static float Stray(float radiusPx, int segments) => radiusPx * (1f - MathF.Cos(MathF.PI / 4f / segments));

    [Theory]
    [InlineData(3f)]
    [InlineData(12f)]
    [InlineData(29f)]
    [InlineData(34f)]
    [InlineData(40f)]
    [InlineData(90f)]
    [InlineData(400f)]
    public void RoundedCornersTakeTheFewestSegmentsThatKeepToTheArc(float radiusPx)
    {
        int n = UiPainter.CornerSegments(radiusPx);
        Assert.InRange(n, 4, 12);
        // Within the bound unless capped at the old fixed count; one fewer would not be (unless at the floor).
        if (n < 12) Assert.True(Stray(radiusPx, n) <= UiPainter.CornerMaxStrayPixels, $"{n} segments stray {Stray(radiusPx, n)} px at r={radiusPx}");
        if (n > 4) Assert.True(Stray(radiusPx, n - 1) > UiPainter.CornerMaxStrayPixels, $"{n - 1} segments would do at r={radiusPx}");
    }

    [Fact]
    public void LargerCornersNeverTakeFewerSegments()
    {
        int last = 0;
        for (float r = 0f; r <= 600f; r += 0.5f)
        {
            int n = UiPainter.CornerSegments(r);
            Assert.True(n >= last, $"r={r}: {n} after {last}");
            last = n;
        }
        Assert.Equal(12, last);
    }
}
