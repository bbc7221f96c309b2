namespace Snackhouse.Engine;

/// <summary>Implemented by a behaviour on a UI object (or above the graphic that was hit) to receive OnDrag.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
