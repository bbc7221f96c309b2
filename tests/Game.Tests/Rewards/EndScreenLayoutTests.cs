/*
 * Opens each end screen in a named state, then resizes the window under it and measures what is
 * drawn. Open wins or loses a level through the RewardFlow helpers, waits for late buttons, and
 * returns the panel with the names of widgets that pulse. The test walks the window sizes with
 * that one panel, so the layout has to follow a resize and not only a fresh opening. Shown picks
 * the widgets to measure and Grown enlarges those that pulse.
 */
using Snackhouse.Engine;
using Snackhouse.Game.MyUI;
using static Snackhouse.Game.Tests.Rewards.RewardFlow;

namespace Snackhouse.Game.Tests.Rewards;

/// <summary>
/// Every end screen, in each of its states, keeps all it shows inside the window, portrait or
/// landscape: the banner, the offer and every button a player must reach.
/// </summary>
[Collection("World")]
public class EndScreenLayoutTests : IDisposable
{
    readonly RewardFlow f = new();
    public void Dispose() => f.Dispose();

    static readonly (int w, int h)[] Windows = { (540, 960), (960, 540), (1200, 680), (1280, 720), (800, 600), (540, 1200) };

    [Theory]
    [InlineData("win")]
    [InlineData("chests")]
    [InlineData("retry")]
    [InlineData("snack countdown")]
    [InlineData("weapon offer")]
    [InlineData("new skin")]
    [InlineData("new prop")]
    [InlineData("back with the new skin")]
    public void EverythingShownFitsTheWindow(string state)
    {
        var (panel, pulsing) = Open(state);
        foreach (var (w, h) in Windows)
        {
            Screen.SetSize(w, h);
            HeadlessHost.Step();
            var shown = Shown(panel).ToList();
            // Guards against an empty pass: with nothing shown, the loop below would check
            // nothing.
            Assert.True(shown.Count >= 3, $"{state}: only {string.Join(", ", shown.Select(s => s.name))}");
            foreach (var (name, rect) in shown)
            {
                // A pulsing widget is measured at 1.2 times its size, so it must also have room to
                // swell.
                float k = pulsing.Contains(name) ? 1.2f : 1f;
                var r = Grown(rect, k);
                Assert.True(r.xMin >= -1 && r.yMin >= -1 && r.xMax <= w + 1 && r.yMax <= h + 1,
                    $"{state} at {w}x{h}: {name} {r} leaves the window");
            }
        }
    }

    (Transform panel, string[] pulsing) Open(string state)
    {
        switch (state)
        {
            case "win":
            {
                var win = Win(Play(4));
                HeadlessHost.RunSeconds(3.2f); // NEXT and REPLAY come 3 s in
                // The class name is needed: the Shown(Transform) below hides the imported one.
                Assert.True(RewardFlow.Shown(win.NextButton));
                return (win.transform, Array.Empty<string>());
            }
            case "chests":
            {
                // Stored before the win, because the win screen opens the prize room on the
                // strength of these keys.
                PlayerPrefs.SetInt("PrizeKey", 3);
                var win = Win(Play(4));
                Assert.True(win.IsPrizeRoomShown);
                // The offer of more keys and the way out, as they show once the keys are spent.
                win.AddKeyButton!.gameObject.SetActive(true);
                win.NoThanksButton!.gameObject.SetActive(true);
                return (win.transform, new[] { win.AddKeyButton.gameObject.name });
            }
            case "retry":
            {
                // With this at 0 a lost child gets no weapon offer, which leaves the plain retry
                // screen.
                GameManager.abConfig.rv_optimized = 0;
                var (gm, _, _) = f.w.Stage(playerIsSnack: false, snacks: 2);
                var lose = Lose(gm);
                Assert.True(RewardFlow.Shown(lose.ReplayButton));
                return (lose.transform, Array.Empty<string>());
            }
            case "snack countdown":
            case "weapon offer":
            {
                var (gm, _, _) = f.w.Stage(playerIsSnack: state == "snack countdown", snacks: 2);
                var lose = Lose(gm);
                // For the snack, 3.1 s also stays short of the end of the five-second countdown,
                // when the decline button goes away again.
                HeadlessHost.RunSeconds(3.1f); // the way out comes 3 s in
                Assert.True(RewardFlow.Shown(lose.DeclineButton));
                return (lose.transform, Array.Empty<string>());
            }
            case "back with the new skin":
            {
                var offer = Open("new skin").panel.gameObject.GetComponent<GetNewSkinPanel>()!;
                Click(offer.GetButton);
                HeadlessHost.Step(3);
                var win = Assert.IsType<WinPanel>(Top);
                Assert.True(RewardFlow.Shown(win.NewSkinImage) && RewardFlow.Shown(win.NextButton));
                return (win.transform, Array.Empty<string>());
            }
            default:
            {
                bool skin = state == "new skin";
                // The stored progress must be in place before the win: 0.66 leads to the skin
                // offer here, and 0 with the other level to the prop offer.
                PlayerPrefs.SetFloat("SkinProgress", skin ? 0.66f : 0f);
                Win(Play(skin ? 12 : 7));
                HeadlessHost.RunSeconds(0.8f);
                Assert.Equal(ConstDefine.specialScene, SceneManager.GetActiveScene().name);
                // The wrong offer on top, or null, falls to the last arm and fails the test
                // instead of measuring another screen.
                var offer = Top switch
                {
                    GetNewSkinPanel p when skin => p.transform,
                    GetNewPropPanel p when !skin => p.transform,
                    var other => throw new Xunit.Sdk.XunitException($"{state}: {other} is on top"),
                };
                HeadlessHost.RunSeconds(3.1f);
                return (offer, Array.Empty<string>());
            }
        }
    }

    // The widgets a player sees: shown pictures and labels, but not the full-window tints behind them.
    static IEnumerable<(string name, Rect rect)> Shown(Transform panel)
    {
        foreach (var g in panel.gameObject.GetComponentsInChildren<Graphic>(false))
        {
            if (!g.isActiveAndEnabled || g.color.a <= 0.01f || IsFullWindow((RectTransform)g.transform)) continue;
            if (g is Text t && string.IsNullOrEmpty(t.text)) continue;
            yield return (g.gameObject.name, ((RectTransform)g.transform).GetWorldRect());
        }
    }

    /// <summary>
    /// Judged by anchors alone: a graphic stretched from corner to corner counts as a backdrop
    /// whatever its margins.
    /// </summary>
    static bool IsFullWindow(RectTransform t) => t.anchorMin == System.Numerics.Vector2.Zero && t.anchorMax == System.Numerics.Vector2.One;

    /// <summary>
    /// Scales about the centre: at k = 1.2 a width of 100 from 10 to 110 becomes 120, from 0 to
    /// 120.
    /// </summary>
    static Rect Grown(Rect r, float k) =>
        new(r.center.X - r.width * k * 0.5f, r.center.Y - r.height * k * 0.5f, r.width * k, r.height * k);
}
