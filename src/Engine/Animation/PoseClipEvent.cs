namespace Snackhouse.Engine;

/// <summary>A named callback at a normalized time of a clip (for example "EatEnd" at 1).</summary>
[Serializable]
public sealed class PoseClipEvent
{
    public float normalizedTime;
    public string functionName = "";
}
