namespace Snackhouse.Engine;

/// <summary>Implemented by a behaviour on a UI object (or above the graphic that was hit) to receive OnPointerDown.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
