namespace Snackhouse.Engine;

/// <summary>
/// A one-shot (or looping) delay driven by the frame loop. Game-time timers run on the scaled
/// frame time, so a time scale of 0 pauses them; real-time timers run on unscaled time.
/// A timer starts counting on the frame after it was registered. With an owner, the timer is
/// cancelled once the owner is destroyed, and its completion callback never runs.
/// </summary>
public class Timer
{
    internal Action? onComplete;
    internal Action<float>? onUpdate;
    internal EngineObject? owner;
    internal bool useRealTime;
    /// <summary>Bumped each time a pooled timer is reused, so a handle to its earlier run goes stale.</summary>
    internal int generation;
    internal float elapsed;
    internal int registeredFrame;
    internal bool paused;

    public float duration { get; private protected set; }
    public bool isLooped { get; set; }
    public bool isCompleted { get; private protected set; }
    public bool isCancelled { get; private protected set; }
    /// <summary>Completed, cancelled, or its owner is gone.</summary>
    public bool isDone => isCompleted || isCancelled || OwnerGone;
    public bool isPaused => paused && !isDone;

    bool OwnerGone => owner is not null && owner.IsDestroyed;

    private protected Timer() { }

    Timer(float duration, Action? onComplete, Action<float>? onUpdate, bool isLooped, bool useRealTime, EngineObject? owner)
    {
        this.duration = duration;
        this.onComplete = onComplete;
        this.onUpdate = onUpdate;
        this.isLooped = isLooped;
        this.useRealTime = useRealTime;
        this.owner = owner;
    }

    /// <summary>
    /// Starts a timer of <paramref name="duration"/> seconds. <paramref name="onUpdate"/> gets the seconds
    /// elapsed every frame; <paramref name="autoDestroyOwner"/>, when given, ends the timer with it.
    /// </summary>
    public static Timer Register(float duration, Action onComplete, Action<float>? onUpdate = null,
        bool isLooped = false, bool useRealTime = false, EngineObject? autoDestroyOwner = null)
    {
        duration = CheckDuration(duration);
        var t = new Timer(duration, onComplete, onUpdate, isLooped, useRealTime, autoDestroyOwner);
        if (autoDestroyOwner is not null && autoDestroyOwner.IsDestroyed)
        {
            t.isCancelled = true; // an owner that is already gone never sees the callback
            return t;
        }
        World.GetSystem<TimerSystem>().Add(t);
        return t;
    }

    private protected static float CheckDuration(float duration)
    {
        if (float.IsNaN(duration) || duration < 0f)
        {
            Log.Warning($"Timer.Register: duration {duration} is not a valid number of seconds; using 0");
            return 0f;
        }
        return duration;
    }

    /// <summary>
    /// Starts a pooled one-shot timer that calls <paramref name="onComplete"/> with <paramref name="state"/>
    /// after <paramref name="duration"/> seconds of game time. Pass a static lambda and everything it needs
    /// in the state (a value tuple stays unboxed): nothing is allocated once the pool has warmed up.
    /// The timer goes back to the pool when it ends; the returned handle then no longer reaches it.
    /// </summary>
    public static TimerHandle Schedule<TState>(float duration, TState state, Action<TState> onComplete, EngineObject? autoDestroyOwner = null)
    {
        var t = StateTimer<TState>.Rent();
        t.Start(CheckDuration(duration), state, onComplete, autoDestroyOwner);
        var handle = new TimerHandle(t, t.generation);
        if (autoDestroyOwner is not null && autoDestroyOwner.IsDestroyed)
        {
            t.isCancelled = true;
            t.Release();
            return handle;
        }
        World.GetSystem<TimerSystem>().Add(t);
        return handle;
    }

    /// <summary>
    /// Makes sure at least <paramref name="count"/> pooled timers for <typeparamref name="TState"/> wait free, so the
    /// first schedules with that state allocate nothing. Call it while a level loads, for the states its play uses.
    /// </summary>
    public static void Reserve<TState>(int count) => StateTimer<TState>.Reserve(count);

    /// <summary>Cancels every timer that is still running or waiting to start.</summary>
    public static void CancelAllRegisteredTimers() => World.TryGetSystem<TimerSystem>()?.CancelAll();

