namespace Snackhouse.Game.Tests.Autoplay;

/// <summary>Level 22 is won by eating the food: the bottle in its container is a trap, not food left over.</summary>
[Collection("World")]
public class BottleLevelTests
{
    [Theory]
    [InlineData(22)]
    [InlineData(154)]
    public void TheBotWinsLevelTwentyTwoBeforeTheClockByLeavingTheBottle(int seed)
    {
        var (won, seconds, levelTime) = BotLevelRun.Play(22, seed);
        Assert.True(won, $"level 22 not won (seed {seed})");
        Assert.True(seconds < levelTime - 1f, $"level 22 won only by the clock after {seconds:0.0} s of {levelTime:0} s");
    }
}
