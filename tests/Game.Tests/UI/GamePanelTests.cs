/*
 * Plays real levels through the headless host and checks what the start screen and the HUD show,
 * store and change. Play sets the config and the stored level, loads the scene and returns its
 * manager and panel; tests then press widgets with Tap, broadcast game messages or set the timer,
 * and step the host so the panel can react. Player looks up the steered character afresh, since a
 * choice can replace it. The layout tests at the end measure screen boxes in several window
 * shapes, with helpers that find nodes and allow for pulsing buttons.
 */
using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game.MyUI;
using Snackhouse.Game.Tests.Level;

namespace Snackhouse.Game.Tests.UI;

/// <summary>
/// The start screen and the HUD on the built levels: coins, clock, the add-time offer, keys, the
/// icon row, the role choice and the try-outs (which change the player for one level and store nothing).
/// </summary>
[Collection("World")]
public class GamePanelTests : IDisposable
{
    readonly LevelWorld w = new(1);

    /// <summary>
    /// The instance is read only for what its getter does, and before the reward callbacks are set
    /// up. xUnit builds the class anew for each case, so this runs ahead of every one.
    /// </summary>
    public GamePanelTests()
    {
        _ = AdsManager.Instance;
        AdsManager.RewardCallBackInit();
    }

    public void Dispose() => w.Dispose();

    /// <summary>Loads a level scene as the boot does and waits past the start screen's entry decision.</summary>
    static (GameManager gm, GamePanel panel) Play(int level, int rv = 1, int difficulty = 0)
    {
        // Config and level go in before LoadScene, so the scene starts with them. With rv at 1 the
        // try-out offers are on; tests that want a role chosen directly pass 0.
        GameManager.abConfig.rv_optimized = rv;
        GameManager.abConfig.level_difficulty = difficulty;
        PlayerPrefs.SetInt("Level", level);
        LevelScenes.LoadScene();
        HeadlessHost.RunSeconds(0.4f);
        var gm = GameManager.Current!;
        Assert.NotNull(gm);
        return (gm, (GamePanel)UIPanelManager.Instance.GetPanel(UIPanelType.GamePanel)!);
    }

    static void Tap(Component widget)
    {
        var r = ((RectTransform)widget.transform).GetWorldRect();
        // The box is measured from the bottom of the window and the tap from the top, so the
        // height is flipped: in a window 960 high, a centre at 200 is tapped at 760. The tap goes
        // by position and not by a call to the button, so a closed button can stay silent.
        HeadlessHost.Tap(new Vector2(r.center.X, Screen.height - r.center.Y));
        HeadlessHost.Step();
    }

    /// <summary>
    /// Looked up on each call, because choosing a role or a look can put another character in
    /// place. Keep an earlier result only to compare it with a later one.
    /// </summary>
    static BaseControl Player() => EngineObject.FindObjectOfType<SetLocalPlayer>()!.control!;

    // ---- coins -----------------------------------------------------------------------------

    [Fact]
    public void PickedUpCoinsAreStoredAndShownAndTheBonusSnackPays()
    {
        var (gm, panel) = Play(5, difficulty: 1);
        Messenger.Broadcast(ConstDefine.Listener.AddCoinValue, 1);
        Messenger.Broadcast(ConstDefine.Listener.AddCoinValue, 1);
        Assert.Equal(2, GameData.Coin);
        // The stored count changes at once, but the label rolls up to it, so it is read only after
        // a second.
        HeadlessHost.RunSeconds(1f);
        Assert.Equal("2", panel.CoinLabel!.text);

        // Eating every snack on the hard difficulty pays 50, once, at the last.
        int snacks = gm.SnackList.Count(c => c.IsSnack);
        Assert.Equal(snacks, GamePanel.SnakeCount);
        for (int i = 0; i < snacks; i++)
        {
            // The same pair is sent each time: what counts is the number of messages, not which
            // snack is named. The coins stay at 2 until the last message, which makes them 2 + 50
            // = 52.
            Messenger.Broadcast(ConstDefine.Listener.EatSnake, (BaseControl)gm.SnackList[0], (BaseControl)gm.SnackList[1]);
            if (i < snacks - 1) Assert.Equal(2, GameData.Coin);
        }
        Assert.Equal(52, GameData.Coin);
        HeadlessHost.RunSeconds(1f);
        Assert.Equal("52", panel.CoinLabel.text);
        // The prefs file is read from disk next, so the values have to be written out first.
        PlayerPrefs.Save();
        Assert.Contains("\"Coin\"", File.ReadAllText(Path.Combine(w.dataDir, "prefs.json")));

        // A win screen pays while the panel is hidden: stored at once and shown without the roll.
        UIPanelManager.Instance.PopPanel(5);
        Assert.False(panel.gameObject.activeSelf);
        Messenger.Broadcast(ConstDefine.Listener.AddCoinValue, 75);
        // 52 + 75 = 127, and the label is checked with no step in between, since a hidden panel
        // must not wait for a roll.
        Assert.Equal(127, GameData.Coin);
        Assert.Equal("127", panel.CoinLabel.text);

        // Changes past either end of the count stop at the end.
        Messenger.Broadcast(ConstDefine.Listener.AddCoinValue, -500);
        // 127 - 500 would be -373, so the count stops at zero.
        Assert.Equal(0, GameData.Coin);
        Messenger.Broadcast(ConstDefine.Listener.AddCoinValue, int.MaxValue);
        Messenger.Broadcast(ConstDefine.Listener.AddCoinValue, 10);
        // Adding 10 to the largest int would wrap to a negative number, so the count has to stay
        // where it is.
        Assert.Equal(int.MaxValue, GameData.Coin);
    }

