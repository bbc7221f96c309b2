/*
 * Drives the tutorial hints of loaded level scenes with broadcasts, pointer input and frame steps,
 * and compares the hints seen with the expected sequence. A test calls Load, usually starts play,
 * then goes through Watch or Act, which append to the shared hints list; the assertions therefore
 * read everything recorded since the test began. xUnit builds a new instance per test case, so the
 * list and the infinite counter start empty and Dispose clears the world afterwards. The last two
 * tests skip the level events and open the guide panel directly.
 */
using Snackhouse.Engine;
using Snackhouse.Game.CallBackDelegate;
using Snackhouse.Game.MyUI;

namespace Snackhouse.Game.Tests.Level;

/// <summary>
/// The level tutorials in the committed level scenes: which hint shows when, in what order, and
/// that the endless-time level stops its clock once.
/// </summary>
[Collection("World")]
public class LevelGuideTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the headless host is booted before
    /// the constructor registers its listener.
    /// </summary>
    readonly LevelWorld w = new();
    readonly List<int> hints = new();
    int infinite;
    readonly Callback onInfinite;

    public LevelGuideTests()
    {
        onInfinite = () => infinite++;
        Messenger.AddListener(ConstDefine.Listener.InfiniteTime, onInfinite);
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Looked up afresh on each access, because panels come and go with the loaded level. It is
    /// null without a panel manager or a guide panel, and Shown turns that into −1.
    /// </summary>
    static GuidePanel? Guide => UIPanelManager.Existing?.GetPanelIfMade(UIPanelType.GuidePanel) as GuidePanel;

    /// <summary>The hint on show, −1 when the guide panel is closed or shows none.</summary>
    static int Shown => Guide is { IsShown: true } g ? g.ShownIndex : -1;

    /// <summary>Steps frames and writes down every hint that comes up (a change of the shown hint, or a new opening).</summary>
    void Watch(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // Read before the step, so a hint already up when Watch begins is not recorded again:
            // −1 to 3 adds 3, while 3 to 3 adds nothing.
            int before = Shown;
            HeadlessHost.Step();
            if (Shown >= 0 && Shown != before) hints.Add(Shown);
        }
    }

    /// <summary>Runs an action and writes down the hint it shows, also when it shows the one already up.</summary>
    void Act(Action a)
    {
        // Clearing first makes a repeated hint count, since whatever Shown reports afterwards came
        // from the action itself. It is read before the frame step, so a hint that needs a later
        // frame is missed here and calls for Watch instead.
        Guide?.HideAllString();
        a();
        if (Shown >= 0) hints.Add(Shown);
        HeadlessHost.Step();
    }

    static GameManager Load(int level)
    {
        var gm = LevelWorld.LoadLevel(level);
        // The pattern groups as (1 to 4) or 10. Those levels must carry a guide set to run for
        // them, with level 10 matched against the EndlessLevel constant; another level, such as 7,
        // must have no guide at all.
        if (level is >= 1 and <= 4 or 10) Assert.Equal(level == 10 ? LevelGuide.EndlessLevel : level, UnityFind<LevelGuide>().RunToLevel);
        else Assert.Null(EngineObject.FindObjectOfType<LevelGuide>());
        return gm;
    }

    /// <summary>
    /// Throws with the type name, so a missing component fails clearly instead of as a null
    /// reference later.
    /// </summary>
    static T UnityFind<T>() where T : Component => EngineObject.FindObjectOfType<T>() ?? throw new InvalidOperationException(typeof(T).Name + " missing");

    /// <summary>
    /// Sends the event itself, so no snack has to reach a hiding place and the result depends on
    /// the listeners alone.
    /// </summary>
    static void Hide(BaseControl snack) => Messenger.Broadcast<BaseControl>(ConstDefine.Listener.SnakeHide, snack);
    static void Lift() => Messenger.Broadcast<GameObject>(ConstDefine.Listener.ChargeObject, new GameObject("Lifted"));

    static BaseControl AnySnack(GameManager gm) => gm.SnackList.First(c => c.IsSnack);

    [Fact]
    public void LevelOneShowsCatchTheSnackOnTheFirstTouchAfterPlayOnly()
    {
        var gm = Load(1);
        HeadlessHost.PointerDown(new System.Numerics.Vector2(270f, 700f));
        Watch(30);
        HeadlessHost.PointerUp(new System.Numerics.Vector2(270f, 700f));
        Assert.Empty(hints); // touching before play shows nothing

        gm.GameStart();
        Watch(10);
        Assert.Empty(hints);
        HeadlessHost.PointerDown(new System.Numerics.Vector2(270f, 700f));
        Watch(2);
        Assert.Empty(hints); // 0.05 s after the touch, not at once
        // The counts bracket the delay: two frames after the touch are still inside it, eight are
        // past it. The second touch below must not add another entry.
        Watch(6);
        HeadlessHost.PointerUp(new System.Numerics.Vector2(270f, 700f));
        HeadlessHost.PointerDown(new System.Numerics.Vector2(270f, 700f));
        Watch(30);
        Assert.Equal(new[] { GuidePanel.CatchTheSnack }, hints);
        Assert.Same(Guide, UIPanelManager.Instance.StackSnapshot()[0]);
    }

    [Fact]
    public void LevelTwoShowsKickOverTheTableAtEveryHideUntilTheFirstLift()
    {
        var gm = Load(2);
        gm.GameStart();
        var snack = AnySnack(gm);
        Act(() => Hide(snack));
        Act(() => Hide(snack));
        Assert.Equal(new[] { GuidePanel.KickOverTable, GuidePanel.KickOverTable }, hints);
        // Taken while the hint is open, so the first lift must bring the stack down by exactly
        // one.
        int depth = UIPanelManager.Instance.StackCount;
        Act(Lift);
        Assert.Equal(-1, Shown);
        // Act has already hidden the strings, so it is the lower stack depth that proves the panel
        // was closed.
        Assert.Equal(depth - 1, UIPanelManager.Instance.StackCount);
        Act(() => Hide(snack));
        Act(Lift);
        Assert.Equal(2, hints.Count);
        Assert.IsType<GamePanel>(UIPanelManager.Instance.StackSnapshot()[0]); // later lifts never close the gameplay screen
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void HidesBeforePlayShowNoHintOverTheStartScreen(int level)
    {
        var gm = Load(level);
        var snack = AnySnack(gm);
        Act(() => Hide(snack));
        Assert.Empty(hints);
        // The hide before play must not use up the hint: the same snack hiding again after the
        // start still brings it.
        gm.GameStart();
        Act(() => Hide(snack));
        Assert.Equal(new[] { level == 2 ? GuidePanel.KickOverTable : GuidePanel.HideUnderTheTable }, hints);
    }

    [Fact]
    public void LevelTwoLiftBeforeAnyHideLeavesTheGameplayScreenOpen()
    {
        var gm = Load(2);
        gm.GameStart();
        int depth = UIPanelManager.Instance.StackCount;
        // With no hint open there is nothing to close, so the depth must hold. The lift also ends
        // the tutorial, which is why the hide after it shows nothing.
        Act(Lift);
        Assert.Equal(depth, UIPanelManager.Instance.StackCount);
        Act(() => Hide(AnySnack(gm)));
        Assert.Empty(hints);
    }

    [Fact]
    public void LevelThreeHoldsTheChildForOneSecondThenShowsDontBeCaught()
    {
        var gm = Load(3);
        gm.GameStart();
        var child = gm.childPlayer!;
        Assert.NotNull(child);
        var start = child.transform.position;
        // 50 frames fall short of the one-second hold and the 20 after them pass it. Until then
        // the agent is disabled and the child may not drift more than 0.01.
        Watch(50);
        Assert.Empty(hints);
        Assert.False(child.agent!.enabled);
        Assert.True(System.Numerics.Vector3.Distance(start, child.transform.position) < 0.01f);
        Watch(20);
        Assert.Equal(new[] { GuidePanel.DontBeCaught }, hints);
        Assert.True(child.agent.enabled);
        Watch(120);
        Assert.Single(hints);
    }

    [Theory]
    [InlineData(true, new[] { GuidePanel.HideUnderTheTable, GuidePanel.EscapeNow })]
    [InlineData(false, new[] { GuidePanel.EscapeNow, GuidePanel.HideUnderTheTable })]
    public void LevelFourShowsEachHintOnceInTheOrderOfItsEvents(bool hideFirst, int[] expected)
    {
        var gm = Load(4);
        gm.GameStart();
        var snack = AnySnack(gm);
        if (hideFirst) { Act(() => Hide(snack)); Act(Lift); }
        else { Act(Lift); Act(() => Hide(snack)); }
        // A second round of both events must add nothing, so the list stays at two entries
        // whichever event came first.
        Act(() => Hide(snack));
        Act(Lift);
        Assert.Equal(expected, hints);
    }

    [Fact]
    public void TheEndlessLevelShowsTheExitHintAndSendsInfiniteTimeOnceWhenPlayBegins()
    {
        var gm = Load(10);
        Watch(60);
        Assert.Empty(hints);
        Assert.Equal(0, infinite);
        gm.GameStart();
        Watch(3);
        Assert.Equal(new[] { GuidePanel.EscapeToTheExit }, hints);
        Assert.Equal(1, infinite);
        Assert.Same(SetLocalPlayer.Instance.control!.transform, FllowObject.Get(0)!.target);
        Watch(120);
        Assert.Equal(1, infinite);
        // Endless: the clock stands still, so only the exit (or being eaten) ends this level.
        Assert.Equal(0f, gm.MoveSpeed);
        // Read before 40 more seconds are run. A clock still ticking from about 3 s would have run
        // out long before then, so exact equality proves it stands.
        float left = gm.NowTime.Value;
        HeadlessHost.RunSeconds(40f);
        Assert.Equal(left, gm.NowTime.Value);
        Assert.InRange(left, 2.9f, 3.1f); // it stands at 3 s left and never runs out
    }

    [Fact]
    public void TheTutorialsListenersGoWithTheirLevel()
    {
        var gm = Load(2);
        gm.GameStart();
        HeadlessHost.Step(2);
        Load(7).GameStart();
        HeadlessHost.Step(2);
        // The snack comes from the current manager, as gm belongs to the level just left.
        Act(() => Hide(AnySnack(GameManager.Current!)));
        Assert.Empty(hints);
        // Either a missing entry or one with a null delegate counts as no listener left.
        Assert.False(Messenger.eventTable.TryGetValue(ConstDefine.Listener.SnakeHide, out var d) && d is not null);
    }

    /// <summary>
    /// There are six hints, so valid indices run from 0 to 5; 6 and −1 test just past both ends.
    /// </summary>
    [Theory]
    [InlineData(3, 3, "")]
    [InlineData(6, -1, "Out of AllTextList Range")]
    [InlineData(-1, -1, "Out of AllTextList Range")]
    public void TheGuidePanelShowsOneHintOrNone(int index, int shown, string error)
    {
        var guide = (GuidePanel)UIPanelManager.Instance.PushPanel(UIPanelType.GuidePanel)!;
        // A hint is put up first, so a bad index has to take it down and not merely leave the
        // panel empty. The log capture starts after this call and sees just the errors of the call
        // under test.
        guide.SetGuideString(0);
        using var log = new Snackhouse.TestSupport.LogCapture();
        guide.SetGuideString(index);
        Assert.Equal(shown, guide.ShownIndex);
        Assert.Equal(shown < 0 ? 0 : 1, guide.AllTextList.Count(h => h!.activeSelf));
        Assert.Equal(error == "" ? Array.Empty<string>() : new[] { error }, log.Errors);
        Assert.Equal(6, guide.AllTextList.Count);
        Assert.All(guide.AllTextList, Assert.NotNull);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheHintCardStaysOnScreenAndOffThePlayerInEveryWindowShape(int width, int height)
    {
        var gm = Load(1);
        gm.GameStart();
        Screen.SetSize(width, height);
        try
        {
            var guide = GuideHints.Show(GuidePanel.CatchTheSnack)!;
            HeadlessHost.Step(2);
            var card = (RectTransform)guide.AllTextList[GuidePanel.CatchTheSnack]!.transform;
            var r = card.GetWorldRect();
            // Square windows count as wide: 1280x720 gives the wide layout, 540x960 the other.
            Assert.Equal(width >= height, guide.IsWideLayout);
            Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= width && r.yMax <= height, $"card {r} off a {width}x{height} screen");
            // The player stands in the middle of the screen; the card keeps a margin around it.
            var middle = new Rect(width * 0.4f, height * 0.42f, width * 0.2f, height * 0.16f);
            // At 540x960 the middle spans x 216 to 324 and y 403.2 to 556.8.
            Assert.False(r.Overlaps(middle), $"card {r} over the middle {middle}");
        }
        finally { Screen.SetSize(540, 960); }
    }
}
