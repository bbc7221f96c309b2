/*
 * Covers the rating dialog from two sides. Two tests play levels through LevelScenes and check
 * when the request appears, that it does not come back, and how the bot answers it; the others
 * push the panel directly and tap its stars. LevelWorld supplies the booted world and its data
 * folder, and a recording device catches opened addresses. Animations and delays move only when a
 * test steps the headless host, so each check depends on the steps before it.
 */
using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game.MyUI;
using Snackhouse.Game.Tests.Content;
using Snackhouse.Game.Tests.Level;

namespace Snackhouse.Game.Tests.UI;

/// <summary>The rating request: once per installation on entering level 2, and what its stars lead to.</summary>
[Collection("World")]
public sealed class ScorePanelTests : IDisposable
{
    readonly LevelWorld w;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the list of opened addresses
    /// starts empty.
    /// </summary>
    RecordingDevice device = new();

    public ScorePanelTests()
    {
        w = new LevelWorld(2);
        GameServices.Device = device;
    }

    public void Dispose() => w.Dispose();

    static ScorePanel? ShownRequest()
    {
        // A request that was made but is now inactive counts as not shown, so null covers both
        // cases.
        var p = UIPanelManager.Instance.GetPanelIfMade(UIPanelType.ScorePanel) as ScorePanel;
        return p is not null && p.gameObject.activeSelf ? p : null;
    }

    static void PlayLevel(int level)
    {
        LevelScenes.level.Value = level;
        LevelScenes.LoadScene();
        // The load needs a few frames before the level's GameManager exists, which the next line
        // checks.
        HeadlessHost.Step(4);
        Assert.NotNull(GameManager.Current);
    }

    [Fact]
    public void LevelTwoAsksOncePerInstallationWhateverThePlayerDoes()
    {
        PlayLevel(1);
        Assert.Null(ShownRequest());
        Assert.False(GameData.IsRateScore);

        PlayLevel(2);
        var request = ShownRequest();
        Assert.NotNull(request);
        // The flag is set when the request appears, not when it is answered, so even "later" uses
        // up the one request.
        Assert.True(GameData.IsRateScore);
        Assert.True(PlayerPrefs.GetInt("IsRateScore", 0) == 1);
        HeadlessHost.Step(20);
        SettingPanelTests.Tap(request!.LaterButton!);
        HeadlessHost.Step(20);
        Assert.Null(ShownRequest());

        // The same level again in this run, and after a restart: no request.
        PlayLevel(2);
        Assert.Null(ShownRequest());
        // The folder is kept and booted again after the reset, which stands for a restart with the
        // same stored data.
        var data = w.dataDir;
        World.Reset();
        HeadlessHost.Boot(data, ContentFixture.CommittedContent);
        ContentFolders.Root = ContentFixture.CommittedContent;
        PlayLevel(2);
        Assert.Null(ShownRequest());
    }

    [Fact]
    public void TheBotAnswersTheRequestWithLaterAndPlaysOn()
    {
        Snackhouse.Game.Autoplay.Install(1);
        PlayLevel(2);
        Assert.NotNull(ShownRequest());
        // It answers after its delay (1.5 s), not at once.
        HeadlessHost.Step(30);
        Assert.NotNull(ShownRequest());
        // Stops as soon as the request is gone; the limit of 240 steps turns a bot that never
        // answers into a failed check.
        for (int i = 0; i < 60 * 4 && ShownRequest() is not null; i++) HeadlessHost.Step();
        Assert.Null(ShownRequest());
        // The pattern also matches a null Current, so the loop keeps stepping while no level is
        // present.
        for (int i = 0; i < 60 * 8 && GameManager.Current is not { GameSpeed: > 0f }; i++) HeadlessHost.Step();
        Assert.True(GameManager.Current!.GameSpeed > 0f, "the bot did not start the level after the request");
    }

    ScorePanel Open()
    {
        var p = (ScorePanel)UIPanelManager.Instance.PushPanel(UIPanelType.ScorePanel)!;
        HeadlessHost.Step(20); // the dialog has grown in
        Assert.Equal(Vector3.One, p.Background!.localScale);
        return p;
    }

    [Fact]
    public void NoStarHidesRateAndStarsLightUpToTheOneChosen()
    {
        var p = Open();
        Assert.False(p.RateButton!.gameObject.activeSelf);
        Assert.Equal(5, p.starBtnArray.Length);
        // Index 3 is the fourth star: the score becomes 4 and stars 0 to 3 light up. Tapping index
        // 0 afterwards must switch the higher ones off again.
        SettingPanelTests.Tap(p.starBtnArray[3]);
        Assert.Equal(4, p.socre);
        Assert.True(p.RateButton.gameObject.activeSelf);
        Assert.Equal(new[] { true, true, true, true, false }, p.starImgArray.Select(g => g.color == p.choseStarSp));
        SettingPanelTests.Tap(p.starBtnArray[0]);
        Assert.Equal(new[] { true, false, false, false, false }, p.starImgArray.Select(g => g.color == p.choseStarSp));
    }

    [Fact]
    public void ThreeStarsShowTheThanksAndCloseAboutOneAndAHalfSecondsLater()
    {
        // With an address set, the empty list at the end shows that three stars do not lead to it,
        // rather than that there was nothing to open.
        GameLinks.Current = new GameLinks { rate = "https://store.example/rate" };
        var p = Open();
        SettingPanelTests.Tap(p.starBtnArray[2]);
        SettingPanelTests.Tap(p.RateButton!);
        HeadlessHost.RunSeconds(0.6f);
        Assert.Equal(Vector2.Zero, p.ThankNote!.anchoredPosition);
        Assert.True(p.IsShown);
        HeadlessHost.RunSeconds(0.7f);
        Assert.True(p.IsShown); // 1.3 s after the press
        HeadlessHost.RunSeconds(0.5f);
        Assert.False(p.IsShown);
        // IsShown turns false when closing begins; the object goes inactive only after the closing
        // animation, so more time must pass before the next check.
        HeadlessHost.RunSeconds(0.3f);
        Assert.False(p.gameObject.activeSelf);
        Assert.Equal(ScorePanel.ThankParked, p.ThankNote.anchoredPosition);
        Assert.Empty(device.opened);
    }

    [Fact]
    public void FiveStarsOpenTheRatingAddressAndCloseAtOnce()
    {
        GameLinks.Current = new GameLinks { rate = "https://store.example/rate" };
        var p = Open();
        SettingPanelTests.Tap(p.starBtnArray[4]);
        SettingPanelTests.Tap(p.RateButton!);
        // No step lies between the tap and these checks, so the address must open and the closing
        // must begin within the tap itself.
        Assert.Equal(new[] { "https://store.example/rate" }, device.opened);
        Assert.False(p.IsShown);
        HeadlessHost.RunSeconds(0.3f);
        Assert.False(p.gameObject.activeSelf);
        Assert.Equal(Vector3.Zero, p.Background!.localScale);
    }

    [Fact]
    public void WithTheDefaultEmptyAddressFiveStarsOpenNothing()
    {
        // GameLinks.Current is left alone here. The missing address skips the opening but not the
        // closing.
        var p = Open();
        SettingPanelTests.Tap(p.starBtnArray[4]);
        SettingPanelTests.Tap(p.RateButton!);
        Assert.Empty(device.opened);
        Assert.False(p.IsShown);
    }
}
