/*
 * Sets an animator parameter's kind; Float is 0, hence the default.
 */
namespace Snackhouse.Engine;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }
