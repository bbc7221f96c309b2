namespace Snackhouse.Engine;

/// <summary>One clip of a state's 1D blend, used fully at <see cref="threshold"/> of the blend parameter.</summary>
[Serializable]
public sealed class PoseBlendMotion
{
    public float threshold;
    public PoseClip? clip;
}
