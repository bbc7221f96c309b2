using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game;
using Snackhouse.Game.MyUI;
using Snackhouse.TestSupport;

namespace Snackhouse.App.Tests.Window;

/// <summary>
/// The start screen's choices in the real window, through the X server: the role choice, the snack
/// try-out, and the simulated advert closed early (nothing paid), then the free look played.
/// </summary>
[Collection("World")]
public class WindowChoiceTests
{
    static GamePanel Panel() => (GamePanel)UIPanelManager.Instance.GetPanelIfMade(UIPanelType.GamePanel)!;

    // Headless, at level 5 with the advert offers on, the way the window's first start draws them.
    static Vector2 At(int w, int h, Func<GamePanel, Button> find, bool openSnackChoice = false) => ButtonLocator.Locate(w, h, () =>
    {
        PlayerPrefs.SetInt("Level", 5);
        LevelScenes.level.Value = 5;
        LevelScenes.LoadScene();
        HeadlessHost.Step(40);
        var panel = Panel();
        if (openSnackChoice) panel.SnackButton!.onClick.Invoke();
        return find(panel);
    });

    [WindowFact]
    public void TheSnackTryOutWithTheAdvertClosedEarlyThenTheFreeLookStartsTheLevelAsTheSnack()
    {
        using var app = new WindowApp("--level", "5");
        app.WaitFor("load");
        Thread.Sleep(1500);
        var (w, h) = app.Size();
        var snack = At(w, h, p => p.SnackButton!);
        var ad = At(w, h, p => p.AdSnackButton!, openSnackChoice: true);
        var free = At(w, h, p => p.FreeSnackButton!, openSnackChoice: true);
        app.Click(snack.X, snack.Y);
        Thread.Sleep(600);
        app.Click(ad.X, ad.Y);
        Thread.Sleep(1200);
        // The advert's close button sits in the top right corner of the window.
        var close = ButtonLocator.Locate(w, h, () =>
        {
            AdsManager.ShowRewardedAd("TryOutSnack");
            return AdsScreen.Current!.CloseButton!;
        });
        app.Click(close.X, close.Y);
        Thread.Sleep(600);
        Assert.Equal(0, app.Count("start"));
        app.Click(free.X, free.Y);
        Thread.Sleep(600);
        app.Key("Return");
        var start = app.WaitFor("start");
        Assert.Equal(5, start.GetProperty("level").GetInt32());
        Assert.Equal("snack", start.GetProperty("role").GetString());
        Assert.Equal(0, app.Stop());
        app.WaitFor("quit");
        Assert.DoesNotContain("[error]", app.Errors);
    }
}
