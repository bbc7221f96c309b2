namespace Snackhouse.Engine;

/// <summary>
/// A named state: it plays <see cref="clip"/>, or blends <see cref="blendMotions"/> by the float
/// <see cref="blendParameter"/> (a 1D blend: the two clips whose thresholds bracket the value).
/// </summary>
[Serializable]
public sealed class AnimatorState
{
    public string name = "";
    public PoseClip? clip;
    public string blendParameter = "";
    public List<PoseBlendMotion> blendMotions = new();
    public float speed = 1f;

    public AnimatorState Blend(string parameter, float threshold, PoseClip clip)
    {
        blendParameter = parameter;
        blendMotions.Add(new PoseBlendMotion { threshold = threshold, clip = clip });
        blendMotions.Sort(static (a, b) => a.threshold.CompareTo(b.threshold));
        return this;
    }
}
