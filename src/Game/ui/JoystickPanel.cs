namespace Snackhouse.Game;

/// <summary>
/// The layer that carries the virtual joystick. Pushed first in every level and shown only while the
/// level is played; the level controller, the gameplay panel and the podium show and hide its node directly.
/// </summary>
public class JoystickPanel : Singleton<JoystickPanel>, BasePanel
{
    [NonSerialized] Joystick? m_joystick;

    /// <summary>
    /// The panel of the panel stack (made on first use). The panel is usually hidden, and a hidden
    /// object is not found by a scene search, so it is reached through the stack's table.
    /// </summary>
    public static new JoystickPanel Instance =>
        UIPanelManager.Instance.GetPanel(UIPanelType.JoystickPanel) as JoystickPanel ?? Singleton<JoystickPanel>.Instance;

    /// <summary>The joystick widget on the panel's first child node, looked up once and then remembered.</summary>
    public Joystick? joystick
    {
        get
        {
            if (m_joystick is null && transform.childCount > 0) m_joystick = transform.GetChild(0).gameObject.GetComponent<Joystick>();
            return m_joystick;
        }
        set => m_joystick = value;
    }

    public Transform trans => transform;

    // The local player's steering listens through the hook, which outlives characters and levels.
    protected override void Awake()
    {
        base.Awake();
        JoystickHook.Connect(joystick);
    }

    public void OnEnter() => gameObject.SetActive(true);
    public void OnExit() => gameObject.SetActive(false);
    public void OnPause() { }
    public void OnResume() { }

    /// <summary>Shows or hides the panel's node (outside the stack).</summary>
    public void SetShown(bool shown) => gameObject.SetActive(shown);

    /// <summary>Hides the joystick layer if one was ever made; never makes one.</summary>
    public static void HideIfAny()
    {
        if (UIPanelManager.Existing?.GetPanelIfMade(UIPanelType.JoystickPanel) is JoystickPanel p) p.SetShown(false);
    }
}
