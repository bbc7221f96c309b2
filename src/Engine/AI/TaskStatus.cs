namespace Snackhouse.Engine;

/// <summary>Result of one tick of a behaviour-tree node.</summary>
public enum TaskStatus
{
    Success,
    Failure,
    /// <summary>Not finished: the node is resumed on the next tick.</summary>
    Running,
}
