using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>The state of the pointer handed to UI handlers. Positions are screen pixels with the origin at the lower left.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public int button;
    public bool dragging;
    public bool eligibleForClick;
    public int clickCount;
    /// <summary>The object that took the press (gets up and click), or null.</summary>
    public GameObject? pointerPress;
    /// <summary>The graphic's object that was hit at the press.</summary>
    public GameObject? rawPointerPress;
    /// <summary>The object that takes drags, or null.</summary>
    public GameObject? pointerDrag;
    /// <summary>The object under the pointer this frame.</summary>
    public GameObject? pointerEnter;
    /// <summary>The graphic hit under the pointer this frame.</summary>
    public Graphic? pointerCurrentRaycast;

    internal void Clear()
    {
        position = delta = pressPosition = scrollDelta = Vector2.Zero;
        button = 0; dragging = false; eligibleForClick = false; clickCount = 0;
        pointerPress = rawPointerPress = pointerDrag = pointerEnter = null;
        pointerCurrentRaycast = null;
    }
}