    [Fact]
    public void TheIconRowMarksTheBonusSnackAndTurnsIconsAsSnacksAreEaten()
    {
        var (gm, panel) = Play(5, difficulty: 1);
        // One character in the list is the eater, so the row shows one icon fewer than the list
        // has entries.
        int n = gm.SnackList.Count - 1;
        Assert.True(n >= 3);
        var shown = panel.SnackIcons.Where(i => i.gameObject.activeSelf).ToList();
        Assert.Equal(n, shown.Count);
        // Slot 0 (the bonus) was moved to the end of the row: the rightmost shown icon.
        var bonus = panel.SnackIcons[0];
        Assert.Same(panel.snack_reward, bonus.sprite);
        Assert.Equal(new Vector2(90f, 90f), ((RectTransform)bonus.transform).sizeDelta);
        Assert.True(bonus.transform.GetChild(0).gameObject.activeSelf);
        Assert.Equal(panel.IconRow!.transform.childCount - 1, bonus.transform.GetSiblingIndex());
        panel.OnEatSnake(gm.SnackList[0], gm.SnackList[1]);
        // Icons turn from the highest index down: with four snacks the first one eaten turns icon
        // 3, while the bonus at index 0 keeps its picture.
        Assert.Same(panel.snack_Dead, panel.SnackIcons[n - 1].sprite);
        Assert.Same(panel.snack_reward, bonus.sprite);
    }

    // ---- clock -----------------------------------------------------------------------------

    [Theory]
    [InlineData(65.3f, "01:06")]
    [InlineData(9.01f, "00:10")]
    [InlineData(0f, "00:00")]
    public void TheClockShowsWholeSecondsLeftRoundedUp(float left, string text)
    {
        var (gm, panel) = Play(5);
        Assert.Equal(1f, panel.ClockDial!.fillAmount);
        // The duration is set before the time left, because the dial shows their quotient: 65.3 of
        // 70 seconds fills about 0.933. Setting NowTime updates the label and the dial without a
        // step, and 65.3 rounds up to 66, shown as 01:06.
        gm.GameTimer.DurationTime = 70f;
        gm.NowTime.Value = left;
        Assert.Equal(text, panel.TimeLabel!.text);
        Assert.Equal(left / 70f, panel.ClockDial.fillAmount, 3);
    }

    [Fact]
    public void InfiniteTimeHoldsTheClockAtThreeSecondsUntilThePanelIsLeft()
    {
        var (gm, panel) = Play(5);
        panel.StartGame();
        Messenger.Broadcast(ConstDefine.Listener.InfiniteTime);
        // Longer than the three seconds on the clock, so a clock that still ran would have ended
        // the level.
        HeadlessHost.RunSeconds(5f);
        Assert.Equal(3f, gm.NowTime.Value, 2);
        Assert.False(gm.IsGameOver);
        Assert.False(panel.TimeLabel!.gameObject.activeSelf);
        // Nothing of the clock stays up, and a clock that never runs out raises no alarm.
        Assert.NotSame(panel.TimeLabel, panel.ClockGroup);
        Assert.False(panel.ClockGroup!.gameObject.activeInHierarchy);
        Assert.False(panel.WarningLabel!.gameObject.activeSelf);
        Assert.False(panel.AddTimeButton!.gameObject.activeSelf);
        UIPanelManager.Instance.PopPanel(5);
        // The popped panel is itself hidden, so activeSelf is read here: it tells whether the
        // label's own switch was turned back on for the next use.
        Assert.True(panel.TimeLabel.gameObject.activeSelf);
        Assert.True(panel.ClockGroup.gameObject.activeSelf);
    }

