namespace Snackhouse.Engine;

/// <summary>A press-and-release on the button (without dragging away) invokes <see cref="onClick"/>, when interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick { get; } = new();

    /// <summary>Raised for every button that is clicked, before its own listeners (for a click sound).</summary>
    public static event Action<Button>? AnyClicked;

    public void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>Clicks the button as a press would: nothing when it is hidden or not interactable.</summary>
    public void Click()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        AnyClicked?.Invoke(this);
        onClick.Invoke();
    }
}
