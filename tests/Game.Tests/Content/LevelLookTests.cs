/*
 * Loads levels from a bundle built in memory and measures what the player would see: light
 * direction, wall colours, name labels and where the exit stands. The builder's level rows pick
 * the levels for the rival and exit tests. The joystick test pushes its panel from the committed
 * resources instead and feeds mouse input frame by frame. World, content folder and screen size
 * are static, so Dispose puts them back.
 */
using System.Numerics;
using Snackhouse.ContentBuilder;
using Snackhouse.Engine;
using Snackhouse.Game.MyUI;

namespace Snackhouse.Game.Tests.Content;

/// <summary>What the built levels and panels show: light, walls, labels, the exit and the joystick.</summary>
[Collection("World")]
public class LevelLookTests : IDisposable
{
    /// <summary>
    /// Built on first use and then shared, since building is repeated work with the same result.
    /// Building resets the process state, so it has to happen before a scene is loaded, as it does
    /// in Load. The stored array must stay scrambled.
    /// </summary>
    static readonly Lazy<byte[]> Bundle = new(() => Builder.BuildAll(MyStream.KEY)["StreamingAssets/ABundles/level.scene"]);

    public LevelLookTests() => World.Reset();
    public void Dispose()
    {
        World.Reset();
        ContentFolders.Root = "";
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
    }

    /// <summary>
    /// Single throws when a number is missing or listed twice, so a broken level table cannot pass
    /// unnoticed.
    /// </summary>
    static LevelRow RowOf(int n) => Builder.Levels().Single(l => l.Number == n).Row;

    static void Load(int n)
    {
        // WriteData works in place. Without the clone, a second Load would run it over bytes that
        // are already plain.
        var bytes = (byte[])Bundle.Value.Clone();
        MyStream.WriteData(bytes);
        Assert.NotNull(SceneBundle.LoadFromMemory(bytes, "level.scene"));
        Assert.True(SceneManager.LoadSceneImmediate("level" + n));
    }

    static void Step(int frames = 1) { for (int i = 0; i < frames; i++) World.Step(1 / 60f); }

    public static TheoryData<int> SomeLevels => new(1, 6, 12, 15, 38);

    [Theory]
    [MemberData(nameof(SomeLevels))]
    public void TheKeyLightReachesTheFloorAndTheWallsThatFaceTheCamera(int n)
    {
        Load(n);
        var light = GameObject.Find("DLight")!.GetComponent<Light>()!;
        // Forward is the way the light travels, so its negative points back at the light. As a
        // unit vector, each component is the cosine against that axis: Y of 0.6 means the light
        // stands about 53 degrees from the vertical.
        var toLight = -Vector3.Normalize(light.transform.forward);
        Assert.True(toLight.Y >= 0.6f, $"floor gets {toLight.Y:0.00} of the key light");
        // The camera looks from +z: the walls it sees face +z.
        Assert.True(toLight.Z >= 0.5f, $"walls facing the camera get {toLight.Z:0.00} of the key light");
        // From the screen's left, which is world +x.
        Assert.True(toLight.X > 0f);
    }

