namespace Snackhouse.Engine;

/// <summary>A leaf that succeeds when its predicate holds and fails otherwise.</summary>
public sealed class ConditionNode : BehaviourTreeNode
{
    readonly Func<bool> predicate;

    public ConditionNode(string name, Func<bool> predicate) : base(name)
    {
        this.predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
    }

    protected override TaskStatus OnTick(BehaviourTree tree) => predicate() ? TaskStatus.Success : TaskStatus.Failure;
}
