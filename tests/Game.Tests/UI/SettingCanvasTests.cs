/*
 * Exercises the testers' debug panel through real taps and key presses, then checks its effect on
 * stored data, the loaded scene and the services behind it. OpenInDebug sets debug mode and the
 * level before opening, because the panel refuses to open without the first and displays the
 * second. A log sink collects Info lines for buttons whose result is only a message, while fake
 * advert and analytics services record calls. The wipe test boots a second, empty data folder to
 * learn which keys a first start leaves, then compares the wiped folder with it.
 */
using Snackhouse.Engine;
using Snackhouse.Game.MyUI;
using Snackhouse.Game.Tests.Content;
using Snackhouse.Game.Tests.Level;

namespace Snackhouse.Game.Tests.UI;

/// <summary>Records analytics progression events.</summary>
sealed class RecordingAnalytics : IAnalytics
{
    /// <summary>
    /// Filled by ProgressionEvent only. Advert events are dropped and the tracking request never
    /// calls onAnswer, so a test that waits for that answer would not get one.
    /// </summary>
    public readonly List<(ProgressionStatus status, string a, string b)> events = new();
    public bool IsStarted { get; private set; }
    public void Start() => IsStarted = true;
    public void RequestTrackingAuthorization(Action<string> onAnswer) { }
    public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02) => events.Add((status, progression01, progression02));
    public void AdEvent(AdAction action, AdType type, string network, string placement) { }
    public bool SubmitErrors { get; set; }
    public bool SubmitAverageFps { get; set; }
    public bool SubmitCriticalFps { get; set; }
}

/// <summary>The testers' debug panel and analytics test screen with the committed content.</summary>
[Collection("World")]
public sealed class SettingCanvasTests : IDisposable
{
    readonly LevelWorld w;
    readonly List<string> infos = new();

    public SettingCanvasTests()
    {
        w = new LevelWorld(7);
        // Log keeps the sink beyond this object, so Dispose has to remove it. Passing the method
        // by name works there because delegates to the same method and instance compare equal.
        Log.AddSink(Sink);
    }

    void Sink(LogLevel level, string message) { if (level == LogLevel.Info) infos.Add(message); }

    public void Dispose()
    {
        Log.RemoveSink(Sink);
        w.Dispose();
    }

    static void Tap(Component c) => SettingPanelTests.Tap(c);

    static void PressKey(KeyCode key)
    {
        // The key is held for one frame and released for the next, so a second PressKey counts as
        // a new press.
        HeadlessHost.Key(key, true);
        HeadlessHost.Step();
        HeadlessHost.Key(key, false);
        HeadlessHost.Step();
    }

    SettingCanvas OpenInDebug(int level = 7)
    {
        GameManager.IsDebug = true;
        // Set before opening, because the panel fills its level box and label from this value when
        // it is shown.
        LevelScenes.level.Value = level;
        var p = SettingCanvas.Open();
        Assert.NotNull(p);
        HeadlessHost.Step();
        return p!;
    }

    [Fact]
    public void OnlyDebugModeOpensThePanelAndF12OpensAndClosesIt()
    {
        GameManager.IsDebug = false;
        Assert.Null(SettingCanvas.Open());
        new GameObject("keys").AddComponent<DebugPanelKey>();
        PressKey(KeyCode.F12);
        Assert.Null(SettingCanvas.Instance);
        // The search includes inactive objects, so it shows that no panel was built at all, not
        // merely that none is visible.
        Assert.Empty(EngineObject.FindObjectsOfType<SettingCanvas>(true));

        GameManager.IsDebug = true;
        PressKey(KeyCode.F12);
        var p = SettingCanvas.Instance;
        Assert.NotNull(p);
        Assert.True(p!.IsShown && p.gameObject.activeSelf);
        Assert.Equal("7", p.LevelInput!.text);
        Assert.Equal("7", p.LevelText!.text);
        PressKey(KeyCode.F12);
        Assert.False(p.gameObject.activeSelf);
        PressKey(KeyCode.F12);
        // Closing hides the panel and the next F12 shows the same instance, so references held by
        // the test stay valid.
        Assert.Same(p, SettingCanvas.Instance);
        Tap(p.CloseButton!);
        Assert.False(p.gameObject.activeSelf);
    }

