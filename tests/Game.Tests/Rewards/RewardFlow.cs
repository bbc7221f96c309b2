using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game.MyUI;
using Snackhouse.Game.Tests.Level;

namespace Snackhouse.Game.Tests.Rewards;

/// <summary>
/// A run with the committed content in which adverts are watched to the end at once (or refused),
/// and helpers to play a stored level's scene up to its win or loss screen.
/// </summary>
sealed class RewardFlow : IDisposable
{
    public readonly LevelWorld w;
    public readonly List<string> ads = new();
    public bool watchAds = true;

    public RewardFlow(int level = 7, int rvOptimized = 1)
    {
        w = new LevelWorld(level);
        var local = (LocalAdMediation)GameServices.Ads;
        local.Presenter = (req, done) => { ads.Add(req.placement); done(watchAds); };
        GameManager.abConfig.rv_optimized = rvOptimized;
    }

    public void Dispose() => w.Dispose();

    public static UIPanelManager Panels => UIPanelManager.Instance;

    public static BasePanel? Top => Panels.StackCount > 0 ? Panels.StackSnapshot()[0] : null;

    /// <summary>Loads the stored level's scene from the bundle, as the boot does, and waits for its level-start pass.</summary>
    public static GameManager Play(int level)
    {
        PlayerPrefs.SetInt("Level", level);
        LevelScenes.LoadScene();
        HeadlessHost.Step(4);
        var gm = GameManager.Current;
        Assert.NotNull(gm);
        Assert.StartsWith("level", SceneManager.GetActiveScene().name);
        return gm!;
    }

    /// <summary>Wins the level and waits for the win screen.</summary>
    public static WinPanel Win(GameManager gm)
    {
        gm.GameStart();
        gm.GameWin();
        HeadlessHost.RunSeconds(2.3f);
        return Assert.IsType<WinPanel>(Top);
    }

    /// <summary>Loses the level and waits for the lose screen.</summary>
    public static LosePanel Lose(GameManager gm)
    {
        gm.GameStart();
        gm.GameFaild();
        HeadlessHost.RunSeconds(1.3f);
        return Assert.IsType<LosePanel>(Top);
    }

    public static void Click(Button? b)
    {
        Assert.NotNull(b);
        Assert.True(b!.isActiveAndEnabled && b.IsInteractable(), $"button {b.gameObject.name} is not shown or not clickable");
        b.onClick.Invoke();
    }

    /// <summary>A press and release on the middle of a widget, through the event system.</summary>
    public static void Tap(Component widget)
    {
        var r = ((RectTransform)widget.transform).GetWorldRect();
        HeadlessHost.Tap(new Vector2(r.center.X, Screen.height - r.center.Y));
    }

    public static bool Shown(Component? c) => c is not null && c.gameObject.activeInHierarchy;
}
