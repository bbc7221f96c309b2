namespace Snackhouse.Engine;

/// <summary>Shape of a pose channel over the clip, with u = cycles × normalized time + phase.</summary>
public enum PoseWave
{
    /// <summary>base</summary>
    Constant,
    /// <summary>base + amplitude × sin(2πu)</summary>
    Sine,
    /// <summary>base + amplitude × sin(π × frac(u)): up and back once per cycle.</summary>
    Bump,
    /// <summary>base + amplitude × u (clamped to 0..1 per cycle).</summary>
    Ramp,
}
