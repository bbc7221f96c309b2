using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game;
using Snackhouse.Game.MyUI;
using Snackhouse.TestSupport;

namespace Snackhouse.App.Tests.Window;

/// <summary>
/// Where a screen's buttons are for a window size: the same content laid out headless at that size,
/// so the window tests click where a player would see the button without hard-coding pixels.
/// </summary>
static class ButtonLocator
{
    /// <summary>The PLAY button's centre in window pixels (origin top-left).</summary>
    public static Vector2 Play(int w, int h) => Locate(w, h, () =>
    {
        var panel = (GamePanel)UIPanelManager.Instance.GetPanelIfMade(UIPanelType.GamePanel)!;
        return panel.PlayButton!;
    });

    /// <summary>The lose screen's RETRY button's centre in window pixels.</summary>
    public static Vector2 Retry(int w, int h) => Locate(w, h, () =>
    {
        var panel = (LosePanel)UIPanelManager.Instance.PushPanel(UIPanelType.LosePanel)!;
        HeadlessHost.Step(90); // the panel's opening animation
        return panel.ReplayButton!;
    });

    /// <summary>The lose screen's "No, thanks" under a revive offer (it restarts the level like RETRY).</summary>
    public static Vector2 Decline(int w, int h) => Locate(w, h, () =>
    {
        var panel = (LosePanel)UIPanelManager.Instance.PushPanel(UIPanelType.LosePanel)!;
        panel.DeclineButton!.gameObject.SetActive(true); // shown 3 s into an offer
        HeadlessHost.Step(90);
        return panel.DeclineButton;
    });

    /// <summary>The win screen's NEXT button's centre in window pixels (it shows a few seconds into the screen).</summary>
    public static Vector2 Next(int w, int h) => Locate(w, h, () =>
    {
        var panel = (WinPanel)UIPanelManager.Instance.PushPanel(UIPanelType.WinPanel)!;
        panel.NextButton!.gameObject.SetActive(true);
        HeadlessHost.Step(90);
        return panel.NextButton;
    });

    /// <summary>The lose screen's banner, in window pixels (origin top-left).</summary>
    public static Rect LoseBanner(int w, int h) => LocateRect(w, h, () =>
    {
        var panel = (LosePanel)UIPanelManager.Instance.PushPanel(UIPanelType.LosePanel)!;
        HeadlessHost.Step(90);
        return panel.Banner!;
    });

    internal static Vector2 Locate(int w, int h, Func<Component> find) => LocateRect(w, h, find).center;

    /// <summary>A widget's rectangle in window pixels (origin top-left) for that window size.</summary>
    internal static Rect LocateRect(int w, int h, Func<Component> find) =>
        LocateArea(w, h, () => ((RectTransform)find().transform).GetWorldRect());

    /// <summary>
    /// Rectangles of the skin shop for that window size, opened from level 5 as its button does, with
    /// the snack tab shown when asked: what <paramref name="find"/> picks, in window pixels (origin top-left).
    /// </summary>
    public static Rect[] InShop(int w, int h, bool snacks, Func<SkinPanel, Rect[]> find)
    {
        Rect[]? found = null;
        LocateArea(w, h, () =>
        {
            PlayerPrefs.SetInt("Level", 5);
            LevelScenes.level.Value = 5;
            LevelScenes.LoadScene();
            HeadlessHost.Step(10);
            GameManager.sceneType = SceneType.SkinScene;
            LevelScenes.LoadScene(ConstDefine.specialScene);
            HeadlessHost.Step(30); // the cells come one per frame
            var shop = (SkinPanel)UIPanelManager.Instance.GetPanelIfMade(UIPanelType.SkinPanel)!;
            if (snacks) shop.SnackTab!.onClick.Invoke();
            HeadlessHost.Step(2);
            found = find(shop);
            return default;
        });
        return found!.Select(r => new Rect(r.x, h - r.yMax, r.width, r.height)).ToArray();
    }

    static Rect LocateArea(int w, int h, Func<Rect> find)
    {
        var data = TestData.NewFolder("layout");
        try
        {
            HeadlessHost.Boot(data, Path.Combine(AppContext.BaseDirectory, "content"), seed: 1);
            Screen.SetSize(w, h);
            Assert.True(GameBoot.Start(), GameBoot.LastError);
            for (int i = 0; i < 300 && UIPanelManager.Existing?.GetPanelIfMade(UIPanelType.GamePanel) is not GamePanel { IsStartScreen: true }; i++)
                HeadlessHost.Step();
            HeadlessHost.Step(30);
            var r = find();
            return new Rect(r.x, h - r.yMax, r.width, r.height);
        }
        finally
        {
            Host.ResetProcessState();
            TestData.Delete(data);
        }
    }
}
