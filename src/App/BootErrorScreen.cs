/*
 * Paints a full-screen notice with the text in message, and draws nothing while that is empty.
 * Render scales the font to the window width, estimates how many characters fit and lets Wrap
 * split the text to that length.
 */
using Raylib_cs;
using Snackhouse.Engine;

namespace Snackhouse.App;

/// <summary>Draws why the game could not start, over whatever else is on screen.</summary>
public sealed class BootErrorScreen : EngineSystem
{
    public string message = "";

    public override int Order => SystemOrder.Overlay;

    public override void Render()
    {
        if (message.Length == 0) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color((byte)24, (byte)20, (byte)30, (byte)255));
        int size = Math.Max(14, w / 30), y = h / 4;
        Raylib.DrawText("Snackhouse could not start", 20, y, size + 6, new Raylib_cs.Color((byte)255, (byte)200, (byte)120, (byte)255));
        y += size * 3;
        // Takes a character as about 0.6 of the font size: a 540 pixel window gives size 18, 10
        // pixels each and 50 per line.
        foreach (var line in Wrap(message, Math.Max(20, (w - 40) / Math.Max(1, size * 6 / 10))))
        {
            Raylib.DrawText(line, 20, y, size, new Raylib_cs.Color((byte)240, (byte)240, (byte)240, (byte)255));
            y += size + 6;
        }
        Raylib.DrawText("See the log file in the data folder for details.", 20, y + size, size, new Raylib_cs.Color((byte)170, (byte)170, (byte)190, (byte)255));
    }

    /// <summary>Breaks the text into lines of at most <paramref name="width"/> characters (paths break anywhere).</summary>
    public static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        foreach (var para in text.Split('\n'))
        {
            var rest = para;
            while (rest.Length > width)
            {
                int cut = rest.LastIndexOf(' ', width);
                // Without a usable space the line is cut at exactly width, which must be at least
                // 1 or the loop would not advance.
                if (cut <= 0) cut = width;
                lines.Add(rest[..cut]);
                rest = rest[cut..].TrimStart();
            }
            lines.Add(rest);
        }
        return lines;
    }
}
