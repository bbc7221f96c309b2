namespace Snackhouse.Engine;

/// <summary>
/// Handle of a running tween. Setters return the handle so calls chain:
/// <c>transform.DoMove(p, 1f).SetEase(Ease.InBack).OnComplete(Done)</c>.
/// Once the tween has ended (completed or killed) the handle is inert: setters do nothing,
/// <see cref="IsActive"/> is false. The default handle is inert too.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    readonly TweenCore? core;
    readonly int id;

    internal Tween(TweenCore core) { this.core = core; id = core.id; }

    TweenCore? Live => core is not null && core.id == id && !core.killed ? core : null;

    public Tween SetEase(Ease ease) { if (Live is { } c) c.ease = ease; return this; }

    /// <summary>Seconds to wait before the tween starts moving (the start value is read then).</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } c && !c.started) c.delayLeft = float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;
        return this;
    }

    /// <summary>Number of times to play (-1 = for ever); Yoyo plays every second loop backwards.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Live is { } c)
        {
            c.loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.loopType = loopType;
        }
        return this;
    }

    /// <summary>Called every frame the tween moves, after the value is set.</summary>
    public Tween OnUpdate(Action? callback) { if (Live is { } c) c.onUpdate = callback; return this; }

    /// <summary>Called once when the tween reaches its end (also by <see cref="Kill"/> with complete).</summary>
    public Tween OnComplete(Action? callback) { if (Live is { } c) c.onComplete = callback; return this; }

    /// <summary>
    /// Called once with <paramref name="state"/> when the tween reaches its end (also by <see cref="Kill"/> with
    /// complete), after a plain OnComplete callback. Pass a static lambda and everything it needs in the state
    /// (a value tuple stays unboxed): nothing is allocated once warmed up.
    /// </summary>
    public Tween OnComplete<TState>(TState state, Action<TState> callback)
    {
        if (Live is { } c)
        {
            c.onCompleteState?.Release();
            c.onCompleteState = TweenStateCallback<TState>.Rent(state, callback);
        }
        return this;
    }

    /// <summary>true: run on unscaled time, so the tween moves while the time scale is 0.</summary>
    public Tween SetUpdate(bool unscaledTime) { if (Live is { } c) c.unscaled = unscaledTime; return this; }

    /// <summary>The object that <see cref="Tweens.Kill"/> finds this tween by; a destroyed engine object stops it.</summary>
    public Tween SetTarget(object? target) { if (Live is { } c) c.target = target; return this; }

    public Tween Pause() { if (Live is { } c) c.paused = true; return this; }
    public Tween Play() { if (Live is { } c) c.paused = false; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end value and runs OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } c) TweenSystem.KillCore(c, complete);
    }

    /// <summary>Not yet completed or killed.</summary>
    public bool IsActive() => Live is not null;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying() => Live is { paused: false };

    public object? target => Live?.target;
    public float duration => Live?.duration ?? 0f;

    public bool Equals(Tween other) => core == other.core && id == other.id;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(core, id);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
