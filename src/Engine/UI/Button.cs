namespace Snackhouse.Engine;

/// <summary>A press-and-release on the button (without dragging away) invokes <see cref="onClick"/>, when interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}
