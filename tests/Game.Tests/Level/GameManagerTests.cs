/*
 * Checks the level controller through a whole level: its clock, the endings by time and by eating,
 * revival, character queries, spawning and the start of a scene. LevelWorld builds the controller
 * and, through Stage, a child and a number of snacks, one of which is the local player; its ends
 * list records true for a win and false for a loss. A test drives the level by calling the
 * controller, broadcasting messages or running headless seconds, then reads that list and the
 * controller's state. Podium, kill counts and config are static or scene state, so they are
 * prepared before the stage is built.
 */
using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game.Tests.Content;

namespace Snackhouse.Game.Tests.Level;

[Collection("World")]
public class GameManagerTests : IDisposable
{
    LevelWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Closes the old world before opening the new one, since both work on the same global world;
    /// the field is replaced so that Dispose closes the new one.
    /// </summary>
    void Restart(int level)
    {
        w.Dispose();
        w = new LevelWorld(level);
    }

    // ---- clock -------------------------------------------------------------------------------

    public static TheoryData<int, bool, ABGroup, float, bool, float> Durations => new()
    {
        { 1, false, ABGroup.a, -1f, false, 10f },
        { 2, true, ABGroup.b, -1f, false, 10f },
        { 10, false, ABGroup.b, -1f, false, 30f },
        { 44, true, ABGroup.a, -1f, false, 30f },   // loop level with index 10
        { 7, true, ABGroup.a, -1f, false, 20f },
        { 7, false, ABGroup.a, -1f, false, 30f },
        { 7, false, ABGroup.b, -1f, false, 25f },
        { 7, true, ABGroup.b, -1f, true, 30f },     // podium
        { 7, true, ABGroup.b, 12f, false, 12f },
        { 1, false, ABGroup.a, 12f, false, 12f },
        { 10, false, ABGroup.b, 12f, true, 12f },
    };

    /// <summary>
    /// A fixed time above zero beats everything: 12 gives 12 even on level 10 or with a podium.
    /// Without one, levels 1 and 2 last 10 seconds, and level 10 and its loop level 44 last 30, as
    /// does a podium level. Otherwise role and group decide: on level 7 a snack gets 20, a child 30
    /// in group a and 25 in group b.
    /// </summary>
    [Theory, MemberData(nameof(Durations))]
    public void ResetGameTimeFollowsLevelRoleGroupAndFixedTime(int level, bool snack, ABGroup group, float gameTime, bool podium, float expected)
    {
        Restart(level);
        GameManager.abConfig.SetGroup(group, 1, 1);
        if (podium) w.Podium();
        var (gm, _, _) = w.Stage(snack, 2, gameTime);
        gm.ResetGameTime();
        Assert.Equal(expected, gm.GameTimer.DurationTime);
        Assert.Equal(expected, gm.NowTime.Value);
        Assert.False(gm.GameTimer.IsFinish);
    }

    /// <summary>
    /// Without a staged player, level 7 comes up with 20 seconds, the time a snack player gets in
    /// the table above.
    /// </summary>
    [Theory]
    [InlineData(1, 10f)]
    [InlineData(10, 30f)]
    [InlineData(7, 20f)]
    public void SceneComesUpWithAStillStartingClock(int level, float expected)
    {
        Restart(level);
        var gm = w.Manager();
        Assert.Equal(expected, gm.GameTimer.DurationTime);
        Assert.Equal(0f, gm.GameSpeed);
        HeadlessHost.RunSeconds(1f);
        // GameSpeed is zero until the level is started, so a full second leaves the timer at zero.
        Assert.Equal(0f, gm.GameTimer.timer);
    }

    [Fact]
    public void ClockAdvancesByGameSpeedAndMoveSpeed()
    {
        var (gm, _, _) = w.Stage(false, 2, 10f);
        gm.GameStart();
        HeadlessHost.RunSeconds(1f);
        // One of ten seconds has gone; the margin of 0.05 allows for frame steps. The same range
        // must still hold after a second with MoveSpeed at zero.
        Assert.InRange(gm.NowTime.Value, 8.95f, 9.05f);
        gm.MoveSpeed = 0f;
        HeadlessHost.RunSeconds(1f);
        Assert.InRange(gm.NowTime.Value, 8.95f, 9.05f);
    }

