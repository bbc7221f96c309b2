/*
 * Checks the geometry of partly filled images and the on-screen joystick. The fill tests call
 * ImageGeometry directly with plain rectangles and need no canvas. The joystick tests build a rig
 * with MakeJoystick, feed mouse, keys or gamepad through InputFeed, call Step, and then read the
 * stick's value and the list of values its event has reported.
 */
using System.Numerics;
using Snackhouse.Engine;
using static Snackhouse.Engine.Tests.UI.UiFixture;

namespace Snackhouse.Engine.Tests.UI;

[Collection("World")]
public class FillAndJoystickTests
{
    public FillAndJoystickTests() => World.Reset();

    [Theory]
    [InlineData(0f), InlineData(0.25f), InlineData(0.5f), InlineData(0.75f), InlineData(1f)]
    public void RadialFillCoversThatShareOfAnyRectangle(float amount)
    {
        // A sweep from the middle of one side to the middle of the next covers exactly a quarter
        // even of a 300 by 100 rectangle, so 0.25 gives 7500 of 30000.
        var r = new Rect(-150, -50, 300, 100);
        var fan = new List<Vector2>();
        foreach (bool cw in new[] { true, false })
            for (int origin = 0; origin < 4; origin++)
            {
                // The same list goes into call after call, so RadialFan must replace its contents,
                // not append to them.
                ImageGeometry.RadialFan(r, origin, cw, amount, fan);
                Assert.Equal(amount * r.width * r.height, ImageGeometry.FanArea(fan), 1);
            }
    }

