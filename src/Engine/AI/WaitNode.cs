namespace Snackhouse.Engine;

/// <summary>Running until <see cref="seconds"/> of the tree's clock have passed since it was entered, then success.</summary>
public sealed class WaitNode : BehaviourTreeNode
{
    public readonly float seconds;
    double enteredAt;

    public WaitNode(string name, float seconds) : base(name)
    {
        this.seconds = float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;
    }

    protected override void OnEnter(BehaviourTree tree) => enteredAt = tree.clock;

    protected override TaskStatus OnTick(BehaviourTree tree) =>
        tree.clock - enteredAt >= seconds - 1e-6 ? TaskStatus.Success : TaskStatus.Running;
}
