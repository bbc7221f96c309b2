namespace Snackhouse.Engine;

/// <summary>
/// A node of a behaviour tree. A node is "entered" when it is ticked while not already running,
/// which is when waits take their start time.
/// </summary>
public abstract class BehaviourTreeNode
{
    public readonly string name;
    bool running;

    protected BehaviourTreeNode(string name) { this.name = name; }

    /// <summary>True between a tick that returned <see cref="TaskStatus.Running"/> and the tick that finishes the node.</summary>
    public bool IsRunning => running;

    internal TaskStatus Tick(BehaviourTree tree)
    {
        if (!running) OnEnter(tree);
        var s = OnTick(tree);
        running = s == TaskStatus.Running;
        return s;
    }

    /// <summary>Forgets any progress, so the next tick enters the node afresh.</summary>
    public virtual void Reset() => running = false;

    protected virtual void OnEnter(BehaviourTree tree) { }
    protected abstract TaskStatus OnTick(BehaviourTree tree);
}
