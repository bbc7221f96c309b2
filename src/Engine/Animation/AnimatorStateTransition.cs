namespace Snackhouse.Engine;

/// <summary>
/// A move from one state (or from any state when <see cref="sourceState"/> is empty) to another, when
/// every condition holds and, with <see cref="hasExitTime"/>, the source state's normalized time
/// passes <see cref="exitTime"/>. The states blend over <see cref="duration"/> seconds.
/// </summary>
[Serializable]
public sealed class AnimatorStateTransition
{
    /// <summary>Name of the source state; empty for an Any State transition.</summary>
    public string sourceState = "";
    public string destinationState = "";
    public List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    /// <summary>Normalized time of the source state: below 1 it is reached once per loop, from 1 on once.</summary>
    public float exitTime = 1f;
    public float duration = 0.1f;
    /// <summary>For Any State transitions: may it restart the state it is already in.</summary>
    public bool canTransitionToSelf;

    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition { parameter = parameter, mode = mode, threshold = threshold });
        return this;
    }

    /// <summary>A trigger or bool condition (<see cref="AnimatorConditionMode.If"/>).</summary>
    public AnimatorStateTransition When(string parameter) => When(parameter, AnimatorConditionMode.If);

    public AnimatorStateTransition ExitTime(float normalizedTime)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }

    public AnimatorStateTransition Duration(float seconds)
    {
        duration = seconds;
        return this;
    }
}
