using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// Keyboard, mouse and gamepad state for the current frame. Edges (Down/Up) hold for exactly one
/// frame; they are worked out by <see cref="InputSystem"/> at the start of each frame from what the
/// backend fed through <see cref="InputFeed"/> since the last one.
/// </summary>
public static class Input
{
    public const int MouseButtonCount = 3;
    internal const int KeyCount = (int)KeyCode.PageDown + 1;

    // Held state as the game sees it this frame, and the edges of this frame.
    internal static readonly bool[] held = new bool[KeyCount];
    internal static readonly bool[] down = new bool[KeyCount];
    internal static readonly bool[] up = new bool[KeyCount];
    internal static readonly bool[] mouseHeld = new bool[MouseButtonCount];
    internal static readonly bool[] mouseDown = new bool[MouseButtonCount];
    internal static readonly bool[] mouseUp = new bool[MouseButtonCount];

    public static bool GetKey(KeyCode key) => Valid(key) && held[(int)key];
    public static bool GetKeyDown(KeyCode key) => Valid(key) && down[(int)key];
    public static bool GetKeyUp(KeyCode key) => Valid(key) && up[(int)key];

    /// <summary>Pointer position in pixels, origin top-left.</summary>
    public static Vector2 mousePosition { get; internal set; }
    public static bool GetMouseButton(int button) => (uint)button < MouseButtonCount && mouseHeld[button];
    public static bool GetMouseButtonDown(int button) => (uint)button < MouseButtonCount && mouseDown[button];
    public static bool GetMouseButtonUp(int button) => (uint)button < MouseButtonCount && mouseUp[button];

    /// <summary>Wheel movement during the last frame.</summary>
    public static Vector2 mouseScrollDelta { get; internal set; }
    /// <summary>Left stick, each axis in -1..1.</summary>
    public static Vector2 gamepadLeftStick { get; internal set; }
    /// <summary>True in the frame any key or mouse button went down.</summary>
    public static bool anyKeyDown { get; internal set; }
    /// <summary>Characters typed during the last frame.</summary>
    public static string inputString { get; internal set; } = "";

    static bool Valid(KeyCode key) => key > KeyCode.None && (int)key < KeyCount;

    /// <summary>Clears everything the game sees and everything queued.</summary>
    public static void Reset()
    {
        Array.Clear(held); Array.Clear(down); Array.Clear(up);
        Array.Clear(mouseHeld); Array.Clear(mouseDown); Array.Clear(mouseUp);
        mousePosition = Vector2.Zero;
        mouseScrollDelta = Vector2.Zero;
        gamepadLeftStick = Vector2.Zero;
        anyKeyDown = false;
        inputString = "";
        InputFeed.Clear();
    }
}
