namespace Snackhouse.Game;

/// <summary>
/// The "--autoplay" bot: steers the player's character through the same stick input a person uses
/// (the gamepad stick that feeds the joystick) and presses the play button when a level waits for it.
/// <see cref="Install"/> once at boot; the bot lives for the whole run and follows every level.
/// Setting the environment variable SNACKHOUSE_BOT_TRACE to 1 logs the bot's decisions.
/// </summary>
public static class Autoplay
{
    static AutoplayBot? bot;

    static Autoplay() => ResetRegistry.Register(typeof(Autoplay), static () => bot = null);

    /// <summary>Starts the bot (again after a reset); <paramref name="seed"/> makes its random choices repeatable.</summary>
    public static AutoplayBot Install(int seed = 0)
    {
        if (EngineObject.IsAlive(bot)) return bot!;
        var go = new GameObject("(autoplay)");
        EngineObject.DontDestroyOnLoad(go);
        bot = go.AddComponent<AutoplayBot>();
        bot.seed = seed;
        go.AddComponent<AutoplayScreens>().seed = seed;
        AutoplayBot.trace = Environment.GetEnvironmentVariable("SNACKHOUSE_BOT_TRACE") == "1";
        return bot;
    }

    public static bool IsInstalled => EngineObject.IsAlive(bot);

    /// <summary>The stick value that makes <see cref="BaseControl.JoystickValueChange"/> move along <paramref name="world"/>.</summary>
    public static Vector2 StickFor(Vector3 world) => new(-world.X, -world.Z);
}
