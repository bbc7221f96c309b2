namespace Snackhouse.Engine;

/// <summary>Implemented by a behaviour on a UI object (or above the graphic that was hit) to receive OnPointerClick.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
