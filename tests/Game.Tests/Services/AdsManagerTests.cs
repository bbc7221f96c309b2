using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game.MyUI;
using Snackhouse.Game.Tests.Level;

namespace Snackhouse.Game.Tests.Services;

/// <summary>
/// Rewarded adverts through the façade and the on-screen stand-in: what pays, what does not, what is
/// reported, and the level standing still while the add-time advert plays.
/// </summary>
[Collection("World")]
public class AdsManagerTests : IDisposable
{
    readonly LevelWorld w = new(7);
    /// <summary>
    /// xUnit builds a new instance for each test, so both counters start at zero. The constructor
    /// wires up paid; noAdvert stays at zero unless a test installs its own NoRewardAction.
    /// </summary>
    int paid, noAdvert;

    public AdsManagerTests()
    {
        // The value is discarded because the read itself is what counts; it comes before the
        // callbacks are hooked up.
        _ = AdsManager.Instance;
        AdsManager.RewardCallBackInit();
        // Counts payments instead of setting a flag, so an expected 1 also fails when an advert
        // pays twice.
        AdsManager.RewardAction = () => paid++;
    }

    public void Dispose() => w.Dispose();

    static LocalAdMediation Local => (LocalAdMediation)GameServices.Ads;

    /// <summary>
    /// Placements of the recorded "ad" events, in the order ReadAll gives them. The filter has to
    /// come first: GetProperty throws on an event that has no "placement".
    /// </summary>
    List<string> AdEventPlacements() => GameServices.LocalAnalytics.ReadAll()
        .Where(e => e.GetProperty("event").GetString() == "ad").Select(e => e.GetProperty("placement").GetString()!).ToList();

    /// <summary>
    /// Taps the middle of the widget. The world rect measures y from the opposite edge to the tap
    /// position, hence the flip: on a screen 960 high, a centre at y 900 is tapped at y 60.
    /// </summary>
    static void Tap(Component widget)
    {
        var r = ((RectTransform)widget.transform).GetWorldRect();
        HeadlessHost.Tap(new Vector2(r.center.X, Screen.height - r.center.Y));
    }

    [Fact]
    public void AnAdvertWatchedToTheEndPaysAndIsReported()
    {
        AdsManager.ShowRewardedAd("TryOutSnack");
        var screen = AdsScreen.Current!;
        Assert.True(AdsScreen.IsShowingAdvert);
        Assert.Equal("Reward in 5 s", screen.CountdownLabel!.text);
        Assert.Equal("Reward: play this level as the new snack", screen.RewardLabel!.text);
        // Stops half a second before the end. The label still says 1 s with 0.5 s left, so the
        // countdown rounds up, and nothing may be paid yet. The next 0.6 s carries the advert 0.1
        // s past its end.
        HeadlessHost.RunSeconds(AdsScreen.AdSeconds - 0.5f);
        Assert.Equal(0, paid);
        Assert.Equal("Reward in 1 s", screen.CountdownLabel.text);
        HeadlessHost.RunSeconds(0.6f);
        Assert.Equal(1, paid);
        Assert.False(AdsScreen.IsShowingAdvert);
        Assert.Equal(new[] { "TryOutSnack" }, AdEventPlacements());
        // The request stays readable after the advert has closed; its level is the 7 that the
        // world was built with.
        Assert.Equal("TryOutSnack", AdsManager.RewardedAdRequest.placement);
        Assert.Equal(7, AdsManager.RewardedAdRequest.level);
    }

    [Fact]
    public void ClosingTheAdvertEarlyPaysNothing()
    {
        AdsManager.ShowRewardedAd("Use_Prop");
        HeadlessHost.RunSeconds(2f);
        Tap(AdsScreen.Current!.CloseButton!);
        Assert.False(AdsScreen.IsShowingAdvert);
        // Runs a whole advert length after the close, so a countdown that was still going would
        // reach its end and be caught paying.
        HeadlessHost.RunSeconds(AdsScreen.AdSeconds);
        Assert.Equal(0, paid);
    }