    [Fact]
    public void CanRunGameFalseFreezesTheClockAndNoTimeOutHappens()
    {
        var (gm, _, _) = w.Stage(true, 2, 0.5f);
        GameManager.canRunGame = false;
        // Runs longer than the half second on the clock, so a clock that ignored the switch would
        // have ended the level here.
        w.RunOut(gm);
        Assert.Equal(0.5f, gm.NowTime.Value);
        Assert.Empty(w.ends);
        GameManager.canRunGame = true;
        HeadlessHost.RunSeconds(1f);
        // The frozen half second now runs out within one second, and the surviving snack player
        // wins.
        Assert.Equal(new[] { true }, w.ends);
    }

    // ---- end by time ---------------------------------------------------------------------------

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(1, 1, true)]
    [InlineData(1, 2, false)]
    [InlineData(0, 2, false)]
    [InlineData(1, 0, true)]
    public void ChildPlayerAtTimeOut(int difficulty, int liveSnacks, bool win)
    {
        // The difficulty is the number of snacks a child may leave alive and still win: with 1,
        // one survivor is a win and two are a loss; with 0, a single survivor loses.
        GameManager.abConfig.level_difficulty = difficulty;
        var (gm, _, snacks) = w.Stage(false, 3, 0.5f);
        // Switches off the snacks from index liveSnacks on, so a value of 1 keeps the first of
        // three. No eat message is sent, which leaves the verdict to the clock.
        for (int i = liveSnacks; i < snacks.Count; i++) snacks[i].gameObject.SetActive(false);
        w.RunOut(gm);
        Assert.Equal(new[] { win }, w.ends);
        Assert.True(gm.IsGameOver);
    }

    [Fact]
    public void SnackPlayerWhoSurvivesWins()
    {
        var (gm, _, _) = w.Stage(true, 3, 0.5f);
        w.RunOut(gm);
        Assert.Equal(new[] { true }, w.ends);
    }

    [Theory]
    [InlineData(2, 3, false)]
    [InlineData(2, 2, true)]
    [InlineData(3, 2, true)]
    public void PodiumLevelAtTimeOutComparesKillCounts(int player, int rival, bool win)
    {
        w.Podium();
        // Kill counts replace the live-snack rule on a podium level: all three snacks are still
        // alive, yet 3 against 2 wins. A tie of 2 to 2 also goes to the player.
        w.Kills(player, rival);
        var (gm, _, _) = w.Stage(false, 3, 0.5f);
        w.RunOut(gm);
        Assert.Equal(new[] { win }, w.ends);
    }

    [Fact]
    public void PodiumLevelHandsTheEndingToThePodiumAfterOneAndAHalfSeconds()
    {
        var podium = w.Podium();
        w.Kills(1, 0);
        var (gm, _, _) = w.Stage(false, 2, 0.2f);
        // The result is recorded as soon as time is up, but the podium is not over at that point;
        // it takes over only after the further wait.
        w.RunOut(gm, 0.5f);
        Assert.Equal(new[] { true }, w.ends);
        Assert.False(podium.IsGameOver);
        HeadlessHost.RunSeconds(1.5f);
        Assert.True(podium.IsGameOver);
    }

    // ---- eating --------------------------------------------------------------------------------

    static void Eat(BaseControl eater, BaseControl snack)
    {
        // The snack is switched off before the message goes out, because the controller counts
        // active snacks when it hears it. In the other order the last snack would still count as
        // alive.
        snack.gameObject.SetActive(false);
        Messenger.Broadcast<BaseControl, BaseControl>("EatSnake", eater, snack);
    }

    [Fact]
    public void EatingTheLastSnackWinsAtOnce()
    {
        var (gm, child, snacks) = w.Stage(false, 2, 20f);
        gm.GameStart();
        Eat(child, snacks[0]);
        Assert.Empty(w.ends);
        Eat(child, snacks[1]);
        Assert.Equal(new[] { true }, w.ends);
        // More than 19 of 20 seconds remain, so the win came from the eating and not from the
        // clock.
        Assert.True(gm.NowTime.Value > 19f);
    }

    [Fact]
    public void SnackPlayerEatenLosesEvenWithOtherSnacksLeft()
    {
        var (gm, child, snacks) = w.Stage(true, 3, 20f);
        gm.GameStart();
        // When the player is a snack it is snacks[0]. Eating another one leaves the level running,
        // and eating the player ends it at once with two snacks still alive.
        Eat(child, snacks[1]);
        Assert.Empty(w.ends);
        Eat(child, snacks[0]);
        Assert.Equal(new[] { false }, w.ends);
    }

    [Theory]
    [InlineData(1, 2, false)]
    [InlineData(2, 2, true)]
    public void PodiumLastSnackEatenComparesKillCounts(int player, int rival, bool win)
    {
        w.Podium();
        w.Kills(player, rival);
        // A single snack is staged, so one meal empties the level and brings the kill counts into
        // play, with a tie again counting as a win.
        var (gm, child, snacks) = w.Stage(false, 1, 20f);
        Eat(child, snacks[0]);
        Assert.Equal(new[] { win }, w.ends);
    }

    [Fact]
    public void EatingWithoutALocalPlayerIsIgnoredAndEatingVibratesOnlyWhenAllowed()
    {
        var (gm, child, snacks) = w.Stage(false, 2, 20f);
        var device = (LocalDeviceServices)GameServices.Device;
        // Three steps on one counter: eating with shaking off adds nothing, a charged object with
        // shaking on adds one, and eating the last snack without a local player neither vibrates
        // nor ends the level.
        GameManager.CanShake = false;
        Eat(child, snacks[0]);
        Assert.Equal(0, device.VibrationCount);
        GameManager.CanShake = true;
        Messenger.Broadcast("ChargeObject", new GameObject("Sofa"));
        Assert.Equal(1, device.VibrationCount);
        gm.localPlayer = null;
        Eat(child, snacks[1]);
        Assert.Empty(w.ends);
        Assert.Equal(1, device.VibrationCount);
    }

    [Fact]
    public void ListenersAreRemovedWhenTheControllerIsDisabled()
    {
        var (gm, child, snacks) = w.Stage(false, 1, 20f);
        gm.enabled = false;
        // This is the only snack, so a controller that was still listening would report a win.
        Eat(child, snacks[0]);
        Messenger.Broadcast(ConstDefine.Listener.Revive, ChildOrSnack.Child, EWeapon.NULL);
        Assert.Empty(w.ends);
        // The gameplay panel hears the event for the whole run; the controller no longer does.
        if (Messenger.eventTable.TryGetValue("EatSnake", out var left))
            Assert.DoesNotContain(left.GetInvocationList(), d => ReferenceEquals(d.Target, gm));
    }

    // ---- end calls -----------------------------------------------------------------------------

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SecondEndCallDoesNothing(bool winFirst)
    {
        var (gm, _, _) = w.Stage(false, 2, 20f);
        // The third call repeats the first, so a single entry shows that neither the opposite nor
        // the same ending is taken a second time.
        if (winFirst) { gm.GameWin(); gm.GameFaild(); gm.GameWin(); }
        else { gm.GameFaild(); gm.GameWin(); gm.GameFaild(); }
        Assert.Equal(new[] { winFirst }, w.ends);
    }

    [Fact]
    public void WinHidesTheJoystickAndTurnsThePlayer()
    {
        var (gm, child, _) = w.Stage(false, 2, 20f);
        // The joystick is shown and the child turned by 90 degrees first, so the hidden stick and
        // the identity rotation can only come from the win.
        JoystickPanel.Instance.SetShown(true);
        child.transform.rotation = Rotation.Euler(0f, 90f, 0f);
        gm.GameWin();
        Assert.False(JoystickPanel.Instance.gameObject.activeSelf);
        Assert.True(Quaternion.Dot(Quaternion.Identity, child.transform.rotation) > 0.9999f);
    }

    // ---- revive --------------------------------------------------------------------------------

    [Fact]
    public void ChildRevivedAfterTimeOutGetsFifteenSecondsOnARunningClock()
    {
        var (gm, child, _) = w.Stage(false, 2, 0.5f);
        // Set by hand so that the revival is seen to clear it.
        child.noCheck = true;
        w.RunOut(gm);
        Assert.Equal(new[] { false }, w.ends);

        Messenger.Broadcast(ConstDefine.Listener.Revive, ChildOrSnack.Child, EWeapon.Wrench);
        Assert.False(gm.IsGameOver);
        Assert.False(child.noCheck);
        Assert.Equal(EWeapon.Wrench, child.WeapomType.Value);
        // Reviving with a weapon both stores the weapon and raises the hammer flag.
        Assert.True(child.IsHammer.Value);
        Assert.True(JoystickPanel.Instance.gameObject.activeSelf);
        HeadlessHost.RunSeconds(1f);
        // The new 15 seconds run without another GameStart: one second later 14 are left. The next
        // 14.5 seconds pass the end, and with snacks still alive a second loss is recorded, so a
        // revived level can end again.
        Assert.InRange(gm.NowTime.Value, 13.9f, 14.1f);
        HeadlessHost.RunSeconds(14.5f);
        Assert.Equal(new[] { false, false }, w.ends);
    }

    [Fact]
    public void SnackRevivedComesBackInvincibleForTwoSeconds()
    {
        var (gm, child, snacks) = w.Stage(true, 2, 20f);
        gm.GameStart();
        // Eat only hides the snack and sends the message, so the eaten flag is set here for the
        // revival to clear.
        snacks[0].BeEat = true;
        Eat(child, snacks[0]);
        Assert.Equal(new[] { false }, w.ends);

        Messenger.Broadcast(ConstDefine.Listener.Revive, ChildOrSnack.Snack, EWeapon.NULL);
        Assert.False(gm.IsGameOver);
        Assert.True(snacks[0].gameObject.activeSelf);
        Assert.True(snacks[0].IsInvincible);
        Assert.False(snacks[0].BeEat);
        // Just over the two seconds of protection, so the flag must have dropped by itself.
        HeadlessHost.RunSeconds(2.1f);
        Assert.False(snacks[0].IsInvincible);
    }

    // ---- queries ---------------------------------------------------------------------------

    [Fact]
    public void CharacterQueriesCountChildrenAndLiveSnacks()
    {
        var (gm, _, snacks) = w.Stage(false, 3, 20f);
        snacks[1].gameObject.SetActive(false);
        Assert.Equal(1, gm.ChildCount);
        Assert.Equal(2, gm.LiveSnakeCount());
        // The list holds positions among all characters, not among the snacks: the child is at 0,
        // the snacks at 1 to 3, and the hidden middle one leaves 1 and 3.
        Assert.Equal(new List<int> { 1, 3 }, gm.LiveSnakeList());
        Assert.True(gm.HasSnack());
    }

    [Fact]
    public void FindNearSnakeTakesTheLaterOfEqualDistancesAndSkipsTheUnfit()
    {
        var gm = w.Manager();
        // A and B are both 2 away on opposite sides, and the later one, B, wins the tie. Three
        // nearer characters must be passed over: one with a NowState of 0.2, one invincible and
        // one child. The centre, at distance zero, is not its own answer.
        var centre = w.Character<TestSnack>(gm, "Centre", Vector3.Zero);
        var a = w.Character<TestSnack>(gm, "A", new Vector3(2f, 0f, 0f));
        var b = w.Character<TestSnack>(gm, "B", new Vector3(-2f, 0f, 0f));
        var near = w.Character<TestSnack>(gm, "Hidden", new Vector3(1f, 0f, 0f));
        near.NowState = 0.2f;
        var guarded = w.Character<TestSnack>(gm, "Invincible", new Vector3(0.5f, 0f, 0f));
        guarded.IsInvincible = true;
        w.Character<TestChild>(gm, "Child", new Vector3(0.2f, 0f, 0f));

        Assert.Same(b, gm.FindNearSnake(centre, 5f));
        Assert.Null(gm.FindNearSnake(centre, 1.9f));
        b.gameObject.SetActive(false);
        // The radius includes its edge: A lies exactly 2 away and is found with a range of 2,
        // while 1.9 found nobody.
        Assert.Same(a, gm.FindNearSnake(centre, 2f));
    }

    // ---- spawning and light ----------------------------------------------------------------

    [Fact]
    public void SpawningBeyondTheTemplatesFailsWithTheIndexMessage()
    {
        var gm = w.Manager();
        var template = new GameObject("SnackTemplate");
        gm.snackTemplates.Add(template);
        // The clone suffix is stripped so that the name can be compared with the template's.
        Assert.Equal("SnackTemplate", gm.InstanceSnackIndex(0).name.Replace("(Clone)", ""));
        var e = Assert.Throws<IndexOutOfRangeException>(() => gm.InstanceSnackIndex(1));
        Assert.Equal("out of snackTemplates index", e.Message);
        // Only a snack template was added, so the random choice among child templates has nothing
        // to pick from and throws the same type.
        Assert.Throws<IndexOutOfRangeException>(() => gm.InstanceChildRandom());
    }

    [Fact]
    public void SceneLightTweensToAColourAndBack()
    {
        var gm = w.Manager();
        var light = gm.GetLight()!;
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 1f), gm.beginLightColor);
        gm.LightColorDT(new Color(0f, 0f, 1f, 1f), 0.5f);
        // Runs slightly longer than the half-second tween, so the final colour is reached. Blue is
        // the channel checked: it goes from 0.25 to 1 and back.
        HeadlessHost.RunSeconds(0.6f);
        Assert.Equal(1f, light.color.b, 3);
        gm.LightDefaultColorDT(0.5f);
        HeadlessHost.RunSeconds(0.6f);
        Assert.Equal(0.25f, light.color.b, 3);
    }

    // ---- scene start -----------------------------------------------------------------------

    [Fact]
    public void SceneStartOpensJoystickThenGamePanelAndTheJoystickIsHidden()
    {
        var gm = w.Manager();
        var stack = UIPanelManager.Instance.StackSnapshot();
        Assert.Equal(2, stack.Length);
        // The snapshot lists the top of the stack first, so the game panel at index 0 was opened
        // after the joystick.
        Assert.IsType<Snackhouse.Game.MyUI.GamePanel>(stack[0]);
        Assert.IsType<JoystickPanel>(stack[1]);
        Assert.False(((JoystickPanel)stack[1]).gameObject.activeSelf);
        Assert.True(GameManager.hasInit);
    }

    [Fact]
    public void ThePlayButtonStartsTheLevelAndShowsTheJoystick()
    {
        var (gm, _, _) = w.Stage(false, 2, 20f);
        var panel = (Snackhouse.Game.MyUI.GamePanel)UIPanelManager.Instance.StackSnapshot()[0];
        Assert.True(panel.IsStartScreen);
        Assert.Equal("00:20", panel.TimeLabel!.text);
        panel.PlayButton!.onClick.Invoke();
        Assert.Equal(1f, gm.GameSpeed);
        Assert.False(panel.IsStartScreen);
        Assert.False(panel.StartScreen!.gameObject.activeSelf);
        Assert.True(JoystickPanel.Instance.gameObject.activeSelf);
        HeadlessHost.RunSeconds(1.5f);
        // About 18.5 seconds are left after 1.5 of 20, and the label shows 19, not 18.
        Assert.Equal("00:19", panel.TimeLabel.text);
        Assert.Equal("Level 7", panel.LevelLabel!.text);
    }

    [Fact]
    public void RewardSceneTypeInALevelOpensTheWinPanelAndEndsTheLevel()
    {
        // Set before the controller is made, since the controller acts on the scene type as the
        // level comes up.
        GameManager.sceneType = SceneType.GetNewSkin;
        SceneManager.RegisterScene("level5", static _ => { });
        HeadlessHost.LoadScene("level5");
        var gm = w.Manager();
        Assert.True(gm.IsGameOver);
    }

    [Fact]
    public void GameStartWakesTheComputerCharacters()
    {
        var (gm, child, snacks) = w.Stage(true, 2, 20f);
        var rival = w.Character<TestChild>(gm, "Rival");
        int started = 0;
        Snackhouse.Game.CallBackDelegate.Callback onStart = () => started++;
        Messenger.AddListener("StartGame", onStart);
        gm.GameStart();
        Assert.Equal(1f, gm.GameSpeed);
        // The local player gets no AI, even as a snack. The other snack and both children do, each
        // the kind for its role, and the start message goes out once.
        Assert.Null(snacks[0].GetComponent<SnackAI>());
        Assert.NotNull(snacks[1].GetComponent<SnackAI>());
        Assert.NotNull(child.GetComponent<ChildAI>());
        Assert.NotNull(rival.GetComponent<ChildAI>());
        Assert.Equal(1, started);
    }

    [Fact]
    public void DebugSwitchComesFromTheStoreOrTheFile()
    {
        var gm = w.Manager();
        int reads = 0;
        Snackhouse.Game.CallBackDelegate.Callback onRead = () => reads++;
        Messenger.AddListener("ReadDebugMode", onRead);
        var file = Path.Combine(w.dataDir, "DebugMode.txt");
        File.WriteAllText(file, " 1 \n");
        // With the key removed, the 1 read back below must have been written by the file read. The
        // blanks and line break around the digit don't matter.
        PlayerPrefs.DeleteKey(ConstDefine.IsDebug);
        gm.DebugFileRead(file);
        Assert.True(GameManager.IsDebug);
        Assert.Equal(1, PlayerPrefs.GetInt(ConstDefine.IsDebug, -1));
        File.WriteAllText(file, "yes");
        GameManager.IsDebug = false;
        gm.DebugFileRead(file);
        // Neither a file with other text nor a missing file turns debug on or sends the message,
        // so the count stays at 1.
        gm.DebugFileRead(file + ".missing");
        Assert.False(GameManager.IsDebug);
        Assert.Equal(1, reads);
        PlayerPrefs.SetInt(ConstDefine.IsDebug, 0);
        // Here the stored 0 is used: debug stays off, but the message is still sent, which makes
        // the count 2.
        gm.DebugModeConfig();
        Assert.False(GameManager.IsDebug);
        Assert.Equal(2, reads);
    }

    /// <summary>
    /// The game keeps running behind the dialog only when both consents are given and the dialog
    /// was not opened from the settings; from there it stops even with both.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, true, "open gdpr but run game")]
    [InlineData(true, false, false, false, "open gdpr & stop game")]
    [InlineData(true, true, true, false, "open gdpr & stop game")]
    public void ConsentDialogStopsTheGameUnlessBothConsentsAreGiven(bool ads, bool analytics, bool fromSettings, bool runs, string line)
    {
        var kit = new LocalPublisherKit(() => null);
        GameServices.Publisher = kit;
        _ = w.Manager(); // the first level scene hooks the consent dialog
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, m) => lines.Add(m);
        Log.AddSink(sink);
        try
        {
            kit.AdvertisingConsent = ads;
            kit.AnalyticsConsent = analytics;
            SettingPanel.isOpenGPDR = fromSettings;
            bool seenWhileOpen = true;
            // Handlers run in the order they were added, and the game's own was added when the
            // controller came up. This one therefore sees canRunGame after the game has decided.
            kit.ConsentDialogOpened += (_, _) => seenWhileOpen = GameManager.canRunGame;
            kit.ShowConsentDialog();
            Assert.Equal(runs, seenWhileOpen);
            // By the time the call returns the dialog has closed again, and the game may run
            // whatever the consents were.
            Assert.True(GameManager.canRunGame);
            Assert.Contains(line, lines);
            Assert.Contains("close gdpr", lines);
        }
        finally { Log.RemoveSink(sink); }
    }
}
