namespace Snackhouse.Engine.RaylibBackend;

/// <summary>
/// Shelf packing of small pictures into one square page. Each picture gets a border of its own edge
/// pixels repeated, so bilinear filtering at its edge never reaches a neighbour.
/// </summary>
public sealed class UiAtlas(int size, int padding)
{
    public readonly int size = size, padding = padding;
    int shelfY, shelfHeight, cursorX;

    /// <summary>Where a <paramref name="w"/> by <paramref name="h"/> picture goes (its top-left pixel, inside the padding); false when the page is full.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        int pw = w + 2 * padding, ph = h + 2 * padding;
        if (w <= 0 || h <= 0 || pw > size || ph > size) return false;
        if (cursorX + pw > size) { shelfY += shelfHeight; shelfHeight = 0; cursorX = 0; }
        if (shelfY + ph > size) return false;
        x = cursorX + padding; y = shelfY + padding;
        cursorX += pw;
        shelfHeight = Math.Max(shelfHeight, ph);
        return true;
    }

    /// <summary>
    /// Copies an RGBA picture into <paramref name="dst"/> (a <paramref name="dstWidth"/> wide RGBA block of
    /// w + 2·padding by h + 2·padding pixels), its edge rows and columns repeated into the padding.
    /// </summary>
    public static void CopyPadded(ReadOnlySpan<byte> src, int w, int h, int padding, Span<byte> dst)
    {
        int dw = w + 2 * padding, dh = h + 2 * padding;
        for (int y = 0; y < dh; y++)
        {
            int sy = Math.Clamp(y - padding, 0, h - 1);
            for (int x = 0; x < dw; x++)
            {
                int sx = Math.Clamp(x - padding, 0, w - 1);
                src.Slice((sy * w + sx) * 4, 4).CopyTo(dst.Slice((y * dw + x) * 4, 4));
            }
        }
    }
}
