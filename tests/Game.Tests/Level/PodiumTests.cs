/*
 * Covers the kill counters, which credit a meal to the eater they follow, and the podium, which
 * ranks player and rival when a level ends. Both meet in the static KillSnackUI.killSnackUIList,
 * where slot 0 is the player and slot 1 the rival. The tests build the objects by hand through
 * LevelWorld and run simulated seconds, because the counters and the delayed ending need time to
 * take effect.
 */
using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.Game.Tests.Level;

[Collection("World")]
public class PodiumTests : IDisposable
{
    readonly LevelWorld w = new();

    public void Dispose() => w.Dispose();

    static Transform Spot(string name, Vector3 at)
    {
        var t = new GameObject(name).transform;
        t.position = at;
        return t;
    }

    [Fact]
    public void KillCountersCountOnlyTheirOwnEater()
    {
        var gm = w.Manager();
        var player = w.Character<TestChild>(gm, "Child");
        var rival = w.Character<TestChild>(gm, "Child_New");
        var third = w.Character<TestChild>(gm, "Other");
        gm.localPlayer = player;
        // Built inactive and switched on last, so the component already has its target and its
        // value label when it wakes.
        KillSnackUI Label(Transform follow)
        {
            var go = new GameObject("Kills");
            var v = new GameObject("value");
            v.transform.SetParent(go.transform, false);
            v.AddComponent<WorldLabel>();
            go.SetActive(false);
            var k = go.AddComponent<KillSnackUI>();
            k.fllowObject = follow;
            go.SetActive(true);
            return k;
        }
        var mine = Label(player.transform);
        var theirs = Label(rival.transform);
        // Gives the counters time to take their slots; the list is not filled by this test.
        HeadlessHost.RunSeconds(0.2f);
        Assert.Same(mine, KillSnackUI.killSnackUIList![0]);
        Assert.Same(theirs, KillSnackUI.killSnackUIList[1]);

        var snack = w.Character<TestSnack>(gm, "Snack");
        foreach (var eater in new BaseControl[] { rival, rival, rival, player, player, third })
            Messenger.Broadcast<BaseControl, BaseControl>("EatSnake", eater, snack);
        // Three meals by the rival, two by the player and one by a third eater must give (2, 3),
        // so the third is credited to nobody.
        Assert.Equal((2, 3), (KillSnackUI.KillsOf(0), KillSnackUI.KillsOf(1)));
        Assert.Equal("3", theirs.value!.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheEndingPutsTheWinnerOnTheFirstSpotWithTheCountsOfThatMoment(bool win)
    {
        var podium = w.Podium();
        // Both figures start at the origin, away from either spot, so the positions checked at the
        // end can only come from the ending.
        podium.player = Spot("PlayerFigure", Vector3.Zero);
        podium.ai = Spot("RivalFigure", Vector3.Zero);
        podium.one = Spot("One", new Vector3(0f, 1f, 0f));
        podium.two = Spot("Two", new Vector3(2f, 0.5f, 0f));
        podium.PlayerText = new GameObject("PlayerText").AddComponent<WorldLabel>();
        podium.AIText = new GameObject("AIText").AddComponent<WorldLabel>();
        w.Kills(0, 0);
        var (gm, _, _) = w.Stage(false, 1, 20f);

        if (win) gm.GameWin(); else gm.GameFaild();
        // Stops at 2.4 s, just short of the ending, so the text must still be empty.
        HeadlessHost.RunSeconds(2.4f);
        Assert.Equal("", podium.PlayerText.text);
        KillSnackUI.killSnackUIList![0]!.KillSize = win ? 3 : 1; // counts are read when the ending runs, 2.49 s in
        KillSnackUI.killSnackUIList[1]!.KillSize = 2;
        HeadlessHost.RunSeconds(0.2f);
        // Changed after the ending has run at 2.6 s in total. The rival's text must stay at 2,
        // which shows the counts are copied once and not followed.
        KillSnackUI.killSnackUIList[1]!.KillSize = 7;

        Assert.True(podium.IsGameOver);
        Assert.Equal(win ? "3" : "1", podium.PlayerText.text);
        Assert.Equal("2", podium.AIText.text);
        Assert.Equal(win ? podium.one.position : podium.two.position, podium.player.position);
        // The rival takes whichever spot the player did not: the second after a win, the first
        // after a loss.
        Assert.Equal(win ? podium.two.position : podium.one.position, podium.ai.position);
    }

    [Fact]
    public void ASecondEndingCallDoesNothingAndADestroyedPodiumIsNoPodium()
    {
        var podium = w.Podium();
        podium.DelaySetGameEnd(true);
        podium.IsGameOver = true;
        podium.DelaySetGameEnd(false);
        Assert.True(GameManager.IsPodiumLevel);
        // An empty scene brings no podium of its own, so a podium still reported after the load
        // could only be the old one.
        SceneManager.RegisterScene("next", static _ => { });
        HeadlessHost.LoadScene("next");
        Assert.Null(GameEndPodium.Instance); // let go with its scene
        Assert.False(GameManager.IsPodiumLevel);
    }
}