    [Theory]
    [MemberData(nameof(SomeLevels))]
    public void WallsAreLightSaturatedPastels(int n)
    {
        Load(n);
        var walls = EngineObject.FindObjectsOfType<MeshRenderer>().Where(r => r.gameObject.layer == Layers.Wall).ToList();
        Assert.NotEmpty(walls);
        foreach (var w in walls)
        {
            var c = w.sharedMaterial!.EffectiveColor();
            float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b));
            Assert.True(max >= 0.85f, $"{w.name}: value {max:0.00}");
            // This is HSV saturation. A wall of (1, 0.7, 0.8) gives 0.3 and passes, a grey one
            // gives 0 and fails. The check above keeps max away from zero.
            Assert.InRange((max - min) / max, 0.22f, 0.5f);
        }
    }

    public static TheoryData<int> KillRaces => new(Enumerable.Range(1, 38).Where(n => RowOf(n).rival).ToArray());

    [Theory]
    [MemberData(nameof(KillRaces))]
    public void KillRaceCountersAndSnackHeadsCarryLabelsWithNames(int n)
    {
        Load(n);
        Step(2);
        var counters = EngineObject.FindObjectsOfType<CountryUI>();
        Assert.Equal(2, counters.Count);
        foreach (var c in counters)
        {
            Assert.NotNull(c.value);
            Assert.NotNull(c.countryIcon);
            Assert.False(string.IsNullOrEmpty(c.childNameTxt?.text), $"{c.name} has no name");
        }
        var heads = EngineObject.FindObjectsOfType<SnackHeadUI>();
        // One label for each snack in the scene, so the two counts must agree.
        Assert.Equal(EngineObject.FindObjectsOfType<SnackControl>().Count, heads.Count);
        Assert.All(heads, h => Assert.False(string.IsNullOrEmpty(h.snackName?.text), $"{h.name} has no name"));
    }

    public static TheoryData<int> ExitLevels => new(Enumerable.Range(1, 38).Where(n => RowOf(n).Has(Feature.Exit)).ToArray());

    [Theory]
    [MemberData(nameof(ExitLevels))]
    public void TheExitIsAcrossTheHouseFromTheSnack(int n)
    {
        Load(n);
        var exit = GameObject.Find("Exit")!.transform.position;
        var snack = EngineObject.FindObjectOfType<SetLocalPlayer>()!.control!.transform.position;
        // Sorted by distance to the exit, so this is the child nearest to it.
        var child = EngineObject.FindObjectsOfType<ChildControl>().Select(c => c.transform.position).OrderBy(p => Vector3.Distance(p, exit)).First();
        Assert.True(Vector3.Distance(exit, snack) >= 5f, $"exit {Vector3.Distance(exit, snack):0.0} m from the snack");
        // One child nearer to the exit is enough: with the snack 8 m away, a child at 3 m passes.
        Assert.True(Vector3.Distance(exit, child) < Vector3.Distance(exit, snack), "the snack has to pass the children");
    }

    [Fact]
    public void BuildingDoesNotDependOnTheScreenSize()
    {
        var a = Builder.BuildAll(MyStream.KEY);
        Screen.SetSize(1080, 1920);
        var b = Builder.BuildAll(MyStream.KEY);
        // Building must also leave the screen size as it found it.
        Assert.Equal((1080, 1920), (Screen.width, Screen.height));
        Assert.All(a, p => Assert.True(p.Value.AsSpan().SequenceEqual(b[p.Key]), p.Key));
    }

    [Fact]
    public void TheJoystickShowsOnlyWhilePressedAndThePressAreaTakesPresses()
    {
        ContentFolders.Root = ContentFixture.CommittedContent;
        Screen.SetSize(1080, 1920);
        World.GetSystem<InputSystem>();
        var panel = (JoystickPanel)UIPanelManager.Instance.PushPanel(UIPanelType.JoystickPanel)!;
        Step(2);
        var stick = panel.joystick!;
        var bg = stick.background!;
        Assert.False(bg.gameObject.activeSelf);

        var area = ((RectTransform)stick.transform).GetWorldRect();
        // The world rect counts y up from the bottom and the mouse counts it down from the top. On
        // a screen 1920 high, a centre at y 400 is pressed at 1520.
        var press = new Vector2(area.center.X, Screen.height - area.center.Y);
        InputFeed.SetMouse(press);
        InputFeed.SetMouseButton(0, true);
        Step();
        Assert.True(stick.isPressed);
        Assert.True(bg.gameObject.activeSelf);
        // Dragged 100 pixels to the right with the button still down, which has to show as a
        // positive X.
        InputFeed.SetMouse(press + new Vector2(100f, 0f));
        Step();
        Assert.True(stick.value.X > 0.3f);
        InputFeed.SetMouseButton(0, false);
        Step();
        Assert.False(bg.gameObject.activeSelf);
        // Release has to clear the value too, or the player would go on walking with the stick
        // hidden.
        Assert.Equal(Vector2.Zero, stick.value);
        // Round base and knob.
        Assert.All(new[] { bg, stick.handle! }, rt => Assert.True(rt.gameObject.GetComponent<Image>() is { rounded: true, cornerRadius: >= 0.5f }));
    }
}
