/*
 * Owns the list of running tweens and the pool their instances come from. Rent puts an instance in
 * the list at once, Update advances those that are due, and Recycle moves the dead ones to the
 * pool at the end of that pass. Killing only sets a flag, so a killed tween keeps its slot until
 * then and code that walks the list must skip it.
 */
namespace Snackhouse.Engine;

/// <summary>
/// Ticks tweens once per frame after the behaviours' Update. Tween instances are pooled, so a
/// steady stream of tweens and the ticking itself allocate nothing.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    readonly List<TweenCore> active = new(64);
    readonly Stack<TweenCore> pool = new();
    bool ticking;

    public override int Order => SystemOrder.Tweens;

    /// <summary>Tweens not yet completed or killed.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < active.Count; i++) if (!active[i].killed) n++;
            return n;
        }
    }

    internal TweenCore Rent()
    {
        var c = pool.Count > 0 ? pool.Pop() : new TweenCore();
        c.createdFrame = Time.frameCount;
        active.Add(c);
        return c;
    }

    internal static void KillCore(TweenCore c, bool complete)
    {
        if (c.killed) return;
        if (complete && !c.TargetGone)
        {
            try { c.ApplyFinal(); } catch (Exception e) { Log.Exception(e, "completing a tween"); }
            // Set before the callbacks run, so a Kill from inside one does nothing and completion
            // is not reported twice.
            c.killed = true;
            Complete(c);
        }
        c.killed = true;
    }

    internal int Kill(object? target, bool complete, bool all)
    {
        int n = 0;
        // Tweens started by completion callbacks land past this count and are spared; the second
        // bound covers a callback that makes the list shrink.
        int count = active.Count;
        for (int i = 0; i < count && i < active.Count; i++)
        {
            var c = active[i];
            if (c.killed || (!all && !ReferenceEquals(c.target, target))) continue;
            KillCore(c, complete);
            n++;
        }
        return n;
    }

    internal bool IsTweening(object target)
    {
        for (int i = 0; i < active.Count; i++)
            if (!active[i].killed && ReferenceEquals(active[i].target, target)) return true;
        return false;
    }

    public override void Update()
    {
        if (ticking) return;
        ticking = true;
        int frame = Time.frameCount;
        int n = active.Count; // started during this pass: from the next frame on
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = active[i];
                // The frame check also holds back tweens started earlier in this same frame,
                // before this pass began.
                if (c.killed || c.paused || c.createdFrame >= frame) continue;
                if (c.TargetGone) { c.killed = true; continue; }
                bool done;
                try { done = c.Advance(c.unscaled ? Time.unscaledDeltaTime : Time.deltaTime); }
                catch (Exception e)
                {
                    Log.Exception(e, $"tween on {c.target ?? "no target"}");
                    c.killed = true;
                    continue;
                }
                if (c.killed) continue; // killed from inside its own setter
                if (c.onUpdate is not null) Invoke(c.onUpdate, "tween update callback");
                if (done && !c.killed)
                {
                    c.killed = true;
                    Complete(c);
                }
            }
        }
        finally
        {
            ticking = false;
            Recycle();
        }
    }

    /// <summary>
    /// Survivors slide down in order: A, killed B, C becomes A, C with w = 2, and the one leftover
    /// slot is cut. Clear runs before Push so that Rent hands out a reset instance.
    /// </summary>
    void Recycle()
    {
        int w = 0;
        for (int r = 0; r < active.Count; r++)
        {
            var c = active[r];
            if (c.killed) { c.Clear(); pool.Push(c); }
            else active[w++] = c;
        }
        active.RemoveRange(w, active.Count - w);
    }

    static void Complete(TweenCore c)
    {
        // Each callback has its own try, so a throwing first one does not stop the second. The
        // state object goes back to its pool later, in Clear.
        Invoke(c.onComplete, "tween completion callback");
        if (c.onCompleteState is { } s)
        {
            try { s.Run(); } catch (Exception e) { Log.Exception(e, "tween completion callback"); }
        }
    }

    static void Invoke(Action? a, string what)
    {
        if (a is null) return;
        try { a(); } catch (Exception e) { Log.Exception(e, what); }
    }

    public override void Shutdown()
    {
        // Clear changes the id, so handles still held elsewhere become inert.
        foreach (var c in active) { c.killed = true; c.Clear(); }
        active.Clear();
        pool.Clear();
    }
}
