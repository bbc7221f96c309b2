using System.Collections;

namespace Snackhouse.Engine;

/// <summary>
/// Base of yield values that keep a coroutine waiting while <see cref="keepWaiting"/> is true
/// (checked once per frame after Update).
/// </summary>
public abstract class CustomYieldInstruction : IEnumerator
{
    public abstract bool keepWaiting { get; }

    // As an IEnumerator it yields null while waiting, so it also works where any iterator is expected.
    public object? Current => null;
    public bool MoveNext() => keepWaiting;
    public virtual void Reset() { }
}
