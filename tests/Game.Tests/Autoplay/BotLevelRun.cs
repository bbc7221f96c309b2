using Snackhouse.ContentBuilder;
using Snackhouse.Engine;
using Snackhouse.Game;

namespace Snackhouse.Game.Tests.Autoplay;

/// <summary>Plays one level of the built bundle with the bot, headless at 60 frames a second, to its end.</summary>
internal static class BotLevelRun
{
    static readonly Lazy<byte[]> Bundle = new(() => Builder.BuildAll(MyStream.KEY)["StreamingAssets/ABundles/level.scene"]);

    /// <summary>True for a win, false for a loss, none when the level did not end within <paramref name="maxSeconds"/>; also the seconds played and the level's time.</summary>
    public static (bool? won, float seconds, float levelTime) Play(int level, int seed, int difficulty = 0, float maxSeconds = 45f, Action? afterReset = null)
    {
        World.Reset();
        afterReset?.Invoke();
        var bytes = (byte[])Bundle.Value.Clone();
        MyStream.WriteData(bytes);
        if (SceneBundle.LoadFromMemory(bytes, "level.scene") is null) throw new InvalidOperationException("bundle did not open");
        Snackhouse.Engine.Random.InitState(seed);
        GameManager.abConfig.level_difficulty = difficulty;
        GameData.Level = level; // the level's own time and rules, as --level N gives them
        if (!SceneManager.LoadSceneImmediate("level" + level)) throw new InvalidOperationException("no scene level" + level);
        // No panels here: a bare joystick widget carries the bot's stick to the player, as the joystick panel does.
        JoystickHook.Connect(new GameObject("stick", rect: true).AddComponent<Joystick>());
        Snackhouse.Game.Autoplay.Install(seed);
        AutoplayBot.PressPlay = () => GameManager.Instance.GameStart();
        bool? won = null;
        void Ended(GameManager _, bool w) => won ??= w;
        GameManager.LevelEnded += Ended;
        try
        {
            var gm = GameManager.Instance;
            int frame = 0;
            for (; frame < 60 * maxSeconds && won is null; frame++) World.Step(1 / 60f);
            return (won, frame / 60f, gm.GameTimer.DurationTime);
        }
        finally
        {
            GameManager.LevelEnded -= Ended;
            AutoplayBot.PressPlay = null;
            GameManager.abConfig = new ABConfig();
            PlayerPrefs.DeleteKey("Level");
        }
    }
}
