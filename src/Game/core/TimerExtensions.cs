using Snackhouse.Engine;

namespace Snackhouse.Game;

/// <summary>Delayed actions bound to the component that starts them.</summary>
public static class TimerExtensions
{
    /// <summary>
    /// Registers a platform timer owned by <paramref name="owner"/>: when the owner is destroyed
    /// first, <paramref name="onComplete"/> never runs.
    /// </summary>
    public static Snackhouse.Engine.Timer AttachTimer(this Component owner, float duration, Action onComplete,
        Action<float>? onUpdate = null, bool isLooped = false, bool useRealTime = false) =>
        Snackhouse.Engine.Timer.Register(duration, onComplete, onUpdate, isLooped, useRealTime, owner);

    /// <summary>
    /// A pooled timer owned by <paramref name="owner"/> that calls <paramref name="onComplete"/> with
    /// <paramref name="state"/>: with a static lambda nothing is allocated, which play code needs.
    /// </summary>
    public static TimerHandle ScheduleTimer<TState>(this Component owner, float duration, TState state, Action<TState> onComplete) =>
        Snackhouse.Engine.Timer.Schedule(duration, state, onComplete, owner);
}
