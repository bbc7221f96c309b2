namespace Snackhouse.Engine;

/// <summary>Implemented by a behaviour on a UI object (or above the graphic that was hit) to receive OnScroll.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
