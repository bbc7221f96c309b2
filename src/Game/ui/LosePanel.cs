namespace Snackhouse.Game.MyUI;

/// <summary>
/// The screen after a lost level: a banner with the level's title and the RETRY button, which
/// counts a restart and loads the same level's scene again.
/// </summary>
public class LosePanel : Behaviour, BasePanel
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

    public Image? Banner => m_Img_lose;
    public Button? ReplayButton => m_Btn_RePlay;
    public Text? TitleLabel => m_Txt_Title;

    public Transform trans => transform;

    protected override void Awake()
    {
        UIBinder.GetBindComponents(this, transform);
        m_Btn_RePlay?.onClick.AddListener(RePlay);
        MainButtons.Mark(m_Btn_RePlay);
        // Made hidden: only entering from the panel stack shows it.
        gameObject.SetActive(false);
    }

    public void OnEnter()
    {
        gameObject.SetActive(true);
        restarting = false;
        TitleText = PanelTexts.ForLevel(PanelTexts.LoseTitle, LevelScenes.level.Value);
        if (m_Txt_Title is not null) m_Txt_Title.text = TitleText;
        m_Btn_RePlay?.gameObject.SetActive(true);
        LevelScenes.LevelFailedEvent();
    }

    public void OnExit()
    {
        gameObject.SetActive(false);
        Time.timeScale = 1f;
    }

    public void OnPause() { }
    public void OnResume() { }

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
