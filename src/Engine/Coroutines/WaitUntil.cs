namespace Snackhouse.Engine;

/// <summary>Waits until the predicate is true (checked once per frame after Update).</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) { this.predicate = predicate ?? throw new ArgumentNullException(nameof(predicate)); }
    public override bool keepWaiting => !predicate();
}
