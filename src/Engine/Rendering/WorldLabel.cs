using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// Text and an optional bar floating at the object (plus <see cref="offset"/>), always facing the
/// camera. Sizes are in metres, so labels shrink with distance like the world around them.
/// </summary>
public sealed class WorldLabel : Behaviour
{
    static readonly List<WorldLabel> live = new();

    // Destroying the objects empties it; the reset makes sure nothing stale survives a failed destroy.
    static WorldLabel() => ResetRegistry.Register(typeof(WorldLabel), live.Clear);

    public string text = "";
    public Color color = Color.white;
    public Color outlineColor = new(0.15f, 0.1f, 0.2f, 0.9f);
    /// <summary>Height of a line of text in metres.</summary>
    public float textSize = 0.28f;
    public Vector3 offset;
    /// <summary>Fill of the bar 0..1; below 0 no bar is drawn.</summary>
    public float fill = -1f;
    public Color barColor = new(0.4f, 0.85f, 0.35f, 1f);
    public Color barBackColor = new(0.1f, 0.1f, 0.15f, 0.7f);
    /// <summary>Bar width and height in metres.</summary>
    public Vector2 barSize = new(0.8f, 0.1f);
    /// <summary>A second alpha factor on everything the label draws, for layout fades that leave <see cref="color"/> to its owner.</summary>
    public float fade = 1f;

    public static IReadOnlyList<WorldLabel> Live => live;

    public Vector3 worldPosition => transform.position + offset;

    protected internal override void OnEnable() { if (!live.Contains(this)) live.Add(this); }
    protected internal override void OnDisable() => live.Remove(this);
}
