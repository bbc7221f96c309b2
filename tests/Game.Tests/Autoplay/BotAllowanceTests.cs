using Xunit.Abstractions;

namespace Snackhouse.Game.Tests.Autoplay;

/// <summary>
/// The bot's thinking keeps to its per-frame allowance on the largest levels, as an eater and as a
/// snack: no frame of play spends past it, and a decision is still made within a few frames.
/// </summary>
[Collection("World")]
public class BotAllowanceTests
{
    readonly ITestOutputHelper output;

    public BotAllowanceTests(ITestOutputHelper output) => this.output = output;

    [Theory]
    [InlineData(38, 1)]   // the widest floor, a snack among several children
    [InlineData(31, 2)]   // a snack hiding under many pieces of furniture
    [InlineData(33, 3)]   // an eater under the parent's eyes
    [InlineData(9, 4)]    // an eater with weapons about
    public void NoFrameThinksPastItsAllowance(int level, int seed)
    {
        var (won, seconds, _) = BotLevelRun.Play(level, seed, maxSeconds: 12f);
        output.WriteLine($"level {level}: {(won is null ? "going" : won.Value ? "win" : "lose")} after {seconds:0.0} s; overdraft {AutoplayBot.overdraft} units, longest decision {AutoplayBot.longestThink} frames");
        Assert.Equal(0, AutoplayBot.overdraft);
        Assert.InRange(AutoplayBot.longestThink, 1, 8);
    }
}
