using Raylib_cs;
using Snackhouse.Engine;
using Snackhouse.Game;
using Snackhouse.Game.MyUI;
using Snackhouse.TestSupport;
using Color = Raylib_cs.Color;
using Rect = Snackhouse.Engine.Rect;

namespace Snackhouse.App.Tests.Window;

/// <summary>The start screen's child button in the real window shows who that role plays: the puppy on its levels, the chosen child elsewhere.</summary>
[Collection("World")]
public class WindowRoleButtonTests
{
    // The child button's picture for that level, laid out headless at the window's size.
    static Rect FaceOn(int level, int w, int h) => ButtonLocator.LocateRect(w, h, () =>
    {
        PlayerPrefs.SetInt("Level", level);
        LevelScenes.level.Value = level;
        LevelScenes.LoadScene();
        HeadlessHost.Step(40);
        var panel = (GamePanel)UIPanelManager.Instance.GetPanelIfMade(UIPanelType.GamePanel)!;
        return panel.ChildButton!.transform.Find("Img_child")!.gameObject.GetComponent<Snackhouse.Engine.Image>()!;
    });

    // The puppy's fur, and the first child skin's orange shirt at the bottom of its badge.
    static bool IsFur(Color c) => c.R is > 205 and < 250 && c.G is > 150 and < 195 && c.B is > 95 and < 145;
    static bool IsShirt(Color c) => c.R > 225 && c.G is > 95 and < 150 && c.B is > 60 and < 115;

    [WindowFact]
    public void OnAPuppyLevelTheChildButtonShowsThePuppyAndElsewhereTheChild()
    {
        foreach (var (level, puppy) in new[] { (12, true), (5, false) })
        {
            using var app = new WindowApp("--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            app.WaitFor("load");
            Thread.Sleep(1500); // the role choice comes up 0.2 s in and pulses
            var (w, h) = app.Size();
            var face = FaceOn(level, w, h);
            var (fur, shirt) = Count(app, face, w, h);
            // The child's face has a few fur-coloured pixels too (more or fewer as the button pulses and its
            // edge blends), so each side is told by which colour outweighs the other, not by a near-zero count.
            if (puppy)
                Assert.True(fur >= 400 && shirt * 10 < fur, $"level {level}: {fur} fur and {shirt} shirt pixels on the child button {face}");
            else
                Assert.True(shirt >= 150 && fur * 2 < shirt, $"level {level}: {fur} fur and {shirt} shirt pixels on the child button {face}");
            Assert.Equal(0, app.Stop());
        }
    }

    static (int fur, int shirt) Count(WindowApp app, Rect area, int w, int h)
    {
        var path = Path.Combine(Path.GetTempPath(), $"snackhouse-role-{Environment.ProcessId}.png");
        try
        {
            app.Screenshot(path);
            var img = Raylib.LoadImage(path);
            try
            {
                int fur = 0, shirt = 0;
                for (int y = (int)Math.Max(0, area.y); y < Math.Min(h, area.yMax); y++)
                    for (int x = (int)Math.Max(0, area.x); x < Math.Min(w, area.xMax); x++)
                    {
                        var c = Raylib.GetImageColor(img, x, y);
                        if (IsFur(c)) fur++;
                        if (IsShirt(c)) shirt++;
                    }
                return (fur, shirt);
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { File.Delete(path); }
    }
}
