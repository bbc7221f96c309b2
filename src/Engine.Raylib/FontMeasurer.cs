using Snackhouse.Engine;

namespace Snackhouse.Engine.RaylibBackend;

/// <summary>Text metrics from the loaded atlas; a new instance per atlas build so cached line breaks are redone.</summary>
public sealed class FontMeasurer : ITextMeasurer
{
    readonly FontCache cache;
    public readonly int generation;

    public FontMeasurer(FontCache cache) { this.cache = cache; generation = cache.generation; }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            w += cache.Advance(cp, fontSize);
        }
        return w;
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
