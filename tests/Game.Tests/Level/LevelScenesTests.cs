/*
 * Checks how a level number becomes a scene, how progress is stored, which events are reported and
 * how scene loads are guarded. The tests set the static LevelScenes.level or call its methods,
 * then read back names, PlayerPrefs, recorded events or the active scene. A load request needs at
 * least one HeadlessHost step before its scene is active, so load tests step before they look.
 */
using Snackhouse.Engine;
using Snackhouse.Game.Tests.Content;

namespace Snackhouse.Game.Tests.Level;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because the level,
/// preferences and services are static.
/// </summary>
[Collection("World")]
public class LevelScenesTests : IDisposable
{
    readonly LevelWorld w = new(1);

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Past 38 the index cycles through the 34 values 5 to 38, as (level − 39) % 34 + 5. Level 73
    /// gives 34 % 34 + 5 = 5, and level 1000 gives 961 % 34 + 5 = 14.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(38, 38)]
    [InlineData(39, 5)]
    [InlineData(44, 10)]
    [InlineData(72, 38)]
    [InlineData(73, 5)]
    [InlineData(1000, 14)]
    public void LevelIndex(int level, int index) => Assert.Equal(index, LevelScenes.GetLevelIndex(level));

    [Theory]
    [InlineData(38, false, "level38")]
    [InlineData(39, true, "level1")]   // no scene drawn yet: the stored default
    [InlineData(7, false, "level7")]
    public void SceneOfTheCurrentLevel(int level, bool loop, string scene)
    {
        LevelScenes.level.Value = level;
        Assert.Equal(loop, LevelScenes.IsLoopLevel());
        Assert.Equal(scene, LevelScenes.CurrentSceneName());
    }

