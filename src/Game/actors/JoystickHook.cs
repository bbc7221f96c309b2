namespace Snackhouse.Game;

/// <summary>
/// Where the local player's steering listens. The joystick panel connects its widget once with
/// <see cref="Connect"/>; every value change of the widget then reaches the listening character.
/// Characters never hold the widget, which outlives their level.
/// </summary>
public static class JoystickHook
{
    static Action<Vector2>? listeners;
    static Joystick? connected;
    static readonly Action<Vector2> forward = Raise;

    static JoystickHook() => ResetRegistry.Register(typeof(JoystickHook), static () => { listeners = null; connected = null; });

    public static void AddListener(Action<Vector2> handler) => listeners += handler;

    public static void RemoveListener(Action<Vector2> handler) => listeners -= handler;

    /// <summary>Listeners currently attached (one per local player, so 0 or 1 in play).</summary>
    public static int ListenerCount => listeners?.GetInvocationList().Length ?? 0;

    /// <summary>Forwards <paramref name="joystick"/>'s value changes from now on (a second widget replaces the first).</summary>
    public static void Connect(Joystick? joystick)
    {
        if (ReferenceEquals(connected, joystick)) return;
        if (EngineObject.IsAlive(connected)) connected.onValueChanged.RemoveListener(forward);
        connected = joystick;
        if (EngineObject.IsAlive(joystick)) joystick.onValueChanged.AddListener(forward);
    }

    /// <summary>Called with the joystick's value whenever it changes.</summary>
    public static void Raise(Vector2 value) => listeners?.Invoke(value);
}
