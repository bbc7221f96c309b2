using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game.Tests.Level;

namespace Snackhouse.Game.Tests.Hud;

/// <summary>The floating labels of a kill race (level 9) never overlap each other or the clock, however the characters crowd.</summary>
[Collection("World")]
public class WorldLabelLayoutTests : IDisposable
{
    readonly LevelWorld w = new();

    public void Dispose() => w.Dispose();

    static GameManager LoadRace()
    {
        var gm = LevelWorld.LoadLevel(9);
        HeadlessHost.RunSeconds(0.5f);
        ((Snackhouse.Game.MyUI.GamePanel)UIPanelManager.Instance.GetPanelIfMade(UIPanelType.GamePanel)!).StartGame();
        // The play HUD is up; the AI is sent away so characters stay where they are put.
        foreach (var ai in EngineObject.FindObjectsOfType<BaseAI>()) EngineObject.DestroyImmediate(ai);
        Assert.Equal(1f, gm.GameSpeed);
        return gm;
    }

    static void Put(BaseControl c, Vector3 at)
    {
        if (c.agent is { } a) a.enabled = false;
        c.transform.position = at;
    }

    /// <summary>A point at <paramref name="height"/> over which a label would sit on the given screen point (pixels, y down).</summary>
    static Vector3 GroundUnder(Vector2 screen, float labelHeight)
    {
        var cam = Camera.main!;
        var ray = cam.ScreenPointToRay(new Vector3(screen.X, Screen.height - screen.Y, 0f));
        float t = (labelHeight - ray.origin.Y) / ray.direction.Y;
        var p = ray.origin + ray.direction * t;
        return new Vector3(p.X, 0f, p.Z);
    }

    static List<(Behaviour group, Rect rect)> Shown(IEnumerable<Behaviour> groups) =>
        groups.Where(g => WorldLabelLayout.FadeOf(g) > 0.5f && WorldLabelLayout.PlacedRect(g, out _))
            .Select(g => { WorldLabelLayout.PlacedRect(g, out var r); return (g, r); }).ToList();

    static Rect ClockRect()
    {
        var panel = (Snackhouse.Game.MyUI.GamePanel)UIPanelManager.Instance.GetPanelIfMade(UIPanelType.GamePanel)!;
        var r = ((RectTransform)(panel.ClockDial ?? (Component)panel.TimeLabel!).transform).GetWorldRect();
        return new Rect(r.x, Screen.height - r.yMax, r.width, r.height);
    }

    [Theory]
    [InlineData("on the player")]
    [InlineData("under the clock")]
    public void CrowdedLabelsStackOrFadeAndKeepOffTheClock(string where)
    {
        var gm = LoadRace();
        var player = gm.localPlayer!;
        var snacks = gm.SnackList.Where(c => c.IsSnack).ToList();
        var clock = ClockRect();
        var spot = where == "on the player" ? player.transform.position : GroundUnder(clock.center, SnackHeadUI.Height);
        for (int i = 0; i < snacks.Count; i++) Put(snacks[i], spot + new Vector3(0.15f * i, 0f, 0.1f * i));
        HeadlessHost.RunSeconds(2f);

        var groups = EngineObject.FindObjectsOfType<SnackHeadUI>().Cast<Behaviour>().Concat(EngineObject.FindObjectsOfType<KillSnackUI>()).ToList();
        var shown = Shown(groups);
        Assert.NotEmpty(shown);
        for (int i = 0; i < shown.Count; i++)
        {
            Assert.False(shown[i].rect.Overlaps(clock), $"{shown[i].group.name} over the clock");
            for (int j = i + 1; j < shown.Count; j++)
                Assert.False(shown[i].rect.Overlaps(shown[j].rect), $"{shown[i].group.name} over {shown[j].group.name}");
        }
        // The crowd did clash: some snack labels had to move or fade.
        Assert.Contains(EngineObject.FindObjectsOfType<SnackHeadUI>(), h => WorldLabelLayout.FadeOf(h) < 0.5f
            || Vector3.Distance(h.transform.position, h.fllowObject!.position + new Vector3(0f, SnackHeadUI.Height, 0f)) > 0.05f);
        // The player's own counter is placed before any snack label and always shows.
        var mine = KillSnackUI.killSnackUIList![0]!;
        Assert.Contains(shown, s => s.group == mine);
        // It keeps to its character: at most one step off the place over the player's head.
        Assert.True(Vector3.Distance(mine.fllowObject!.position + new Vector3(0f, 2.2f, 0f), mine.transform.position) < 1.2f);
        // Nothing of a group that found no place is drawn.
        Assert.All(groups.Where(g => !shown.Any(s => s.group == g) && WorldLabelLayout.FadeOf(g) >= 0f),
            g => Assert.True(WorldLabelLayout.FadeOf(g) < 0.05f || !WorldLabelLayout.PlacedRect(g, out _) && WorldLabelLayout.FadeOf(g) < 0.5f));
    }

    [Fact]
    public void LabelsApartStayWhereTheyAre()
    {
        var gm = LoadRace();
        var snacks = gm.SnackList.Where(c => c.IsSnack).Take(2).ToList();
        var cam = Camera.main!;
        var player = gm.localPlayer!.transform.position;
        Put(snacks[0], player + new Vector3(-2f, 0f, 1.5f));
        Put(snacks[1], player + new Vector3(2f, 0f, 1.5f));
        HeadlessHost.RunSeconds(2f);
        foreach (var head in EngineObject.FindObjectsOfType<SnackHeadUI>().Where(h => snacks.Any(s => s.transform == h.fllowObject)))
        {
            Assert.Equal(1f, WorldLabelLayout.FadeOf(head));
            Assert.Equal(head.fllowObject!.position + new Vector3(0f, SnackHeadUI.Height, 0f), head.transform.position);
        }
        _ = cam;
    }
}