    /// <summary>
    /// Each row gives the starting level, the action and the level expected afterwards. Level 1 is
    /// the lower end and 1001 the upper one; text, zero and negative numbers are refused. In rows
    /// where the level stays the same, the scene must stay too.
    /// </summary>
    [Theory]
    [InlineData(1, "prev", 1)]      // there is no level 0: nothing happens
    [InlineData(2, "prev", 1)]
    [InlineData(1000, "next", 1001)]
    [InlineData(1001, "next", 1001)]
    [InlineData(7, "type 12", 12)]
    [InlineData(7, "type abc", 7)]
    [InlineData(7, "type 0", 7)]
    [InlineData(7, "type -3", 7)]
    public void LevelJumpsAreStoredAndLoadTheirScene(int from, string action, int to)
    {
        var p = OpenInDebug(from);
        string sceneBefore = SceneManager.GetActiveScene().name;
        if (action == "prev") Tap(p.PreviousLevelButton!);
        else if (action == "next") Tap(p.NextLevelButton!);
        else
        {
            Tap(p.LevelInput!);
            // The box already shows the current level, so it is emptied first. The slice drops
            // "type " from the action, so "type 12" enters 12, and the line break submits it.
            p.LevelInput!.SetTextWithoutNotify("");
            HeadlessHost.Type(action[5..] + "\n");
            HeadlessHost.Step();
        }
        HeadlessHost.Step(3);
        Assert.Equal(to, LevelScenes.level.Value);
        // A missing key reads as -1 and counts as level 1; any stored number must equal the
        // expected level.
        Assert.Equal(to, PlayerPrefs.GetInt("Level", -1) is var stored && stored == -1 ? 1 : stored);
        if (to != from)
        {
            // Up to 38 the scene carries the level's own number, so level 12 loads level12. Above
            // that the number comes from the stored RandomLevel, as for level 1001.
            int scene = to > 38 ? PlayerPrefs.GetInt("RandomLevel", 0) : to;
            Assert.Equal("level" + scene, SceneManager.GetActiveScene().name);
            Assert.Equal(to.ToString(), p.LevelInput!.text);
            Assert.Equal(to.ToString(), p.LevelText!.text);
        }
        else Assert.Equal(sceneBefore, SceneManager.GetActiveScene().name);
        Assert.True(p.gameObject.activeSelf); // the panel stays across the load
    }

    [Fact]
    public void CoinEditsReachTheGameplayPanelAndAreStored()
    {
        GameData.Coin = 100;
        LevelScenes.LoadScene();
        HeadlessHost.Step(4);
        var p = OpenInDebug();
        var sent = new List<int>();
        // Collects the amounts sent to the gameplay panel. Coins go 100 + 250 = 350, then 350 -
        // 300 = 50; a removal is sent as a negative amount, and an empty box neither sends a
        // message nor changes the count.
        Messenger.AddListener<int>(ConstDefine.Listener.AddCoinValue, sent.Add);
        p.CoinInput!.text = "250";
        Tap(p.AddCoinsButton!);
        Assert.Equal(350, GameData.Coin);
        p.CoinInput.text = "300";
        Tap(p.RemoveCoinsButton!);
        Assert.Equal(50, GameData.Coin);
        p.CoinInput.text = "";
        Tap(p.AddCoinsButton!);
        Assert.Equal(new[] { 250, -300 }, sent);
        Assert.Equal(50, GameData.Coin);
    }

