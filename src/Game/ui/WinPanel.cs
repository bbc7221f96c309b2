namespace Snackhouse.Game.MyUI;

/// <summary>
/// The screen after a won level: a banner with the level's title and the NEXT button, which goes on
/// to the next level (a freshly drawn scene once the levels loop). The level behind it stays frozen.
/// </summary>
public class WinPanel : PanelBase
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

    /// <summary>The title's key in the translation table; {0} is the level number.</summary>
    public const string TitleKey = "WinPanel_Title";

    public Image? Banner => m_Img_youwin;
    public Button? NextButton => m_Btn_Next;
    public Text? TitleLabel => m_Txt_Title;

    protected override void OnCreate()
    {
        m_Btn_Next?.onClick.AddListener(Next);
        MainButtons.Mark(m_Btn_Next);
    }

    protected override void Entered()
    {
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
        TitleText = LocalizedText.Show(m_Txt_Title, TitleKey, LevelScenes.level.Value);
        SetShown(m_Btn_Next, true);
        Freeze();
    }

    protected override void Exited()
    {
        FlushComplete();
        Time.timeScale = 1f;
    }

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