    [Fact]
    public void WithAdvertsSwitchedOffEveryRequestPaysAtOnceAndNothingIsShownOrSent()
    {
        AdsManager.ShowAds.Value = false;
        AdsManager.ShowRewardedAd("Revive");
        AdsManager.ShowCrossPromo();
        // No simulated time has passed since the request, so the reward must have been paid inside
        // the ShowRewardedAd call.
        Assert.Equal(1, paid);
        Assert.False(AdsScreen.IsShowingAdvert);
        Assert.Empty(AdEventPlacements());
        Assert.False(((LocalPublisherKit)GameServices.Publisher).CrossPromoShown);
    }

    [Fact]
    public void NoAdvertReadyPaysNothingAndRunsTheNoAdvertAction()
    {
        // Readiness is turned off before the request, which must then take the no-advert path: one
        // log line, one call of NoRewardAction, no reward and no event.
        Local.Ready = false;
        AdsManager.NoRewardAction = () => noAdvert++;
        AdsManager.ShowRewardedAd("Addtime");
        Assert.Equal(0, paid);
        Assert.Equal(1, noAdvert);
        Assert.Contains(LogBuffer.Snapshot(), e => e.message == "Rewarded IsNotReady");
        Assert.Empty(AdEventPlacements());
    }

    [Fact]
    public void TheAddTimeAdvertHoldsTheLevelWhileItPlaysAndOthersDoNot()
    {
        var gm = w.Manager();
        HeadlessHost.Step(3);
        // Sets a known speed after the first frames, so the later check for 1 proves that the
        // speed from before the advert came back.
        gm.GameSpeed = 1f;
        AdsManager.ShowRewardedAd("Addtime");
        Assert.Equal(0f, gm.GameSpeed);
        HeadlessHost.RunSeconds(AdsScreen.AdSeconds + 0.2f);
        Assert.Equal(1f, gm.GameSpeed);
        Assert.False(AdsManager.RewardForMoreTime);

        // Half speed differs from both the held 0 and the normal 1, so a wrong hold or a wrong
        // reset to full speed would show, while the advert plays and after it is closed early.
        gm.GameSpeed = 0.5f;
        AdsManager.ShowRewardedAd("More_Coin");
        Assert.Equal(0.5f, gm.GameSpeed);
        AdsScreen.Current!.CloseEarly();
        Assert.Equal(0.5f, gm.GameSpeed);
    }

    [Fact]
    public void EachScreenGetsItsOwnRewardWhenTwoAskInARow()
    {
        var got = new List<string>();
        // Replaces the constructor's counting action. The null means that this request has no
        // button to lock.
        AdsManager.SetRewardAction(() => got.Add("first"), null);
        AdsManager.ShowRewardedAd("Revive");
        HeadlessHost.RunSeconds(AdsScreen.AdSeconds + 0.2f);
        var button = new GameObject("Btn", rect: true).AddComponent<Button>();
        AdsManager.SetRewardAction(() => got.Add("second"), button);
        // Passing a button to SetRewardAction disables it at once, before any advert is requested.
        Assert.False(button.interactable);
        AdsManager.ShowRewardedAd("AddKey");
        HeadlessHost.RunSeconds(AdsScreen.AdSeconds + 0.2f);
        // One entry from each request, in order: the first action must not run again when the
        // second advert pays.
        Assert.Equal(new[] { "first", "second" }, got);
    }

    [Fact]
    public void CrossPromotionCardShowsAndHides()
    {
        AdsManager.ShowCrossPromo();
        Assert.True(AdsScreen.Current!.CrossPromoShown);
        // The card's state is kept both on the screen and in the publisher kit, and showing it
        // must set the two.
        Assert.True(((LocalPublisherKit)GameServices.Publisher).CrossPromoShown);
        Assert.Contains(LogBuffer.Snapshot(), e => e.message == "展示交叉广告");
        AdsManager.HideCrossPromo();
        Assert.False(AdsScreen.Current.CrossPromoShown);
    }

