namespace Snackhouse.Engine;

/// <summary>Tints a widget's graphic takes in each state (multiplied with its own colour).</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    public float colorMultiplier;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        disabledColor = new Color(0.6f, 0.6f, 0.6f, 0.6f),
        colorMultiplier = 1f,
    };
}
