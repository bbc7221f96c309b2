namespace Snackhouse.Game.MyUI;

/// <summary>
/// The screen after a won level: a banner with the level's title and the NEXT button, which goes on
/// to the next level (a freshly drawn scene once the levels loop). The level behind it stays frozen.
/// </summary>
public class WinPanel : Behaviour, BasePanel
{
    // Bound widgets, filled by GetBindComponents.
#pragma warning disable CS0649
    [NonSerialized] Image? m_Img_youwin;
    [NonSerialized] Button? m_Btn_Next;
    [NonSerialized] Text? m_Txt_Title;
#pragma warning restore CS0649

    [NonSerialized] bool leaving;
    [NonSerialized] Timer? completeEvent;

    /// <summary>The title shown, "Level N complete!" for the level just won.</summary>
    public string TitleText { get; private set; } = "";

    public Image? Banner => m_Img_youwin;
    public Button? NextButton => m_Btn_Next;
    public Text? TitleLabel => m_Txt_Title;

    public Transform trans => transform;

    protected override void Awake()
    {
        UIBinder.GetBindComponents(this, transform);
        m_Btn_Next?.onClick.AddListener(Next);
        MainButtons.Mark(m_Btn_Next);
        // Made hidden: only entering from the panel stack shows it.
        gameObject.SetActive(false);
    }

    public void OnEnter()
    {
        gameObject.SetActive(true);
        leaving = false;
        if (GameManager.sceneType == SceneType.Level)
        {
            completeEvent?.Cancel();
            completeEvent = this.AttachTimer(0.1f, SendComplete);
        }
        else
        {
            // Back from a reward scene: the level was won before it and is not counted again.
            GameManager.sceneType = SceneType.Level;
        }
        TitleText = PanelTexts.ForLevel(PanelTexts.WinTitle, LevelScenes.level.Value);
        if (m_Txt_Title is not null) m_Txt_Title.text = TitleText;
        m_Btn_Next?.gameObject.SetActive(true);
        Freeze();
    }

    public void OnExit()
    {
        FlushComplete();
        gameObject.SetActive(false);
        Time.timeScale = 1f;
    }

    public void OnPause() { }
    public void OnResume() { }

    /// <summary>
    /// The NEXT button: one level on, a new random scene for a loop level, and that level's scene
    /// loads. Acts once per showing; a scene that cannot be loaded puts the level back and the panel up again.
    /// </summary>
    public void Next()
    {
        if (leaving || !gameObject.activeInHierarchy) return;
        leaving = true;
        FlushComplete();
        gameObject.SetActive(false);
        int won = LevelScenes.level.Value;
        LevelScenes.AddLevel();
        if (LevelScenes.IsLoopLevel()) LevelScenes.UpdateRandomLv();
        LevelScenes.LoadScene();
        if (LevelScenes.isLoadLevel) return;
        LevelScenes.level.Value = won;
        leaving = false;
        gameObject.SetActive(true);
    }

    protected override void Update()
    {
        Freeze();
    }

    // The level behind the panel stays still while it is up.
    static void Freeze()
    {
        var gm = GameManager.Current;
        if (gm is not null) gm.GameSpeed = 0f;
    }

    void SendComplete()
    {
        completeEvent = null;
        LevelScenes.LevelCompleteEvent();
    }

    // The complete event names the won level, so it goes out before the level moves on.
    void FlushComplete()
    {
        if (completeEvent is null) return;
        completeEvent.Cancel();
        SendComplete();
    }
}
