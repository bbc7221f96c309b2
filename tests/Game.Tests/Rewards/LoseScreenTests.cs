/*
 * Loses a staged level as a snack or as a child and checks what the lose screen offers, and what
 * taking or declining it does. Stage sets up the level, Lose brings up the panel, and the frames
 * run by HeadlessHost drive the countdown and the late decline button. The conditions that take
 * the offer away, the advert switch and the podium, are set before the panel opens.
 */
using Snackhouse.Engine;
using Snackhouse.Game.MyUI;
using Snackhouse.Game.Tests.Level;
using static Snackhouse.Game.Tests.Rewards.RewardFlow;

namespace Snackhouse.Game.Tests.Rewards;

/// <summary>The lose screen's revive offer: once per level, five seconds for a snack, a weapon for a child.</summary>
[Collection("World")]
public class LoseScreenTests : IDisposable
{
    readonly RewardFlow f = new();
    public void Dispose() => f.Dispose();

    LosePanel LoseAs(bool snack)
    {
        var (gm, _, _) = f.w.Stage(playerIsSnack: snack, snacks: 2);
        return Lose(gm);
    }

    [Fact]
    public void AnEatenSnackCountsDownFiveSecondsThenOnlyRetryIsLeft()
    {
        var lose = LoseAs(snack: true);
        Assert.True(lose.OffersRevive);
        Assert.True(Shown(lose.Countdown));
        Assert.True(Shown(lose.ReviveButton));
        Assert.False(Shown(lose.ReplayButton));
        Assert.False(Shown(lose.DeclineButton));
        // The countdown runs at game speed 1 (the lost level's speed).
        var seen = new List<string>();
        // 300 frames make the five seconds at 60 a second. Only changes of the label are kept, so
        // a "0" shown on the final frame would fail the comparison below.
        for (int i = 0; i < 60 * 5; i++)
        {
            HeadlessHost.Step();
            var t = lose.CountdownLabel!.text;
            if (seen.Count == 0 || seen[^1] != t) seen.Add(t);
            if (i == 60 * 3 + 2) Assert.True(Shown(lose.DeclineButton));
            // At i = 120, 121 frames or about 2.02 s have run; 2.98 of 5 s are left, a fill of
            // about 0.6.
            if (i == 60 * 2) Assert.InRange(lose.CountdownFill!.fillAmount, 0.55f, 0.62f);
        }
        Assert.Equal(new[] { "5", "4", "3", "2", "1" }, seen);
        Assert.False(Shown(lose.ReviveButton));
        Assert.False(Shown(lose.DeclineButton));
        Assert.True(Shown(lose.ReplayButton));
    }

    [Fact]
    public void TheReviveIsOfferedOncePerLevel()
    {
        var (gm, _, snacks) = f.w.Stage(playerIsSnack: true, snacks: 2);
        var lose = Lose(gm);
        Click(lose.ReviveButton);
        HeadlessHost.Step(2);
        Assert.Equal(new[] { RewardNames.AdRevive }, f.ads);
        Assert.False(gm.IsGameOver);
        Assert.True(snacks[0].IsInvincible);
        Assert.IsType<GamePanel>(Top);

        var again = Lose(gm);
        // The second loss brings back the same panel object, so opening it must work the offer out
        // anew and not keep the first result.
        Assert.Same(lose, again);
        Assert.False(again.OffersRevive);
        Assert.False(Shown(again.ReviveButton));
        Assert.False(Shown(again.Countdown));
        Assert.True(Shown(again.ReplayButton));
    }

    [Fact]
    public void ACaughtChildIsOfferedAWeaponAndRevivesHoldingItWithFifteenMoreSeconds()
    {
        var (gm, child, _) = f.w.Stage(playerIsSnack: false, snacks: 2);
        float before = gm.GameTimer.DurationTime;
        var lose = Lose(gm);
        Assert.True(lose.OffersRevive);
        Assert.InRange((int)lose.curProp, (int)EWeapon.Hammer, (int)EWeapon.Wrench);
        Assert.NotNull(lose.ShowModel);
        var hand = lose.ShowModel!.GetComponent<ModelShow>()!.handRoot!;
        // Among the models under the hand, an active one must carry the offered weapon's name, so
        // that the picture and the reward agree.
        Assert.Contains(Enumerable.Range(0, hand.childCount).Select(hand.GetChild), t => t.gameObject.activeSelf && t.name.StartsWith(lose.curProp.ToString()));
        Assert.True(Shown(lose.PropImage));
        Assert.False(lose.IsCountingDown);
        var weapon = lose.curProp;
        HeadlessHost.RunSeconds(6f); // the child's offer does not run out
        Assert.True(Shown(lose.ReviveButton));
        Assert.True(Shown(lose.DeclineButton));
        // Kept in a local so that the check after the revive still has the object, whatever the
        // panel does with its own reference.
        var showcase = lose.ShowModel;
        Click(lose.ReviveButton);
        HeadlessHost.Step(2);
        Assert.Equal(weapon, child.WeapomType.Value);
        // DurationTime is the level's limit, not the time left: the six seconds of waiting do not
        // change it, so the sum can be compared exactly.
        Assert.Equal(before + 15f, gm.GameTimer.DurationTime);
        Assert.False(EngineObject.IsAlive(showcase));
        Assert.IsType<GamePanel>(Top);
    }

    [Fact]
    public void AChildWithoutTheAdvertFeaturesGetsOnlyRetry()
    {
        GameManager.abConfig.rv_optimized = 0;
        var lose = LoseAs(snack: false);
        Assert.False(lose.OffersRevive);
        Assert.True(Shown(lose.ReplayButton));
        Assert.False(Shown(lose.ReviveButton));
    }

    [Fact]
    public void ALostRaceOnAPodiumOffersNoRevive()
    {
        // A snack is offered a revive on an ordinary level, so the podium alone withholds it here.
        f.w.Podium();
        f.w.Stage(playerIsSnack: true, snacks: 2);
        var lose = (LosePanel)Panels.PushPanel(UIPanelType.LosePanel)!;
        Assert.False(lose.OffersRevive);
        Assert.True(Shown(lose.ReplayButton));
        Assert.False(Shown(lose.Countdown));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DecliningRestartsTheLevel(bool byKey)
    {
        var (gm, _, _) = f.w.Stage(playerIsSnack: true, snacks: 2);
        var lose = Lose(gm);
        HeadlessHost.RunSeconds(3.1f);
        if (byKey)
        {
            // The key stays down for one frame so that an update can see the press, and is then
            // released.
            HeadlessHost.Key(KeyCode.Return, true);
            HeadlessHost.Step();
            HeadlessHost.Key(KeyCode.Return, false);
        }
        else Click(lose.DeclineButton);
        HeadlessHost.Step(2);
        Assert.Equal("level7", SceneManager.GetActiveScene().name);
        Assert.Empty(f.ads);
    }
}
