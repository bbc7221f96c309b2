/*
 * Pairs a parameter name with a test; only Greater, Less, Equals and NotEqual read threshold.
 */
namespace Snackhouse.Engine;

[Serializable]
public sealed class AnimatorCondition
{
    public AnimatorConditionMode mode;
    public string parameter = "";
    public float threshold;
}
