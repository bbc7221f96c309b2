namespace Snackhouse.Game.MyUI;

/// <summary>
/// The new-skin offer of a full skin bar, in the scene "GetNewSkin": a skin the player does not own
/// yet, shown as its model, taken for a rewarded advert or declined; both lead back to the level's win screen.
/// </summary>
public class GetNewSkinPanel : PanelBase
{
#pragma warning disable CS0649
    [NonSerialized] Button? m_Btn_get;
    [NonSerialized] Button? m_Btn_lose;
#pragma warning restore CS0649

    /// <summary>Degrees per second of the model on show.</summary>
    public float turnSpeed = 60f;

    [NonSerialized] public int luckySkin = -1;
    [NonSerialized] public int curSkinType = -1;
    [NonSerialized] Canvas? canvas;
    [NonSerialized] readonly MyTimer checkNet = new(1f);
    [NonSerialized] GameObject? model;
    [NonSerialized] GameObject? lightSet;
    [NonSerialized] Timer? loseTimer;
    [NonSerialized] bool leaving;

    public Button? GetButton => m_Btn_get;
    public Button? LoseButton => m_Btn_lose;
    public GameObject? Model => model;

    protected override void OnCreate()
    {
        m_Btn_get?.onClick.AddListener(OnGet);
        m_Btn_lose?.onClick.AddListener(OnLose);
    }

    protected override void Entered()
    {
        leaving = false;
        GameManager.canRunGame = false;
        RewardPanels.ToCamera(this, ref canvas);
        var skins = Singleton<SkinManager>.Instance;
        skins.OwnershipPass();
        curSkinType = skins.nextSkinType;
        luckySkin = skins.GetNewSkinId();
        model = luckySkin >= 0 ? NewModel() : null;
        SetShown(m_Btn_lose, false);
        loseTimer?.Cancel();
        loseTimer = Timer.Register(ConstDefine.DelayShowTime, () =>
        {
            loseTimer = null;
            if (IsAlive(this) && IsShown) SetShown(m_Btn_lose, true);
        });
        lightSet = RewardPanels.MakeLight();
        checkNet.ReStart();
        RefreshGet();
    }

    /// <summary>The offered skin's playable model, standing still on the stage.</summary>
    public GameObject? NewModel()
    {
        var skins = Singleton<SkinManager>.Instance;
        bool snack = curSkinType == 1;
        var go = snack ? skins.GetSnackModel(luckySkin) : skins.GetChildModel(luckySkin);
        if (go is null) return null;
        go.transform.position = new Vector3(0f, snack ? 0.4f : 0f, 0f);
        go.transform.rotation = Quaternion.Identity;
        go.transform.localScale = Vector3.One;
        RewardShowcase.MakeStill(go);
        return go;
    }

    void OnGet()
    {
        if (leaving || luckySkin < 0) return;
        AdsManager.RewardAction = Grant;
        AdsManager.ShowRewardedAd(RewardNames.AdLevelSkin);
    }

    void Grant()
    {
        if (leaving || !IsShown || luckySkin < 0 || curSkinType < 0) return;
        var skins = Singleton<SkinManager>.Instance;
        var role = curSkinType == 0 ? ChildOrSnack.Child : ChildOrSnack.Snack;
        skins.SaveNewSkin(role, luckySkin, true);
        var info = skins.GetAllSkinInfo(curSkinType)?[luckySkin];
        if (info is not null) Messenger.Broadcast(RewardNames.GetNewSkin, info);
        skins.UpdateNextSkinType();
        LeadOn();
    }

    void OnLose()
    {
        if (leaving) return;
        Messenger.Broadcast(RewardNames.LoseNewSkin);
        LeadOn();
    }

    void LeadOn()
    {
        leaving = true;
        UIPanelManager.Instance.PopPanel();
        LevelScenes.LoadScene();
        if (!LevelScenes.isLoadLevel)
        {
            // The level cannot load: the offer stays so the player is not left on an empty scene.
            leaving = false;
            UIPanelManager.Instance.PushPanel(UIPanelType.GetNewSkinPanel);
        }
    }

    protected override void Exited()
    {
        loseTimer?.Cancel();
        loseTimer = null;
        SetShown(m_Btn_lose, false);
        if (canvas is not null) canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        GameManager.canRunGame = true;
        Time.timeScale = 1f;
    }

    void RefreshGet()
    {
        if (m_Btn_get is not null) m_Btn_get.interactable = luckySkin >= 0 && AdsManager.IsAdReady;
    }

    protected override void Update()
    {
        if (checkNet.IsFinish)
        {
            checkNet.ReStart();
            RefreshGet();
        }
        else checkNet.OnUpdate(Time.unscaledDeltaTime);
        if (model is not null && IsAlive(model)) model.transform.Rotate(new Vector3(0f, turnSpeed * Time.unscaledDeltaTime, 0f), true);
    }
}
