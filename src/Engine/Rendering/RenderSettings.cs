using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>Scene-wide lighting values and hooks the renderer reads each frame.</summary>
public static class RenderSettings
{
    public static readonly Color DefaultAmbient = new(0.47f, 0.45f, 0.43f, 1f);

    static RenderSettings() { ResetRegistry.Register(typeof(RenderSettings), Reset); }

    /// <summary>Light every surface gets; about 0.45 keeps shadows soft.</summary>
    public static Color ambientLight { get; set; } = DefaultAmbient;

    /// <summary>Ground height under a point, for blob shadows (set to a physics ray cast); null means y = 0.</summary>
    public static Func<Vector3, float>? groundHeight { get; set; }

    /// <summary>Strength of blob shadows at the ground (0..1).</summary>
    public static float blobShadowStrength { get; set; } = 0.32f;

    static void Reset()
    {
        ambientLight = DefaultAmbient;
        groundHeight = null;
        blobShadowStrength = 0.32f;
    }
}
