namespace Snackhouse.Engine;

/// <summary>
/// Fluent construction of a behaviour tree:
/// <code>new BehaviourTreeBuilder().Sequence("main").Do("chase", Chase).Wait(0.33f).End().Build()</code>
/// Composites (<see cref="Sequence"/>, <see cref="Selector"/>) open a level that <see cref="End"/> closes;
/// leaves go into the innermost open composite. <see cref="Build"/> closes whatever is still open.
/// </summary>
public sealed class BehaviourTreeBuilder
{
    readonly Stack<BehaviourTreeNode> open = new();
    BehaviourTreeNode? root;

    public BehaviourTreeBuilder Sequence(string name) => Open(new SequenceNode(name));
    public BehaviourTreeBuilder Selector(string name) => Open(new SelectorNode(name));

    public BehaviourTreeBuilder Do(string name, Func<TaskStatus> action) => Leaf(new ActionNode(name, action));
    public BehaviourTreeBuilder Condition(string name, Func<bool> predicate) => Leaf(new ConditionNode(name, predicate));
    public BehaviourTreeBuilder Wait(float seconds) => Leaf(new WaitNode("Wait", seconds));
    public BehaviourTreeBuilder Wait(string name, float seconds) => Leaf(new WaitNode(name, seconds));

    /// <summary>Adds a node of your own type (or a whole subtree) where a leaf would go.</summary>
    public BehaviourTreeBuilder Node(BehaviourTreeNode node) => Leaf(node);

    public BehaviourTreeBuilder End()
    {
        if (open.Count == 0) throw new InvalidOperationException("BehaviourTreeBuilder.End with no open sequence or selector");
        open.Pop();
        return this;
    }

    public BehaviourTree Build()
    {
        if (root is null) throw new InvalidOperationException("BehaviourTreeBuilder.Build on an empty tree");
        open.Clear();
        return new BehaviourTree(root);
    }

    BehaviourTreeBuilder Open(BehaviourTreeNode composite)
    {
        Attach(composite);
        open.Push(composite);
        return this;
    }

    BehaviourTreeBuilder Leaf(BehaviourTreeNode node)
    {
        Attach(node);
        return this;
    }

    void Attach(BehaviourTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (open.Count > 0)
        {
            switch (open.Peek())
            {
                case SequenceNode s: s.AddChild(node); break;
                case SelectorNode s: s.AddChild(node); break;
            }
            return;
        }
        if (root is not null) throw new InvalidOperationException($"a tree has one root; '{node.name}' comes after the root '{root.name}' was closed");
        root = node;
    }
}