    [Fact]
    public void WithoutAClockTheSnacksHintNamesTheExitAndTheNextLevelHasItsOwnHintAgain()
    {
        // Passing true includes inactive children, which is needed because the hint can be hidden
        // while the role choice is open.
        static string RunHint(GamePanel p) => p.RunAwayHint!.GetComponentInChildren<Text>(true)!.text;
        var (_, panel) = Play(5);
        string timed = Localization.GetString(ScreenTexts.HintRun);
        Assert.Equal(timed, RunHint(panel));
        Messenger.Broadcast(ConstDefine.Listener.InfiniteTime);
        Assert.Equal(Localization.GetString(ScreenTexts.HintEscape), RunHint(panel));
        Assert.NotEqual(timed, RunHint(panel));
        (_, panel) = Play(6);
        // The text is read from the panel of the level just loaded, so a hint left over from the
        // endless clock would show up here.
        Assert.Equal(timed, RunHint(panel));
    }

    // ---- last ten seconds ------------------------------------------------------------------

    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, false, true)]
    [InlineData(3, true, false)]
    public void TheAddTimeOfferComesOnceBelowTenSecondsToTheKidAfterTheFirstLevel(int level, bool snack, bool offered)
    {
        var (gm, panel) = Play(level);
        Assert.Equal(snack, Player().IsSnack);
        panel.StartGame();
        // The timer counts up towards the duration, so this leaves 9.5 seconds, just under the
        // limit of ten. The warning comes in all three cases, the button only in the second.
        gm.GameTimer.timer = gm.GameTimer.DurationTime - 9.5f;
        HeadlessHost.Step(2);
        Assert.True(panel.WarningLabel!.gameObject.activeSelf);
        Assert.Equal(offered, panel.AddTimeButton!.gameObject.activeSelf);
        Assert.Equal(offered, gm.hasShowAddTimeBtn);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheAddTimeAdvertGivesThirtySecondsOnlyWhenWatched(bool watch)
    {
        // A rating dialog on top would take the tap meant for the offer.
        GameData.IsRateScore = true; // no rating request over level 2
        var (gm, panel) = Play(2);
        panel.StartGame();
        gm.GameTimer.timer = gm.GameTimer.DurationTime - 8f;
        HeadlessHost.Step(2);
        // Kept from before the advert, because a watched one adds to this very value.
        float duration = gm.GameTimer.DurationTime;
        Tap(panel.AddTimeButton!);
        // Read once the advert has stopped the game's time, so it can be compared exactly while
        // the advert plays.
        float left = gm.NowTime.Value;
        Assert.True(AdsScreen.IsShowingAdvert);
        Assert.Equal(0f, Time.timeScale);
        if (watch)
        {
            // Stops a second short of the advert's end; the next run goes 0.2 seconds past it. The
            // level may move on in that rest, which is why the 30 seconds are compared to the
            // whole second.
            HeadlessHost.RunSeconds(AdsScreen.AdSeconds - 1f);
            Assert.Equal(left, gm.NowTime.Value); // the level stands still while the advert plays
            HeadlessHost.RunSeconds(1.2f);
            Assert.Equal(left + 30f, gm.NowTime.Value, 0);
        }
        else Tap(AdsScreen.Current!.CloseButton!);
        HeadlessHost.Step(2);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f, gm.GameSpeed);
        // The reward lengthens the duration and leaves the timer alone. About 8 seconds left
        // become about 38, which is over ten, so the warning goes; after a closed advert it stays.
        Assert.Equal(watch ? duration + 30f : duration, gm.GameTimer.DurationTime);
        Assert.False(panel.AddTimeButton!.gameObject.activeSelf);
        HeadlessHost.Step(2);
        Assert.Equal(watch, !panel.WarningLabel!.gameObject.activeSelf);
    }

    // ---- keys ------------------------------------------------------------------------------

    [Fact]
    public void KeysFillTheirSlotsAndAPickedUpKeyFliesToTheNextOne()
    {
        // Stored before the level loads, because the panel fills its slots from this count.
        GameData.PrizeKey = 2;
        var (gm, panel) = Play(5);
        HeadlessHost.Step(8);
        Assert.Same(panel.hasKeySp, panel.KeyImages[0].sprite);
        Assert.Same(panel.hasKeySp, panel.KeyImages[1].sprite);
        Assert.Same(panel.noKeySp, panel.KeyImages[2].sprite);
        Assert.True(panel.KeyBar!.gameObject.activeInHierarchy);
        // The new count is stored before the message goes out; the message only carries the place
        // the key flies from. The third slot must stay empty until the flight ends, within 1.1
        // seconds.
        GameData.PrizeKey = 3;
        Messenger.Broadcast("UpdateKey", Player().transform.position);
        Assert.Same(panel.noKeySp, panel.KeyImages[2].sprite);
        HeadlessHost.RunSeconds(1.1f);
        Assert.Same(panel.hasKeySp, panel.KeyImages[2].sprite);
        Assert.Equal(3, panel.KeyImages.Count(i => i.sprite == panel.hasKeySp));
    }

    // ---- role choice and try-outs ----------------------------------------------------------

    [Fact]
    public void TheFirstLevelsAndLevelsThatKeepTheirCharacterOpenNoChoice()
    {
        foreach (var level in new[] { 1, 2, 3, 4 })
        {
            var (_, panel) = Play(level);
            Assert.False(panel.IsChoosingRole, "level " + level);
            // Play has to be usable as well, which shows that no choice is holding it back.
            Assert.True(panel.PlayButton!.isActiveAndEnabled && panel.PlayButton.IsInteractable(), "level " + level);
        }
    }

    [Fact]
    public void OnEveryLevelWithTheChoiceEitherRoleLeavesThePlayerSteeringACharacterOfThatRole()
    {
        // Faults are gathered instead of asserted one by one, so a single run names every level
        // and role that goes wrong.
        var faults = new List<string>();
        var offered = new HashSet<int>();
        for (int level = 3; level <= LevelScenes.MaxLevel; level++)
            foreach (var role in new[] { ChildOrSnack.Child, ChildOrSnack.Snack })
            {
                // Play writes the stored level only; the value held in memory is set here too, and
                // the check after loading makes sure neither moved the other.
                LevelScenes.level.Value = level;
                var (gm, panel) = Play(level, rv: 0);
                Assert.Equal(level, LevelScenes.level.Value);
                // Leaves the loop over roles only, so the search goes on with the next level.
                if (!panel.IsChoosingRole) break; // a level that keeps its own character
                offered.Add(level);
                Tap(role == ChildOrSnack.Child ? panel.ChildButton! : panel.SnackButton!);
                // Taken from the manager and compared below with the character found in the scene,
                // so a manager that points at a replaced one is caught. The null check must come
                // before the checks that use the player, and each case adds one fault at most.
                var player = gm.localPlayer;
                string what = $"level {level} as {role}";
                if (panel.IsChoosingRole) faults.Add(what + ": the choice stays open");
                else if (player is null) faults.Add(what + ": no local player");
                else if (player.IsSnack != (role == ChildOrSnack.Snack)) faults.Add(what + ": plays " + player.gameObject.name);
                else if (!ReferenceEquals(player, Player()) || !player.gameObject.activeInHierarchy) faults.Add(what + ": steers a hidden or stray character");
                else if (!ReferenceEquals(FllowObject.Get(0)?.target, player.transform)) faults.Add(what + ": the camera follows another character");
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.Contains(22, offered); // the pantry's eater is an animal
    }

    [Fact]
    public void WithoutTheAdvertOffersChoosingTheSnackPlaysTheChosenSnackAtOnce()
    {
        // Skin 2 is stored as the choice before loading, so the name Snack2 proves that the stored
        // look is played and not the default.
        GameData.SetChoseSkinId(ChildOrSnack.Snack, 2);
        var (_, panel) = Play(5, rv: 0);
        Assert.True(panel.IsChoosingRole);
        // Play stays disabled while the choice is open and comes back once a role is taken.
        Assert.False(panel.PlayButton!.isActiveAndEnabled);
        Tap(panel.SnackButton!);
        Assert.False(panel.IsChoosingRole);
        Assert.False(panel.IsChoosingSnack);
        Assert.True(Player().IsSnack);
        Assert.StartsWith("Snack2", Player().gameObject.name);
        Assert.True(panel.PlayButton.isActiveAndEnabled);
    }

    [Fact]
    public void ACoinTryOutChangesTheSnackForOneLevelAndStoresNothingButTheCoins()
    {
        PlayerPrefs.SetInt("Coin", 150);
        var (_, panel) = Play(5);
        Tap(panel.SnackButton!);
        Assert.True(panel.IsChoosingSnack);
        var offer = panel.MoneySnackInfo!;
        // The offer is drawn from the skins the player does not own, so the ownership check below
        // can tell whether the try-out stored anything.
        Assert.Contains(offer.ID, SkinManager.Instance.hasNoSnackSkin);
        Tap(panel.MoneySnackButton!);
        // The try-out costs 100: 150 - 100 = 50.
        Assert.Equal(50, GameData.Coin);
        Assert.False(panel.IsChoosingSnack);
        Assert.StartsWith("Snack" + offer.ID, Player().gameObject.name);
        Assert.Equal(0, GameData.GetHasSkinId(ChildOrSnack.Snack, offer.ID));
        Assert.Equal(0, GameData.GetChoseSkinId(ChildOrSnack.Snack));

        // The next level plays the chosen look again.
        var (_, again) = Play(6);
        // If the next level opens the choice, the free button is the way to the stored look;
        // otherwise the level's own start must already give it.
        if (again.IsChoosingRole) { Tap(again.SnackButton!); Tap(again.FreeSnackButton!); }
        Assert.StartsWith("Snack0", Player().gameObject.name);
    }

    [Fact]
    public void TheHintShowsTheFaceOfTheSkinThePlayerWears()
    {
        var (_, panel) = Play(5);
        Tap(panel.ChildButton!);
        // One more step lets the hint take up the face of the character just chosen.
        HeadlessHost.Step();
        var face = panel.EatThemHint!.transform.Find("Face")!.gameObject.GetComponent<Image>()!;
        Assert.Equal("Child0", face.sprite!.name);
        Tap(panel.SnackButton!); // the choice is closed: nothing happens
        Assert.False(panel.IsChoosingSnack);
        // Puts a look on directly, without the choice screen, to see that the other hint follows
        // too.
        panel.ChosePlayer(SkinManager.Instance.allSnackSkinInfo[6]);
        HeadlessHost.Step();
        Assert.Equal("Snack6", panel.RunAwayHint!.transform.Find("Face")!.gameObject.GetComponent<Image>()!.sprite!.name);
    }

    [Theory]
    // level, skin chosen ("" none), expected face: the puppy wears no skin; a snack among the
    // puppy's food wears its skin; a race's hint follows the skin of the player's child
    [InlineData(22, "", "Animal")]
    [InlineData(12, "Child5", "Animal")]
    [InlineData(22, "Snack6", "Snack6")]
    [InlineData(15, "Child2", "Child2")]
    public void TheHintShowsTheFaceOfTheCharacterThePlayerPlays(int level, string skin, string expected)
    {
        var (_, panel) = Play(level);
        var skins = SkinManager.Instance;
        var all = skin.StartsWith("Snack", StringComparison.Ordinal) ? skins.allSnackSkinInfo : skins.allChildSkinInfo;
        // The last character of the name is the index in the list: Child5 gives 5. On level 12
        // that skin must not show, because the player there is the puppy.
        if (skin.Length > 0) panel.ChosePlayer(all[skin[^1] - '0']);
        else Tap(panel.ChildButton!);
        HeadlessHost.Step(2);
        // Single fails both when no hint is up and when two are, so this also checks that exactly
        // one shows.
        var hint = new[] { panel.EatThemHint!, panel.RunAwayHint!, panel.RaceHint! }.Single(h => h.gameObject.activeInHierarchy);
        Assert.Equal(expected, hint.transform.Find("Face")!.gameObject.GetComponent<Image>()!.sprite!.name);
    }

    [Theory]
    // level, face on the child button, its label: the puppy levels show the puppy they give; the plain
    // child's level shows the chosen child skin; the other kind of child keeps the level's own look
    [InlineData(12, "Animal", ScreenTexts.AnimalRole)]
    [InlineData(22, "Animal", ScreenTexts.AnimalRole)]
    [InlineData(30, "Animal", ScreenTexts.AnimalRole)]
    [InlineData(37, "Animal", ScreenTexts.AnimalRole)]
    [InlineData(5, "Child3", ScreenTexts.ChildRole)]
    [InlineData(11, "Child0", ScreenTexts.ChildRole)]
    public void TheChildButtonShowsWhoThatRoleIsOnTheLevel(int level, string face, string key)
    {
        // With child skin 3 stored, level 5 shows Child3 while level 11 still shows Child0.
        PlayerPrefs.SetInt("ChoseChildSkinId", 3);
        var (_, panel) = Play(level);
        Assert.True(panel.IsChoosingRole);
        var button = panel.ChildButton!;
        Assert.Equal(face, button.transform.Find("Img_child")!.gameObject.GetComponent<Image>()!.sprite!.name);
        var label = button.gameObject.GetComponentInChildren<LocalizedText>(true)!;
        Assert.Equal(key, label.key);
        Assert.Equal(Localization.GetString(key), label.text!.text);
        // If both roles had the same text, the label check above could not tell them apart.
        Assert.NotEqual(Localization.GetString(ScreenTexts.ChildRole), Localization.GetString(ScreenTexts.AnimalRole));

        // Pressing it plays that character, and the hint shows the same face.
        Tap(button);
        HeadlessHost.Step(2);
        Assert.Equal(face == "Animal", Player() is AnimalControl);
        Assert.Equal(face, panel.EatThemHint!.transform.Find("Face")!.gameObject.GetComponent<Image>()!.sprite!.name);
    }

    [Fact]
    public void TheCoinOfferWithTooFewCoinsDoesNothing()
    {
        // One coin short of the price of 100, the nearest case that must be refused.
        PlayerPrefs.SetInt("Coin", 99);
        var (_, panel) = Play(5);
        Tap(panel.SnackButton!);
        var before = Player();
        Tap(panel.MoneySnackButton!);
        Assert.Equal(99, GameData.Coin);
        Assert.True(panel.IsChoosingSnack);
        Assert.Same(before, Player());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAdvertTryOutPlaysTheOfferedSnackOnlyWhenWatched(bool watch)
    {
        var (_, panel) = Play(5);
        Tap(panel.SnackButton!);
        var offer = panel.AdSnackInfo!;
        // The same object must still be the player after a closed advert, so it is kept for
        // comparison.
        var before = Player();
        Tap(panel.AdSnackButton!);
        Assert.True(AdsScreen.IsShowingAdvert);
        // Runs slightly past the advert's end so that the reward arrives; the other branch closes
        // it early and must get none.
        if (watch) HeadlessHost.RunSeconds(AdsScreen.AdSeconds + 0.2f);
        else Tap(AdsScreen.Current!.CloseButton!);
        HeadlessHost.Step(2);
        if (watch)
        {
            Assert.StartsWith("Snack" + offer.ID, Player().gameObject.name);
            Assert.False(panel.IsChoosingSnack);
        }
        else
        {
            Assert.Same(before, Player());
            Assert.True(panel.IsChoosingSnack);
        }
        // Holds in both cases: even a watched advert lends the look without making it owned.
        Assert.Equal(0, GameData.GetHasSkinId(ChildOrSnack.Snack, offer.ID));
    }

    [Fact]
    public void WithEverySnackOwnedBothOffersAreFreeLooksOtherThanTheChosenOne()
    {
        // Ids 0 to 7 are all the snacks, and 0 is the chosen one, so neither offer may be 0.
        for (int i = 0; i < 8; i++) GameData.SetHasSkinId(ChildOrSnack.Snack, i, 1);
        var (_, panel) = Play(5);
        for (int round = 0; round < 5; round++)
        {
            // The panel is closed at the end of each round and opened again here, so the rule must
            // hold at every opening, not just the first.
            Tap(panel.SnackButton!);
            Assert.NotEqual(0, panel.MoneySnackInfo!.ID);
            Assert.NotEqual(0, panel.AdSnackInfo!.ID);
            Assert.NotEqual(panel.MoneySnackInfo.ID, panel.AdSnackInfo.ID);
            Assert.Same(panel.freeSnack_sp, panel.MoneySnackButton!.GetComponent<Image>()!.sprite);
            Assert.Same(panel.freeSnack_sp, panel.AdSnackButton!.GetComponent<Image>()!.sprite);
            panel.CloseChoseSnackPanel();
        }
        Tap(panel.AdSnackButton!);
    }

    [Fact]
    public void WithOneSnackLeftTheCoinOfferIsAnOwnedLookAndTheAdvertOfferTheLastOne()
    {
        for (int i = 0; i < 7; i++) GameData.SetHasSkinId(ChildOrSnack.Snack, i, 1);
        var (_, panel) = Play(5);
        Tap(panel.SnackButton!);
        // Ids 0 to 6 are owned, so 7 is the only look left to earn and goes to the advert. The
        // coin offer falls back on an owned look other than the chosen 0, which leaves 1 to 6.
        Assert.Equal(7, panel.AdSnackInfo!.ID);
        Assert.InRange(panel.MoneySnackInfo!.ID, 1, 6);
    }

    [Fact]
    public void ThePropOfferComesFirstAndDecliningItOpensTheRoleChoice()
    {
        var (gm, panel) = Play(8);
        Assert.Equal(EWeapon.Pepper, gm.TryProp);
        Assert.True(panel.IsChoosingProp);
        Assert.False(panel.IsChoosingRole);
        Assert.NotNull(panel.PropModel);
        Assert.Equal(new Vector3(20f, 20f, 20f), panel.PropModel!.transform.position);
        Assert.Equal("RenderTexture/ModelTexture0", panel.PropDemo!.textureName);
        Assert.False(panel.LosePropButton!.gameObject.activeSelf);
        // The button for declining appears about three seconds in, so a tap before that would do
        // nothing.
        HeadlessHost.RunSeconds(3.1f);
        Tap(panel.LosePropButton);
        Assert.False(panel.IsChoosingProp);
        Assert.True(panel.IsChoosingRole);
        // The C# reference outlives the destroyed object, so IsAlive is asked instead of testing
        // for null.
        Assert.False(EngineObject.IsAlive(panel.PropModel));
    }

    [Fact]
    public void TakingThePepperMakesThePlayerTheChosenSnackWithTwoLives()
    {
        var (_, panel) = Play(8);
        Tap(panel.StartWithButton!);
        // Taking the prop goes through an advert, and the character changes only when that has run
        // to its end.
        HeadlessHost.RunSeconds(AdsScreen.AdSeconds + 0.2f);
        Assert.False(panel.IsChoosingProp);
        var p = Player();
        Assert.True(p.IsSnack);
        Assert.Equal(2, p.PlayerHealth);
        Assert.True(panel.PlayButton!.isActiveAndEnabled);
    }

    [Fact]
    public void TakingAWeaponPutsItInTheKidsHand()
    {
        var (gm, panel) = Play(20);
        Assert.Equal(EWeapon.Wrench, gm.TryProp);
        Tap(panel.StartWithButton!);
        HeadlessHost.RunSeconds(AdsScreen.AdSeconds + 0.2f);
        // Accepts classes derived from ChildControl too, since what matters is that a kid holds
        // the weapon.
        var kid = Assert.IsAssignableFrom<ChildControl>(Player());
        Assert.Equal(EWeapon.Wrench, kid.WeapomType.Value);
        Assert.True(kid.IsHammer.Value);
    }

    // ---- layout ----------------------------------------------------------------------------

    /// <summary>What a window of that shape shows, on the start screen and with each choice open.</summary>
    public static IEnumerable<object[]> Shapes()
    {
        // Five windows times four steps make twenty cases.
        foreach (var (w, h) in new[] { (540, 960), (1080, 2400), (1280, 720), (1920, 1080), (1280, 1024) })
            foreach (var step in new[] { "start", "role", "snack", "prop" })
                yield return new object[] { w, h, step };
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void NoButtonCoversThePlayerTheClockOrAnotherButton(int width, int height, string step)
    {
        // The window takes its shape before the level loads, so the panel is laid out for it from
        // the start.
        Screen.SetSize(width, height);
        var (_, panel) = Play(step == "prop" ? 8 : 5, rv: 1);
        // Level 5 opens with the role choice, which has to be closed to see the bare start screen.
        if (step == "start") panel.CloseChosePanel(true);
        if (step == "snack") Tap(panel.SnackButton!);
        // The prop step waits until the button for declining is up, so that it is measured as
        // well.
        HeadlessHost.RunSeconds(step == "prop" ? 3.2f : 0.1f);
        // The cast comes before the division: as integers, 540 / 960 would be 0.
        Assert.Equal((float)width / height >= GamePanel.WideAspect, panel.IsWideLayout);
        // The player stands in the middle of the screen.
        var middle = new Rect(width * 0.42f, height * 0.42f, width * 0.16f, height * 0.16f);
        var clock = ((RectTransform)panel.TimeLabel!.transform.parent).GetWorldRect();
        var screen = new Rect(0, 0, width, height);
        // Buttons of a closed choice can stay active under a parent with alpha 0. They are not
        // seen, so they are left out; a parent without a CanvasGroup counts as shown.
        var buttons = panel.gameObject.GetComponentsInChildren<Button>(false)
            .Where(b => b.isActiveAndEnabled && b.transform.parent?.gameObject.GetComponent<CanvasGroup>() is not { alpha: 0f })
            .Select(b => (b.gameObject.name, r: Scaled((RectTransform)b.transform, PulseOf(b.gameObject.name)))).ToList();
        // Without this, a filter that dropped every button would let the loop pass with nothing
        // checked.
        Assert.True(buttons.Count >= 2, string.Join(",", buttons.Select(b => b.name)));
        foreach (var (name, r) in buttons)
        {
            Assert.False(r.Overlaps(middle), $"{name} covers the player ({step}, {width}x{height}): {r}");
            Assert.False(r.Overlaps(clock), $"{name} covers the clock ({step}, {width}x{height})");
            Assert.True(r.xMin >= -1 && r.yMin >= -1 && r.xMax <= width + 1 && r.yMax <= height + 1, $"{name} leaves the window ({step}, {width}x{height}): {r}");
            foreach (var (other, o) in buttons)
                if (other != name && !IsInside(o, r)) Assert.False(r.Overlaps(o), $"{name} and {other} overlap ({step}, {width}x{height})");
        }
        Assert.True(screen.width > 0);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2400)]
    [InlineData(1280, 720)]
    [InlineData(1280, 1024)]
    public void TheHudPartsKeepClearOfEachOtherAndThePlayer(int width, int height)
    {
        Screen.SetSize(width, height);
        // Difficulty 1 brings the bonus snack, so its 90 by 90 icon is measured with the rest of
        // the row.
        var (gm, panel) = Play(5, rv: 1, difficulty: 1);
        panel.CloseChosePanel(true);
        panel.StartGame();
        gm.GameTimer.timer = gm.GameTimer.DurationTime - 9f; // the warning is up
        HeadlessHost.Step(3);
        Assert.True(panel.WarningLabel!.gameObject.activeInHierarchy);
        var parts = new List<(string name, Rect r)>();
        // Looked up by node name; a name that is missing makes Find throw and the test fail.
        foreach (var name in new[] { "Clock", "CoinBar", "KeyBar", "Txt_TimeRunOut" })
            parts.Add((name, Find(panel.transform, name).GetWorldRect()));
        var hint = new[] { panel.EatThemHint!, panel.RunAwayHint!, panel.RaceHint! }.Single(h => h.gameObject.activeInHierarchy);
        parts.Add(("hint", ((RectTransform)hint.transform).GetWorldRect()));
        foreach (var icon in panel.SnackIcons.Where(i => i.gameObject.activeInHierarchy))
            parts.Add(("icon", ((RectTransform)icon.transform).GetWorldRect()));
        // The middle 16 percent of the width and the height, from 0.42 to 0.58, stands for the
        // player.
        var middle = new Rect(width * 0.42f, height * 0.42f, width * 0.16f, height * 0.16f);
        for (int i = 0; i < parts.Count; i++)
        {
            var (a, ra) = parts[i];
            Assert.False(ra.Overlaps(middle), $"{a} covers the player at {width}x{height}");
            // Starting at i + 1 takes each pair once. Pairs of icons are skipped, but an icon is
            // still checked against every other part.
            for (int j = i + 1; j < parts.Count; j++)
                if (!(a == "icon" && parts[j].name == "icon"))
                    Assert.False(ra.Overlaps(parts[j].r), $"{a} and {parts[j].name} overlap at {width}x{height}: {ra} / {parts[j].r}");
        }
    }

    /// <summary>
    /// Searches depth first and gives the first match. Only this outer call throws; the recursion
    /// runs through FindOrNull, because a throw in one branch would end the search before its
    /// siblings were tried.
    /// </summary>
    static RectTransform Find(Transform t, string name)
    {
        if (t.gameObject.name == name) return (RectTransform)t;
        for (int i = 0; i < t.childCount; i++)
            if (FindOrNull(t.GetChild(i), name) is { } f) return f;
        throw new InvalidOperationException("no node " + name);
    }

    static RectTransform? FindOrNull(Transform t, string name)
    {
        if (t.gameObject.name == name) return (RectTransform)t;
        for (int i = 0; i < t.childCount; i++)
            if (FindOrNull(t.GetChild(i), name) is { } f) return f;
        return null;
    }

    // The role buttons and the add-time offer pulse up to 1.2 times their size; the rest keep theirs.
    static float PulseOf(string button) => button is "Btn_child" or "Btn_snack" or "Btn_AddTime" ? 1.2f : 1f;

    // A pulsing button must keep clear at its largest.
    static Rect Scaled(RectTransform t, float k)
    {
        var r = t.GetWorldRect();
        // The measured box already contains the present scale, so that is divided out before the
        // peak is applied: 110 wide at scale 1.1 becomes 120 at 1.2. A scale of zero would divide
        // by zero, so k is then used alone. The centre stays in place.
        var s = t.localScale.X > 0f ? k / t.localScale.X : k;
        return new Rect(r.center.X - r.width * s * 0.5f, r.center.Y - r.height * s * 0.5f, r.width * s, r.height * s);
    }

    /// <summary>
    /// Shared edges count as inside, so a box is inside itself.
    /// </summary>
    static bool IsInside(Rect inner, Rect outer) => inner.xMin >= outer.xMin && inner.xMax <= outer.xMax && inner.yMin >= outer.yMin && inner.yMax <= outer.yMax;
}
