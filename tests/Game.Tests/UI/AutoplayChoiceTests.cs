/*
 * Starts a level with the bot installed and steps the headless host until the level runs, on two
 * starts at level 5 and one at level 8. On the way it keeps a list of the bot's choices, which the
 * closing assertions read for order and content.
 */
using Snackhouse.Engine;
using Snackhouse.Game.MyUI;
using Snackhouse.Game.Tests.Level;

namespace Snackhouse.Game.Tests.UI;

/// <summary>The bot answers the start screen as a player would: a role, the free look, no to the prop advert; then it plays.</summary>
[Collection("World")]
public class AutoplayChoiceTests : IDisposable
{
    readonly LevelWorld w = new(1);

    public void Dispose() => w.Dispose();

    [Theory]
    [InlineData(5, 1)]
    [InlineData(5, 2)]
    [InlineData(8, 1)]
    public void TheBotChoosesFreelyDeclinesAdvertsAndStartsTheLevel(int level, int seed)
    {
        GameManager.abConfig.rv_optimized = 1;
        PlayerPrefs.SetInt("Level", level);
        var screens = Snackhouse.Game.Autoplay.Install(seed).gameObject.GetComponent<AutoplayScreens>()!;
        LevelScenes.LoadScene();
        var seen = new List<string>();
        // At most 480 steps: a bot that gets stuck fails the speed assertion below, with its
        // choices in the message.
        for (int i = 0; i < 60 * 8 && GameManager.Current is not { GameSpeed: > 0f }; i++)
        {
            HeadlessHost.Step();
            // Only a change is added, so a choice that stands for many frames is one entry.
            if (screens.LastChoice.Length > 0 && (seen.Count == 0 || seen[^1] != screens.LastChoice)) seen.Add(screens.LastChoice);
            Assert.False(AdsScreen.IsShowingAdvert, "the bot took an advert");
        }
        Assert.True(GameManager.Current!.GameSpeed > 0f, "the level did not start: " + string.Join(", ", seen));
        if (level == 8) Assert.Equal("prop: declined", seen[0]);
        Assert.Contains(seen, s => s.StartsWith("role: ", StringComparison.Ordinal));
        Assert.DoesNotContain(seen, s => s.Contains("advert", StringComparison.Ordinal));
        Assert.Equal(0, GameData.Coin);
    }
}
