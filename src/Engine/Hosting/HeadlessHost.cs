using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// Runs the engine without a window: fixed 1/60 s frames as fast as the machine allows, with
/// scripted input. Tests, tools and --headless all drive the game through it.
/// </summary>
public static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    /// <summary>
    /// A fresh process state with the given folders, optional seed, a 540x960 screen and the input
    /// system in place. Call <see cref="LoadScene"/> next.
    /// </summary>
    public static void Boot(string dataDir, string? contentDir = null, int? seed = null)
    {
        ResetProcessState();
        DataPaths.Configure(dataDir, contentDir);
        if (seed is int s) Random.InitState(s);
        World.GetSystem<InputSystem>();
    }

    /// <summary>Loads the scene now, not at the next frame.</summary>
    public static void LoadScene(string name) => SceneManager.LoadSceneImmediate(name);

    public static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(FrameTime);
    }

    /// <summary>Steps whole frames until <paramref name="gameSeconds"/> of game time have passed (at least one frame).</summary>
    public static void RunSeconds(float gameSeconds) => Step(FramesFor(gameSeconds));

    public static int FramesFor(float gameSeconds) =>
        !float.IsFinite(gameSeconds) || gameSeconds <= 0f ? 0 : Math.Max(1, (int)MathF.Ceiling(gameSeconds / FrameTime - 1e-4f));

    // ---- input ------------------------------------------------------------------------------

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

    public static void Stick(Vector2 value) => InputFeed.SetGamepadStick(value);

    public static void Type(string text) => InputFeed.TypeText(text);

    /// <summary>
    /// Back to a fresh process: the world reset (raising <see cref="World.OnReset"/>), the store
    /// closed so the next use reads it from disk, default folders, input, screen, resources and
    /// log counters cleared.
    /// </summary>
    public static void ResetProcessState()
    {
        World.Reset();
        DataPaths.Reset();
        Screen.Reset();
        Log.ResetCounters();
    }
}
