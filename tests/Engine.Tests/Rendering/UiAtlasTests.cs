/*
 * Tests UiAtlas, which packs small pictures into one square page with padding round each. TryPlace
 * is checked for staying inside the page, keeping boxes apart and refusing what does not fit;
 * CopyPadded is checked pixel by pixel.
 */
using Snackhouse.Engine.RaylibBackend;

namespace Snackhouse.Engine.Tests.Rendering;

public class UiAtlasTests
{
    /// <summary>
    /// Strict comparisons, so boxes that merely share an edge do not count as overlapping.
    /// </summary>
    static bool Overlap((int x, int y, int w, int h) a, (int x, int y, int w, int h) b) =>
        a.x < b.x + b.w && b.x < a.x + a.w && a.y < b.y + b.h && b.y < a.y + a.h;

    [Fact]
    public void PlacedPicturesKeepTheirPaddingApartAndInsideThePage()
    {
        const int size = 64, pad = 2;
        var atlas = new UiAtlas(size, pad);
        var sizes = new (int w, int h)[] { (20, 10), (20, 25), (16, 16), (30, 8), (8, 30), (10, 10), (40, 12) };
        var boxes = new List<(int x, int y, int w, int h)>();
        foreach (var (w, h) in sizes)
        {
            if (!atlas.TryPlace(w, h, out int x, out int y)) break;
            // TryPlace returns the corner of the picture itself, so the padding is taken off to
            // get the whole occupied box.
            var box = (x - pad, y - pad, w + 2 * pad, h + 2 * pad);
            Assert.True(box.Item1 >= 0 && box.Item2 >= 0 && box.Item1 + box.Item3 <= size && box.Item2 + box.Item4 <= size, $"{w}x{h} at {x},{y} leaves the page");
            foreach (var other in boxes) Assert.False(Overlap(box, other), $"{w}x{h} at {x},{y} overlaps {other}");
            boxes.Add(box);
        }
        // Guards against a packer that passes by refusing early, since the loop stops at the first
        // refusal.
        Assert.True(boxes.Count >= 4, $"only {boxes.Count} of {sizes.Length} fitted a page with room for more");
    }

    /// <summary>
    /// An empty picture is refused too. The other two need 61 + 2 * 2 = 65 pixels on a page of 64.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(61, 4)] // with its padding wider than the page
    [InlineData(4, 61)]
    public void PicturesThatCannotFitAreRefused(int w, int h) => Assert.False(new UiAtlas(64, 2).TryPlace(w, h, out _, out _));

    [Fact]
    public void AFullPageRefusesAndKeepsRefusing()
    {
        var atlas = new UiAtlas(32, 1);
        int placed = 0;
        while (atlas.TryPlace(14, 14, out _, out _)) placed++;
        Assert.Equal(4, placed); // 16 by 16 with padding: two a row, two rows
        Assert.False(atlas.TryPlace(1, 1, out _, out _));
    }

    [Fact]
    public void PaddingRepeatsTheEdgePixels()
    {
        // 2x2 picture, pixel value = its index; one pixel of padding all round gives 4x4.
        var src = new byte[2 * 2 * 4];
        // All four channels of pixel i hold i + 1, so an untouched zero byte in the output cannot
        // pass for a copied pixel.
        for (int i = 0; i < 4; i++) src.AsSpan(i * 4, 4).Fill((byte)(i + 1));
        var dst = new byte[4 * 4 * 4];
        UiAtlas.CopyPadded(src, 2, 2, 1, dst);
        int[,] expected = { { 1, 1, 2, 2 }, { 1, 1, 2, 2 }, { 3, 3, 4, 4 }, { 3, 3, 4, 4 } };
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                for (int c = 0; c < 4; c++) Assert.Equal(expected[y, x], dst[(y * 4 + x) * 4 + c]);
    }
}
