namespace Snackhouse.Engine;

/// <summary>
/// Base of the widgets the player presses. It tints its <see cref="targetGraphic"/> by state
/// (normal, highlighted, pressed, disabled) and shrinks slightly while pressed
/// (<see cref="pressedScale"/>, applied when drawing, so scale tweens on the node are untouched).
/// A widget is interactable when <see cref="interactable"/> is set and no canvas group above forbids it.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    /// <summary>Scale of the widget's drawing while it is held down (1 = none).</summary>
    public float pressedScale = 0.94f;

    internal bool isPointerDown, isPointerInside;

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>True when presses on the widget do something.</summary>
    public bool IsInteractable() => interactable && UITree.GroupsAllowInteraction(transform);

    /// <summary>True while the pointer holds the widget down over it.</summary>
    public bool isPressed => isPointerDown && isPointerInside && IsInteractable();

    /// <summary>The scale the painter applies to the widget's subtree this frame.</summary>
    public float currentPressScale => isPressed ? pressedScale : 1f;

    /// <summary>The tint of the current state.</summary>
    public Color currentTint
    {
        get
        {
            Color c = !IsInteractable() ? colors.disabledColor
                : isPressed ? colors.pressedColor
                : isPointerInside ? colors.highlightedColor
                : colors.normalColor;
            return c * colors.colorMultiplier;
        }
    }

    protected internal override void Awake()
    {
        targetGraphic ??= gameObject.GetComponent<Graphic>();
    }

    protected internal override void OnDisable()
    {
        isPointerDown = isPointerInside = false;
        if (targetGraphic is not null) targetGraphic.stateTint = Color.white;
    }

    protected internal override void LateUpdate()
    {
        if (targetGraphic is not null) targetGraphic.stateTint = currentTint;
    }

    public virtual void OnPointerDown(PointerEventData eventData) { isPointerDown = true; isPointerInside = true; }
    public virtual void OnPointerUp(PointerEventData eventData) => isPointerDown = false;
    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;
    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;
}
