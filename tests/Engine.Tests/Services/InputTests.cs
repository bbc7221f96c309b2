/*
 * Checks how input fed between frames becomes the per-frame state that Input reports. Tests queue
 * raw changes through InputFeed or the HeadlessHost pointer helpers, step the host by a frame,
 * then read held, down and up together as one tuple. The rule behind most cases is that a key or
 * button changes state at most once per frame, so a quick press and release is spread over several
 * frames instead of being lost. Input, the host and the world are process-wide, so they are reset
 * around each test.
 */
using System.Numerics;

namespace Snackhouse.Engine.Tests.Services;

[Collection("World")]
public sealed class InputTests : IDisposable
{
    public InputTests()
    {
        World.Reset();
        HeadlessHost.ResetProcessState();
    }

    public void Dispose() => HeadlessHost.ResetProcessState();

    /// <summary>
    /// Changes fed before this call are what the next reads see; nothing fed is expected to show
    /// until a frame has been stepped.
    /// </summary>
    static void Frame() => HeadlessHost.Step();

    static (bool held, bool down, bool up) Key(KeyCode k) => (Input.GetKey(k), Input.GetKeyDown(k), Input.GetKeyUp(k));
    static (bool held, bool down, bool up) Mouse(int b) => (Input.GetMouseButton(b), Input.GetMouseButtonDown(b), Input.GetMouseButtonUp(b));

    [Fact]
    public void PressAndReleaseInOneFrameGiveOneDownThenOneUp()
    {
        InputFeed.SetKey(KeyCode.Space, true);
        InputFeed.SetKey(KeyCode.Space, false);
        Frame();
        // The release is already queued but waits for the next frame, so the key still reads as
        // held here.
        Assert.Equal((true, true, false), Key(KeyCode.Space));
        Assert.True(Input.anyKeyDown);
        Frame();
        Assert.Equal((false, false, true), Key(KeyCode.Space));
        Assert.False(Input.anyKeyDown);
        Frame();
        Assert.Equal((false, false, false), Key(KeyCode.Space));
    }

    [Fact]
    public void HeldKeyHasOneDownEdgeAndRepeatsAreNotEdges()
    {
        InputFeed.SetKey(KeyCode.W, true);
        Frame();
        Assert.Equal((true, true, false), Key(KeyCode.W));
        // The key is already down, so this second press must change nothing: held stays true and
        // down stays false.
        InputFeed.SetKey(KeyCode.W, true); // key repeat
        Frame();
        Assert.Equal((true, false, false), Key(KeyCode.W));
        InputFeed.SetKey(KeyCode.W, false);
        Frame();
        Assert.Equal((false, false, true), Key(KeyCode.W));
    }

    [Fact]
    public void TwoTapsInOneFrameAreSpreadOverFrames()
    {
        // Queues four changes: down, up, down, up. At one per frame they fill frames 1 to 4, and
        // frame 5 is idle.
        for (int i = 0; i < 2; i++) { InputFeed.SetKey(KeyCode.Return, true); InputFeed.SetKey(KeyCode.Return, false); }
        var seen = new List<(bool, bool, bool)>();
        for (int i = 0; i < 5; i++) { Frame(); seen.Add(Key(KeyCode.Return)); }
        Assert.Equal(new[] { (true, true, false), (false, false, true), (true, true, false), (false, false, true), (false, false, false) }, seen);
    }

    [Fact]
    public void OtherKeysAreNotHeldBackByAQueuedOne()
    {
        // A has a release waiting while D has only a press. Both must go down in the same frame,
        // so waiting is per key and not one queue for the whole keyboard.
        InputFeed.SetKey(KeyCode.A, true);
        InputFeed.SetKey(KeyCode.A, false);
        InputFeed.SetKey(KeyCode.D, true);
        Frame();
        Assert.True(Input.GetKeyDown(KeyCode.A));
        Assert.True(Input.GetKeyDown(KeyCode.D));
    }

