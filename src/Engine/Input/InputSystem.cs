namespace Snackhouse.Engine;

/// <summary>
/// Turns the raw input fed since the last frame into this frame's state. Each key or button gets
/// at most one edge per frame: a press and release inside one frame shows as Down this frame and
/// Up the next, so neither is lost.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    public override int Order => SystemOrder.Input;

    readonly bool[] keyTouched = new bool[Input.KeyCount];
    readonly bool[] mouseTouched = new bool[Input.MouseButtonCount];
    readonly List<InputFeed.ButtonEvent> carried = new(32);

    public override void EarlyUpdate()
    {
        Array.Clear(Input.down); Array.Clear(Input.up);
        Array.Clear(Input.mouseDown); Array.Clear(Input.mouseUp);
        Array.Clear(keyTouched); Array.Clear(mouseTouched);
        bool any = false;

        lock (InputFeed.Gate)
        {
            var events = InputFeed.pending;
            carried.Clear();
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                bool[] touched = e.mouse ? mouseTouched : keyTouched;
                if (touched[e.index]) { carried.Add(e); continue; } // second edge: next frame
                bool[] heldArr = e.mouse ? Input.mouseHeld : Input.held;
                if (heldArr[e.index] == e.down) continue;
                touched[e.index] = true;
                heldArr[e.index] = e.down;
                if (e.down)
                {
                    (e.mouse ? Input.mouseDown : Input.down)[e.index] = true;
                    any = true;
                }
                else (e.mouse ? Input.mouseUp : Input.up)[e.index] = true;
            }
            events.Clear();
            events.AddRange(carried);

            Input.mousePosition = InputFeed.mouse;
            Input.mouseScrollDelta = InputFeed.scroll;
            InputFeed.scroll = default;
            Input.gamepadLeftStick = InputFeed.stick;
            Input.inputString = InputFeed.typed.Length == 0 ? "" : InputFeed.typed.ToString();
            InputFeed.typed.Clear();
        }
        Input.anyKeyDown = any;
    }
}
