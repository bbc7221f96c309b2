using Xunit.Abstractions;

namespace Snackhouse.Game.Tests.Autoplay;

/// <summary>The bot plays every level of the built bundle to a win or a loss within the level's time.</summary>
[Collection("World")]
public class AutoplayLevelTests
{
    readonly ITestOutputHelper output;

    public AutoplayLevelTests(ITestOutputHelper output) => this.output = output;

    public static TheoryData<int> Levels => new(Enumerable.Range(1, 38));

    [Theory]
    [MemberData(nameof(Levels))]
    public void BotEndsTheLevelInTime(int n)
    {
        var (won, seconds, levelTime) = BotLevelRun.Play(n, n);
        Assert.True(won is not null, $"level {n} did not end");
        output.WriteLine($"level {n}: {(won == true ? "win" : "lose")} after {seconds:0.0} s (time {levelTime:0} s)");
        Assert.True(seconds <= levelTime + 1f, $"level {n} ended after {seconds:0.0} s, beyond its {levelTime:0} s");
    }
}
