/*
 * Plays levels to their end and checks what the win and lose screens show, report and load. Some
 * tests run a real level scene through PlayStoredLevel and wait for the screen to come up; others
 * stage a small level and push the panel directly, which skips the end animation. Level events
 * arrive through the publisher callback and are collected as name and level, while progress is
 * read from PlayerPrefs and the active scene. The last test instead starts the built app as a
 * separate process and reads its report lines.
 */
using System.Diagnostics;
using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game.MyUI;
using Snackhouse.Game.Tests.Content;
using Snackhouse.Game.Tests.Level;

namespace Snackhouse.Game.Tests.UI;

/// <summary>
/// The end-of-level screens with the committed content: a won level opens the win screen, whose NEXT
/// loads the next level; a lost one opens the lose screen, whose RETRY loads the same level again.
/// </summary>
[Collection("World")]
public class WinLosePanelTests : IDisposable
{
    readonly LevelWorld w;
    /// <summary>
    /// Entries look like "level_complete:7", in the order they were sent.
    /// </summary>
    readonly List<string> levelEvents = new();

    public WinLosePanelTests()
    {
        // Tests that do not store a level themselves run as level 7: NEXT then leads to level8 and
        // RETRY to level7.
        w = new LevelWorld(7);
        GameServices.Publisher = new LocalPublisherKit(() => null,
            (name, p) => levelEvents.Add(name + ":" + p["level"]));
    }

    public void Dispose() => w.Dispose();

    static UIPanelManager Panels => UIPanelManager.Instance;

    /// <summary>Loads the stored level's scene from the bundle, as the boot does, and waits for its level-start pass.</summary>
    static GameManager PlayStoredLevel(int level)
    {
        // Stored before the load, because the loader picks the scene from this value.
        PlayerPrefs.SetInt("Level", level);
        LevelScenes.LoadScene();
        HeadlessHost.Step(4);
        var gm = GameManager.Current;
        Assert.NotNull(gm);
        return gm!;
    }

    /// <summary>A press and release on the middle of a widget, through the event system.</summary>
    static void Tap(Component widget)
    {
        var r = ((RectTransform)widget.transform).GetWorldRect();
        HeadlessHost.Tap(new Vector2(r.center.X, Screen.height - r.center.Y));
    }

    /// <summary>
    /// Holds the key for one frame and releases it in the next, so the game sees both the press and
    /// the release.
    /// </summary>
    static void PressEnter()
    {
        HeadlessHost.Key(KeyCode.Return, true);
        HeadlessHost.Step();
        HeadlessHost.Key(KeyCode.Return, false);
        HeadlessHost.Step();
    }

    // ---- the assets ----------------------------------------------------------------------------

    [Theory]
    [InlineData(UIPanelType.WinPanel, typeof(WinPanel), 21, "WinPanel_Next")]
    [InlineData(UIPanelType.LosePanel, typeof(LosePanel), 9, "LosePanel_Retry")]
    public void EachScreenBindsEveryWidgetAndShowsItsButtonText(string name, Type kind, int fields, string buttonKey)
    {
        // Starts before the panel is made, so errors logged while it loads and binds its widgets
        // are caught.
        using var log = new LogCapture();
        var panel = Panels.GetPanel(name);
        Assert.IsType(kind, panel);
        Assert.Empty(log.Errors);
        // The expected counts, 21 and 9, are fixed in the test data: adding or removing a bound
        // widget field means changing them there.
        Assert.Equal(fields, UIBinder.BoundFields(kind).Length);
        var root = panel!.trans;
        // Passes true because the panel is still hidden, and its texts are to be found all the
        // same.
        Assert.Contains(root.gameObject.GetComponentsInChildren<Text>(true), t => t.text == Localization.GetString(buttonKey));
        Assert.NotNull(root.gameObject.GetComponent<Canvas>());
        Assert.False(root.gameObject.activeSelf); // made hidden; entering shows it
    }

