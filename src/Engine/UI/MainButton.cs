using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// Marks a screen's main button (PLAY, NEXT, RETRY): Enter or Space presses it, as a click would.
/// Put it on the button's object (in the panel prefab or from the panel's code). Only a main button
/// that a click at its centre would reach is pressed, so one covered by another panel or an
/// advert is left alone; with several, the topmost wins. Enter with Alt held is the full-screen
/// toggle, and nothing is pressed while an input field has the keyboard.
/// </summary>
public sealed class MainButton : Behaviour
{
    static readonly List<MainButton> live = new();

    static MainButton() => ResetRegistry.Register(typeof(MainButton), static () => live.Clear());

    protected internal override void OnEnable() => live.Add(this);
    protected internal override void OnDisable() => live.Remove(this);

    /// <summary>Enter or Space went down this frame (and belongs to the main button).</summary>
    internal static bool KeyPressed() =>
        (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Return) && !Input.GetKey(KeyCode.LeftAlt) && !Input.GetKey(KeyCode.RightAlt))
        && InputField.focused is null;

    /// <summary>Presses the main button a click could reach now; false when there is none.</summary>
    internal static bool PressReachable(EventSystem events)
    {
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var mb = live[i];
            if (!mb.isActiveAndEnabled || mb.transform is not RectTransform rt) continue;
            var button = mb.GetComponent<Button>();
            if (button is null || !button.isActiveAndEnabled || !button.IsInteractable()) continue;
            rt.GetWorldCorners(out var a, out var b, out var c, out var d);
            var centre = (a + b + c + d) * 0.25f;
            var hit = events.Raycast(centre);
            if (UITree.FindHandlerObject<IPointerClickHandler>(hit?.gameObject) != mb.gameObject) continue;
            button.onClick.Invoke();
            return true;
        }
        return false;
    }
}
