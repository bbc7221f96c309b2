using Xunit.Abstractions;
using Snackhouse.ContentBuilder;
using Snackhouse.Engine;
using Snackhouse.Game;

namespace Snackhouse.Game.Tests.Autoplay;

/// <summary>The bot plays every level of the built bundle to a win or a loss within the level's time.</summary>
[Collection("World")]
public class AutoplayLevelTests
{
    readonly ITestOutputHelper output;

    static readonly Lazy<byte[]> Bundle = new(() => Builder.BuildAll(MyStream.KEY)["StreamingAssets/ABundles/level.scene"]);

    public AutoplayLevelTests(ITestOutputHelper output)
    {
        this.output = output;
        World.Reset();
    }

    public static TheoryData<int> Levels => new(Enumerable.Range(1, 38));

    [Theory]
    [MemberData(nameof(Levels))]
    public void BotEndsTheLevelInTime(int n)
    {
        var bytes = (byte[])Bundle.Value.Clone();
        MyStream.WriteData(bytes);
        Assert.NotNull(SceneBundle.LoadFromMemory(bytes, "level.scene"));
        Snackhouse.Engine.Random.InitState(n);
        GameData.Level = n; // the level's own time and rules, as --level N gives them
        Assert.True(SceneManager.LoadSceneImmediate("level" + n));
        Snackhouse.Game.Autoplay.Install(n);
        AutoplayBot.PressPlay = () => GameManager.Instance.GameStart();
        try
        {
            var gm = GameManager.Instance;
            bool? won = null;
            GameManager.LevelEnded += (_, w) => won = w;
            int frame = 0;
            for (; frame < 60 * 45 && won is null; frame++) World.Step(1 / 60f);
            Assert.True(won is not null, $"level {n} did not end");
            float limit = gm.GameTimer.DurationTime + 1f;
            output.WriteLine($"level {n}: {(won == true ? "win" : "lose")} after {frame / 60f:0.0} s (time {gm.GameTimer.DurationTime:0} s)");
            Assert.True(frame / 60f <= limit, $"level {n} ended after {frame / 60f:0.0} s, beyond its {limit - 1f:0} s");
        }
        finally
        {
            AutoplayBot.PressPlay = null;
            PlayerPrefs.DeleteKey("Level");
        }
    }
}