    [Fact]
    public void LoopLevelsPlayTheDrawnSceneWhichStaysBetweenSixAndThirtyEight()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            LevelScenes.UpdateRandomLv();
            seen.Add(LevelScenes.randomLevel.Value);
        }
        // Compares the whole set, so a value outside 6 to 38 fails as surely as one never drawn.
        // With 33 values and 2000 draws, missing one by chance is negligible.
        Assert.Equal(Enumerable.Range(6, 33), seen.Order());
        // GetLevelIndex would give 10 for level 44, but a loop level takes its scene from the
        // stored draw.
        LevelScenes.level.Value = 44;
        Assert.Equal("level" + LevelScenes.randomLevel.Value, LevelScenes.CurrentSceneName());
        Assert.Equal(LevelScenes.randomLevel.Value, PlayerPrefs.GetInt("RandomLevel", 0));
    }

    [Fact]
    public void LevelChangesAreStored()
    {
        // The world starts at level 1, so two steps must store 3.
        LevelScenes.AddLevel();
        LevelScenes.AddLevel();
        Assert.Equal(3, PlayerPrefs.GetInt("Level", 0));
    }

    /// <summary>
    /// The number is padded to three digits and never cut, so 1234 keeps all four.
    /// </summary>
    [Theory]
    [InlineData(7, "Level007")]
    [InlineData(123, "Level123")]
    [InlineData(1234, "Level1234")]
    public void ProgressionNames(int level, string name) => Assert.Equal(name, LevelScenes.ProgressionName(level));

    /// <summary>
    /// Records progression events and ignores ad events, so the test can compare exactly what was
    /// sent.
    /// </summary>
    sealed class Analytics : IAnalytics
    {
        public readonly List<(ProgressionStatus, string, string)> events = new();
        public bool IsStarted => true;
        public void Start() { }
        public void RequestTrackingAuthorization(Action<string> onAnswer) => onAnswer("authorized");
        public void ProgressionEvent(ProgressionStatus status, string p1, string p2) => events.Add((status, p1, p2));
        public void AdEvent(AdAction action, AdType type, string network, string placement) { }
        public bool SubmitErrors { get; set; }
        public bool SubmitAverageFps { get; set; }
        public bool SubmitCriticalFps { get; set; }
    }

    [Fact]
    public void LevelEventsCarryLevelAndGroupAndProgressionNamesCarryTheRole()
    {
        var levelEvents = new List<(string, string)>();
        // Flattens the parameters to key=value pairs in the order they arrive, so the comparison
        // below also fixes that order.
        GameServices.Publisher = new LocalPublisherKit(() => null,
            (name, p) => levelEvents.Add((name, string.Join(",", p.Select(kv => kv.Key + "=" + kv.Value)))));
        var analytics = new Analytics();
        GameServices.Analytics = analytics;
        LevelScenes.level.Value = 7;
        var (gm, _, _) = w.Stage(playerIsSnack: true, snacks: 2);

        LevelScenes.LevelStartedEvent();
        LevelScenes.LevelCompleteEvent();
        // Switching the local player between events shows that the role is read when an event is
        // sent: the failure reports Child after two events as Snack.
        gm.localPlayer = gm.childPlayer;
        LevelScenes.LevelFailedEvent();
        LevelScenes.LevelRestartEvent();

        Assert.Equal(new[]
        {
            ("level_started", "level=7,ABtest=a_0514"), ("level_complete", "level=7,ABtest=a_0514"),
            ("level_failed", "level=7,ABtest=a_0514"), ("level_restart", "level=7,ABtest=a_0514"),
        }, levelEvents);
        // Three entries against four level events: a restart sends no progression event.
        Assert.Equal(new[]
        {
            (ProgressionStatus.Start, "Level007", "Snack"), (ProgressionStatus.Complete, "Level007", "Snack"),
            (ProgressionStatus.Fail, "Level007", "Child"),
        }, analytics.events);
    }

    [Fact]
    public async Task TwoLoadsInOneFrameLoadOneScene()
    {
        await BundleManager.Init();
        var loaded = new List<string>();
        SceneManager.sceneLoaded += s => loaded.Add(s.name);
        LevelScenes.level.Value = 3;
        LevelScenes.LoadScene();
        Assert.True(LevelScenes.isLoadLevel);
        // While the first load is pending, further requests are dropped, even the one made after
        // the level changed to 4.
        LevelScenes.LoadScene("level9");
        LevelScenes.level.Value = 4;
        LevelScenes.LoadScene();
        HeadlessHost.Step(2);
        Assert.Equal(new[] { "level3" }, loaded);
        Assert.False(LevelScenes.isLoadLevel);

        // With the flag cleared, a new request goes through, so the guard lasts no longer than the
        // load.
        LevelScenes.LoadScene("level9");
        HeadlessHost.Step();
        Assert.Equal(new[] { "level3", "level9" }, loaded);
    }

    [Fact]
    public async Task AFailedLoadClearsTheFlagAndSaysWhy()
    {
        await BundleManager.Init();
        var failures = new List<string>();
        LevelScenes.LoadFailed += (scene, why) => failures.Add(scene + ": " + why);
        using var log = new LogCapture();
        LevelScenes.LoadScene("level99");
        // No frame has been stepped, so the failure is reported and the flag cleared within the
        // call itself. A flag left set would block the level2 load below.
        Assert.False(LevelScenes.isLoadLevel);
        var failure = Assert.Single(failures);
        Assert.EndsWith(Path.Combine("ABundles", "level.scene"), failure.Replace('/', Path.DirectorySeparatorChar));
        Assert.Contains(log.Errors, e => e.Contains("level99"));

        LevelScenes.LoadScene("level2");
        HeadlessHost.Step();
        Assert.Equal("level2", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void ALoadBeforeTheBundlesAreOpenOpensTheBundleItself()
    {
        // Nothing awaits BundleManager.Init here, unlike in the two tests above.
        LevelScenes.LoadScene("level5");
        HeadlessHost.Step();
        Assert.Equal("level5", SceneManager.GetActiveScene().name);
    }
}
