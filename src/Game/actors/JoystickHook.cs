namespace Snackhouse.Game;

/// <summary>
/// Where the local player's steering listens. The on-screen joystick forwards every value change
/// here with <see cref="Raise"/>, so characters never hold the widget itself.
/// </summary>
public static class JoystickHook
{
    static Action<Vector2>? listeners;

    static JoystickHook() => GameStatics.Register(static () => listeners = null);

    public static void AddListener(Action<Vector2> handler) => listeners += handler;

    public static void RemoveListener(Action<Vector2> handler) => listeners -= handler;

    /// <summary>Listeners currently attached (one per local player, so 0 or 1 in play).</summary>
    public static int ListenerCount => listeners?.GetInvocationList().Length ?? 0;

    /// <summary>Called with the joystick's value whenever it changes.</summary>
    public static void Raise(Vector2 value) => listeners?.Invoke(value);
}
