namespace Snackhouse.Engine;

/// <summary>Waits while the predicate is true (checked once per frame after Update).</summary>
public sealed class WaitWhile : CustomYieldInstruction
{
    readonly Func<bool> predicate;
    public WaitWhile(Func<bool> predicate) { this.predicate = predicate ?? throw new ArgumentNullException(nameof(predicate)); }
    public override bool keepWaiting => predicate();
}
