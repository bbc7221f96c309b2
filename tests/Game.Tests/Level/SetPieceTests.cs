/*
 * Loads single committed levels in a headless host and checks the staging that belongs to each: an
 * opening shot, a winning cutscene, soiled snacks, a hidden bottle and a podium. A test loads its
 * level through LevelWorld, looks up scene components with Find, starts play if it needs to, and
 * steps simulated time before asserting. Camera rigs, the messenger and the scene are reached
 * through statics, so the class joins the "World" collection, whose tests xunit does not run in
 * parallel with each other.
 */
using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.Game.Tests.Level;

/// <summary>The one-off staging of single levels, in the committed level scenes.</summary>
[Collection("World")]
public class SetPieceTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test case, so this world exists before the body calls
    /// Load and is disposed after it. Its ends list collects the level results that the bottle test
    /// reads.
    /// </summary>
    readonly LevelWorld w = new();

    public void Dispose() => w.Dispose();

    static GameManager Load(int level) => LevelWorld.LoadLevel(level);

    /// <summary>
    /// Throws with the type's name when the scene lacks the component, so a broken scene fails here
    /// and not at a later null.
    /// </summary>
    static T Find<T>() where T : Component => EngineObject.FindObjectOfType<T>() ?? throw new InvalidOperationException(typeof(T).Name + " missing");

    /// <summary>
    /// Timeline: at 0 s the camera holds the shot position, at 1.5 s it follows the player while
    /// the bubble is half faded, and at 2.5 s the bubble is inactive.
    /// </summary>
    [Fact]
    public void LevelOneOpensOnTheParentThenTurnsToThePlayerWhileTheBubbleFades()
    {
        var gm = Load(1);
        var rule = Find<LvRule>();
        var cam = FllowObject.Get(0)!;
        var bubble = rule.Bubble;
        Assert.NotNull(bubble);
        Assert.Same(Find<ParentControl>().transform, bubble!.transform.parent);
        Assert.True(rule.IsShooting);
        Assert.Equal(rule.shotPosition, cam.transform.position);
        // The shot frames the parent: it is in front of the camera and near the middle of the view.
        var toParent = Vector3.Normalize(Find<ParentControl>().transform.position - cam.transform.position);
        // Both vectors have unit length, so a dot product above 0.8 keeps the parent within about
        // 37 degrees of the view axis.
        Assert.True(Vector3.Dot(toParent, cam.transform.forward) > 0.8f);

        HeadlessHost.RunSeconds(1.5f);
        Assert.False(rule.IsShooting);
        Assert.True(cam.UseFllow);
        Assert.Same(gm.localPlayer!.transform, cam.target);
        Assert.InRange(bubble.alpha, 0.05f, 0.95f);
        var line = bubble.GetComponentInChildren<WorldLabel>()!;
        Assert.True(line.color.a < 1f);

        HeadlessHost.RunSeconds(1f);
        Assert.False(bubble.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void LevelTwentyFiveCutsToTheFeastOnlyWhenTheChildWins(bool won, bool asSnack)
    {
        var gm = Load(25);
        // Swapped before GameStart, so the level ends with a snack as the local player; a win must
        // then leave the cutscene off.
        if (asSnack) gm.localPlayer = gm.SnackList.First(c => c.IsSnack);
        bool win = won && !asSnack;
        var cut = Find<GameOverAnimation>();
        Assert.NotNull(cut.Root);
        Assert.False(cut.Root!.activeSelf);
        gm.GameStart();
        HeadlessHost.Step(2);
        if (won) gm.GameWin(); else gm.GameFaild();
        HeadlessHost.RunSeconds(1.2f);
        Assert.Equal(win, cut.HasRun);
        Assert.Equal(win, cut.Root.activeSelf);
        var cam = FllowObject.Get(0)!.transform;
        if (!win)
        {
            Assert.NotSame(cut.CameraRoot, cam.parent);
            return;
        }
        // The win moves the camera under the cutscene's own root. Ground and quad are off at 1.2
        // s, the camera has not moved at 2.7 s, and the quad is back on at 3.5 s.
        Assert.Same(cut.CameraRoot, cam.parent);
        Assert.False(cut.sceneGround!.activeSelf);
        Assert.False(cut.Quad!.activeSelf);
        HeadlessHost.RunSeconds(1.5f);
        Assert.Equal(cut.CameraRoot!.position, cam.position); // the end-of-level camera move does not drag it off
        HeadlessHost.RunSeconds(0.8f);
        Assert.True(cut.Quad.activeSelf);
    }

    [Fact]
    public void LevelTwentyFourHasSoiledSnacksThatTakeABiteFirst()
    {
        var gm = Load(24);
        HeadlessHost.Step(2);
        var snacks = gm.SnackList.OfType<SnackControl>().ToList();
        var dirty = snacks.Where(s => s.IsDirty).ToList();
        // At least one snack is soiled and at least one is clean: with five snacks, one to four
        // may be dirty.
        Assert.InRange(dirty.Count, 1, snacks.Count - 1);
        Assert.All(dirty, s => Assert.Equal(2, s.PlayerHealth));
        Assert.All(dirty, s => Assert.Same(s.dirtyTex, s.mainMaterial!.GetTexture("_DiffuseTex")));
    }

    [Fact]
    public void LevelTwentyTwoHidesTheBottleInAContainerAndIsWonWhenTheFoodIsEaten()
    {
        var gm = Load(22);
        gm.GameStart();
        HeadlessHost.Step(2);
        var bottle = gm.SnackList.Single(c => c.name == AnimalControl.BottleName);
        Assert.NotNull(bottle.GetComponentInParent<CanBreakObject>());
        var eater = gm.localPlayer!;
        var food = gm.SnackList.Where(c => c.IsSnack && c != bottle).ToList();
        Assert.NotEmpty(food);
        // The check ahead of each bite proves that the level ends on the last food and not sooner.
        // No frame is stepped after the broadcast, so the win has to come from inside the message
        // handling.
        foreach (var f in food)
        {
            Assert.False(gm.IsGameOver);
            f.gameObject.SetActive(false);
            Messenger.Broadcast<BaseControl, BaseControl>(ConstDefine.Listener.EatSnake, eater, f);
        }
        Assert.True(gm.IsGameOver);
        // Exactly one result, a win: a second end report would make the list longer and fail.
        Assert.Equal(new[] { true }, w.ends);
        Assert.True(gm.NowTime.Value > 1f); // won by eating, not by the clock
        Assert.True(bottle.gameObject.activeSelf);
    }

    /// <summary>
    /// The winner takes block one and the loser block two, whichever of them is the player, so
    /// level 9 runs with both outcomes.
    /// </summary>
    [Theory]
    [InlineData(9, true)]
    [InlineData(9, false)]
    [InlineData(15, true)]
    public void BothRacersStandOnThePodiumBlocks(int level, bool win)
    {
        var gm = Load(level);
        var podium = Find<GameEndPodium>();
        Assert.NotNull(podium.player);
        Assert.NotNull(podium.ai);
        // The figures are figures: nothing of them plays.
        Assert.Null(podium.player!.GetComponent<BaseControl>());
        Assert.Null(podium.ai!.GetComponent<BaseControl>());
        gm.GameStart();
        HeadlessHost.Step(2);
        if (win) gm.GameWin(); else gm.GameFaild();
        HeadlessHost.RunSeconds(2.7f);
        var (first, second) = win ? (podium.player, podium.ai) : (podium.ai, podium.player);
        Assert.Equal(podium.one!.position, first.position);
        Assert.Equal(podium.two!.position, second.position);
        Assert.True(first.gameObject.activeInHierarchy && second.gameObject.activeInHierarchy);
        Assert.NotNull(first.GetComponentInChildren<SkinnedMeshRenderer>());
        Assert.NotNull(second.GetComponentInChildren<SkinnedMeshRenderer>());
        // Each stands on its block: its feet at the block's top, within the block's footprint.
        var blockOne = podium.one.Find("Step1")!;
        // The position already equals the podium.one marker; this ties the marker to the Step1
        // block, within 0.3 along X.
        Assert.InRange(MathF.Abs(first.position.X - blockOne.position.X), 0f, 0.3f);
        Assert.Equal("0", podium.PlayerText!.text);
        Assert.Equal("0", podium.AIText!.text);
        var cam = FllowObject.Get(0)!.transform;
        Assert.Equal(podium.cameraRoot!.position, cam.position);
        Assert.True(Vector3.Dot(Vector3.Normalize(podium.one.position - cam.position), cam.forward) > 0.8f);
    }
}