    /// <summary>
    /// The two flags together identify the group: for example, difficulty 1 with rv 0 is B. The
    /// enum's number is also the index of the group's button.
    /// </summary>
    [Theory]
    [InlineData(EABGroup.A, 0, 0)]
    [InlineData(EABGroup.B, 1, 0)]
    [InlineData(EABGroup.C, 0, 1)]
    [InlineData(EABGroup.D, 1, 1)]
    public void ForcingAGroupStoresItsFlagsAndHighlightsItsButton(EABGroup group, int difficulty, int rv)
    {
        var p = OpenInDebug();
        Assert.Equal(4, p.abBtns.Length);
        Tap(p.abBtns[(int)group]);
        Assert.Equal(difficulty, GameData.Difficulty);
        Assert.Equal(rv, GameData.RvOptimized);
        // ABGroup is 0 after forcing any of the four, so it cannot tell them apart; GetGameAB has
        // to find the group another way.
        Assert.Equal(0, GameData.ABGroup);
        Assert.Equal(group, SettingCanvas.GetGameAB());
        Assert.Equal((int)group, p.choseABBtnId);
        // A button counts as lit when its graphic is not white, and exactly the chosen one may be.
        var lit = p.abBtns.Select(b => b.targetGraphic!.color != Color.white).ToArray();
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == (int)group), lit);

        // Shown again, the panel highlights the group of the configuration.
        p.OnExit();
        SettingCanvas.Open();
        Assert.Equal((int)group, p.choseABBtnId);
    }

    [Fact]
    public void AdvertSwitchSetsTheFacadeAndTheStoredSwitch()
    {
        var p = OpenInDebug();
        Assert.True(p.tog_ad!.isOn);
        Tap(p.tog_ad);
        Assert.False(AdsManager.ShowAds.Value);
        Assert.Equal(0, GameData.Ads);
        p.OnExit();
        SettingCanvas.Open();
        // Reopening must set the toggle from the stored switch. If it came back on, the next tap
        // would turn adverts off instead of on.
        Assert.False(p.tog_ad.isOn);
        Tap(p.tog_ad);
        Assert.True(AdsManager.ShowAds.Value);
        Assert.Equal(1, GameData.Ads);
    }

    /// <summary>Every stored key of the data folder, read from the store's file.</summary>
    static string StoredKeys(string dataDir)
    {
        // Save comes first because the file is read directly. The keys are sorted, so two stores
        // can be compared as strings whatever order they were written in.
        PlayerPrefs.Save();
        var json = Json.Parse(File.ReadAllText(Path.Combine(dataDir, "prefs.json")));
        return string.Join(",", json["values"]!.AsObject().Select(kv => kv.Key).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void WipeAsksFirstThenLeavesWhatAFreshInstallHas()
    {
        // What a fresh install holds once it has loaded its first level.
        var fresh = Path.Combine(Path.GetTempPath(), "snackhouse-fresh-" + Guid.NewGuid().ToString("N"));
        string freshKeys;
        try
        {
            // The fresh start runs in its own temporary folder and, like the wipe below, takes six
            // steps after its load, so both have written their first-level keys.
            World.Reset();
            HeadlessHost.Boot(fresh, ContentFixture.CommittedContent);
            ContentFolders.Root = ContentFixture.CommittedContent;
            GameServices.Reset();
            LevelScenes.LoadScene();
            HeadlessHost.Step(6);
            freshKeys = StoredKeys(fresh);
        }
        finally
        {
            // Runs even if the fresh start fails, so the rest of the test and Dispose work on the
            // folder of this test again. The temporary folder is deleted only after the reset, and
            // a failed delete is ignored because it does not affect the result.
            World.Reset();
            HeadlessHost.Boot(w.dataDir, ContentFixture.CommittedContent);
            ContentFolders.Root = ContentFixture.CommittedContent;
            GameServices.Reset();
            try { Directory.Delete(fresh, true); } catch (IOException) { }
        }

        // A player far along, with settings changed.
        LevelScenes.level.Value = 14;
        LevelScenes.LoadScene();
        HeadlessHost.Step(6);
        // These values differ from the defaults, so the checks after the wipe cannot pass by
        // accident.
        GameData.Coin = 900; GameData.PrizeKey = 2; GameData.SkinProgress = 0.66f; GameData.IsRateScore = true;
        GameData.CanShake = 0; GameData.Ads = 0; GameData.SetHasSkinId(ChildOrSnack.Child, 6, 1); GameData.SetChoseSkinId(ChildOrSnack.Snack, 6);
        AudioManager.Instance.ChangeSoundVolume(0f); AudioManager.Instance.ChangeMusicVolume(0.3f);
        Snackhouse.Game.Localization.ChangeLanguage("ko-kr");
        var p = OpenInDebug(14);

        Tap(p.ClearButton!);
        Assert.True(p.ClearConfirmation!.gameObject.activeSelf);
        Tap(p.ClearNoButton!);
        Assert.False(p.ClearConfirmation.gameObject.activeSelf);
        // Answering no must leave the data alone, so the 900 coins are still there.
        Assert.Equal(900, GameData.Coin);

        Tap(p.ClearButton!);
        Tap(p.ClearYesButton!);
        HeadlessHost.Step(6);
        Assert.Equal("level1", SceneManager.GetActiveScene().name);
        Assert.Equal(1, LevelScenes.level.Value);
        // The same keys as a fresh install, but for the coin count the gameplay panel writes back
        // when it is entered (0, the default; checked below).
        Assert.Equal(freshKeys, string.Join(",", StoredKeys(w.dataDir).Split(',').Where(k => k != "Coin")));
        // Compares nine values in one go, in the order of the second tuple. ABGroup returns to -1,
        // not to the 0 that forcing a group stores.
        Assert.Equal((1, 1, 0, 0, 0f, false, 1, 1, -1), (GameData.Level, GameData.RandomLevel, GameData.Coin, GameData.PrizeKey, GameData.SkinProgress, GameData.IsRateScore, GameData.CanShake, GameData.Ads, GameData.ABGroup));
        Assert.Equal(0, GameData.GetHasSkinId(ChildOrSnack.Child, 6));
        Assert.Equal(1, GameData.GetHasSkinId(ChildOrSnack.Child, 0)); // the starting skins, as on a first start
        Assert.Equal(0, GameData.GetChoseSkinId(ChildOrSnack.Snack));
        // The running game holds these settings outside the store as well, so the wipe has to put
        // them back there too, without a restart.
        Assert.True(GameManager.CanShake);
        Assert.True(AdsManager.ShowAds.Value);
        Assert.Equal(1f, AudioManager.Instance.soundVolume);
        Assert.Equal(1f, AudioManager.Instance.musicVolume);
        // The language is the desktop's again, as on a first start.
        Assert.NotEqual("ko-kr", Snackhouse.Game.Localization.CurrentLanguage);
        Assert.Equal(Snackhouse.Game.Localization.CurrentLanguage, PlayerPrefs.GetString("Localization.language"));
    }

    [Fact]
    public void ConsoleShowsTheNewestLogLinesAndItsChoiceIsStored()
    {
        var p = OpenInDebug();
        Tap(p.ConsoleButton!);
        var console = EngineObject.FindObjectOfType<LogConsole>();
        Assert.NotNull(console);
        Assert.Equal(1, GameData.ShowDebug);
        Log.Warning("a warning for the console");
        Log.Info("the newest line");
        HeadlessHost.Step();
        // The console's list runs from oldest to newest, so the last line logged is at the end and
        // the warning just before it. Their colours differ because their log levels do.
        Assert.Equal("the newest line", console!.lines[^1].text);
        Assert.Equal("a warning for the console", console.lines[^2].text);
        Assert.NotEqual(console.lines[^1].color, console.lines[^2].color);

        Tap(p.ConsoleButton!);
        Assert.False(console.gameObject.activeSelf);
        Assert.Equal(0, GameData.ShowDebug);
        Tap(p.ConsoleButton!);
        Assert.True(console.gameObject.activeSelf);
        // Inactive consoles are counted too, so this shows that the button hides and shows one
        // console instead of making another.
        Assert.Single(EngineObject.FindObjectsOfType<LogConsole>(true));
        Assert.Equal(1, GameData.ShowDebug);
    }

    [Fact]
    public void TestAdvertAsksForTheTestPlacementAndLogsItsReward()
    {
        // The presenter reports a completed advert at once, so the reward arrives within the tap
        // and no frame has to be stepped.
        var ads = new LocalAdMediation { Presenter = static (_, done) => done(true) };
        GameServices.Ads = ads;
        var p = OpenInDebug();
        Tap(p.ShowAdButton!);
        Assert.Equal(1, ads.ShownCount);
        Assert.Equal("TestShowAd", AdsManager.RewardedAdRequest.placement);
        Assert.Contains("广告回调成功", infos);
    }

    [Fact]
    public void SocialProbesStartTheKitAndReportItsState()
    {
        var p = OpenInDebug();
        var buttons = p.SocialButtons;
        // Button 1 logs the login state, button 2 the initialised state, and button 0 starts the
        // kit. Asking button 2 before and after the start gives False and then True.
        Tap(buttons[1]!);
        Tap(buttons[2]!);
        Tap(buttons[0]!);
        Tap(buttons[2]!);
        Assert.True(GameServices.Social.IsInitialized);
        Assert.Equal(new[] { "social kit logged in: False", "social kit initialised: False", "social kit initialised: True" },
            infos.Where(l => l.StartsWith("social kit logged", StringComparison.Ordinal) || l.StartsWith("social kit initialised:", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnalyticsTestScreenSendsProgressionEventsForTheCurrentLevel()
    {
        var analytics = new RecordingAnalytics();
        // Must be in place before the screen opens, because opening it starts the analytics
        // service.
        GameServices.Analytics = analytics;
        var p = OpenInDebug(9);
        Tap(p.TestGAButton!);
        var ga = TestGA.Instance;
        Assert.NotNull(ga);
        Assert.True(analytics.IsStarted);
        HeadlessHost.Step(); // buttons are wired on its first frame
        Tap(ga!.StartButton!);
        Tap(ga.CompleteButton!);
        Tap(ga.FailButton!);
        // The restart button sends no progression event and logs no "onlick" line, so four taps
        // leave three entries in each list.
        Tap(ga.RestartButton!);
        Assert.Equal(new[] { (ProgressionStatus.Start, "World01", "Level9"), (ProgressionStatus.Complete, "World01", "Level9"), (ProgressionStatus.Fail, "World01", "Level9") }, analytics.events);
        Assert.Equal(new[] { "onlick start", "onlick Complete", "onlick Fail" }, infos.Where(l => l.StartsWith("onlick", StringComparison.Ordinal)));
        GameManager.IsDebug = false;
        Assert.Null(TestGA.Open());
    }
}
