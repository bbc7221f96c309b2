using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Snackhouse.Engine.RaylibBackend;

/// <summary>
/// Reads raylib's keyboard, mouse, text and first gamepad once per frame and reports the changes to
/// <see cref="InputFeed"/>. Keys pressed and released within one frame (a quick tap, a key sent by a
/// script) are caught from raylib's press queue and fed as a press followed by a release.
/// </summary>
internal sealed class WindowInput
{
    /// <summary>Stick travel below this reads as centred (worn pads drift).</summary>
    public const float StickDeadZone = 0.15f;

    static readonly (KeyCode code, KeyboardKey key)[] keys = BuildKeyTable();
    readonly KeyCode[] byRaylib = BuildReverse();
    readonly bool[] padKeys = new bool[PadButtons.Length];
    readonly StringBuilder typed = new(16);
    bool padSeen;

    /// <summary>F11 or Alt+Enter went down since the host last cleared this (quick taps included).</summary>
    public bool FullScreenToggled;

    // The first gamepad's buttons, as the keys the game already answers to.
    static readonly (GamepadButton button, KeyCode key)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, KeyCode.Return),
        (GamepadButton.RightFaceRight, KeyCode.Escape),
        (GamepadButton.MiddleRight, KeyCode.Escape),
        (GamepadButton.LeftFaceUp, KeyCode.UpArrow),
        (GamepadButton.LeftFaceDown, KeyCode.DownArrow),
        (GamepadButton.LeftFaceLeft, KeyCode.LeftArrow),
        (GamepadButton.LeftFaceRight, KeyCode.RightArrow),
    };

    /// <summary>Reports this frame's input; without the focus only the pointer's position (for hovering).</summary>
    public void Pump(bool focused)
    {
        var mouse = Raylib.GetMousePosition();
        InputFeed.SetMouse(ToGamePixels(mouse, new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), new Vector2(Screen.width, Screen.height)));
        if (!focused)
        {
            // Drain what raylib queued so it does not arrive when the focus comes back.
            while (Raylib.GetKeyPressed() != 0) { }
            while (Raylib.GetCharPressed() != 0) { }
            return;
        }

        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || alt && Raylib.IsKeyPressed(KeyboardKey.Enter)) FullScreenToggled = true;
        // Quick taps first: a key in the press queue that is already up again gets its press now.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if ((uint)k >= (uint)byRaylib.Length) continue;
            var code = byRaylib[k];
            if (code == KeyCode.None || Raylib.IsKeyDown((KeyboardKey)k)) continue;
            if (code == KeyCode.F11 || alt && code == KeyCode.Return) FullScreenToggled = true;
            InputFeed.SetKey(code, true);
            InputFeed.SetKey(code, false);
        }
        PumpGamepad();
        for (int i = 0; i < keys.Length; i++) InputFeed.SetKey(keys[i].code, Raylib.IsKeyDown(keys[i].key) || PadHolds(keys[i].code));

        InputFeed.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        InputFeed.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        InputFeed.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) InputFeed.SetScroll(wheel);

        int c = Raylib.GetCharPressed();
        if (c != 0)
        {
            typed.Clear();
            for (; c != 0; c = Raylib.GetCharPressed())
                if (c >= 32 && c != 127) typed.Append(char.ConvertFromUtf32(c));
            InputFeed.TypeText(typed.ToString());
        }
    }

    void PumpGamepad()
    {
        if (!Raylib.IsGamepadAvailable(0))
        {
            // A pad pulled out mid-game lets go of everything it held.
            if (padSeen)
            {
                padSeen = false;
                InputFeed.SetGamepadStick(Vector2.Zero);
                Array.Clear(padKeys);
            }
            return;
        }
        padSeen = true;
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        InputFeed.SetGamepadStick(stick.Length() < StickDeadZone ? Vector2.Zero : stick);
        // A pad button and its key share one game key: the key stays down while either holds it.
        for (int i = 0; i < PadButtons.Length; i++) padKeys[i] = Raylib.IsGamepadButtonDown(0, PadButtons[i].button);
    }

    /// <summary>
    /// Window coordinates to the game's pixel space: the same unless the drawing surface differs in
    /// size from the window (a high-density display), then scaled per axis.
    /// </summary>
    public static Vector2 ToGamePixels(Vector2 window, Vector2 windowSize, Vector2 gameSize)
    {
        if (windowSize.X <= 0 || windowSize.Y <= 0) return window;
        return new Vector2(window.X * gameSize.X / windowSize.X, window.Y * gameSize.Y / windowSize.Y);
    }

    bool PadHolds(KeyCode key)
    {
        for (int i = 0; i < PadButtons.Length; i++)
            if (padKeys[i] && PadButtons[i].key == key) return true;
        return false;
    }

    static (KeyCode, KeyboardKey)[] BuildKeyTable()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (var k = KeyCode.A; k <= KeyCode.Z; k++) list.Add((k, KeyboardKey.A + (k - KeyCode.A)));
        for (var k = KeyCode.Alpha0; k <= KeyCode.Alpha9; k++) list.Add((k, KeyboardKey.Zero + (k - KeyCode.Alpha0)));
        for (var k = KeyCode.F1; k <= KeyCode.F12; k++) list.Add((k, KeyboardKey.F1 + (k - KeyCode.F1)));
        list.AddRange(new[]
        {
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.BackQuote, KeyboardKey.Grave), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
        });
        return list.ToArray();
    }

    static KeyCode[] BuildReverse()
    {
        var table = new KeyCode[512];
        foreach (var (code, key) in keys) if ((int)key < table.Length) table[(int)key] = code;
        return table;
    }
}
