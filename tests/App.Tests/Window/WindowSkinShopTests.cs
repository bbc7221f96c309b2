using Raylib_cs;
using Snackhouse.Engine;
using Snackhouse.Game;
using Snackhouse.Game.MyUI;
using Snackhouse.TestSupport;
using Color = Raylib_cs.Color;
using Rect = Snackhouse.Engine.Rect;

namespace Snackhouse.App.Tests.Window;

/// <summary>The skin shop in a landscape window: its model shows beside the grid, and the tabs and the way back answer there.</summary>
[Collection("World")]
public class WindowSkinShopTests
{
    const int W = 1200, H = 680;

    // Headless at the same size: the model's box and the widgets a player presses.
    static (Rect model, Rect card, Rect snackTab, Rect back) Layout(bool snacks)
    {
        var r = ButtonLocator.InShop(W, H, snacks, shop => new[]
        {
            ScreenBounds.Of(shop.CurrentModel!, Camera.main!),
            shop.Card!.GetWorldRect(),
            ((RectTransform)shop.SnackTab!.transform).GetWorldRect(),
            ((RectTransform)shop.ReturnButton!.transform).GetWorldRect(),
        });
        return (r[0], r[1], r[2], r[3]);
    }

    [WindowFact]
    public void InALandscapeWindowTheModelShowsBesideTheGridAndTheTabsAndBackAnswer()
    {
        var kids = Layout(false);
        var snacks = Layout(true);
        Assert.False(kids.model.Overlaps(kids.card), $"the model {kids.model} is behind the card {kids.card}");
        Assert.False(snacks.model.Overlaps(snacks.card), $"the snack {snacks.model} is behind the card {snacks.card}");

        using var app = new WindowApp("--level", "5");
        app.WaitFor("load");
        app.MoveWindow(0, 0);
        app.Resize(W, H);
        app.WaitForSize(W, H);
        Thread.Sleep(1200);
        var skins = ButtonLocator.Locate(W, H, () =>
            ((GamePanel)UIPanelManager.Instance.GetPanelIfMade(UIPanelType.GamePanel)!).SkinButton!);
        app.Click(skins.X, skins.Y);

        // The first skin's child turns on the stage: its orange shirt shows inside the model's box
        // (the shop's scene takes a moment to load, so look a few times).
        int shirt = 0;
        for (int i = 0; i < 20 && shirt < 150; i++)
        {
            Thread.Sleep(500);
            shirt = Count(app, kids.model, IsShirt);
        }
        Assert.True(shirt >= 150, $"only {shirt} shirt pixels in {kids.model}");

        // The snack tab in its landscape place: the child goes, the first snack (a pink donut) comes.
        app.Click(kids.snackTab.center.X, kids.snackTab.center.Y);
        Thread.Sleep(1000);
        Assert.True(Count(app, kids.model, IsShirt) < 20, "the child is still on the stage");
        int glaze = Count(app, snacks.model, IsGlaze);
        Assert.True(glaze >= 60, $"only {glaze} glaze pixels in {snacks.model}");

        app.Click(kids.back.center.X, kids.back.center.Y);
        Assert.Equal("level5", app.WaitFor("load", 2).GetProperty("scene").GetString());
        Assert.Equal(0, app.Stop());
    }

    // The first child skin's shirt, lit or shaded; nothing else on the stage is that orange.
    static bool IsShirt(Color c) => c.R > 170 && c.G is > 70 and < 150 && c.B < 110 && c.R - c.G > 70;

    // The first snack skin's pink glaze (the backdrop's pinks are paler: more green and blue).
    static bool IsGlaze(Color c) => c.R > 200 && c.G < 150 && c.B is > 120 and < 210;

    static int Count(WindowApp app, Rect area, Func<Color, bool> match)
    {
        var path = Path.Combine(Path.GetTempPath(), $"snackhouse-shop-{Environment.ProcessId}.png");
        try
        {
            app.Screenshot(path);
            var img = Raylib.LoadImage(path);
            try
            {
                Assert.Equal((W, H), (img.Width, img.Height));
                int n = 0;
                for (int y = (int)Math.Max(0, area.y); y < Math.Min(H, area.yMax); y++)
                    for (int x = (int)Math.Max(0, area.x); x < Math.Min(W, area.xMax); x++)
                        if (match(Raylib.GetImageColor(img, x, y))) n++;
                return n;
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { File.Delete(path); }
    }
}