    [Fact]
    public void RadialFillGoesTheChosenWayFromTheOrigin()
    {
        var r = new Rect(-100, -100, 200, 200);
        var fan = new List<Vector2>();
        ImageGeometry.RadialFan(r, 2, true, 0.125f, fan); // from the top, clockwise: an eighth ends at the upper-right corner
        Assert.Equal(1f / 8f * 40000f, ImageGeometry.FanArea(fan), 1);
        // The rim starts at index 1, at the middle of the top edge, and ends at the corner (100,
        // 100); with the center that makes a triangle of area 5000.
        Assert.Equal(0f, fan[1].X, 3);
        Assert.Equal(100f, fan[1].Y, 3);
        Assert.Equal(100f, fan[^1].X, 2);
        Assert.Equal(100f, fan[^1].Y, 2);
    }

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.3f, -100f, -50f, 60f, 100f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.3f, 40f, -50f, 60f, 100f)]
    [InlineData(Image.FillMethod.Vertical, 0, 0.5f, -100f, -50f, 200f, 50f)]
    [InlineData(Image.FillMethod.Vertical, 1, 1.5f, -100f, -50f, 200f, 100f)]
    [InlineData(Image.FillMethod.Vertical, 1, -1f, -100f, 50f, 200f, 0f)]
    public void LinearFillKeepsTheOriginSide(Image.FillMethod m, int origin, float amount, float x, float y, float w, float h)
    {
        // Origin 1 keeps the far side: 0.3 of 200 is 60 wide, so x starts at 100 - 60 = 40.
        // Amounts are clamped to 0 to 1, so 1.5 fills the whole rectangle and -1 leaves zero
        // height at the top edge.
        var got = ImageGeometry.LinearFill(new Rect(-100, -50, 200, 100), m, origin, amount);
        Assert.Equal(x, got.x, 3); Assert.Equal(y, got.y, 3);
        Assert.Equal(w, got.width, 3); Assert.Equal(h, got.height, 3);
    }

    sealed class JoystickRig
    {
        public Joystick stick = null!;
        public RectTransform area = null!, background = null!;
        public readonly List<Vector2> values = new();
    }

    static JoystickRig MakeJoystick()
    {
        var rig = new JoystickRig();
        var canvas = MakeCanvas(1080, 1920);
        // The area is the lower half of the canvas, 960 high. Its image is fully transparent but
        // still gives presses something to hit.
        rig.area = Node("area", canvas.transform, Vector2.Zero, new Vector2(1, 0.5f), Vector2.Zero, Vector2.Zero);
        rig.area.gameObject.AddComponent<Image>().color = Color.clear;
        rig.background = Node("bg", rig.area, new Vector2(0.5f, 0.3f), new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(300, 300));
        var handle = Centered("handle", rig.background, Vector2.Zero, new Vector2(120, 120));
        rig.stick = rig.area.gameObject.AddComponent<Joystick>();
        rig.stick.background = rig.background;
        rig.stick.handle = handle;
        // A pointer offset of 100 is full deflection, so the value is the offset divided by 100.
        rig.stick.radius = 100;
        rig.stick.onValueChanged.AddListener(rig.values.Add);
        Step();
        return rig;
    }

    [Fact]
    public void JoystickFollowsThePressClampsAndResets()
    {
        var rig = MakeJoystick();
        var rest = rig.background.anchoredPosition;
        var press = new Vector2(300, 1500); // mouse pixels, top-left origin: lower left part of the screen
        InputFeed.SetMouse(press);
        InputFeed.SetMouseButton(0, true);
        Step();
        Assert.True(rig.stick.isPressed);
        Assert.Equal(300f, rig.background.GetWorldRect().center.X, 1); // the base came to the press
        Assert.Equal(1920f - 1500f, rig.background.GetWorldRect().center.Y, 1);
        Assert.Equal(Vector2.Zero, rig.stick.value);

        // 50 of the radius of 100 gives 0.5.
        InputFeed.SetMouse(press + new Vector2(50, 0));
        Step();
        Assert.Equal(0.5f, rig.stick.value.X, 3);
        Assert.Equal(0f, rig.stick.value.Y, 3);

        // Mouse Y points down, so the offset is (300, 400) with length 500. Clamping keeps the
        // direction, which gives (0.6, 0.8) and puts the handle at (60, 80).
        InputFeed.SetMouse(press + new Vector2(300, -400)); // far up and right: clamped to the circle
        Step();
        Assert.Equal(1f, rig.stick.value.Length(), 3);
        Assert.Equal(0.6f, rig.stick.value.X, 3);
        Assert.Equal(0.8f, rig.stick.value.Y, 3);
        Assert.Equal(60f, rig.stick.handle!.anchoredPosition.X, 2);
        Assert.Equal(80f, rig.stick.handle.anchoredPosition.Y, 2);
        Assert.Equal(rig.stick.value, rig.values[^1]);

        // Release must report a final zero through the event, so that listeners stop moving, and
        // put the base back where it rested.
        InputFeed.SetMouseButton(0, false);
        Step();
        Assert.False(rig.stick.isPressed);
        Assert.Equal(Vector2.Zero, rig.stick.value);
        Assert.Equal(Vector2.Zero, rig.values[^1]);
        Assert.Equal(rest, rig.background.anchoredPosition);
        int n = rig.values.Count;
        Step(3);
        Assert.Equal(n, rig.values.Count); // idle: no more calls
    }

    [Fact]
    public void KeyboardAndGamepadDriveItWhenNoPointerDoes()
    {
        var rig = MakeJoystick();
        InputFeed.SetKey(KeyCode.W, true);
        InputFeed.SetKey(KeyCode.D, true);
        Step();
        // Two keys together give a diagonal of length 1, not 1.41.
        Assert.Equal(1f, rig.stick.value.Length(), 3);
        Assert.True(rig.stick.value.X > 0 && rig.stick.value.Y > 0);
        InputFeed.SetKey(KeyCode.W, false);
        InputFeed.SetKey(KeyCode.D, false);
        Step();
        Assert.Equal(Vector2.Zero, rig.stick.value);
        Assert.Equal(Vector2.Zero, rig.values[^1]);

        // A half-pushed stick keeps its strength; it is not stretched to full length.
        InputFeed.SetGamepadStick(new Vector2(0, -0.5f));
        Step();
        Assert.Equal(new Vector2(0, -0.5f), rig.stick.value);
        InputFeed.SetGamepadStick(new Vector2(0.05f, 0));
        Step();
        Assert.Equal(Vector2.Zero, rig.stick.value); // inside the dead zone
    }

    [Fact]
    public void PressesAboveTheActivePartDoNotStartIt()
    {
        var rig = MakeJoystick();
        // Half of the 960 high area leaves 480 active. The press at 800 is inside the area but
        // above that part.
        rig.stick.activeAreaFraction = 0.5f;
        InputFeed.SetMouse(new Vector2(300, 1920 - 800)); // 800 up in an area 960 high
        InputFeed.SetMouseButton(0, true);
        Step();
        Assert.False(rig.stick.isPressed);
    }
}
