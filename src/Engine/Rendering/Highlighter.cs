namespace Snackhouse.Engine;

/// <summary>
/// Outline highlight of the object and its children. <see cref="ConstantOn(Color)"/> keeps an
/// outline in a colour until <see cref="ConstantOff"/>; with <see cref="fading"/> it pulses softly.
/// </summary>
public sealed class Highlighter : Behaviour
{
    static readonly List<Highlighter> live = new();

    // Destroying the objects empties it; the reset makes sure nothing stale survives a failed destroy.
    static Highlighter() => ResetRegistry.Register(typeof(Highlighter), live.Clear);

    public Color constantColor = Color.white;
    /// <summary>The outline pulses instead of holding still.</summary>
    public bool fading;
    /// <summary>Outline thickness in metres.</summary>
    public float width = 0.035f;

    [NonSerialized] bool on;

    public static IReadOnlyList<Highlighter> Live => live;

    public bool isOn => on;

    public void ConstantOn(Color color) { constantColor = color; on = true; }
    public void ConstantOn() => on = true;
    public void ConstantOff() => on = false;

    /// <summary>Outline colour now (pulsing when fading).</summary>
    public Color CurrentColor()
    {
        if (!fading) return constantColor;
        float k = 0.55f + 0.45f * MathF.Sin(Time.unscaledTime * 6f);
        return constantColor.WithAlpha(constantColor.a * k);
    }

    protected internal override void OnEnable() { if (!live.Contains(this)) live.Add(this); }
    protected internal override void OnDisable() => live.Remove(this);
}
