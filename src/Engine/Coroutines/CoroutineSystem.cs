/*
 * Runs behaviours' iterators as coroutines. Start steps a new one at once through Advance, where
 * Suspend notes what the yielded value waits for; later, Update and EndOfFrame each make a Pass
 * that asks Ready and calls Advance again. Ending goes through Finish, which marks the handle but
 * leaves it in the shared running list, so that indexes held by a loop in progress stay valid.
 * Compact drops the marked handles once the end-of-frame pass is over.
 */
using System.Collections;

namespace Snackhouse.Engine;

/// <summary>
/// Steps coroutines: after the behaviours' Update (next-frame, time, instruction and coroutine waits)
/// and at the end of the frame (<see cref="WaitForEndOfFrame"/>). Stepping allocates nothing itself.
/// </summary>
public sealed class CoroutineSystem : EngineSystem
{
    readonly List<Coroutine> running = new();
    bool inEndOfFrame;
    /// <summary>
    /// Done handles still sitting in running: Finish raises it, Compact and Shutdown zero it as
    /// they drop them. With 5 entries and 2 done, RunningCount gives 3.
    /// </summary>
    int finishedSinceCompact;

    public override int Order => SystemOrder.Coroutines;

    /// <summary>Coroutines still running (for tests and the debug overlay).</summary>
    public int RunningCount => running.Count - finishedSinceCompact;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        // Raised before Advance, because a routine that ends without yielding reaches Finish,
        // which lowers it, inside this call; the returned handle is then already done.
        owner.coroutineCount++;
        running.Add(co);
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        if (co.isDone) return;
        // MoveNext is still on the call stack, so the iterator is not disposed here; Advance reads
        // the flag when MoveNext returns.
        if (co.stepping) { co.stopRequested = true; return; }
        Finish(co, disposeIterators: true);
    }

    internal static void StopAllOf(Behaviour b)
    {
        var sys = World.TryGetSystem<CoroutineSystem>();
        if (sys is null) { b.coroutineCount = 0; return; }
        var list = sys.running;
        // A coroutine that is mid-step keeps its count until Advance finishes it, so the scan then
        // runs to the end of the list.
        for (int i = 0; i < list.Count && b.coroutineCount > 0; i++)
            if (list[i].owner == b) sys.Stop(list[i]);
    }

    public override void Update()
    {
        inEndOfFrame = false;
        Pass(endOfFrame: false);
    }

    public override void EndOfFrame()
    {
        inEndOfFrame = true;
        Pass(endOfFrame: true);
        inEndOfFrame = false;
        Compact();
    }

    public override void Shutdown()
    {
        // Walks a copy, since disposing runs the routines' finally blocks, and one that starts a
        // coroutine would change the list during enumeration.
        foreach (var co in running.ToArray()) if (!co.isDone) Finish(co, disposeIterators: true);
        running.Clear();
        finishedSinceCompact = 0;
    }

    void Pass(bool endOfFrame)
    {
        int n = running.Count; // started during the pass: already stepped once by Start
        for (int i = 0; i < n; i++)
        {
            var co = running[i];
            if (co.isDone || co.stepping) continue;
            if (co.owner.destroyed || !co.owner.gameObject.activeInHierarchyFlag) { Finish(co, true); continue; }
            if (Ready(co, endOfFrame)) Advance(co);
        }
    }

    bool Ready(Coroutine co, bool endOfFrame)
    {
        // A routine that yields null in frame 10 during a behaviour's Update is passed over by
        // that frame's pass, as 10 > 10 fails, and resumes in frame 11. The same test makes a wait
        // of 0 seconds last until the next frame.
        int frame = Time.frameCount;
        switch (co.wait)
        {
            case CoroutineWait.EndOfFrame: return endOfFrame && frame > co.waitFrame;
            case CoroutineWait.NextFrame: return !endOfFrame && frame > co.waitFrame;
            case CoroutineWait.GameTime: return !endOfFrame && frame > co.waitFrame && Time.time >= co.waitUntil;
            case CoroutineWait.RealTime: return !endOfFrame && frame > co.waitFrame && Time.unscaledTime >= co.waitUntil;
            case CoroutineWait.Instruction:
                if (endOfFrame) return false;
                try { return !((CustomYieldInstruction)co.waitObject!).keepWaiting; }
                catch (Exception e)
                {
                    Log.Exception(e, $"coroutine wait on '{co.owner.name}'");
                    Finish(co, true);
                    return false;
                }
            // Without a frame test, list order decides: if the awaited coroutine stands earlier
            // and ends in this pass, the waiter resumes in the same pass, otherwise in the next
            // frame's.
            case CoroutineWait.Coroutine: return !endOfFrame && ((Coroutine)co.waitObject!).isDone;
            default: return true;
        }
    }

    /// <summary>Runs the routine to its next yield and records what it waits for.</summary>
    void Advance(Coroutine co)
    {
        co.stepping = true;
        try
        {
            while (true)
            {
                var it = co.stack[co.depth - 1]!;
                bool more;
                try { more = it.MoveNext(); }
                catch (Exception e)
                {
                    Log.Exception(e, $"coroutine of {co.owner.GetType().Name} on '{co.owner.name}'");
                    co.stepping = false;
                    Finish(co, true);
                    return;
                }
                // Tested before the yielded value is looked at, so a stop requested during the
                // step discards that value.
                if (co.stopRequested || co.owner.destroyed) { co.stepping = false; Finish(co, true); return; }
                if (!more)
                {
                    (it as IDisposable)?.Dispose();
                    co.stack[--co.depth] = null;
                    if (co.depth == 0) { co.stepping = false; Finish(co, false); return; }
                    continue; // the parent resumes right away
                }
                if (Suspend(co, it.Current)) return;
            }
        }
        finally
        {
            co.stepping = false;
        }
    }

    /// <summary>Records the wait for a yield value; false when the value is an iterator to run now.</summary>
    bool Suspend(Coroutine co, object? value)
    {
        co.waitObject = null;
        co.waitFrame = Time.frameCount;
        switch (value)
        {
            case null:
                co.wait = CoroutineWait.NextFrame;
                return true;
            case WaitForEndOfFrame:
                co.wait = CoroutineWait.EndOfFrame;
                // Yielded before this frame's end pass: resume in it; yielded inside it: the next one.
                if (!inEndOfFrame) co.waitFrame = Time.frameCount - 1;
                return true;
            case WaitForSeconds w:
                co.wait = CoroutineWait.GameTime;
                co.waitUntil = Time.time + w.seconds;
                return true;
            case WaitForSecondsRealtime r:
                co.wait = CoroutineWait.RealTime;
                co.waitUntil = Time.unscaledTime + r.waitTime;
                return true;
            // Has to precede the IEnumerator case: this type is an IEnumerator too and would
            // otherwise be pushed as a nested routine.
            case CustomYieldInstruction c:
                co.wait = CoroutineWait.Instruction;
                co.waitObject = c;
                return true;
            case Coroutine other:
                co.wait = CoroutineWait.Coroutine;
                co.waitObject = other;
                return true;
            case IEnumerator nested:
                co.Push(nested);
                return false;
            default:
                co.wait = CoroutineWait.NextFrame; // any other value: wait one frame
                return true;
        }
    }

    void Finish(Coroutine co, bool disposeIterators)
    {
        if (co.isDone) return;
        // Set before any Dispose, so a finally block that stops this same coroutine returns early
        // and the owner's count falls just once.
        co.isDone = true;
        co.owner.coroutineCount--;
        co.waitObject = null;
        // Goes from the innermost iterator outwards; a Dispose that throws is logged and the outer
        // ones still run.
        for (int i = co.depth - 1; i >= 0; i--)
        {
            if (disposeIterators && co.stack[i] is IDisposable d)
            {
                try { d.Dispose(); } catch (Exception e) { Log.Exception(e, "stopping a coroutine"); }
            }
            co.stack[i] = null;
        }
        co.depth = 0;
        finishedSinceCompact++;
    }

    void Compact()
    {
        if (finishedSinceCompact == 0) return;
        int w = 0;
        // Shifts live entries forward in their order: A, done, C becomes A, C with w = 2, and the
        // one-entry tail is cut.
        for (int r = 0; r < running.Count; r++)
            if (!running[r].isDone) running[w++] = running[r];
        running.RemoveRange(w, running.Count - w);
        finishedSinceCompact = 0;
    }
}
