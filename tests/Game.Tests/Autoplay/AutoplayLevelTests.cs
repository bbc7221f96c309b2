using Snackhouse.ContentBuilder;
using Snackhouse.Engine;
using Snackhouse.Game;

namespace Snackhouse.Game.Tests.Autoplay;

/// <summary>The bot plays every level of the built bundle to a win or a loss within the level's time.</summary>
[Collection("World")]
public class AutoplayLevelTests
{
    static readonly Lazy<byte[]> Bundle = new(() => Builder.BuildAll(MyStream.KEY)["StreamingAssets/ABundles/level.scene"]);

    public AutoplayLevelTests() => World.Reset();

    public static TheoryData<int> Levels => new(Enumerable.Range(1, 38));

    // Needs GameManager's clock, start, win and loss, the characters' steps and the AI (branches flow,
    // chars, snackparent and the AI work); until then the level never ends and every case fails.
    [Theory(Skip = "waits for GameManager (clock, GameStart, GameWin/GameFaild) and the character steps")]
    [MemberData(nameof(Levels))]
    public void BotEndsTheLevelInTime(int n)
    {
        var bytes = (byte[])Bundle.Value.Clone();
        MyStream.WriteData(bytes);
        Assert.NotNull(SceneBundle.LoadFromMemory(bytes, "level.scene"));
        Snackhouse.Engine.Random.InitState(n);
        Assert.True(SceneManager.LoadSceneImmediate("level" + n));
        Snackhouse.Game.Autoplay.Install(n);
        AutoplayBot.PressPlay = () => GameManager.Instance.GameStart();
        try
        {
            var gm = GameManager.Instance;
            // The level's time plus the end animations; 30 s is the longest timed level (level 10 runs until the exit).
            for (int f = 0; f < 60 * 45 && !gm.IsGameOver; f++) World.Step(1 / 60f);
            Assert.True(gm.IsGameOver, $"level {n} did not end");
        }
        finally { AutoplayBot.PressPlay = null; }
    }
}
