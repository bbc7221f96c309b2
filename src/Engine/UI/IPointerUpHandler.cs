namespace Snackhouse.Engine;

/// <summary>Implemented by a behaviour on a UI object (or above the graphic that was hit) to receive OnPointerUp.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
