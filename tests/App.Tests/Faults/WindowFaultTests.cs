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

    // Both cuts crashed every window run inside the native font loader before fonts were checked.
    [WindowTheory]
    [InlineData(100_000)]
    [InlineData(16_500_000)]
    public void ACutShortFontIsRefusedAndTheWindowRunsOn(int keptBytes)
    {
        var content = AppProcess.CopyContent(Path.Combine(work, "content"));
        var font = FontOf(content);
        var bytes = File.ReadAllBytes(font);
        Assert.True(bytes.Length > keptBytes, "the shipped font is smaller than the cut");
        File.WriteAllBytes(font, bytes[..keptBytes]);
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
        // Scribble over the font's header and metrics: every offset still fits, the data is wrong
        // (this crashed the demo inside the native loader before fonts were checked).
        int at = TableOffset(bytes, "head");
        var rng = new System.Random(3);
        for (int i = at; i < at + 4096 && i < bytes.Length; i++) bytes[i] = (byte)rng.Next(256);
        File.WriteAllBytes(font, bytes);
        var (code, _, stderr) = AppProcess.Run(window: true, seconds: 120, "--demo", "--frames", "20", "--content", content, "--data-dir", Path.Combine(work, "data"));
        Assert.True(code == ExitCodes.Done, $"exit {code}; stderr: {stderr}");
        Assert.Contains("does not match its checksum", stderr);
    }

    static int TableOffset(byte[] font, string tag)
    {
        int n = font[4] << 8 | font[5];
        for (int i = 0; i < n; i++)
        {
            int r = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(font, r, 4) == tag)
                return font[r + 8] << 24 | font[r + 9] << 16 | font[r + 10] << 8 | font[r + 11];
        }
        throw new InvalidOperationException($"no '{tag}' table");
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
