namespace Snackhouse.Engine;

/// <summary>
/// The mirror of a sequence: tries its children in order until one does not fail. A failure moves on
/// in the same tick; a success ends with success and the next tick starts from the first child;
/// running resumes that child next tick. When every child fails the selector fails.
/// </summary>
public sealed class SelectorNode : BehaviourTreeNode
{
    readonly List<BehaviourTreeNode> children = new();
    int current;

    public SelectorNode(string name) : base(name) { }

    public IReadOnlyList<BehaviourTreeNode> Children => children;

    public void AddChild(BehaviourTreeNode child) => children.Add(child);

    protected override TaskStatus OnTick(BehaviourTree tree)
    {
        for (int i = current; i < children.Count; i++)
        {
            var s = children[i].Tick(tree);
            if (s == TaskStatus.Failure) continue;
            current = s == TaskStatus.Running ? i : 0;
            return s;
        }
        current = 0;
        return TaskStatus.Failure;
    }

    public override void Reset()
    {
        base.Reset();
        current = 0;
        for (int i = 0; i < children.Count; i++) children[i].Reset();
    }
}
