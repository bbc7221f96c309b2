using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// The virtual joystick. A press inside its area (the lower <see cref="activeAreaFraction"/> of it)
/// brings the base (<see cref="background"/>) to the press point; the handle follows the pointer
/// within <see cref="radius"/>. <see cref="value"/> lies in the unit circle, y up. While held (or
/// while the keyboard or gamepad push it) <see cref="onValueChanged"/> is called every frame with the
/// value, and once with zero when it is let go. WASD, the arrow keys and the gamepad's left stick
/// drive it while no pointer does (not while a text field is being edited).
/// </summary>
public sealed class Joystick : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The base ring; moved to the press point.</summary>
    public RectTransform? background;
    /// <summary>The knob, a child of the base anchored at its centre.</summary>
    public RectTransform? handle;
    /// <summary>How far the handle travels from the centre, in canvas units.</summary>
    public float radius = 140f;
    /// <summary>Presses count only in this lower fraction of the area (1 = the whole area).</summary>
    public float activeAreaFraction = 1f;
    /// <summary>Move the base to the press point (else it stays put).</summary>
    public bool followPress = true;
    /// <summary>Hide the base while nothing drives the joystick.</summary>
    public bool hideWhenIdle;
    public bool keyboardInput = true;
    public bool gamepadInput = true;
    /// <summary>Stick values shorter than this count as zero.</summary>
    public float gamepadDeadZone = 0.15f;

    public UIEvent<Vector2> onValueChanged { get; } = new();

    public Vector2 value { get; private set; }
    public Vector2 Direction => value;
    public float Horizontal => value.X;
    public float Vertical => value.Y;
    /// <summary>True while a pointer holds the joystick.</summary>
    public bool isPressed { get; private set; }

    Vector2 restPosition;
    bool restKnown;
    bool wasDriven;

    RectTransform? Area => transform as RectTransform;

    protected internal override void Start()
    {
        RememberRest();
        if (hideWhenIdle && background is not null) background.gameObject.SetActive(false);
    }

    void RememberRest()
    {
        if (restKnown || background is null) return;
        restPosition = background.anchoredPosition;
        restKnown = true;
    }

    protected internal override void OnDisable() => Release(notify: value != Vector2.Zero);

    public void OnPointerDown(PointerEventData e)
    {
        if (Area is not RectTransform area) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.position, out var local)) return;
        var r = area.rect;
        if (r.height > 0 && (local.Y - r.yMin) / r.height > Math.Clamp(activeAreaFraction, 0f, 1f)) return;
        RememberRest();
        isPressed = true;
        if (background is not null)
        {
            if (hideWhenIdle) background.gameObject.SetActive(true);
            if (followPress && background.parent == area)
            {
                // Put the base's centre under the pointer, whatever its anchors.
                var lp = background.localPosition;
                var bp = background.rect;
                var centre = new Vector2(lp.X + bp.center.X, lp.Y + bp.center.Y);
                background.anchoredPosition += local - centre;
            }
        }
        Track(e.position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!isPressed) return;
        Release(notify: true);
    }

    void Release(bool notify)
    {
        isPressed = false;
        if (background is not null)
        {
            if (restKnown && followPress) background.anchoredPosition = restPosition;
            if (hideWhenIdle) background.gameObject.SetActive(false);
        }
        SetValue(Vector2.Zero);
        if (notify && wasDriven) onValueChanged.Invoke(Vector2.Zero);
        wasDriven = false;
    }

    protected internal override void Update()
    {
        if (isPressed)
        {
            var es = EventSystem.current;
            if (es is not null) Track(es.pointerData.position);
            wasDriven = true;
            onValueChanged.Invoke(value);
            return;
        }
        var v = Vector2.Zero;
        if (keyboardInput && InputField.focused is null) v = KeyboardValue();
        if (v == Vector2.Zero && gamepadInput)
        {
            var s = Input.gamepadLeftStick;
            if (s.Length() >= gamepadDeadZone) v = ClampUnit(s);
        }
        if (v != Vector2.Zero)
        {
            SetValue(v);
            wasDriven = true;
            onValueChanged.Invoke(value);
        }
        else if (wasDriven)
        {
            SetValue(Vector2.Zero);
            wasDriven = false;
            onValueChanged.Invoke(Vector2.Zero);
        }
    }

    static Vector2 KeyboardValue()
    {
        float x = 0, y = 0;
        if (Input.GetKey(KeyCode.D) || Input.GetKey(KeyCode.RightArrow)) x += 1;
        if (Input.GetKey(KeyCode.A) || Input.GetKey(KeyCode.LeftArrow)) x -= 1;
        if (Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.UpArrow)) y += 1;
        if (Input.GetKey(KeyCode.S) || Input.GetKey(KeyCode.DownArrow)) y -= 1;
        return ClampUnit(new Vector2(x, y));
    }

    static Vector2 ClampUnit(Vector2 v)
    {
        float l = v.Length();
        return l > 1f ? v / l : v;
    }

    void Track(Vector2 screenPoint)
    {
        if (background is null || radius <= 0) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(background, screenPoint, out var local)) return;
        var centre = background.rect.center;
        SetValue(ClampUnit((local - centre) / radius));
    }

    void SetValue(Vector2 v)
    {
        value = v;
        if (handle is not null) handle.anchoredPosition = v * radius;
    }
}
