using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// The host without a window: fixed 1/60 s frames as fast as the machine allows, a 540x960 screen
/// and scripted input. Tests, tools and --headless all drive the game through it; the static calls
/// below work on one shared instance.
/// </summary>
public sealed class HeadlessHost : Host
{
    public const float FrameTime = 1f / 60f;

    static HeadlessHost? shared;

    static HeadlessHost() => ResetRegistry.Register(typeof(HeadlessHost), static () => nextDelta = FrameTime);

    // The next frame's delta; tests set a long one to see the clamp.
    static float nextDelta = FrameTime;

    /// <summary>The shared headless host (created on first use).</summary>
    public static HeadlessHost Instance => shared ??= new HeadlessHost();

    /// <summary>
    /// A fresh process state with the given folders, optional seed, a 540x960 screen and the input
    /// system in place. Call <see cref="LoadScene"/> next.
    /// </summary>
    public static new void Boot(string dataDir, string? contentDir = null, int? seed = null) =>
        ((Host)Instance).Boot(dataDir, contentDir, seed);

    /// <summary>Loads the scene now, not at the next frame.</summary>
    public static void LoadScene(string name) => SceneManager.LoadSceneImmediate(name);

    public static void Step(int frames = 1)
    {
        var host = Instance;
        for (int i = 0; i < frames; i++) host.RunFrame();
    }

    /// <summary>Runs one frame that took <paramref name="seconds"/> of real time (the host clamps it like a window would).</summary>
    public static void StepTaking(float seconds)
    {
        nextDelta = seconds;
        try { Instance.RunFrame(); }
        finally { nextDelta = FrameTime; }
    }

    /// <summary>Steps whole frames until <paramref name="gameSeconds"/> of game time have passed (at least one frame).</summary>
    public static void RunSeconds(float gameSeconds) => Step(FramesFor(gameSeconds));

    public static int FramesFor(float gameSeconds) =>
        !float.IsFinite(gameSeconds) || gameSeconds <= 0f ? 0 : Math.Max(1, (int)MathF.Ceiling(gameSeconds / FrameTime - 1e-4f));

    /// <summary>Focus to or from the app, as a window manager would report it.</summary>
    public static void Focus(bool hasFocus) => Instance.SetFocus(hasFocus);

    // ---- scripted input ---------------------------------------------------------------------

    public static void PointerDown(Vector2 position)
    {
        InputFeed.SetMouse(position);
        InputFeed.SetMouseButton(0, true);
    }

    public static void PointerUp(Vector2 position)
    {
        InputFeed.SetMouse(position);
        InputFeed.SetMouseButton(0, false);
    }

    public static void PointerUp() => InputFeed.SetMouseButton(0, false);

    public static void PointerMove(Vector2 position) => InputFeed.SetMouse(position);

    /// <summary>A click: pointer down for one frame, up the next, then one more frame so the release is seen.</summary>
    public static void Tap(Vector2 position)
    {
        PointerDown(position);
        Step();
        PointerUp(position);
        Step();
    }

    public static void Key(KeyCode key, bool down) => InputFeed.SetKey(key, down);

    /// <summary>A key press: down for one frame, then up, then one more frame so the release is seen.</summary>
    public static void Press(KeyCode key)
    {
        Key(key, true);
        Step();
        Key(key, false);
        Step();
    }

    public static void Stick(Vector2 value) => InputFeed.SetGamepadStick(value);

    public static void Type(string text) => InputFeed.TypeText(text);

    // Scripted input goes straight into the feed when the script calls; nothing to pump.
    protected override void PumpInput() { }

    protected override float NextDelta() => nextDelta;

    // Headless the screen keeps whatever size was set (540x960 after a reset).
    protected override void UpdateScreen() { }
}
