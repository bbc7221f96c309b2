using Snackhouse.Game;

namespace Snackhouse.Game.Tests.Services;

public sealed class LocalServicesTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("snackhouse-services-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void AnalyticsEventsAreAppendedAsJsonLines()
    {
        var analytics = new FileAnalytics(() => dir);
        analytics.ProgressionEvent(ProgressionStatus.Start, "Level007", "Snack");
        analytics.AdEvent(AdAction.Show, AdType.RewardedVideo, "local", "Addtime");
        // Custom fields are written at the top level of the event, beside "event", which is why
        // "level" is read straight from the root below.
        analytics.Record("level_started", new Dictionary<string, object> { ["level"] = 7, ["ABtest"] = "a_0514" });

        var events = analytics.ReadAll();
        Assert.Equal(3, events.Count);
        Assert.Equal("progression", events[0].GetProperty("event").GetString());
        // The status is written in lower case, so ProgressionStatus.Start is read back as "start".
        Assert.Equal("start", events[0].GetProperty("status").GetString());
        Assert.Equal("Level007", events[0].GetProperty("progression01").GetString());
        Assert.Equal("Snack", events[0].GetProperty("progression02").GetString());
        Assert.Equal("Addtime", events[1].GetProperty("placement").GetString());
        Assert.Equal(7, events[2].GetProperty("level").GetInt32());
    }

    [Fact]
    public void AnalyticsSkipsALineCutShortByACrash()
    {
        var analytics = new FileAnalytics(() => dir);
        analytics.ProgressionEvent(ProgressionStatus.Fail, "Level001", "Child");
        // Appends a record that breaks off inside a string. The whole record before it must end in
        // a line break, or the two would share a line and both be lost.
        File.AppendAllText(Path.Combine(dir, FileAnalytics.FileName), "{\"event\":\"progr");
        Assert.Single(analytics.ReadAll());
    }

    /// <summary>
    /// Target for the remote values. The field names are the JSON keys, and the initial values show
    /// which fields were left alone.
    /// </summary>
    sealed class Config
    {
        public string ab_experiment_group = "a_0514";
        public int level_difficulty = 0;
        public float aiSpeed = 0.7f;
        public int untouched = 5;
    }

    [Fact]
    public void RemoteConfigFillsFieldsOfTheSameNameAndIgnoresValuesThatDoNotFit()
    {
        // Covers four cases: a string and a number that fit, text for an int field, which keeps
        // its 0, and a key with no field, which is ignored. The field "untouched" has no key and
        // keeps its 5.
        File.WriteAllText(Path.Combine(dir, "remote_config.json"),
            "{\"ab_experiment_group\":\"b_0601\",\"level_difficulty\":\"high\",\"aiSpeed\":0.5,\"other\":1}");
        var kit = new LocalPublisherKit(() => dir);
        var c = new Config();
        kit.FillFromRemoteConfig(c);
        Assert.Equal("b_0601", c.ab_experiment_group);
        Assert.Equal(0, c.level_difficulty);
        Assert.Equal(0.5f, c.aiSpeed);
        Assert.Equal(5, c.untouched);
    }

    [Fact]
    public void MediationReadinessCallbacksRunOnceReadyOrAtOnce()
    {
        var kit = new LocalPublisherKit(() => dir);
        int calls = 0;
        kit.OnMediationReady(() => calls++);
        Assert.Equal(0, calls);
        kit.InitializeMediation();
        Assert.Equal(1, calls);
        // Registered after initialisation, so it runs at once. A total of 2 also shows that the
        // first callback was not run again, which would give 3.
        kit.OnMediationReady(() => calls++);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void SimulatedAdvertPaysOnlyWhenWatchedToTheEnd()
    {
        var ads = new LocalAdMediation();
        int rewards = 0, hidden = 0;
        ads.RewardReceived += () => rewards++;
        ads.RewardedHidden += () => hidden++;
        Action<bool>? finish = null;
        // Keeps the completion callback instead of showing anything, so the test decides when the
        // advert ends and whether it was watched.
        ads.Presenter = (_, done) => finish = done;

        ads.ShowRewarded(new AdShowRequest { placement = "Revive" }, 3);
        finish!(false);
        // The counts run on through both adverts: closing early adds to hidden alone, watching to
        // the end adds one to each and gives (1, 2).
        Assert.Equal((0, 1), (rewards, hidden));

        ads.ShowRewarded(new AdShowRequest { placement = "Revive" }, 3);
        finish!(true);
        Assert.Equal((1, 2), (rewards, hidden));
    }

    /// <summary>
    /// A local file, a script scheme and text that is no address: OpenUrl must return false for
    /// each.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not a url; rm -rf ~")]
    public void OnlyWebAddressesAreOpened(string url) => Assert.False(new LocalDeviceServices().OpenUrl(url));
}
