namespace Snackhouse.Engine;

/// <summary>Text metrics for layout; the window backend plugs in the real font, headless runs use an estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of the characters at that font size, in canvas units.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);
    /// <summary>Distance between baselines of two lines at line spacing 1.</summary>
    float LineHeight(float fontSize);
}
