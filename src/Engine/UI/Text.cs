namespace Snackhouse.Engine;

/// <summary>
/// A text label. Lines wrap at the box width (or overflow it), align by <see cref="alignment"/>, and
/// with <see cref="resizeTextForBestFit"/> the size shrinks until the text fits the box.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public Font? font;
    public int fontSize = 32;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public float lineSpacing = 1f;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;

    public Text() { raycastTarget = false; color = new Color(0.196f, 0.196f, 0.196f, 1f); }

    // Cached layout: redone only when what it depends on changes.
    readonly List<TextLine> lines = new(4);
    string? cachedText;
    float cachedSize = -1, cachedWidth = -1;
    object? cachedMeasurer;

    public Font fontOrDefault => font ?? Font.defaultFont;

    /// <summary>Width of the longest line without wrapping.</summary>
    public override float preferredWidth
    {
        get
        {
            var l = GetLines(fontSize, float.PositiveInfinity);
            float w = 0;
            for (int i = 0; i < l.Count; i++) w = MathF.Max(w, l[i].width);
            return w;
        }
    }

    /// <summary>Height of all lines, wrapped at the current box width when wrapping is on.</summary>
    public override float preferredHeight
    {
        get
        {
            float width = horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform?.rect.width ?? 0 : float.PositiveInfinity;
            return HeightOf(GetLines(fontSize, width).Count, fontSize);
        }
    }

    float HeightOf(int lineCount, float size) =>
        lineCount == 0 ? 0 : TextLayout.measurer.LineHeight(size) * (1 + (lineCount - 1) * MathF.Max(lineSpacing, 0f));

    /// <summary>The font size used in a box of that size (best fit shrinks it; otherwise <see cref="fontSize"/>).</summary>
    public int GetFittedFontSize(float width, float height)
    {
        if (!resizeTextForBestFit) return fontSize;
        var m = TextLayout.measurer;
        // Drawn every frame: the search runs again only when what it depends on changed.
        if (ReferenceEquals(fitText, text) && fitWidth == width && fitHeight == height && ReferenceEquals(fitMeasurer, m)
            && fitMax == resizeTextMaxSize && fitMin == resizeTextMinSize && fitWrap == horizontalOverflow && fitSpacing == lineSpacing)
            return fitSize;
        int hi = Math.Max(resizeTextMaxSize, 1), lo = Math.Clamp(resizeTextMinSize, 1, hi);
        int found = lo;
        for (int s = hi; s > lo; s--)
            if (Fits(s, width, height)) { found = s; break; }
        fitText = text; fitWidth = width; fitHeight = height; fitMeasurer = m;
        fitMax = resizeTextMaxSize; fitMin = resizeTextMinSize; fitWrap = horizontalOverflow; fitSpacing = lineSpacing;
        fitSize = found;
        return found;
    }

    string? fitText;
    float fitWidth = -1, fitHeight = -1, fitSpacing;
    object? fitMeasurer;
    int fitMax, fitMin, fitSize;
    HorizontalWrapMode fitWrap;

    bool Fits(int size, float width, float height)
    {
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        // A size at which a word would have to be cut in two does not fit: shrink instead.
        if (wrap && TextLayout.WidestWord(text, size) > width + 0.01f) return false;
        var l = GetLines(size, wrap ? width : float.PositiveInfinity);
        if (HeightOf(l.Count, size) > height + 0.01f) return false;
        for (int i = 0; i < l.Count; i++) if (l[i].width > width + 0.01f) return false;
        return true;
    }

    /// <summary>The lines of the text at a size in a box of that width (infinite: no wrapping). The list is reused.</summary>
    public List<TextLine> GetLines(float size, float width)
    {
        if (horizontalOverflow == HorizontalWrapMode.Overflow) width = float.PositiveInfinity;
        var m = TextLayout.measurer;
        if (!ReferenceEquals(cachedText, text) || cachedSize != size || cachedWidth != width || !ReferenceEquals(cachedMeasurer, m))
        {
            TextLayout.BreakLines(text, size, width, lines);
            cachedText = text; cachedSize = size; cachedWidth = width; cachedMeasurer = m;
        }
        return lines;
    }

    public override void SetNativeSize()
    {
        if (rectTransform is not RectTransform rt) return;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new System.Numerics.Vector2(preferredWidth, HeightOf(GetLines(fontSize, float.PositiveInfinity).Count, fontSize));
    }
}
