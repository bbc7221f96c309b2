using Raylib_cs;
using Snackhouse.TestSupport;

namespace Snackhouse.App.Tests.Window;

/// <summary>The end screens in a landscape window: all of the screen is on it and its buttons answer.</summary>
[Collection("World")]
public class WindowEndScreenTests
{
    [WindowFact]
    public void InALandscapeWindowTheLoseScreenShowsItsBannerAndItsWayOut()
    {
        const int W = 1200, H = 680;
        using var app = new WindowApp();
        app.WaitFor("load");
        app.MoveWindow(0, 0);
        app.Resize(W, H);
        app.WaitForSize(W, H);
        Thread.Sleep(1200);
        app.Key("Return");
        app.WaitFor("start");
        // Standing still, level 1's clock runs out; its child is offered a revive, and the way out
        // ("No, thanks") shows 3 s into the offer.
        Assert.Equal("lose", app.WaitFor("end", timeoutMs: 40_000).GetProperty("result").GetString());
        Thread.Sleep(2500 + 3500);

        var banner = ButtonLocator.LoseBanner(W, H);
        var no = ButtonLocator.Decline(W, H);
        foreach (var (name, at) in new[] { ("banner top", new System.Numerics.Vector2(banner.center.X, banner.y)), ("No, thanks", no) })
            Assert.True(at.X >= 0 && at.Y >= 0 && at.X < W && at.Y < H, $"{name} at {at} is outside the {W}x{H} window");

        // The window really draws the banner there: its warm red, beside the title.
        var path = Path.Combine(Path.GetTempPath(), $"snackhouse-lose-{Environment.ProcessId}.png");
        try
        {
            app.Screenshot(path);
            var img = Raylib.LoadImage(path);
            try
            {
                Assert.Equal((W, H), (img.Width, img.Height));
                var c = Raylib.GetImageColor(img, (int)(banner.x + banner.width * 0.1f), (int)(banner.y + banner.height * 0.7f));
                Assert.True(c.R > 200 && c.G is > 80 and < 170 && c.B is > 80 and < 170, $"banner pixel {c.R},{c.G},{c.B}");
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { File.Delete(path); }

        app.Click(no.X, no.Y);
        Assert.Equal("level1", app.WaitFor("load", 2).GetProperty("scene").GetString());
        Assert.Equal(0, app.Stop());
    }
}
