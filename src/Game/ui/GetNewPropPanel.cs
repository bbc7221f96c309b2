namespace Snackhouse.Game.MyUI;

/// <summary>
/// The new-prop reward, in the scene "GetNewSkin": the hammer after level 6, the pepper after level 7,
/// turning on a stand. Both buttons lead on (the first after an advert): back to the level's win
/// screen, or to the new-skin offer when the same win filled the skin bar.
/// </summary>
public class GetNewPropPanel : RewardOfferPanel
{
#pragma warning disable CS0649
    [NonSerialized] Image? m_Img_PropName;
    [NonSerialized] Button? m_Btn_get;
    [NonSerialized] Button? m_Btn_lose;
    [NonSerialized] Text? m_Txt_PropName;
#pragma warning restore CS0649

    public const string HammerTemplate = "Prop/HammerPickup";
    public const string PepperTemplate = "Prop/PepperPickup";

    public float rotateSp = 100f;

    [NonSerialized] GameObject? showProp;
    [NonSerialized] bool turnInWorld;
    [NonSerialized] GameObject? highLight;
    [NonSerialized] Transform? viewCam;
    [NonSerialized] Vector3 camPos;
    [NonSerialized] Quaternion camRot;
    [NonSerialized] Vector3 viewCentre;
    [NonSerialized] bool wantsView;

    /// <summary>Where the camera looks at the prop from: a little above and in front of it.</summary>
    public static readonly Vector3 ViewOffset = new(0f, 0.4f, 2.4f);

    public GameObject? ShowProp => showProp;
    public Image? PropName => m_Img_PropName;
    protected override Button? Get => m_Btn_get;
    protected override Button? Lose => m_Btn_lose;

    protected override void OnCreate()
    {
        m_Btn_get?.onClick.AddListener(OnGet);
        m_Btn_lose?.onClick.AddListener(LeadOn);
    }

    protected override void Offer()
    {
        int lv = GameData.Level;
        string? template = null;
        Vector3 at = Vector3.Zero;
        string? namePic = null;
        if (lv == 7) { template = PepperTemplate; at = new Vector3(0f, 1f, 1.85f); turnInWorld = true; namePic = RewardNames.PepperName; }
        else if (lv == 6) { template = HammerTemplate; at = new Vector3(0.14f, 0.56f, 1.5f); turnInWorld = false; namePic = RewardNames.HammerName; }
        showProp = null;
        if (template is not null && SceneFile.LoadPrefab(template) is { } t)
        {
            showProp = Instantiate(t);
            showProp.transform.position = at;
            showProp.transform.localRotation = Rotation.Euler(0f, 0f, 30f);
            showProp.transform.localScale = Vector3.One;
            MakeExhibit(showProp);
            // The scene's camera may wake after this panel: it turns to the prop on the next frame.
            viewCentre = showProp.transform.Find("Model")?.position ?? at;
            wantsView = true;
        }
        else if (template is null) Log.Warning($"new prop: no prop for level {lv}");
        if (m_Img_PropName is not null)
        {
            m_Img_PropName.sprite = namePic is null ? null : RewardNames.Picture(namePic);
            m_Img_PropName.SetNativeSize();
        }
        if (lv is 6 or 7) LocalizedText.Show(m_Txt_PropName, lv == 7 ? RewardTexts.PropPepper : RewardTexts.PropHammer);
        else SetText(m_Txt_PropName, "");
        highLight = RewardPanels.MakeLight();
    }

    // The stage's camera turns to the prop on its stand for as long as it is on show.
    void LookAtProp(Vector3 centre)
    {
        var cam = Camera.main?.transform;
        if (cam is null) return;
        viewCam = cam;
        camPos = cam.position;
        camRot = cam.rotation;
        cam.position = centre + ViewOffset;
        cam.forward = Vector3.Normalize(centre - cam.position);
    }

    void RestoreCamera()
    {
        wantsView = false;
        if (viewCam is null || !IsAlive(viewCam)) { viewCam = null; return; }
        viewCam.position = camPos;
        viewCam.rotation = camRot;
        viewCam = null;
    }

    // A still exhibit: no spinning of its own, no expiry, no ground marker.
    static void MakeExhibit(GameObject prop)
    {
        foreach (var spin in prop.GetComponentsInChildren<ArrorAnimator>(true)) spin.enabled = false;
        foreach (var buff in prop.GetComponentsInChildren<TriggerBuff>(true)) buff.NoDestroy();
        prop.transform.FindDeep("Circle_white")?.gameObject.SetActive(false);
    }

    void OnGet()
    {
        if (leaving) return;
        AdsManager.RewardAction = LeadOn;
        AdsManager.ShowRewardedAd(RewardNames.AdGetItem);
    }

    /// <summary>Back to the level, or on to the new-skin offer when this win also filled the skin bar.</summary>
    public void LeadOn()
    {
        if (leaving || !IsShown) return;
        leaving = true;
        UIPanelManager.Instance.PopPanel();
        if (GameData.SkinProgress != 0f)
        {
            LevelScenes.LoadScene();
            if (!LevelScenes.isLoadLevel) leaving = false;
            return;
        }
        GetNewSkin();
    }

    /// <summary>Hands over to the new-skin offer in this same scene.</summary>
    public void GetNewSkin()
    {
        if (showProp is not null) Destroy(showProp);
        if (highLight is not null) Destroy(highLight);
        showProp = null;
        highLight = null;
        RestoreCamera();
        GameManager.sceneType = SceneType.GetNewSkin;
        UIPanelManager.Instance.PushPanel(UIPanelType.GetNewSkinPanel);
    }

    // The exhibit and its light belong to the reward scene and go with it.
    protected override void SceneUnloaded()
    {
        showProp = null;
        highLight = null;
    }

    protected override void Exited()
    {
        RestoreCamera();
        base.Exited();
    }

    protected override void Turn(float unscaledDelta)
    {
        if (wantsView && Camera.main is not null)
        {
            wantsView = false;
            LookAtProp(viewCentre);
        }
        if (showProp is not null && IsAlive(showProp))
            showProp.transform.Rotate(new Vector3(0f, rotateSp * unscaledDelta, 0f), turnInWorld);
    }
}
