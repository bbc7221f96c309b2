using System.Collections;

namespace Snackhouse.Engine;

/// <summary>
/// Handle of a running coroutine. Yield it from another coroutine to wait until it finishes.
/// </summary>
public sealed class Coroutine
{
    internal readonly Behaviour owner;
    // Nested iterators run on this stack, so waiting on an IEnumerator costs no new handle.
    internal IEnumerator?[] stack = new IEnumerator?[4];
    internal int depth;
    internal CoroutineWait wait;
    internal int waitFrame;
    internal float waitUntil;
    internal object? waitObject;
    internal bool stepping, stopRequested;

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool isDone { get; internal set; }

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        stack[0] = routine;
        depth = 1;
    }

    Coroutine(Behaviour owner) { this.owner = owner; isDone = true; }

    internal static Coroutine Finished(Behaviour owner) => new(owner);

    internal void Push(IEnumerator e)
    {
        if (depth == stack.Length) Array.Resize(ref stack, depth * 2);
        stack[depth++] = e;
    }
}

/// <summary>What a suspended coroutine waits for.</summary>
internal enum CoroutineWait : byte
{
    NextFrame,
    EndOfFrame,
    GameTime,
    RealTime,
    Instruction,
    Coroutine,
}
