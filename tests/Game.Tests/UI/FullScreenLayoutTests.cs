using Snackhouse.Engine;
using Snackhouse.Game.MyUI;
using Snackhouse.Game.Tests.Rewards;
using Snackhouse.TestSupport;
using static Snackhouse.Game.Tests.Rewards.RewardFlow;

namespace Snackhouse.Game.Tests.UI;

/// <summary>
/// The full screens in every window shape the game allows, portrait and landscape: all they show is
/// inside the window, no two things a player presses overlap, and the skin shop's model stands clear of
/// its grid, its tabs and its top row.
/// </summary>
[Collection("World")]
public class FullScreenLayoutTests : IDisposable
{
    readonly RewardFlow f = new();
    public void Dispose() => f.Dispose();

    // The screen opens in the first; the rest are the window changing shape while it is up.
    static readonly (int w, int h)[] Windows = { (1200, 680), (540, 960), (960, 540), (800, 600), (1280, 720), (540, 1200), (1000, 1000) };

    [Theory]
    [InlineData("shop, kids")]
    [InlineData("shop, snacks")]
    [InlineData("settings")]
    [InlineData("debug panel")]
    [InlineData("start screen")]
    [InlineData("snack try-out")]
    [InlineData("prop try-out")]
    [InlineData("rating")]
    [InlineData("advert")]
    public void EverythingShownFitsAndNothingPressedOverlaps(string screen)
    {
        Screen.SetSize(Windows[0].w, Windows[0].h);
        var panel = Open(screen);
        foreach (var (w, h) in Windows)
        {
            Screen.SetSize(w, h);
            HeadlessHost.Step(2);
            string at = $"{screen} at {w}x{h}";
            var window = new Rect(0, 0, w, h);
            var shown = Shown(panel).ToList();
            Assert.True(shown.Count >= 5, $"{at}: only {string.Join(", ", shown.Select(s => s.name))}");
            foreach (var (name, r) in shown)
                Assert.True(Inside(r, window), $"{at}: {name} {r} leaves the window");

            var pressed = Pressable(panel).ToList();
            Assert.True(pressed.Count >= (screen == "advert" ? 1 : 3), $"{at}: only {pressed.Count} buttons");
            for (int i = 0; i < pressed.Count; i++)
                for (int j = i + 1; j < pressed.Count; j++)
                    Assert.False(Overlap(pressed[i].r, pressed[j].r), $"{at}: {pressed[i].name} {pressed[i].r} and {pressed[j].name} {pressed[j].r} overlap");

            if (panel.gameObject.GetComponent<SkinPanel>() is { } shop) ModelStandsClear(shop, at, window);
        }
    }

    static Transform Open(string screen)
    {
        switch (screen)
        {
            case "shop, kids":
            case "shop, snacks":
            {
                Play(5);
                GameManager.sceneType = SceneType.SkinScene;
                LevelScenes.LoadScene(ConstDefine.specialScene);
                HeadlessHost.Step(30); // the cells come one per frame
                var shop = Assert.IsType<SkinPanel>(Top);
                Assert.True(shop.ItemsBuilt);
                if (screen == "shop, snacks") Click(shop.SnackTab);
                HeadlessHost.Step();
                Assert.NotNull(shop.CurrentModel);
                return shop.transform;
            }
            case "settings":
                Play(5);
                return SettingPanel.Open()!.transform;
            case "debug panel":
                Play(5);
                GameManager.IsDebug = true;
                return SettingCanvas.Open()!.transform;
            case "rating":
            {
                Play(5);
                var rating = (ScorePanel)UIPanelManager.Instance.PushPanel(UIPanelType.ScorePanel)!;
                HeadlessHost.Step(20); // the dialog grows in
                return rating.transform;
            }
            case "advert":
            {
                Play(5);
                AdsScreen.Present(new AdShowRequest { placement = "TryOutSnack" }, _ => { });
                HeadlessHost.Step(2);
                Assert.True(AdsScreen.IsShowingAdvert);
                return AdsScreen.Current!.transform;
            }
            default:
            {
                // Level 8 offers a prop to try; level 5 the role choice, then the snack looks.
                Play(screen == "prop try-out" ? 8 : 5);
                HeadlessHost.RunSeconds(screen == "prop try-out" ? 3.4f : 0.4f); // the way past the prop shows 3 s in
                var start = (GamePanel)UIPanelManager.Instance.GetPanel(UIPanelType.GamePanel)!;
                if (screen == "snack try-out") Click(start.SnackButton);
                HeadlessHost.Step();
                Assert.True(screen switch { "snack try-out" => start.IsChoosingSnack, "prop try-out" => start.IsChoosingProp, _ => start.IsChoosingRole }, screen);
                return start.transform;
            }
        }
    }

