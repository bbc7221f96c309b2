/*
 * Checks the window runner by its picture and by its failure without a display. The first test
 * renders the demo scene to a PNG, then reads pixels back, finding the places to sample by
 * projecting world points through the scene's camera, which must therefore still be alive after
 * the run. The second removes DISPLAY and expects an exit code and a message. Both depend on
 * process-wide state, so the world is reset before each test and changed settings are restored in
 * finally blocks.
 */
using System.Numerics;
using Raylib_cs;
using Snackhouse.App.Demo;
using Snackhouse.Engine;
using Snackhouse.Engine.RaylibBackend;
using Snackhouse.TestSupport;

namespace Snackhouse.App.Tests;

[Collection("World")]
public class DemoWindowTests
{
    public DemoWindowTests() => World.Reset();

    [WindowFact]
    public void DemoFrameShowsGlassXRayAndAPicture()
    {
        var path = Path.Combine(Path.GetTempPath(), $"snackhouse-demo-{Environment.ProcessId}.png");
        // A picture left by an earlier run would let the existence check below pass without a new
        // screenshot; deleting a missing file does nothing.
        File.Delete(path);
        // The size is fixed because the text check below uses absolute pixel positions.
        var host = new WindowHost(new WindowSettings { frames = 20, width = 540, height = 960, screenshotPath = path, audio = false });
        var data = TestData.NewFolder("demo");
        host.Boot(data);
        int rc = host.Run(Program.StartDemo);
        TestData.Delete(data);
        Assert.Equal(0, rc);
        Assert.True(File.Exists(path));

        var cam = Camera.main!;
        Assert.Equal((540, 960), (Screen.width, Screen.height));
        var img = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((540, 960), (img.Width, img.Height));
            Raylib_cs.Color At(Vector3 world)
            {
                // Screen points count y from the bottom and image rows from the top, so y is
                // flipped: in a 960-pixel image, y 0 reads row 959.
                var sp = cam.WorldToScreenPoint(world);
                return Raylib.GetImageColor(img, (int)sp.X, img.Height - 1 - (int)sp.Y);
            }

            // Not blank: many colours.
            var seen = new HashSet<int>();
            // Every eighth pixel both ways gives 68 × 120 samples, enough to tell a drawn scene
            // from a blank or nearly plain one.
            for (int y = 0; y < img.Height; y += 8)
                for (int x = 0; x < img.Width; x += 8)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    seen.Add(c.R << 16 | c.G << 8 | c.B);
                }
            Assert.True(seen.Count > 40, $"only {seen.Count} colours");

            // The scripts card (top of the screen) holds dark ink strokes on every one of its six lines.
            for (int line = 0; line < 6; line++)
            {
                int ink = 0, y0 = 70 + line * 29;
                for (int y = y0; y < y0 + 24; y++)
                    for (int x = 30; x < 300; x++)
                    {
                        var c = Raylib.GetImageColor(img, x, y);
                        // A sum below 330 means the three channels average under 110, which is
                        // counted as dark.
                        if (c.R + c.G + c.B < 330) ink++;
                    }
                Assert.True(ink > 150, $"text line {line} of the scripts card looks empty ({ink} ink pixels)");
            }

            // The hidden character's body shows in the x-ray colour (orange) on top of the opaque wall.
            var hidden = At(DemoScene.HiddenBehindWall + new Vector3(0, 0.42f, 0));
            Assert.True(hidden.R > 200 && hidden.G is > 100 and < 190 && hidden.B < 90, $"x-ray pixel {hidden.R},{hidden.G},{hidden.B}");
            var plainWall = At(new Vector3(DemoScene.HiddenBehindWall.X - 0.6f, 1.9f, DemoScene.WallZ + 0.1f));
            Assert.True(plainWall.B > 120, $"wall pixel {plainWall.R},{plainWall.G},{plainWall.B} at {cam.WorldToScreenPoint(new Vector3(DemoScene.HiddenBehindWall.X - 0.6f, 1.9f, DemoScene.WallZ + 0.1f))}");
            // That face (flat, toward the camera) has the wall's colour under the ambient and the key light's wrapped
            // lambert, as the lit shaders work them out.
            var sun = Light.main!;
            var keyLight = sun.color * sun.intensity;
            // Wrapping maps the dot product from -1..1 to 0..1, so a face side-on to the light
            // still gets 0.5 instead of 0. The light's forward is negated to point towards the
            // light.
            float ndl = 0.5f + 0.5f * Vector3.Dot(Vector3.UnitZ, -sun.transform.forward.Normalized());
            var amb = RenderSettings.ambientLight;
            // For example, wall 0.5, ambient 0.4, key 1 and ndl 1 give 0.5 × 1.02 = 0.51, which is
            // 130 of 255. The cap at 1 matches the brightest value a pixel can hold.
            int Lit(float wall, float ambient, float key) => (int)MathF.Round(Math.Min(1f, wall * (ambient + key * ndl * 0.62f)) * 255f);
            var want = (R: Lit(DemoScene.WallColor.r, amb.r, keyLight.r), G: Lit(DemoScene.WallColor.g, amb.g, keyLight.g), B: Lit(DemoScene.WallColor.b, amb.b, keyLight.b));
            Assert.True(Math.Abs(plainWall.R - want.R) <= 4 && Math.Abs(plainWall.G - want.G) <= 4 && Math.Abs(plainWall.B - want.B) <= 4,
                $"lit wall {plainWall.R},{plainWall.G},{plainWall.B}, expected about {want.R},{want.G},{want.B}");

            // Through the glass the green character is seen as it is (no silhouette), tinted by the glass.
            var behindGlass = At(DemoScene.SeenThroughGlass + new Vector3(0, 0.42f, 0));
            // A floor point 0.6 to the side at the same depth, used as the reference for glass
            // with no character behind it.
            var glassOnFloor = At(new Vector3(DemoScene.SeenThroughGlass.X + 0.6f, 0.05f, DemoScene.SeenThroughGlass.Z));
            Assert.True(behindGlass.G > behindGlass.R + 20, $"character behind glass {behindGlass.R},{behindGlass.G},{behindGlass.B}");
            Assert.False(behindGlass.R > 200 && behindGlass.B < 90, "a visible character must not be drawn as a silhouette");
            Assert.True(Math.Abs(behindGlass.G - glassOnFloor.G) + Math.Abs(behindGlass.R - glassOnFloor.R) > 40,
                $"glass over the character {behindGlass.R},{behindGlass.G} should differ from glass over the floor {glassOnFloor.R},{glassOnFloor.G}");
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free.
            Raylib.UnloadImage(img);
            World.Reset();
        }
    }

    [Fact]
    public void WithoutADisplayTheRunnerSaysSoAndFails()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var err = Console.Error;
        var captured = new StringWriter();
        try
        {
            // The variable and Console.Error belong to the whole process, so both are restored in
            // the finally block even when the assertion fails.
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Console.SetError(captured);
            var host = new WindowHost(new WindowSettings { frames = 1 });
            host.Boot(TestData.NewFolder("demo"));
            Assert.Equal(ExitCodes.NoDisplay, host.Run(Program.StartDemo));
        }
        finally
        {
            Console.SetError(err);
            Environment.SetEnvironmentVariable("DISPLAY", display);
        }
        Assert.Contains("no display", captured.ToString());
    }
}
