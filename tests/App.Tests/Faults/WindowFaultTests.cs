using Raylib_cs;
using Snackhouse.Engine;
using Snackhouse.TestSupport;

namespace Snackhouse.App.Tests.Faults;

/// <summary>
/// The two crashes of the window, run as real window processes under the test display: a damaged
/// or cut-short font file, and the start itself (its display connection race), plus the boot error
/// screen a window shows when its content cannot be loaded.
/// </summary>
public sealed class WindowFaultTests : IDisposable
{
    readonly string work = TestData.NewFolder("window-fault");

    public WindowFaultTests() => Directory.CreateDirectory(work);

    public void Dispose() => TestData.Delete(work);

    string FontOf(string content) => Directory.GetFiles(Path.Combine(content, "Fonts"), "*.otf").Single();

    [WindowFact]
    public void ACutShortFontIsRefusedAndTheWindowRunsOn()
    {
        var content = AppProcess.CopyContent(Path.Combine(work, "content"));
        var font = FontOf(content);
        var bytes = File.ReadAllBytes(font);
        File.WriteAllBytes(font, bytes[..(bytes.Length / 3)]);
        var (code, _, stderr) = AppProcess.Run(window: true, seconds: 120, "--level", "2", "--frames", "30", "--content", content, "--data-dir", Path.Combine(work, "data"));
        Assert.True(code == ExitCodes.Done, $"exit {code}; stderr: {stderr}");
        Assert.Contains("is cut short", stderr);
    }

    [WindowFact]
    public void ADamagedFontIsRefusedInTheDemoToo()
    {
        var content = AppProcess.CopyContent(Path.Combine(work, "content"));
        var font = FontOf(content);
        var bytes = File.ReadAllBytes(font);
        // Scribble over the middle of the outlines: every offset still fits, only the data is wrong.
        var rng = new System.Random(3);
        for (int i = bytes.Length / 4; i < bytes.Length / 4 + 4096; i++) bytes[i] = (byte)rng.Next(256);
        File.WriteAllBytes(font, bytes);
        var (code, _, stderr) = AppProcess.Run(window: true, seconds: 120, "--demo", "--frames", "20", "--content", content, "--data-dir", Path.Combine(work, "data"));
        Assert.True(code == ExitCodes.Done, $"exit {code}; stderr: {stderr}");
        Assert.Contains("does not match its checksum", stderr);
    }

    [WindowFact]
    public void WindowStartsInARowNeverCrash()
    {
        // About one in fifty starts used to die: the display turned raylib's connection away.
        for (int i = 0; i < 15; i++)
        {
            var (code, _, stderr) = AppProcess.Run(window: true, seconds: 60, "--level", "38", "--frames", "1", "--data-dir", Path.Combine(work, "data" + i));
            Assert.True(code == ExitCodes.Done, $"start {i}: exit {code}; stderr: {stderr}");
        }
    }

    [WindowFact]
    public void ABadBootSceneShowsTheBootErrorScreenAndExitsWithTheContentCode()
    {
        var content = AppProcess.CopyContent(Path.Combine(work, "content"));
        File.WriteAllText(Path.Combine(content, "Resources", "Scenes", "Boot.json"), "");
        var shot = Path.Combine(work, "boot-error.png");
        var (code, _, stderr) = AppProcess.Run(window: true, seconds: 120, "--frames", "20", "--screenshot", shot, "--content", content, "--data-dir", Path.Combine(work, "data"));
        Assert.True(code == ExitCodes.ContentFailed, $"exit {code}; stderr: {stderr}");
        Assert.True(File.Exists(shot), "no screenshot");
        // The error screen draws its message: the frame is not one flat colour.
        var img = Raylib.LoadImage(shot);
        try
        {
            var colours = new HashSet<int>();
            for (int y = 0; y < img.Height; y += 4)
                for (int x = 0; x < img.Width; x += 4)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    colours.Add(c.R << 16 | c.G << 8 | c.B);
                }
            Assert.True(colours.Count > 3, $"the frame holds {colours.Count} colours: no message drawn");
        }
        finally { Raylib.UnloadImage(img); }
    }
}