    [Fact]
    public void QuickClickGivesDownThenUpAtThePointer()
    {
        HeadlessHost.PointerDown(new Vector2(100, 200));
        HeadlessHost.PointerUp(new Vector2(110, 210));
        Frame();
        Assert.Equal((true, true, false), Mouse(0));
        // The position is not delayed with the button: the first frame already reports the release
        // point (110, 210), although the up edge comes a frame later.
        Assert.Equal(new Vector2(110, 210), Input.mousePosition);
        Frame();
        Assert.Equal((false, false, true), Mouse(0));
    }

    [Fact]
    public void TapSpansFrames()
    {
        var downs = 0; var ups = 0;
        var probe = new GameObject("probe").AddComponent<Probe>();
        probe.onUpdate = () => { if (Input.GetMouseButtonDown(0)) downs++; if (Input.GetMouseButtonUp(0)) ups++; };
        Frame(); // Start
        // Tap steps the frames itself, so the probe's Update has seen both edges by the time it
        // returns. They are counted from inside Update because each lasts a single frame.
        HeadlessHost.Tap(new Vector2(5, 5));
        Assert.Equal((1, 1), (downs, ups));
    }

    sealed class Probe : Behaviour
    {
        public Action? onUpdate;
        protected internal override void Update() => onUpdate?.Invoke();
    }

    [Fact]
    public void ScrollAndTypedTextLastOneFrame()
    {
        InputFeed.SetScroll(new Vector2(0, 1));
        InputFeed.SetScroll(new Vector2(0, 2));
        InputFeed.TypeText("ab");
        InputFeed.TypeText("中");
        Frame();
        // Scroll within a frame adds up, 1 + 2 = 3, and typed text is joined in order. Both are
        // empty again after the next step.
        Assert.Equal(new Vector2(0, 3), Input.mouseScrollDelta);
        Assert.Equal("ab中", Input.inputString);
        Frame();
        Assert.Equal(Vector2.Zero, Input.mouseScrollDelta);
        Assert.Equal("", Input.inputString);
    }

    /// <summary>
    /// Each axis is limited to -1..1 by itself, so (3, -9) becomes (1, -1). A NaN in one axis
    /// zeroes both, so (NaN, 1) becomes (0, 0).
    /// </summary>
    [Theory]
    [InlineData(0.5f, -0.25f, 0.5f, -0.25f)]
    [InlineData(3f, -9f, 1f, -1f)]
    [InlineData(float.NaN, 1f, 0f, 0f)]
    public void StickIsClampedAndKeptBetweenFrames(float x, float y, float ex, float ey)
    {
        HeadlessHost.Stick(new Vector2(x, y));
        Frame();
        // The second step has no new stick value, which shows that the last one is kept, unlike
        // scroll.
        Frame();
        Assert.Equal(new Vector2(ex, ey), Input.gamepadLeftStick);
    }

    [Theory]
    [InlineData(KeyCode.None)]
    [InlineData((KeyCode)(-3))]
    [InlineData((KeyCode)999)]
    public void InvalidKeysAreIgnored(KeyCode k)
    {
        InputFeed.SetKey(k, true);
        HeadlessHost.Step();
        Assert.False(Input.GetKey(k));
        Assert.False(Input.anyKeyDown);
        InputFeed.SetMouseButton(7, true);
        Assert.False(Input.GetMouseButton(7));
    }

    [Fact]
    public void ResetForgetsHeldAndQueuedInput()
    {
        InputFeed.SetKey(KeyCode.Escape, true);
        Frame();
        InputFeed.SetKey(KeyCode.Escape, false);
        // Escape is held with its release still queued. The reset drops both, so the next frame
        // must show no up edge.
        World.Reset();
        Frame();
        Assert.Equal((false, false, false), Key(KeyCode.Escape));
        // The backend still sees the key up, so the next press is an edge.
        InputFeed.SetKey(KeyCode.Escape, true);
        Frame();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
    }
}
