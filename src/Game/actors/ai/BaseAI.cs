namespace Snackhouse.Game;

/// <summary>Base of the computer-controlled characters: a behaviour tree ticked once per frame.</summary>
public class BaseAI : Behaviour
{
    [NonSerialized] public BaseControl? control;
    [NonSerialized] protected BehaviourTree? _tree;
}
