namespace Snackhouse.Engine;

/// <summary>
/// Runs its children in order from the child it stopped at. A success moves on to the next child in
/// the same tick; a failure ends the sequence with failure and the next tick starts from the first
/// child; running ends the tick and the next tick resumes that child. When the last child succeeds
/// the sequence succeeds and the next tick starts from the first child.
/// </summary>
public sealed class SequenceNode : BehaviourTreeNode
{
    readonly List<BehaviourTreeNode> children = new();
    int current;

    public SequenceNode(string name) : base(name) { }

    public IReadOnlyList<BehaviourTreeNode> Children => children;
    /// <summary>Index of the child the next tick starts at.</summary>
    public int CurrentIndex => current;

    public void AddChild(BehaviourTreeNode child) => children.Add(child);

    protected override TaskStatus OnTick(BehaviourTree tree)
    {
        for (int i = current; i < children.Count; i++)
        {
            var s = children[i].Tick(tree);
            if (s == TaskStatus.Success) continue;
            current = s == TaskStatus.Running ? i : 0;
            return s;
        }
        current = 0;
        return TaskStatus.Success;
    }

    public override void Reset()
    {
        base.Reset();
        current = 0;
        for (int i = 0; i < children.Count; i++) children[i].Reset();
    }
}
