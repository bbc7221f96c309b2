namespace Snackhouse.Engine;

/// <summary>Implemented by a behaviour on a UI object (or above the graphic that was hit) to receive OnEndDrag.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
