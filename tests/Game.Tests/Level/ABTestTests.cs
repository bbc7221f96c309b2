/*
 * Checks how the game picks its A/B group at start and how that group sets the play times and AI
 * speed. A test writes the remote settings as a JSON file into the level world's data folder, from
 * which the local publisher kit serves them, then runs ABTestInit and InitializeMediation. The
 * outcome is read from two places: GameManager.abConfig for the running game and GameData for what
 * is stored, where a group of -1 means none has been chosen yet.
 */
using Snackhouse.Engine;

namespace Snackhouse.Game.Tests.Level;

[Collection("World")]
public class ABTestTests : IDisposable
{
    readonly LevelWorld w = new();
    readonly LocalPublisherKit kit;

    public ABTestTests()
    {
        // The folder is passed as a function, so the kit asks for it when needed. The kit must be
        // installed before a test starts the A/B set-up, which reaches it through GameServices.
        kit = new LocalPublisherKit(() => w.dataDir);
        GameServices.Publisher = kit;
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Has to be called before the start-up step that reads the file; a second call replaces the
    /// whole content.
    /// </summary>
    void Remote(string json) => File.WriteAllText(Path.Combine(w.dataDir, "remote_config.json"), json);

    /// <summary>
    /// The part before the underscore picks the group. It may be a letter or the group's number, so
    /// "1_x" gives group b, whose value is 1, with the same 25 seconds and 0.6 speed as "b_0601".
    /// </summary>
    [Theory]
    [InlineData("b_0601", ABGroup.b, 25, 0.6f)]
    [InlineData("a_0514", ABGroup.a, 30, 0.7f)]
    [InlineData("1_x", ABGroup.b, 25, 0.6f)]
    public void FirstStartTakesTheRemoteGroupAndStoresIt(string group, ABGroup expected, int childTime, float aiSpeed)
    {
        Remote($$"""{"ab_experiment_group":"{{group}}","level_difficulty":0,"rv_optimized":0}""");
        GameManager.ABTestInit();
        Assert.Equal(-1, GameData.ABGroup);       // waits for the mediation module
        kit.InitializeMediation();

        var c = GameManager.abConfig;
        Assert.Equal(group, c.ab_experiment_group);
        // The file sends 0 for both switches, yet the config and the store end up with 1 for each.
        Assert.Equal((expected, 1, 1, childTime, 20, aiSpeed), (c.abGroup, c.level_difficulty, c.rv_optimized, c.childTime, c.snackTime, c.aiSpeed));
        Assert.Equal(((int)expected, 1, 1), (GameData.ABGroup, GameData.Difficulty, GameData.RvOptimized));
    }

    [Fact]
    public void TheRemoteWarningNamesGroupDifficultyAndRvSwitch()
    {
        Remote("""{"ab_experiment_group":"b_77","level_difficulty":3,"rv_optimized":2}""");
        var warnings = new List<string>();
        Action<LogLevel, string> sink = (l, m) => { if (l == LogLevel.Warning) warnings.Add(m); };
        Log.AddSink(sink);
        try
        {
            // Mediation is ready before the A/B set-up here, the reverse of the first test, so
            // both orders must lead to the remote values.
            kit.InitializeMediation();
            GameManager.ABTestInit();
        }
        finally { Log.RemoveSink(sink); }
        Assert.Contains(GameManager.MediationLabel + "初始化回调 获取广告机制数据\n ABTest分组名为： b_77\ndifficulty: 3\nRv_optim: 2", warnings);
    }

    [Fact]
    public void AGroupNameThatNamesNoGroupStoresNothingAndTriesAgainNextStart()
    {
        Remote("""{"ab_experiment_group":"c_1","level_difficulty":0,"rv_optimized":0}""");
        kit.InitializeMediation();
        GameManager.ABTestInit();
        // The unknown prefix "c" leaves the stored group at -1, and that is what lets the second
        // ABTestInit below read the new file and store group b.
        Assert.Equal(-1, GameData.ABGroup);
        Assert.Equal("c_1", GameManager.abConfig.ab_experiment_group);
        Assert.Equal(0, GameManager.abConfig.level_difficulty);

        Remote("""{"ab_experiment_group":"b_2"}""");
        GameManager.ABTestInit();
        Assert.Equal(1, GameData.ABGroup);
    }

    [Fact]
    public void LaterStartsUseTheStoredGroupWithBothSwitchesOn()
    {
        // A stored group 1 stands for b and wins over the remote "a_9". The stored difficulty of 0
        // is left alone, although the running config uses 1.
        GameData.ABGroup = 1;
        GameData.Difficulty = 0;
        Remote("""{"ab_experiment_group":"a_9"}""");
        kit.InitializeMediation();
        GameManager.ABTestInit();
        var c = GameManager.abConfig;
        Assert.Equal((ABGroup.b, 25, 0.6f, 1, 1, "a_0514"), (c.abGroup, c.childTime, c.aiSpeed, c.level_difficulty, c.rv_optimized, c.ab_experiment_group));
        Assert.Equal(0, GameData.Difficulty);
    }

    [Fact]
    public void PublisherStartRunsTheStartUpStepsInOrder()
    {
        var order = new List<string>();
        GameManager.AttributionStart = () => order.Add("attribution");
        GameManager.RewardCallBackInit = () => order.Add("rewards");
        GameManager.AnalyticsStart = () => order.Add("analytics:" + GameManager.abConfig.rv_optimized);
        // With a group already stored no remote file is needed, and the 1 in "analytics:1" shows
        // that the config was set before analytics started. OnGameStart is called twice, yet each
        // step appears once.
        GameData.ABGroup = 0;
        GameManager.OnGameStart();
        GameManager.OnGameStart();
        kit.Initialize();
        Assert.Equal(new[] { "attribution", "rewards", "analytics:1" }, order);
    }
}