    [Fact]
    public void StartUpStartsAttributionWithTheTokenOfTheSettingsAndAnalytics()
    {
        AdsManager.AttributionStart();
        AdsManager.AnalyticsStart();
        var attribution = (LocalAttribution)GameServices.Attribution;
        Assert.True(attribution.IsStarted);
        // Checks the length of the token and not its value, so a different token of 12 characters
        // still passes.
        Assert.Equal(12, attribution.Config!.AppToken.Length);
        Assert.Equal("production", attribution.Config.Environment);
        Assert.Equal("info", attribution.Config.LogLevel);
        Assert.True(attribution.Config.SendInBackground);
        Assert.True(GameServices.Analytics.IsStarted);

        // The broadcast carries no argument, so the debug flag must be set before it for the
        // listener to see it.
        GameManager.IsDebug = true;
        Messenger.Broadcast("ReadDebugMode");
        Assert.True(GameServices.Analytics.SubmitErrors && GameServices.Analytics.SubmitAverageFps && GameServices.Analytics.SubmitCriticalFps);
    }

    [Fact]
    public void AnAdvertEventForATypeWithoutAnAdUnitIsNotSent()
    {
        // An event whose advert type has no ad unit is dropped before it reaches analytics, and
        // the log names the type.
        AdsManager.SendAdEvent(AdAction.Show, AdType.Banner, "x");
        Assert.Empty(AdEventPlacements());
        Assert.Contains(LogBuffer.Snapshot(), e => e.message.Contains("Banner", StringComparison.Ordinal));
    }
}

/// <summary>The consent dialog of the local publisher kit, asked once on the first start where the law applies.</summary>
[Collection("World")]
public class ConsentDialogTests : IDisposable
{
    readonly LevelWorld w = new(5);

    public void Dispose() => w.Dispose();

    static LocalPublisherKit Kit => (LocalPublisherKit)GameServices.Publisher;

    /// <summary>
    /// Same flip of y as in the advert tests, with one extra frame so that the dialog has handled
    /// this tap before the next tap or check.
    /// </summary>
    static void Tap(Component widget)
    {
        var r = ((RectTransform)widget.transform).GetWorldRect();
        HeadlessHost.Tap(new Vector2(r.center.X, Screen.height - r.center.Y));
        HeadlessHost.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WhereTheLawAppliesTheFirstStartAsksAndKeepsTheAnswer(bool adverts)
    {
        // Set before the start-up calls, because AskConsentIfDue decides from it whether to ask.
        Kit.ConsentLawApplies = true;
        _ = AdsManager.Instance;
        GameStartup.GDPRInit();
        Kit.AskConsentIfDue();
        HeadlessHost.Step(2);
        var dialog = ConsentDialog.Current;
        Assert.True(dialog is { IsShown: true });
        // The toggle starts switched on: left alone it gives consent, and a single tap refuses it.
        // Analytics consent is expected to stay true in both cases.
        if (!adverts) Tap(dialog!.AdsToggle!);
        Tap(dialog!.DoneButton!);
        Assert.False(dialog.IsShown);
        Assert.True(GameManager.canRunGame);
        Assert.Equal(adverts, Kit.AdvertisingConsent);
        Assert.True(Kit.AnalyticsConsent);
        Assert.Equal(1, PlayerPrefs.GetInt(LocalPublisherKit.ConsentAnsweredKey, 0));

        // The next start takes the stored answer and asks nothing.
        var next = new LocalPublisherKit(() => null) { ConsentLawApplies = true, DialogPresenter = ConsentDialog.Present };
        // This kit is new and has had no answer given to it, so a refusal read from it in the
        // false case must come from what the first kit stored.
        next.AskConsentIfDue();
        Assert.False(dialog.IsShown);
        Assert.Equal(adverts, next.AdvertisingConsent);
    }

    [Fact]
    public void WhereTheLawDoesNotApplyNothingIsAsked()
    {
        Kit.ConsentLawApplies = false;
        _ = AdsManager.Instance;
        Kit.AskConsentIfDue();
        // The pattern accepts both no dialog at all and a dialog that exists but is hidden.
        Assert.False(ConsentDialog.Current is { IsShown: true });
        Assert.Equal(0, PlayerPrefs.GetInt(LocalPublisherKit.ConsentAnsweredKey, 0));
    }
}
