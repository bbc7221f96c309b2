using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// Starting and killing tweens. The generic <c>To</c> overloads tween any value through a getter and
/// a setter; widget helpers are one line on top of them, for example
/// <c>Tweens.To(() => group.alpha, a => group.alpha = a, 0f, 0.3f, group)</c>.
/// The start value is read when the tween begins (after its delay); the end value is set exactly.
/// </summary>
public static class Tweens
{
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration, object? target = null) =>
        Generic(TweenKind.Float, getter, setter, new Vector4(endValue, 0f, 0f, 0f), duration, target);

    /// <summary>An integer counter: the value moves as a float and is rounded for the setter.</summary>
    public static Tween To(Func<int> getter, Action<int> setter, int endValue, float duration, object? target = null) =>
        Generic(TweenKind.Int, getter, setter, new Vector4(endValue, 0f, 0f, 0f), duration, target);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration, object? target = null) =>
        Generic(TweenKind.Vector2, getter, setter, new Vector4(endValue, 0f, 0f), duration, target);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration, object? target = null) =>
        Generic(TweenKind.Vector3, getter, setter, new Vector4(endValue, 0f), duration, target);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration, object? target = null) =>
        Generic(TweenKind.Color, getter, setter, new Vector4(endValue.r, endValue.g, endValue.b, endValue.a), duration, target);

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    /// <summary>
    /// Makes sure at least <paramref name="count"/> pooled completion callbacks for <typeparamref name="TState"/>
    /// wait free (see <see cref="Tween.OnComplete{TState}"/>), so their first use in play allocates nothing.
    /// </summary>
    public static void ReserveCallbacks<TState>(int count) => TweenStateCallback<TState>.Reserve(count);

    public static int Kill(object target, bool complete = false)
    {
        if (target is null) return 0;
        return World.TryGetSystem<TweenSystem>()?.Kill(target, complete, all: false) ?? 0;
    }

    public static int KillAll(bool complete = false) =>
        World.TryGetSystem<TweenSystem>()?.Kill(null, complete, all: true) ?? 0;

    public static bool IsTweening(object target) =>
        target is not null && (World.TryGetSystem<TweenSystem>()?.IsTweening(target) ?? false);

    public static int ActiveCount => World.TryGetSystem<TweenSystem>()?.ActiveCount ?? 0;

    static Tween Generic(TweenKind kind, Delegate getter, Delegate setter, Vector4 end, float duration, object? target)
    {
        if (getter is null || setter is null)
        {
            Log.Error("Tweens.To needs a getter and a setter; no tween started");
            return default;
        }
        var c = Create(kind, duration, target);
        c.getter = getter;
        c.setter = setter;
        c.to = end;
        return new Tween(c);
    }

    internal static TweenCore Create(TweenKind kind, float duration, object? target)
    {
        if (float.IsNaN(duration) || duration < 0f)
        {
            Log.Warning($"tween duration {duration} is not a valid number of seconds; using 0");
            duration = 0f;
        }
        var c = World.GetSystem<TweenSystem>().Rent();
        c.kind = kind;
        c.duration = duration;
        c.target = target;
        return c;
    }

    internal static Tween ForTransform(Transform t, TweenKind kind, Vector4 end, float duration)
    {
        var c = Create(kind, duration, t);
        c.transform = t;
        c.to = end;
        return new Tween(c);
    }

    internal static Tween Shake(Transform t, TweenKind kind, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        var c = Create(kind, duration, t);
        c.transform = t;
        c.shakeStrength = strength;
        c.vibrato = Math.Max(1, vibrato);
        c.randomness = Math.Clamp(randomness, 0f, 180f);
        c.fadeOut = fadeOut;
        c.ease = Ease.Linear;
        return new Tween(c);
    }
}
