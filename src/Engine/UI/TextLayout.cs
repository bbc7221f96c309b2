namespace Snackhouse.Engine;

/// <summary>
/// Line breaking and measuring shared by layout and drawing, so a text measures the way it draws.
/// Lines break at spaces, between CJK characters, at '\n', and inside words longer than the line.
/// </summary>
public static class TextLayout
{
    sealed class EstimateMeasurer : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
        {
            float w = 0;
            foreach (var ch in text) w += Advance(ch);
            return w * fontSize;
        }

        static float Advance(char c) => c == ' ' ? 0.28f : IsWide(c) ? 1f : 0.58f;

        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }

    static readonly ITextMeasurer estimate = new EstimateMeasurer();
    static ITextMeasurer? current;

    static TextLayout() { }

    /// <summary>The metrics in use; set by the window backend once its font is loaded. Null restores the estimate.</summary>
    public static ITextMeasurer measurer
    {
        get => current ?? estimate;
        set => current = value;
    }

    /// <summary>Characters drawn full-width and breakable anywhere (CJK, kana, Hangul, full-width forms).</summary>
    public static bool IsWide(char c) =>
        c >= 0x1100 && c <= 0x11FF || c >= 0x2E80 && c <= 0x9FFF || c >= 0xAC00 && c <= 0xD7AF || c >= 0xF900 && c <= 0xFAFF || c >= 0xFF00 && c <= 0xFF60;

    /// <summary>
    /// Breaks <paramref name="text"/> into <paramref name="lines"/> (cleared first). A non-positive or
    /// infinite <paramref name="maxWidth"/> breaks only at '\n'. Returns the number of lines.
    /// </summary>
    public static int BreakLines(string? text, float fontSize, float maxWidth, List<TextLine> lines)
    {
        lines.Clear();
        if (string.IsNullOrEmpty(text)) return 0;
        var m = measurer;
        bool wrap = maxWidth > 0 && float.IsFinite(maxWidth);
        int lineStart = 0;
        int n = text.Length;
        while (lineStart <= n)
        {
            int nl = text.IndexOf('\n', lineStart);
            int paraEnd = nl < 0 ? n : nl;
            if (!wrap) AddLine(lines, text, lineStart, paraEnd - lineStart, fontSize, m);
            else WrapParagraph(text, lineStart, paraEnd, fontSize, maxWidth, lines, m);
            if (nl < 0) break;
            lineStart = nl + 1;
        }
        return lines.Count;
    }

    static void WrapParagraph(string text, int start, int end, float fontSize, float maxWidth, List<TextLine> lines, ITextMeasurer m)
    {
        if (start == end) { AddLine(lines, text, start, 0, fontSize, m); return; }
        int lineStart = start;
        while (lineStart < end)
        {
            // Grow the line by break opportunities while it fits.
            int fitEnd = lineStart;
            int i = lineStart;
            while (i < end)
            {
                int next = NextBreak(text, i, end);
                float w = m.MeasureWidth(text.AsSpan(lineStart, TrimEnd(text, lineStart, next) - lineStart), fontSize);
                if (w > maxWidth && fitEnd > lineStart) break;
                if (w > maxWidth)
                {
                    // A single piece wider than the line: cut it by characters.
                    int j = lineStart + 1;
                    while (j < next && m.MeasureWidth(text.AsSpan(lineStart, j + 1 - lineStart), fontSize) <= maxWidth) j++;
                    fitEnd = j;
                    break;
                }
                fitEnd = next;
                i = next;
            }
            AddLine(lines, text, lineStart, TrimEnd(text, lineStart, fitEnd) - lineStart, fontSize, m);
            lineStart = fitEnd;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
    }

    /// <summary>Width of the widest run that may not be broken (a word of non-wide characters), at that size.</summary>
    public static float WidestWord(string? text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return 0f;
        var m = measurer;
        float widest = 0f;
        int i = 0, n = text.Length;
        while (i < n)
        {
            char c = text[i];
            if (c == ' ' || c == '\n' || IsWide(c)) { i++; continue; }
            int start = i;
            while (i < n && text[i] != ' ' && text[i] != '\n' && !IsWide(text[i])) i++;
            widest = MathF.Max(widest, m.MeasureWidth(text.AsSpan(start, i - start), fontSize));
        }
        return widest;
    }

    // End of the next unbreakable piece starting at i (a word with its trailing spaces, or one wide character).
    static int NextBreak(string text, int i, int end)
    {
        if (IsWide(text[i])) { i++; }
        else
        {
            while (i < end && text[i] != ' ' && !IsWide(text[i])) i++;
        }
        while (i < end && text[i] == ' ') i++;
        return i;
    }

    static int TrimEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ') end--;
        return end;
    }

    static void AddLine(List<TextLine> lines, string text, int start, int length, float fontSize, ITextMeasurer m) =>
        lines.Add(new TextLine { start = start, length = length, width = length == 0 ? 0 : m.MeasureWidth(text.AsSpan(start, length), fontSize) });
}