    public void Cancel()
    {
        if (isDone) return;
        isCancelled = true;
    }

    public void Pause() => paused = true;
    public void Resume() => paused = false;

    /// <summary>Seconds run so far in the current cycle (the full duration once completed).</summary>
    public float GetTimeElapsed() => isCompleted ? duration : MathF.Min(elapsed, duration);

    public float GetTimeRemaining() => duration - GetTimeElapsed();

    /// <summary>Fraction of the duration run so far, 0..1.</summary>
    public float GetRatioComplete() => duration > 0f ? GetTimeElapsed() / duration : (isCompleted ? 1f : 0f);

    internal void MarkCancelled() => isCancelled = true;

    /// <summary>One frame; false once the timer is finished and can leave the list.</summary>
    internal bool Tick()
    {
        if (isCompleted || isCancelled) return false;
        if (OwnerGone) { isCancelled = true; return false; }
        if (paused) return true;
        elapsed += useRealTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (onUpdate is not null)
        {
            try { onUpdate(MathF.Min(elapsed, duration)); }
            catch (Exception e) { Log.Exception(e, "timer update callback"); }
            if (isCancelled || OwnerGone) { isCancelled = true; return false; }
        }
        if (elapsed < duration) return true;
        if (isLooped)
        {
            // Keep the overshoot so a looping timer does not drift; a 0 s loop fires once per frame.
            elapsed = duration > 0f ? elapsed % duration : 0f;
            Complete();
            return !isCancelled && isLooped;
        }
        isCompleted = true;
        elapsed = duration;
        Complete();
        return false;
    }

    void Complete()
    {
        try { InvokeComplete(); }
        catch (Exception e) { Log.Exception(e, "timer completion callback"); }
    }

    private protected virtual void InvokeComplete() => onComplete?.Invoke();

    /// <summary>Called once the timer has left the running list: pooled timers go back to their pool.</summary>
    internal virtual void Release() { }
}

/// <summary>A pooled timer carrying its callback's state, so scheduling it captures nothing.</summary>
sealed class StateTimer<TState> : Timer
{
    [ThreadStatic] static Stack<StateTimer<TState>>? pool;
    // Timers of this state type made on this thread: the pool always has room for all of them, so
    // giving one back never grows it (only a frame that makes a timer allocates).
    [ThreadStatic] static int made;

    TState state = default!;
    Action<TState>? callback;

    public static StateTimer<TState> Rent()
    {
        var p = pool ??= new Stack<StateTimer<TState>>(4);
        if (p.TryPop(out var t)) return t;
        p.EnsureCapacity(++made);
        return new StateTimer<TState>();
    }

    public static void Reserve(int count)
    {
        var p = pool ??= new Stack<StateTimer<TState>>(Math.Max(count, 4));
        while (p.Count < count)
        {
            made++;
            p.Push(new StateTimer<TState>());
        }
        p.EnsureCapacity(made);
    }

    public void Start(float duration, TState state, Action<TState> callback, EngineObject? owner)
    {
        this.duration = duration;
        this.state = state;
        this.callback = callback;
        this.owner = owner;
        isLooped = false;
        useRealTime = false;
        isCompleted = isCancelled = false;
        paused = false;
        elapsed = 0f;
    }

    private protected override void InvokeComplete() => callback?.Invoke(state);

    internal override void Release()
    {
        generation++;
        state = default!;
        callback = null;
        owner = null;
        isCancelled = true;
        (pool ??= new Stack<StateTimer<TState>>(4)).Push(this);
    }
}

/// <summary>
/// A pooled timer's run, as <see cref="Timer.Schedule{TState}"/> gave it. Once that run ends the
/// timer may be reused for another; the handle then reports done and cancels nothing.
/// </summary>
public readonly struct TimerHandle
{
    readonly Timer? timer;
    readonly int generation;

    internal TimerHandle(Timer timer, int generation) { this.timer = timer; this.generation = generation; }

    bool Current => timer is not null && timer.generation == generation;

    /// <summary>Still waiting to fire (not completed, cancelled, or ended with its owner).</summary>
    public bool isRunning => Current && !timer!.isDone;

    public void Cancel() { if (Current) timer!.Cancel(); }
}
