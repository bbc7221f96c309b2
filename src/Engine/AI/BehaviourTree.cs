namespace Snackhouse.Engine;

/// <summary>
/// A built behaviour tree. It keeps its own clock: each <see cref="Tick(float)"/> first advances it
/// by the time given, and wait nodes measure against it. Ticking allocates nothing.
/// </summary>
public sealed class BehaviourTree
{
    public readonly BehaviourTreeNode root;
    public string name => root.name;

    /// <summary>Seconds of tree time: the sum of the deltas given to <see cref="Tick(float)"/>.</summary>
    public double clock { get; private set; }

    public BehaviourTree(BehaviourTreeNode root)
    {
        this.root = root ?? throw new ArgumentNullException(nameof(root));
    }

    /// <summary>One tick after <paramref name="deltaTime"/> seconds (negative or NaN counts as 0).</summary>
    public TaskStatus Tick(float deltaTime)
    {
        if (deltaTime > 0f) clock += deltaTime;
        return root.Tick(this);
    }

    /// <summary>One tick on the frame's scaled time.</summary>
    public TaskStatus Tick() => Tick(Time.deltaTime);

    /// <summary>Back to the state right after building: every composite at its first child, no wait running.</summary>
    public void Reset() => root.Reset();
}
