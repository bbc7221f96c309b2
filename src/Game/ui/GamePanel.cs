using System.Globalization;

namespace Snackhouse.Game.MyUI;

/// <summary>
/// The gameplay panel. For now its start screen and play step: the start screen is up until the
/// player presses the play button (or Space / Enter), which starts the level and shows the
/// joystick; the level number and the clock (from the level's time left) are shown at the top.
/// </summary>
public class GamePanel : Behaviour, BasePanel
{
    // Bound widgets, filled by GetBindComponents.
#pragma warning disable CS0649
    [NonSerialized] RectTransform? m_Trans_Start;
    [NonSerialized] RectTransform? m_Trans_Play;
    [NonSerialized] Button? m_Btn_Play;
    [NonSerialized] Text? m_Txt_Level;
    [NonSerialized] Text? m_Txt_Time;
#pragma warning restore CS0649

    [NonSerialized] int shownSeconds = int.MinValue;
    [NonSerialized] bool startViewPending;
    [NonSerialized] int shownLevel = int.MinValue;

    /// <summary>"Level N" for the level reached.</summary>
    public string LevelText { get; private set; } = "";
    /// <summary>The clock as m:ss from the level's time left.</summary>
    public string ClockText { get; private set; } = "";
    /// <summary>True while the start screen waits for play.</summary>
    public bool IsStartScreen { get; private set; }

    public RectTransform? StartScreen => m_Trans_Start;
    public RectTransform? PlayButtonRect => m_Trans_Play;
    public Button? PlayButton => m_Btn_Play;
    public Text? LevelLabel => m_Txt_Level;
    public Text? TimeLabel => m_Txt_Time;

    public Transform trans => transform;

    protected override void Awake()
    {
        UIBinder.GetBindComponents(this, transform);
        m_Btn_Play?.onClick.AddListener(Play);
        MainButtons.Mark(m_Btn_Play);
    }

    public void OnEnter()
    {
        gameObject.SetActive(true);
        var gm = GameManager.Current;
        IsStartScreen = gm is null || gm.GameSpeed == 0f;
        m_Trans_Start?.gameObject.SetActive(IsStartScreen);
        // Above the first level the start screen shows the room wide; play zooms back in. The
        // level's camera rig may wake after this panel, so the zoom starts once it is there.
        startViewPending = IsStartScreen && LevelScenes.level.Value > 1;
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
        if (startViewPending && FllowObject.Get(0) is not null)
        {
            startViewPending = false;
            if (IsStartScreen) FllowObject.StartView();
        }
        Refresh();
    }

    static string[]? clockStrings;

    /// <summary>m:ss for whole seconds; the first ten minutes are made once, so the running clock costs nothing.</summary>
    static string ClockString(int secs)
    {
        var table = clockStrings ??= MakeClockStrings(600);
        return (uint)secs < (uint)table.Length ? table[secs] : Format(secs);
    }

    static string[] MakeClockStrings(int count)
    {
        var t = new string[count];
        for (int i = 0; i < count; i++) t[i] = Format(i);
        return t;
    }

    static string Format(int secs) =>
        (secs / 60).ToString(CultureInfo.InvariantCulture) + ":" + (secs % 60).ToString("00", CultureInfo.InvariantCulture);

    // Texts are rebuilt only when the whole second or the level changes.
    void Refresh()
    {
        int lv = LevelScenes.level.Value;
        if (lv != shownLevel)
        {
            shownLevel = lv;
            LevelText = "Level " + lv.ToString(CultureInfo.InvariantCulture);
            if (m_Txt_Level is not null) m_Txt_Level.text = LevelText;
        }
        var gm = GameManager.Current;
        int secs = gm is null ? 0 : (int)MathF.Ceiling(MathF.Max(0f, gm.NowTime.Value));
        if (secs != shownSeconds)
        {
            shownSeconds = secs;
            ClockText = ClockString(secs);
            if (m_Txt_Time is not null) m_Txt_Time.text = ClockText;
        }
    }
}
