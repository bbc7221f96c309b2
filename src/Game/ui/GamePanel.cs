using System.Globalization;

namespace Snackhouse.Game.MyUI;

/// <summary>
/// The gameplay panel. For now its start screen and play step: the start screen is up until the
/// player presses play (Space, Enter or a click), which starts the level and shows the joystick.
/// It keeps the level and clock texts ready for the HUD widgets.
/// </summary>
public class GamePanel : Behaviour, BasePanel
{
    // Bound widgets, filled by GetBindComponents.
#pragma warning disable CS0649
    [NonSerialized] RectTransform? m_Trans_Start;
    [NonSerialized] RectTransform? m_Trans_Play;
#pragma warning restore CS0649

    [NonSerialized] int shownSeconds = int.MinValue;
    [NonSerialized] int shownLevel = int.MinValue;

    /// <summary>"Level N" for the level reached.</summary>
    public string LevelText { get; private set; } = "";
    /// <summary>The clock as m:ss from the level's time left.</summary>
    public string ClockText { get; private set; } = "";
    /// <summary>True while the start screen waits for play.</summary>
    public bool IsStartScreen { get; private set; }

    public RectTransform? StartScreen => m_Trans_Start;
    public RectTransform? PlayButton => m_Trans_Play;

    public Transform trans => transform;

    protected override void Awake() => UIBinder.GetBindComponents(this, transform);

    public void OnEnter()
    {
        gameObject.SetActive(true);
        var gm = GameManager.Current;
        IsStartScreen = gm is null || gm.GameSpeed == 0f;
        m_Trans_Start?.gameObject.SetActive(IsStartScreen);
        Refresh();
    }

    public void OnExit() => gameObject.SetActive(false);
    public void OnPause() { }
    public void OnResume() { }

    /// <summary>The play button: starts the level and shows the joystick.</summary>
    public void Play()
    {
        var gm = GameManager.Current;
        if (!IsStartScreen || gm is null) return;
        IsStartScreen = false;
        m_Trans_Start?.gameObject.SetActive(false);
        gm.GameStart();
        JoystickPanel.Instance.SetShown(true);
    }

    protected override void Update()
    {
        if (IsStartScreen && (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Return) || Input.GetMouseButtonDown(0)))
            Play();
        Refresh();
    }

    // Texts are rebuilt only when the whole second or the level changes.
    void Refresh()
    {
        int lv = LevelScenes.level.Value;
        if (lv != shownLevel)
        {
            shownLevel = lv;
            LevelText = "Level " + lv.ToString(CultureInfo.InvariantCulture);
        }
        var gm = GameManager.Current;
        int secs = gm is null ? 0 : (int)MathF.Ceiling(MathF.Max(0f, gm.NowTime.Value));
        if (secs != shownSeconds)
        {
            shownSeconds = secs;
            ClockText = (secs / 60).ToString(CultureInfo.InvariantCulture) + ":" + (secs % 60).ToString("00", CultureInfo.InvariantCulture);
        }
    }
}
