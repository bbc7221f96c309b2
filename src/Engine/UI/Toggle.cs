/*
 * Clicks and the isOn setter both end in Set, which stores the state, has the group switch the
 * others off, refreshes the graphic and then notifies. The toggle is registered with its group
 * only while active and enabled, so a disabled one neither takes part in the exclusion nor is held
 * on by it. OnEnable applies the exclusion again without calling listeners.
 */
namespace Snackhouse.Engine;

/// <summary>An on/off switch: a click flips <see cref="isOn"/>; <see cref="graphic"/> (the check mark) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] bool m_IsOn = true;
    public Graphic? graphic;
    ToggleGroup? m_Group;

    public UIEvent<bool> onValueChanged { get; } = new();

    public ToggleGroup? group
    {
        get => m_Group;
        set
        {
            m_Group?.UnregisterToggle(this);
            m_Group = value;
            if (value is not null && isActiveAndEnabled) value.RegisterToggle(this);
            if (value is not null && m_IsOn && isActiveAndEnabled) value.NotifyToggleOn(this);
        }
    }

    public bool isOn
    {
        get => m_IsOn;
        set => Set(value, true);
    }

    /// <summary>Changes the state without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (m_IsOn == value) { UpdateGraphic(); return; }
        // Refuses to switch off the group's last lit toggle. When B replaces A, B's m_IsOn is
        // already true, so IsOnlyOneOn(A) is false and A may go off.
        if (!value && m_Group is not null && !m_Group.allowSwitchOff && m_Group.IsOnlyOneOn(this) && isActiveAndEnabled) return;
        m_IsOn = value;
        if (value && m_Group is not null && isActiveAndEnabled) m_Group.NotifyToggleOn(this, notify);
        UpdateGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    void UpdateGraphic()
    {
        if (graphic is not null) graphic.enabled = m_IsOn;
    }

    protected internal override void OnEnable()
    {
        m_Group?.RegisterToggle(this);
        if (m_IsOn) m_Group?.NotifyToggleOn(this, false);
        UpdateGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        m_Group?.UnregisterToggle(this);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !m_IsOn;
    }
}
