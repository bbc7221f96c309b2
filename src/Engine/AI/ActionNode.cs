namespace Snackhouse.Engine;

/// <summary>A leaf that calls game code and returns what it says.</summary>
public sealed class ActionNode : BehaviourTreeNode
{
    readonly Func<TaskStatus> action;

    public ActionNode(string name, Func<TaskStatus> action) : base(name)
    {
        this.action = action ?? throw new ArgumentNullException(nameof(action));
    }

    protected override TaskStatus OnTick(BehaviourTree tree) => action();
}
