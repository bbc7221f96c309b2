using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>One procedural curve of a clip: an offset of one property of the bone named <see cref="bone"/>.</summary>
[Serializable]
public sealed class PoseChannel
{
    public string bone = "";
    public PoseProperty property;
    public PoseWave wave = PoseWave.Sine;
    public float baseValue;
    public float amplitude;
    /// <summary>Cycles of the wave over one length of the clip.</summary>
    public float cycles = 1f;
    /// <summary>Offset of the wave in cycles.</summary>
    public float phase;

    /// <summary>The offset at normalized clip time <paramref name="t"/> (0..1).</summary>
    public float Evaluate(float t)
    {
        float u = cycles * t + phase;
        switch (wave)
        {
            case PoseWave.Sine: return baseValue + amplitude * MathF.Sin(2f * MathF.PI * u);
            case PoseWave.Bump: return baseValue + amplitude * MathF.Sin(MathF.PI * Frac(u));
            case PoseWave.Ramp: return baseValue + amplitude * (u >= 1f && t >= 1f ? 1f : Frac(u));
            default: return baseValue;
        }
    }

    static float Frac(float u) => u - MathF.Floor(u);
}