    // The model's box as the camera sees it: inside the window, and behind none of the widgets in front.
    static void ModelStandsClear(SkinPanel shop, string at, Rect window)
    {
        var model = ScreenBounds.Of(shop.CurrentModel!, Camera.main!);
        Assert.True(model.width > window.height * 0.1f, $"{at}: the model is only {model} on screen");
        Assert.True(Inside(model, window), $"{at}: the model {model} leaves the window");
        var front = new List<(string, Rect)>
        {
            ("card", shop.Card!.GetWorldRect()),
            ("back", ((RectTransform)shop.ReturnButton!.transform).GetWorldRect()),
            ("coins", ((RectTransform)shop.CoinLabel!.transform.parent!).GetWorldRect()),
        };
        // The chosen tab stands above the card's box: its own box counts too.
        foreach (var tab in new[] { shop.KidTab!, shop.SnackTab! }) front.Add((tab.gameObject.name, ((RectTransform)tab.transform).GetWorldRect()));
        foreach (var (name, r) in front)
            Assert.False(Overlap(model, r), $"{at}: the model {model} is behind the {name} {r}");
    }

    // What a player sees: shown pictures and labels, but not the full-window tints behind them.
    static IEnumerable<(string name, Rect r)> Shown(Transform panel)
    {
        foreach (var g in panel.gameObject.GetComponentsInChildren<Graphic>(false))
        {
            if (!g.isActiveAndEnabled || g.color.a <= 0.01f || Hidden(g.transform) || FullWindow((RectTransform)g.transform) || Parked(g.transform)) continue;
            if (g is Text t && string.IsNullOrEmpty(t.text)) continue;
            yield return (g.gameObject.name, ((RectTransform)g.transform).GetWorldRect());
        }
    }

    // What a player presses: shown buttons and switches, at the size they pulse up to.
    static IEnumerable<(string name, Rect r)> Pressable(Transform panel)
    {
        foreach (var s in panel.gameObject.GetComponentsInChildren<Selectable>(false))
        {
            if (!s.isActiveAndEnabled || Hidden(s.transform)) continue;
            var r = ((RectTransform)s.transform).GetWorldRect();
            // The role buttons pulse: their box at the pulse's peak, whatever its phase now.
            float k = panel.gameObject.GetComponent<GamePanel>() is not null && s.gameObject.name is "Btn_child" or "Btn_snack"
                ? 1.2f / s.transform.localScale.X : 1f;
            yield return (s.gameObject.name, new Rect(r.center.X - r.width * k * 0.5f, r.center.Y - r.height * k * 0.5f, r.width * k, r.height * k));
        }
    }

    // The shop's not-enough notice and the rating's thanks wait out of sight until they rise.
    static bool Parked(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
            if (p.gameObject.name is "Trans_NotEnough" or "Rect_Thank")
                return p.gameObject.GetComponent<RectTransform>() is { anchoredPosition.Y: < -600f };
        return false;
    }

    // Under a see-through group (a closed choice of the start screen) nothing shows.
    static bool Hidden(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
            if (p.gameObject.GetComponent<CanvasGroup>() is { alpha: <= 0.01f }) return true;
        return false;
    }

    static bool FullWindow(RectTransform t) => t.anchorMin == System.Numerics.Vector2.Zero && t.anchorMax == System.Numerics.Vector2.One;

    static bool Inside(Rect r, Rect window) =>
        r.xMin >= window.xMin - 1 && r.yMin >= window.yMin - 1 && r.xMax <= window.xMax + 1 && r.yMax <= window.yMax + 1;

    // Touching edges do not count; a pixel of rounding either way does not either.
    static bool Overlap(Rect a, Rect b) =>
        a.xMin < b.xMax - 1 && b.xMin < a.xMax - 1 && a.yMin < b.yMax - 1 && b.yMin < a.yMax - 1;
}