    // ---- win -----------------------------------------------------------------------------------

    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(38, false)]
    public void WinningOpensTheWinScreenAndNextLoadsTheNextLevel(int level, bool byKey)
    {
        var gm = PlayStoredLevel(level);
        gm.GameStart();
        gm.GameWin();
        // Brackets the delay: the stack must still be empty 2.1 s after the win and hold the win
        // screen by 2.4 s.
        HeadlessHost.RunSeconds(2.1f);
        Assert.Empty(Panels.StackSnapshot()); // the level's panels are gone; the win screen comes after the win animation
        HeadlessHost.RunSeconds(0.3f);

        var win = Assert.IsType<WinPanel>(Assert.Single(Panels.StackSnapshot()));
        Assert.True(win.gameObject.activeInHierarchy);
        Assert.Equal(Localization.Format(WinPanel.TitleKey, level), win.TitleText);
        Assert.Equal(win.TitleText, win.TitleLabel!.text);
        Assert.Equal(0f, gm.GameSpeed);
        Assert.Equal(new[] { $"level_complete:{level}" }, levelEvents.Where(e => e.StartsWith("level_complete")));

        // NEXT shows 3 s after the win content opens.
        Assert.False(win.NextButton!.isActiveAndEnabled);
        // Both ways of going on need the button to be showing, so the wait comes before the tap
        // and before Enter.
        HeadlessHost.RunSeconds(3f);
        if (byKey) PressEnter();
        else Tap(win.NextButton!);
        HeadlessHost.Step(2);

        int next = level + 1;
        Assert.Equal(next, PlayerPrefs.GetInt("Level", 0));
        var scene = SceneManager.GetActiveScene().name;
        // Scenes run up to level 38. Winning 38 stores level 39, for which a scene from 6 to 38 is
        // drawn and kept under RandomLevel; the fallback of 0 lies outside that range, so a draw
        // that was not stored fails.
        if (next <= 38) Assert.Equal("level" + next, scene);
        else
        {
            int drawn = PlayerPrefs.GetInt("RandomLevel", 0);
            Assert.InRange(drawn, 6, 38);
            Assert.Equal("level" + drawn, scene);
        }
        // A different manager proves that a new scene was really loaded.
        Assert.NotSame(gm, GameManager.Current);
        Assert.False(win.gameObject.activeSelf);
        var stack = Panels.StackSnapshot();
        // Entering level 2 the first time asks for a rating over the start screen.
        if (next == 2) Assert.IsType<ScorePanel>(stack[0]);
        // Index 0 is the top of the stack. On level 2 the rating panel takes that place, so the
        // start screen is looked for one below it.
        var top = Assert.IsType<GamePanel>(stack[next == 2 ? 1 : 0]);
        Assert.True(top.IsStartScreen);
        // Checked again after NEXT, which must not report the win a second time.
        Assert.Single(levelEvents, e => e.StartsWith("level_complete"));
    }

    [Fact]
    public void TheWinScreenKeepsTheLevelFrozen()
    {
        var (gm, _, _) = w.Stage(playerIsSnack: false, snacks: 1);
        gm.GameSpeed = 1f;
        Panels.PushPanel(UIPanelType.WinPanel);
        Assert.Equal(0f, gm.GameSpeed);
        // Sets the speed back to 1 behind the panel's back; one frame later it must be 0 again.
        // Freezing only on entry would pass the first check and fail this one.
        gm.GameSpeed = 1f;
        HeadlessHost.Step();
        Assert.Equal(0f, gm.GameSpeed);
    }

    [Fact]
    public void NextActsOncePerShowingAndReportsTheWonLevel()
    {
        w.Stage(playerIsSnack: false, snacks: 1);
        var win = (WinPanel)Panels.PushPanel(UIPanelType.WinPanel)!;
        // At once, before the complete event's short delay: it still names level 7.
        win.NextButton!.onClick.Invoke();
        win.NextButton.onClick.Invoke();
        win.Next();
        // Long enough for the delayed event to come out if it were still waiting. Three calls must
        // advance one level, from 7 to 8 and not to 10, and report level 7 once.
        HeadlessHost.RunSeconds(0.5f);
        Assert.Equal(8, PlayerPrefs.GetInt("Level", 0));
        Assert.Equal("level8", SceneManager.GetActiveScene().name);
        Assert.Equal(new[] { "level_complete:7" }, levelEvents.Where(e => e.StartsWith("level_complete")));
    }

    [Fact]
    public void ALevelSceneThatCannotLoadLeavesTheLevelAndTheScreenAsTheyWere()
    {
        w.Stage(playerIsSnack: false, snacks: 1);
        var win = (WinPanel)Panels.PushPanel(UIPanelType.WinPanel)!;
        var empty = Directory.CreateTempSubdirectory("snackhouse-nobundle-").FullName;
        // Points the bundle loader at an empty folder, so the scene of level 8 cannot be found.
        BundleManager.StreamingAssetsPath = empty;
        try
        {
            using var log = new LogCapture();
            win.Next();
            Assert.Contains(log.Errors, e => e.Contains("level8"));
            // The new level may be stored only once its scene loads; otherwise a failed load would
            // move the player's progress on.
            Assert.Equal(7, PlayerPrefs.GetInt("Level", 0));
            Assert.True(win.gameObject.activeSelf);
            Assert.Equal("stage", SceneManager.GetActiveScene().name);

            BundleManager.StreamingAssetsPath = ContentFolders.StreamingAssets;
            // The second try must work, so the guard that lets NEXT act once per showing has to be
            // released after a failed load.
            win.Next();
            HeadlessHost.Step();
            Assert.Equal("level8", SceneManager.GetActiveScene().name);
            Assert.Equal(8, PlayerPrefs.GetInt("Level", 0));
        }
        finally
        {
            // The path is static and outlives this test, so it is cleared even when an assertion
            // fails; later tests would otherwise look in a deleted folder.
            BundleManager.StreamingAssetsPath = null!;
            Directory.Delete(empty, true);
        }
    }

    [Fact]
    public void BackFromARewardSceneTheLevelIsNotCountedAgain()
    {
        // Set before the panel opens, because it decides on entry whether the win is counted.
        // Entering also sets the type back to Level.
        GameManager.sceneType = SceneType.GetNewSkin;
        w.Stage(playerIsSnack: false, snacks: 1);
        var win = (WinPanel)Panels.PushPanel(UIPanelType.WinPanel)!;
        HeadlessHost.RunSeconds(0.5f);
        Assert.Equal(SceneType.Level, GameManager.sceneType);
        Assert.DoesNotContain(levelEvents, e => e.StartsWith("level_complete"));
        // Half a second is enough here; after a normal win the button takes 3 s to show.
        Assert.True(win.NextButton!.isActiveAndEnabled);
    }

    // ---- lose ----------------------------------------------------------------------------------

    [Theory]
    [InlineData(5, 0, false)]
    [InlineData(5, 0, true)]
    [InlineData(40, 17, false)]
    public void LosingOpensTheLoseScreenAndRetryLoadsTheSameScene(int level, int drawn, bool byKey)
    {
        // Matters only above level 38: level 40 with 17 stored plays level17, while level 5 plays
        // its own scene and ignores the 0.
        PlayerPrefs.SetInt("RandomLevel", drawn);
        var gm = PlayStoredLevel(level);
        var scene = SceneManager.GetActiveScene().name;
        Assert.Equal("level" + (level > 38 ? drawn : level), scene);
        gm.GameStart();
        gm.GameFaild();
        HeadlessHost.RunSeconds(1.3f);

        var lose = Assert.IsType<LosePanel>(Assert.Single(Panels.StackSnapshot()));
        Assert.True(lose.gameObject.activeInHierarchy);
        Assert.Equal(Localization.Format(LosePanel.TitleKey, level), lose.TitleLabel!.text);
        Assert.Equal(new[] { $"level_failed:{level}" }, levelEvents.Where(e => e.StartsWith("level_failed")));

        if (byKey) PressEnter();
        else Tap(lose.ReplayButton!);
        HeadlessHost.Step(2);

        Assert.Equal(new[] { $"level_restart:{level}" }, levelEvents.Where(e => e.StartsWith("level_restart")));
        // Retry must not draw a new scene: level 40 comes back as level17, and the stored level
        // stays 40.
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
        Assert.Equal(level, PlayerPrefs.GetInt("Level", 0));
        // The scene name is unchanged, so only a new manager shows that the level was loaded again
        // and not just carried on.
        Assert.NotSame(gm, GameManager.Current);
        Assert.False(GameManager.Current!.IsGameOver);
        Assert.False(lose.gameObject.activeSelf);
        Assert.IsType<GamePanel>(Panels.StackSnapshot()[0]);
    }

    [Fact]
    public void RetryCountsOneRestartHoweverOftenItIsPressed()
    {
        w.Stage(playerIsSnack: true, snacks: 1);
        var lose = (LosePanel)Panels.PushPanel(UIPanelType.LosePanel)!;
        lose.ReplayButton!.onClick.Invoke();
        lose.ReplayButton.onClick.Invoke();
        HeadlessHost.Step();
        // Compares the whole list, so it also fixes the order: the loss is reported before the
        // restart, even though RETRY is pressed at once.
        Assert.Equal(new[] { "level_failed:7", "level_restart:7" }, levelEvents);
        Assert.Equal("level7", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void RetryWorksAgainAfterASceneThatCannotLoad()
    {
        w.Stage(playerIsSnack: true, snacks: 1);
        var lose = (LosePanel)Panels.PushPanel(UIPanelType.LosePanel)!;
        var empty = Directory.CreateTempSubdirectory("snackhouse-nobundle-").FullName;
        BundleManager.StreamingAssetsPath = empty;
        try
        {
            using var log = new LogCapture();
            lose.RePlay();
            Assert.Contains(log.Errors, e => e.Contains("level7"));
            Assert.True(lose.gameObject.activeSelf);
            BundleManager.StreamingAssetsPath = ContentFolders.StreamingAssets;
            // The failed attempt must not use up the one restart allowed per showing, or the
            // player would be stuck on this screen.
            lose.RePlay();
            HeadlessHost.Step();
            Assert.Equal("level7", SceneManager.GetActiveScene().name);
        }
        finally
        {
            BundleManager.StreamingAssetsPath = null!;
            Directory.Delete(empty, true);
        }
    }

    // ---- the bot's run -------------------------------------------------------------------------

    [Fact]
    public async Task AHeadlessAutoplayRunStillEndsWithItsEndLine()
    {
        // Takes the build configuration from the test's own output path: for bin/Debug/net10.0 the
        // parent folder is Debug. The app must therefore be built in the same configuration as the
        // tests.
        var config = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        var dll = Path.Combine(ContentFixture.RepoRoot(), "src", "App", "bin", config, "net10.0", "snackhouse.dll");
        Assert.True(File.Exists(dll), $"the app is not built: {dll}");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--headless", "--autoplay", "--report", "--level", "3", "--seed", "3", "--seconds", "30", "--data-dir", w.dataDir })
            psi.ArgumentList.Add(a);
        // Without a display variable, the run shows that headless mode needs no X display.
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        // Both streams are read from the start and awaited only after the exit. If one were left
        // unread, its pipe could fill up and block the app until the timeout.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        try { await p.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException)
        {
            // Ends child processes too, so a hanging run leaves nothing behind.
            p.Kill(entireProcessTree: true);
            Assert.Fail("the app did not stop within 120 s");
        }
        var errText = await err;
        var outText = await output;
        Assert.True(p.ExitCode == 0, errText);
        var lines = outText.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The level ends with its end line; the bot then answers the end screen, which loads the
        // next level after a win or the same one after a loss.
        int end = Array.FindIndex(lines, l => l.Contains("\"event\":\"end\"") && l.Contains("\"level\":3,"));
        // FindIndex gives -1 when there is no end line; asking for at least 1 also requires some
        // line before it. The comma in the searched text keeps level 3 from matching 30.
        Assert.True(end >= 1, outText);
        // The run may stop right after the end line, and then there is no load to check.
        if (end + 1 < lines.Length)
        {
            var next = lines[end].Contains("\"result\":\"win\"") ? "\"level\":4," : "\"level\":3,";
            Assert.Contains("\"event\":\"load\"", lines[end + 1]);
            Assert.Contains(next, lines[end + 1]);
        }
        Assert.DoesNotContain(errText.Split('\n'), l => l.StartsWith("[error]") && l.Contains("Panel"));
    }
}
