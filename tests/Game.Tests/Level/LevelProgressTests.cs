using Snackhouse.Engine;

namespace Snackhouse.Game.Tests.Level;

/// <summary>A won level is never lost: the run's end moves the stored level on when NEXT was not pressed.</summary>
[Collection("World")]
public class LevelProgressTests : IDisposable
{
    readonly LevelWorld w;

    public LevelProgressTests() => w = new LevelWorld(7);

    public void Dispose() => w.Dispose();

    // level reached, won?, NEXT pressed? -> level stored after the run
    [Theory]
    [InlineData(7, true, false, 8)]   // closed on the win screen: the next start plays level 8
    [InlineData(7, true, true, 8)]    // NEXT already moved on: no second step
    [InlineData(7, false, false, 7)]  // a loss keeps the level
    [InlineData(38, true, false, 39)] // into the loop
    public void TheRunsEndKeepsAWin(int level, bool win, bool next, int expected)
    {
        PlayerPrefs.SetInt("Level", level);
        LevelProgress.Install();
        var (gm, _, _) = w.Stage(playerIsSnack: false, snacks: 1);
        if (win) gm.GameWin(); else gm.GameFaild();
        if (next) LevelScenes.AddLevel();

        LevelProgress.KeepWonLevel();
        Assert.Equal(expected, LevelScenes.level.Value);
        Assert.Equal(expected, PlayerPrefs.GetInt("Level", 1));
        // Once kept, a second end of run changes nothing.
        LevelProgress.KeepWonLevel();
        Assert.Equal(expected, LevelScenes.level.Value);
    }

    [Fact]
    public void AKeptLoopLevelDrawsItsScene()
    {
        PlayerPrefs.SetInt("Level", 40);
        LevelProgress.Install();
        var (gm, _, _) = w.Stage(playerIsSnack: false, snacks: 1);
        LevelScenes.randomLevel.Value = 0;
        gm.GameWin();
        LevelProgress.KeepWonLevel();
        Assert.Equal(41, LevelScenes.level.Value);
        Assert.InRange(LevelScenes.randomLevel.Value, 6, 38);
    }
}
