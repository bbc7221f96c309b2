namespace Snackhouse.Engine;

/// <summary>
/// A tween's completion callback with its state (see <see cref="Tween.OnComplete{TState}"/>): pooled per
/// state type, so a static lambda and a value-tuple state replace a closure and nothing is allocated once
/// the pool has warmed up.
/// </summary>
internal abstract class TweenStateCallback
{
    public abstract void Run();
    public abstract void Release();
}

internal sealed class TweenStateCallback<TState> : TweenStateCallback
{
    [ThreadStatic] static Stack<TweenStateCallback<TState>>? pool;

    TState state = default!;
    Action<TState>? callback;

    public static void Reserve(int count)
    {
        var p = pool ??= new Stack<TweenStateCallback<TState>>(Math.Max(count, 4));
        while (p.Count < count) p.Push(new TweenStateCallback<TState>());
    }

    public static TweenStateCallback<TState> Rent(TState state, Action<TState> callback)
    {
        var c = (pool ??= new Stack<TweenStateCallback<TState>>()).Count > 0 ? pool.Pop() : new TweenStateCallback<TState>();
        c.state = state;
        c.callback = callback;
        return c;
    }

    public override void Run() => callback?.Invoke(state);

    public override void Release()
    {
        state = default!;
        callback = null;
        pool!.Push(this);
    }
}
