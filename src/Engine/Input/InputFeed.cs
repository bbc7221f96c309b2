using System.Numerics;
using System.Text;

namespace Snackhouse.Engine;

/// <summary>
/// The writing side of <see cref="Input"/>: the window backend and the headless host report raw
/// state changes here whenever they see them; the game reads the result next frame.
/// Call from the main thread (the first call registers <see cref="InputSystem"/> with the world).
/// </summary>
public static class InputFeed
{
    internal struct ButtonEvent
    {
        public int index;      // key code, or mouse button
        public bool mouse;
        public bool down;
    }

    static readonly object gate = new();
    internal static readonly List<ButtonEvent> pending = new(32);
    internal static readonly StringBuilder typed = new();
    internal static Vector2 mouse, scroll, stick;
    internal static readonly bool[] rawKeys = new bool[Input.KeyCount];
    internal static readonly bool[] rawMouse = new bool[Input.MouseButtonCount];

    internal static object Gate => gate;

    public static void SetKey(KeyCode key, bool down)
    {
        if (key <= KeyCode.None || (int)key >= Input.KeyCount) return;
        lock (gate)
        {
            if (rawKeys[(int)key] == down) return; // repeats are not edges
            rawKeys[(int)key] = down;
            pending.Add(new ButtonEvent { index = (int)key, down = down });
        }
        EnsureSystem();
    }

    public static void SetMouse(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        lock (gate) mouse = position;
        EnsureSystem();
    }

    public static void SetMouseButton(int button, bool down)
    {
        if ((uint)button >= Input.MouseButtonCount) return;
        lock (gate)
        {
            if (rawMouse[button] == down) return;
            rawMouse[button] = down;
            pending.Add(new ButtonEvent { index = button, mouse = true, down = down });
        }
        EnsureSystem();
    }

    /// <summary>Adds wheel movement; everything added before the next frame is that frame's delta.</summary>
    public static void SetScroll(Vector2 delta)
    {
        if (!float.IsFinite(delta.X) || !float.IsFinite(delta.Y)) return;
        lock (gate) scroll += delta;
        EnsureSystem();
    }

    public static void SetGamepadStick(Vector2 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) value = Vector2.Zero;
        lock (gate) stick = Vector2.Clamp(value, -Vector2.One, Vector2.One);
        EnsureSystem();
    }

    public static void TypeText(string s)
    {
        if (string.IsNullOrEmpty(s)) return;
        lock (gate) typed.Append(s);
        EnsureSystem();
    }

    /// <summary>Releases every held key and button and centres the stick (focus lost: nothing may stay held).</summary>
    public static void ReleaseAll()
    {
        lock (gate)
        {
            for (int k = 0; k < rawKeys.Length; k++)
                if (rawKeys[k]) { rawKeys[k] = false; pending.Add(new ButtonEvent { index = k, down = false }); }
            for (int b = 0; b < rawMouse.Length; b++)
                if (rawMouse[b]) { rawMouse[b] = false; pending.Add(new ButtonEvent { index = b, mouse = true, down = false }); }
            stick = Vector2.Zero;
        }
    }

    // Feeding input implies someone wants it read: make sure the frame loop has the system.
    static void EnsureSystem() => World.GetSystem<InputSystem>();

    internal static void Clear()
    {
        lock (gate)
        {
            pending.Clear();
            typed.Clear();
            mouse = scroll = stick = Vector2.Zero;
            Array.Clear(rawKeys);
            Array.Clear(rawMouse);
        }
    }
}
