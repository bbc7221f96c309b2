namespace Snackhouse.Engine;

/// <summary>
/// Base of everything a canvas draws. <see cref="raycastTarget"/> graphics take pointer presses
/// (and block what lies under them); the press goes to the nearest handler on the object or above it.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    /// <summary>Tint and scale a widget state adds on top of <see cref="color"/> (pressed, disabled); set by <see cref="Selectable"/>.</summary>
    internal Color stateTint = Color.white;

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>The nearest canvas above (or on) this object, or null.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>Colour as drawn this frame: own colour times the widget state's tint (canvas groups apply on top).</summary>
    public Color drawColor => color * stateTint;

    /// <summary>Size the graphic would like to have, for layout groups and fitters.</summary>
    public virtual float preferredWidth => 0f;
    public virtual float preferredHeight => 0f;

    /// <summary>Resizes the node to the graphic's natural size.</summary>
    public virtual void SetNativeSize() { }

    /// <summary>True when the point (canvas world space) counts as on this graphic; images may refine it.</summary>
    public virtual bool IsRaycastLocationValid(System.Numerics.Vector2 worldPoint) => true;
}
