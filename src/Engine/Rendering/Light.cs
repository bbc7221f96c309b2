using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// A light. The renderer uses the first enabled directional light (its forward is the direction
/// the light travels); without one it uses a warm light from the upper front left.
/// </summary>
public sealed class Light : Behaviour
{
    static readonly List<Light> live = new();

    // Destroying the objects empties it; the reset makes sure nothing stale survives a failed destroy.
    static Light() => ResetRegistry.Register(typeof(Light), live.Clear);

    public LightType type = LightType.Directional;
    public Color color = new(1f, 0.95f, 0.86f, 1f);
    public float intensity = 1f;
    public float range = 10f;

    public static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(-0.4f, -0.75f, -0.75f));

    public static IReadOnlyList<Light> Live => live;

    /// <summary>The light the renderer uses, or null for the default one.</summary>
    public static Light? main
    {
        get
        {
            foreach (var l in live) if (l.type == LightType.Directional) return l;
            return null;
        }
    }

    protected internal override void OnEnable() { if (!live.Contains(this)) live.Add(this); }
    protected internal override void OnDisable() => live.Remove(this);
}
