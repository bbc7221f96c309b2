namespace Snackhouse.Game.MyUI;

/// <summary>
/// The screen after a lost level: a banner with the level's title and the RETRY button, which
/// counts a restart and loads the same level's scene again.
/// </summary>
public class LosePanel : PanelBase
{
    // Bound widgets, filled by GetBindComponents.
#pragma warning disable CS0649
    [NonSerialized] Image? m_Img_lose;
    [NonSerialized] Button? m_Btn_RePlay;
    [NonSerialized] Text? m_Txt_Title;
#pragma warning restore CS0649

    [NonSerialized] bool restarting;

    /// <summary>The title shown, "Level N failed" for the level just lost.</summary>
    public string TitleText { get; private set; } = "";

    /// <summary>The title's key in the translation table; {0} is the level number.</summary>
    public const string TitleKey = "LosePanel_Title";

    public Image? Banner => m_Img_lose;
    public Button? ReplayButton => m_Btn_RePlay;
    public Text? TitleLabel => m_Txt_Title;

    protected override void OnCreate()
    {
        m_Btn_RePlay?.onClick.AddListener(RePlay);
        MainButtons.Mark(m_Btn_RePlay);
    }

    protected override void Entered()
    {
        restarting = false;
        TitleText = LocalizedText.Show(m_Txt_Title, TitleKey, LevelScenes.level.Value);
        SetShown(m_Btn_RePlay, true);
        LevelScenes.LevelFailedEvent();
    }

    protected override void Exited() => Time.timeScale = 1f;

    /// <summary>
    /// The RETRY button: a restart for analytics, then the same level's scene loads again. Acts once
    /// per showing; when the scene cannot be loaded the button works again.
    /// </summary>
    public void RePlay()
    {
        if (restarting || !gameObject.activeInHierarchy) return;
        restarting = true;
        LevelScenes.LevelRestartEvent();
        LevelScenes.LoadScene();
        restarting = LevelScenes.isLoadLevel;
    }
}
