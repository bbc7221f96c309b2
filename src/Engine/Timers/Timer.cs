namespace Snackhouse.Engine;

/// <summary>
/// A one-shot (or looping) delay driven by the frame loop. Game-time timers run on the scaled
/// frame time, so a time scale of 0 pauses them; real-time timers run on unscaled time.
/// A timer starts counting on the frame after it was registered. With an owner, the timer is
/// cancelled once the owner is destroyed, and its completion callback never runs.
/// </summary>
public sealed class Timer
{
    internal readonly Action? onComplete;
    internal readonly Action<float>? onUpdate;
    internal readonly EngineObject? owner;
    internal readonly bool useRealTime;
    internal float elapsed;
    internal int registeredFrame;
    internal bool paused;

    public float duration { get; }
    public bool isLooped { get; set; }
    public bool isCompleted { get; private set; }
    public bool isCancelled { get; private set; }
    /// <summary>Completed, cancelled, or its owner is gone.</summary>
    public bool isDone => isCompleted || isCancelled || OwnerGone;
    public bool isPaused => paused && !isDone;

    bool OwnerGone => owner is not null && owner.IsDestroyed;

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
        if (float.IsNaN(duration) || duration < 0f)
        {
            Log.Warning($"Timer.Register: duration {duration} is not a valid number of seconds; using 0");
            duration = 0f;
        }
        var t = new Timer(duration, onComplete, onUpdate, isLooped, useRealTime, autoDestroyOwner);
        if (autoDestroyOwner is not null && autoDestroyOwner.IsDestroyed)
        {
            t.isCancelled = true; // an owner that is already gone never sees the callback
            return t;
        }
        World.GetSystem<TimerSystem>().Add(t);
        return t;
    }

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
        if (onComplete is null) return;
        try { onComplete(); }
        catch (Exception e) { Log.Exception(e, "timer completion callback"); }
    }
}
