/*
 * Holds one named animator parameter: a type beside separate float, int and bool defaults.
 */
namespace Snackhouse.Engine;

[Serializable]
public sealed class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorControllerParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}
