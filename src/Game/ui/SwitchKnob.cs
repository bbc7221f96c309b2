namespace Snackhouse.Game;

/// <summary>
/// The knob of an on/off switch: sits at the right end while the toggle on the same node is on,
/// at the left end while it is off.
/// </summary>
public class SwitchKnob : Behaviour
{
    public RectTransform? knob;
    /// <summary>Distance of the knob from the track's middle, in canvas units.</summary>
    public float travel = 27f;

    [NonSerialized] Toggle? toggle;

    protected override void Awake() => toggle = GetComponent<Toggle>();

    protected override void LateUpdate()
    {
        if (toggle is null || knob is null) return;
        float x = toggle.isOn ? travel : -travel;
        if (knob.anchoredPosition.X != x) knob.anchoredPosition = new Vector2(x, knob.anchoredPosition.Y);
    }
}
