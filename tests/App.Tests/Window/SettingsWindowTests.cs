/*
 * Checks that presses in the running app's window end up in its saved settings. Each test starts
 * the app, reads its window size, and uses Locate to boot the same content headless inside the
 * test process to learn where a button lies. It then clicks that point, stops the app and reads
 * prefs.json through Stored. The headless game is process-wide state, so Locate resets it after
 * each use, and the shared xUnit collection keeps these tests from running beside others in it.
 */
using System.Numerics;
using System.Text.Json;
using Snackhouse.Engine;
using Snackhouse.Game;
using Snackhouse.Game.MyUI;
using Snackhouse.TestSupport;

namespace Snackhouse.App.Tests.Window;

/// <summary>
/// The settings and the testers' panel in the real window, pressed through the X server; what they
/// change is read back from the data folder's store after the app has stopped.
/// </summary>
[Collection("World")]
public class SettingsWindowTests
{
    /// <summary>Centre of a widget in window pixels, from the same content laid out headless at the window's size.</summary>
    static Vector2 Locate(int w, int h, Func<Component> find, Action<string>? prepare = null)
    {
        var data = TestData.NewFolder("layout");
        try
        {
            // The folder must exist before prepare runs, since DebugOn writes a file straight into
            // it.
            Directory.CreateDirectory(data);
            prepare?.Invoke(data);
            HeadlessHost.Boot(data, Path.Combine(AppContext.BaseDirectory, "content"), seed: 1);
            Screen.SetSize(w, h);
            Assert.True(GameBoot.Start(), GameBoot.LastError);
            // Steps until the start screen is up, giving up quietly after 300 steps.
            for (int i = 0; i < 300 && UIPanelManager.Existing?.GetPanelIfMade(UIPanelType.GamePanel) is not GamePanel { IsStartScreen: true }; i++)
                HeadlessHost.Step();
            HeadlessHost.Step(30);
            var widget = find();
            // One more step lets whatever find opened or changed take effect before the corners
            // are read.
            HeadlessHost.Step();
            ((RectTransform)widget.transform).GetWorldCorners(out var a, out var b, out var c, out var d);
            var centre = (a + b + c + d) * 0.25f;
            // World y grows upwards and window y downwards: in a window 800 high, a centre at y
            // 200 is clicked at 600.
            return new Vector2(centre.X, h - centre.Y);
        }
        finally
        {
            Host.ResetProcessState();
            TestData.Delete(data);
        }
    }

    static JsonElement Stored(string dataDir, string key)
    {
        // Cloned because the element would be unusable once the document is disposed on return.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "prefs.json")));
        return doc.RootElement.GetProperty("values").GetProperty(key).Clone();
    }

    static void DebugOn(string dataDir) =>
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), "{\"format\":\"snackhouse-prefs\",\"version\":1,\"values\":{\"IsDebug\":{\"int\":1}}}");

    [WindowFact]
    public void EscapeInPlayOpensTheSettingsWhereSoundIsSwitchedOff()
    {
        using var app = new WindowApp();
        app.WaitFor("load");
        Thread.Sleep(1200);
        var (w, h) = app.Size();
        // Located before Return is pressed, so the slow headless boot uses up none of the level's
        // time.
        var sound = Locate(w, h, () => SettingPanel.Open()!.SoundToggle!);
        app.Key("Return");
        app.WaitFor("start");
        app.Key("Escape");
        Thread.Sleep(500);
        app.Click(sound.X, sound.Y);
        Thread.Sleep(300);
        app.Key("Escape");
        Thread.Sleep(300);
        // The store is read only after the process has ended, because saves are written behind
        // play.
        Assert.Equal(0, app.Stop());
        Assert.Equal(0f, Stored(app.dataDir, "SoundVolume").GetProperty("float").GetSingle());
    }

    [WindowFact]
    public void TheSettingsButtonOpensTheLanguageChoice()
    {
        using var app = new WindowApp();
        app.WaitFor("load");
        Thread.Sleep(1200);
        var (w, h) = app.Size();
        var settings = Locate(w, h, () => ((GamePanel)UIPanelManager.Instance.GetPanelIfMade(UIPanelType.GamePanel)!).SettingButton!);
        var language = Locate(w, h, () => SettingPanel.Open()!.LanguageButton!);
        // The language buttons are measured with the list opened first, as the real clicks will
        // open it.
        var german = Locate(w, h, () =>
        {
            var p = SettingPanel.Open()!;
            p.LanguageButton!.onClick.Invoke();
            return p.LanguageButtons.Single(b => b.language == "de-de").button;
        });
        app.Click(settings.X, settings.Y);
        Thread.Sleep(500);
        app.Click(language.X, language.Y);
        Thread.Sleep(400);
        app.Click(german.X, german.Y);
        Thread.Sleep(400);
        Assert.Equal(0, app.Stop());
        Assert.Equal("de-de", Stored(app.dataDir, "Localization.language").GetProperty("string").GetString());
    }

    [WindowFact]
    public void F12InDebugModeOpensTheDebugPanelWhoseNextLevelLoadsLevelTwo()
    {
        using var app = new WindowApp(DebugOn);
        app.WaitFor("load");
        Thread.Sleep(1200);
        var (w, h) = app.Size();
        var next = Locate(w, h, () =>
        {
            GameManager.IsDebug = true;
            return SettingCanvas.Open()!.NextLevelButton!;
        }, DebugOn);
        app.Key("F12");
        Thread.Sleep(500);
        app.Click(next.X, next.Y);
        // The first load line came from the start, so only the second proves the button worked.
        var load = app.WaitFor("load", 2);
        Assert.Equal(2, load.GetProperty("level").GetInt32());
        Assert.Equal(0, app.Stop());
        Assert.Equal(2, Stored(app.dataDir, "Level").GetProperty("int").GetInt32());
    }
}
