using Xunit.Abstractions;

namespace Snackhouse.Game.Tests.Autoplay;

/// <summary>
/// The bot wins most seeds of representative levels at difficulty 0, where a caught child loses at once:
/// an eater against a patrolling parent with weapons, one with toilets and deadly dirty snacks, the
/// animal with food in containers, and snacks hiding from one or two children.
/// </summary>
[Collection("World")]
public class AutoplayWinRateTests
{
    readonly ITestOutputHelper output;

    public AutoplayWinRateTests(ITestOutputHelper output) => this.output = output;

    [Theory]
    [InlineData(6, 4)]
    [InlineData(17, 4)]
    [InlineData(12, 4)]
    [InlineData(4, 4)]
    [InlineData(26, 3)]
    public void BotWinsMostSeeds(int level, int atLeast)
    {
        int wins = 0;
        var line = new System.Text.StringBuilder();
        for (int seed = 1; seed <= 5; seed++)
        {
            var (won, seconds, _) = BotLevelRun.Play(level, seed);
            if (won == true) wins++;
            line.Append($" {seed}:{(won is null ? "none" : won.Value ? "win" : "lose")}@{seconds:0.0}");
        }
        output.WriteLine($"level {level}:{line} => {wins}/5");
        Assert.True(wins >= atLeast, $"level {level}: the bot won {wins} of 5 seeds ({line})");
    }
}
