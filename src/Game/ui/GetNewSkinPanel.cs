namespace Snackhouse.Game.MyUI;

/// <summary>
/// The new-skin offer of a full skin bar, in the scene "GetNewSkin": a skin the player does not own
/// yet, shown as its model, taken for a rewarded advert or declined; both lead back to the level's win screen.
/// </summary>
public class GetNewSkinPanel : RewardOfferPanel
{
#pragma warning disable CS0649
    [NonSerialized] Button? m_Btn_get;
    [NonSerialized] Button? m_Btn_lose;
#pragma warning restore CS0649

    /// <summary>Degrees per second of the model on show.</summary>
    public float turnSpeed = 60f;

    [NonSerialized] public int luckySkin = -1;
    [NonSerialized] public int curSkinType = -1;
    [NonSerialized] GameObject? model;
    [NonSerialized] GameObject? lightSet;

    protected override Button? Get => m_Btn_get;
    protected override Button? Lose => m_Btn_lose;
    protected override bool CanGet => luckySkin >= 0;
    public GameObject? Model => model;

    protected override void OnCreate()
    {
        m_Btn_get?.onClick.AddListener(OnGet);
        m_Btn_lose?.onClick.AddListener(OnLose);
    }

    // The model and its light belong to the reward scene and go with it.
    protected override void SceneUnloaded()
    {
        model = null;
        lightSet = null;
    }

    protected override void Offer()
    {
        var skins = Singleton<SkinManager>.Instance;
        skins.OwnershipPass();
        curSkinType = skins.nextSkinType;
        luckySkin = skins.GetNewSkinId();
        // Entered again in the same scene (its level could not load): the earlier exhibit goes.
        if (model is not null && IsAlive(model)) Destroy(model);
        if (lightSet is not null && IsAlive(lightSet)) Destroy(lightSet);
        model = luckySkin >= 0 ? NewModel() : null;
        lightSet = RewardPanels.MakeLight();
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

    protected override void Turn(float unscaledDelta)
    {
        if (model is not null && IsAlive(model)) model.transform.Rotate(new Vector3(0f, turnSpeed * unscaledDelta, 0f), true);
    }
}
