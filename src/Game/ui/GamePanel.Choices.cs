namespace Snackhouse.Game.MyUI;

/// <summary>
/// The start screen's choices: which role to play (from level 3 on), a snack look to try for this
/// level (the chosen one free, another for 100 coins, a third for an advert), and the prop a level
/// offers for an advert. A choice holds for one level only: nothing is stored as owned or chosen.
/// </summary>
public partial class GamePanel
{
    /// <summary>Price in coins of the snack look offered for coins.</summary>
    public const int SnackTryCost = 100;
    /// <summary>Distance between the snack offers in one row.</summary>
    public const float OfferSpacing = 160f;

    // Pictures, set with the content: offer backgrounds and prop icons by EWeapon value.
    public Sprite? freeSnack_sp, moneySnack_sp, adSnack_sp;
    public List<Sprite> propSps = new();

    [NonSerialized] Image? moneySnack_img, adSnack_img;
    [NonSerialized] SkinInfo? moneySnackInfo, adSnackInfo;
    [NonSerialized] GameObject? usePropModel;
    [NonSerialized] Timer? loseDelay;

    public CanvasGroup? RoleChoice => m_Group_ChosePlayer;
    public Button? ChildButton => m_Btn_child;
    public Button? SnackButton => m_Btn_snack;
    public CanvasGroup? SnackChoice => m_Group_ChoseSnack;
    public Button? FreeSnackButton => m_Btn_FreeSnack;
    public Button? MoneySnackButton => m_Btn_MoneySnack;
    public Button? AdSnackButton => m_Btn_AdSnack;
    public RectTransform? PropChoice => m_Trans_UsePropPanel;
    public Button? StartWithButton => m_Btn_StartWith;
    public Button? LosePropButton => m_Btn_LoseProp;
    public RawImage? PropDemo => m_RImg_PropDemo;
    public Image? PropIcon => m_Img_PropIcon;
    public SkinInfo? MoneySnackInfo => moneySnackInfo;
    public SkinInfo? AdSnackInfo => adSnackInfo;
    public GameObject? PropModel => usePropModel;

    /// <summary>The role choice is up.</summary>
    public bool IsChoosingRole => m_Group_ChosePlayer is { alpha: > 0.5f };
    /// <summary>The snack try-out is up.</summary>
    public bool IsChoosingSnack => m_Group_ChoseSnack is { } g && g.gameObject.activeSelf;
    /// <summary>The prop try-out is up.</summary>
    public bool IsChoosingProp => m_Trans_UsePropPanel is { } p && p.gameObject.activeSelf;

    static SetLocalPlayer? Setter => FindObjectOfType<SetLocalPlayer>();

    public void InitChosePanel()
    {
        m_Btn_child?.onClick.AddListener(() => ChosePlayer(ChildOrSnack.Child));
        m_Btn_snack?.onClick.AddListener(() => ChosePlayer(ChildOrSnack.Snack));
        m_Btn_FreeSnack?.onClick.AddListener(() => ClickOneSnackBtn(0));
        m_Btn_MoneySnack?.onClick.AddListener(() => ClickOneSnackBtn(1));
        m_Btn_AdSnack?.onClick.AddListener(() => ClickOneSnackBtn(2));
        Pulse(m_Btn_child, 1.2f, 0.8f, Ease.Linear);
        Pulse(m_Btn_snack, 1.2f, 0.8f, Ease.Linear);
        Pulse(m_Img_ChoseSide, 1.2f, 0.8f, Ease.Linear);
        // Tall, narrow screens: the three offers sit in one row, spaced to fit this panel's 540-unit width.
        if (m_Group_ChoseSnack is not null && (float)Screen.width / Screen.height < 0.5f)
        {
            var t = m_Group_ChoseSnack.transform;
            int k = 0;
            float y = m_Btn_FreeSnack?.transform is RectTransform first ? first.anchoredPosition.Y : 215f;
            for (int i = 0; i < t.childCount; i++)
                if (t.GetChild(i) is RectTransform rt && rt.gameObject.GetComponent<Button>() is not null)
                    rt.anchoredPosition = new Vector2(-OfferSpacing + OfferSpacing * k++, y);
        }
        CloseChosePanel(true);
        CloseChoseSnackPanel();
    }

    public void InitUsePropPanel()
    {
        Pulse(m_Btn_StartWith, 0.8f, 1f);
        m_Btn_StartWith?.onClick.AddListener(() => OnClickStartWith(GameManager.Current?.TryProp ?? EWeapon.NULL));
        m_Btn_LoseProp?.onClick.AddListener(OnClickLostIt);
        CloseUsePropPanel(true);
    }

    /// <summary>0.2 s after a fresh entry: the prop offer, the role choice, or the level's own role at once.</summary>
    void EntryDecision()
    {
        entryTimer = null;
        var gm = GameManager.Current;
        int level = LevelScenes.level.Value;
        bool ownRole = GameManager.IsPodiumLevel || level < 3;
        if (gm is not null)
        {
            if (GameManager.abConfig.rv_optimized == 1)
            {
                if (gm.TryProp != EWeapon.NULL) ShowUsePropPanel(gm.TryProp);
                else if (ownRole) Setter?.SetPlayer();
                else ShowChosePanel();
            }
            else if (ownRole)
            {
                Setter?.SetPlayer();
                gm.ResetGameTime();
            }
            else ShowChosePanel();
        }
        if (m_Btn_Play is not null) m_Btn_Play.interactable = true;
        if (level > 1) FllowObject.StartView();
    }

    // ---- role choice -------------------------------------------------------------------------

    public void ShowChosePanel()
    {
        if (Setter is { isUseThisModel: true }) return;
        UpdateChoseImg();
        SetGroup(m_Group_ChosePlayer, true);
        SetShown(m_Rect_DownGroup, false);
    }

    public void UpdateChoseImg()
    {
        var skins = SkinManager.Instance;
        // The child button shows who the player really gets in that role: on a level whose eater wears
        // no skin, its own face (the puppy's, else the asset's general child face) and name, as the
        // play hint shows it.
        var eater = Setter?.ChildRoleCharacter();
        if (m_Img_child is not null)
        {
            assetChildFace ??= m_Img_child.sprite;
            bool ownLook = eater is not null && !SetLocalPlayer.WearsSkins(eater);
            m_Img_child.sprite = ownLook ? FaceOfKind(eater!) ?? assetChildFace : skins.GetChoseSkinInfo(ChildOrSnack.Child)?.IconSprite;
        }
        if (m_Img_snack is not null) m_Img_snack.sprite = skins.GetChoseSkinInfo(ChildOrSnack.Snack)?.IconSprite;
        SetKey(m_Btn_child, eater is null ? ScreenTexts.ChildRole : ScreenTexts.RoleLabelOf(eater));
    }

    [NonSerialized] Sprite? assetChildFace;

    static void SetKey(Component? holder, string key)
    {
        var label = holder?.gameObject.GetComponentInChildren<LocalizedText>(true);
        if (label is null || label.key == key) return;
        label.key = key;
        label.ChangeLanguage();
    }

    public void CloseChosePanel(bool canShowDownGroup = true)
    {
        SetGroup(m_Group_ChosePlayer, false);
        SetShown(m_Rect_DownGroup, canShowDownGroup);
    }

    static void SetGroup(CanvasGroup? g, bool shown)
    {
        if (g is null) return;
        g.alpha = shown ? 1f : 0f;
        g.blocksRaycasts = shown;
        g.interactable = shown;
    }

    /// <summary>A role button: the chosen skin of that role, or the snack try-out first.</summary>
    public void ChosePlayer(ChildOrSnack _type)
    {
        if (!GameManager.canRunGame) return;
        if (_type == ChildOrSnack.Snack && GameManager.abConfig.rv_optimized != 0)
        {
            ShowChoseSnackPanel();
            return;
        }
        ChosePlayer(SkinManager.Instance.GetChoseSkinInfo(_type));
    }

    /// <summary>Plays this level as a character of the skin's role, in that skin.</summary>
    public void ChosePlayer(SkinInfo? _info)
    {
        if (_info is null)
        {
            Log.Warning("选择具体人物出错, _info = null");
            return;
        }
        if (_info.PlayerType == ChildOrSnack.NULL)
        {
            Log.Warning("选择具体人物出错, _info.PlayerType = ChildOrSnack.NULL");
            return;
        }
        Setter?.SetPlayer(_info);
        GameManager.Current?.ResetGameTime();
        CloseChosePanel(true);
    }

    // ---- snack try-out -----------------------------------------------------------------------

    public static List<int> GetNewList(List<int> list) => new(list);

    public void ShowChoseSnackPanel()
    {
        CloseChosePanel(false);
        var skins = SkinManager.Instance;
        var all = skins.allSnackSkinInfo;
        if (all.Count < 3)
        {
            Log.Warning("snack try-out needs three snack skins; the chosen one plays");
            ChosePlayer(skins.GetChoseSkinInfo(ChildOrSnack.Snack));
            return;
        }
        var free = GetNewList(skins.GetHasNoSkinList(1) ?? new List<int>());
        int a = Math.Clamp(GameData.GetChoseSkinId(ChildOrSnack.Snack), 0, all.Count - 1);
        if (m_Img_FreeSnack is not null) m_Img_FreeSnack.sprite = all[a].IconSprite;
        int money, ad;
        if (free.Count >= 2)
        {
            int i = Random.Range(0, free.Count);
            money = free[i];
            free.RemoveAt(i);
            ad = free[Random.Range(0, free.Count)];
            SetOfferBackgrounds(moneySnack_sp, adSnack_sp);
        }
        else if (free.Count == 1)
        {
            do money = Random.Range(0, all.Count);
            while (money == a || money == free[0]);
            ad = free[0];
            SetOfferBackgrounds(freeSnack_sp, adSnack_sp);
        }
        else
        {
            var rest = new List<int>();
            for (int i = 0; i < all.Count; i++) if (i != a) rest.Add(i);
            int k = Random.Range(0, rest.Count);
            money = rest[k];
            rest.RemoveAt(k);
            ad = rest[Random.Range(0, rest.Count)];
            SetOfferBackgrounds(freeSnack_sp, freeSnack_sp);
        }
        moneySnackInfo = all[money];
        adSnackInfo = all[ad];
        if (m_Img_MoneySnack is not null) m_Img_MoneySnack.sprite = moneySnackInfo.IconSprite;
        if (m_Img_AdSnack is not null) m_Img_AdSnack.sprite = adSnackInfo.IconSprite;
        Log.Info("money Snack Id:" + moneySnackInfo.SkinName);
        Log.Info("ad Snack Id:" + adSnackInfo.SkinName);
        ShowOfferPrices();
        if (m_Group_ChoseSnack is not null)
        {
            SetGroup(m_Group_ChoseSnack, true);
            m_Group_ChoseSnack.gameObject.SetActive(true);
        }
    }

    void SetOfferBackgrounds(Sprite? money, Sprite? ad)
    {
        if (moneySnack_img is not null) moneySnack_img.sprite = money;
        if (adSnack_img is not null) adSnack_img.sprite = ad;
    }

    // The offer's price tags: a coin price or an advert only where the look is not owned yet.
    void ShowOfferPrices()
    {
        var notOwned = SkinManager.Instance.hasNoSnackSkin;
        SetPriceTags(m_Btn_MoneySnack, moneySnackInfo is not null && notOwned.Contains(moneySnackInfo.ID));
        SetPriceTags(m_Btn_AdSnack, adSnackInfo is not null && notOwned.Contains(adSnackInfo.ID));
    }

    // An offer button's children: the icon, a "Price" tag and a "Free" tag.
    static void SetPriceTags(Button? button, bool priced)
    {
        if (button is null) return;
        var t = button.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i).gameObject;
            if (c.name == "Price") c.SetActive(priced);
            else if (c.name == "FreeTag") c.SetActive(!priced);
        }
    }

    public void CloseChoseSnackPanel()
    {
        if (m_Group_ChoseSnack is null) return;
        SetGroup(m_Group_ChoseSnack, false);
        m_Group_ChoseSnack.gameObject.SetActive(false);
    }

    /// <summary>An offer: 0 the chosen look, 1 the coin offer, 2 the advert offer.</summary>
    public void ClickOneSnackBtn(int snackBtn)
    {
        var skins = SkinManager.Instance;
        SkinInfo? skin;
        switch (snackBtn)
        {
            case 0:
                skin = skins.GetChoseSkinInfo(ChildOrSnack.Snack);
                break;
            case 1:
                skin = moneySnackInfo;
                if (skin is not null && skins.hasNoSnackSkin.Contains(skin.ID))
                {
                    if (GameData.Coin < SnackTryCost) return;
                    Messenger.Broadcast(ConstDefine.Listener.AddCoinValue, -SnackTryCost);
                }
                break;
            case 2:
                skin = adSnackInfo;
                if (skin is not null && skins.hasNoSnackSkin.Contains(skin.ID))
                {
                    var offered = skin;
                    AdsManager.SetRewardAction(() =>
                    {
                        ChosePlayer(offered);
                        CloseChoseSnackPanel();
                    }, m_Btn_AdSnack);
                    AdsManager.ShowRewardedAd("TryOutSnack");
                    return;
                }
                break;
            default:
                Log.Warning($"snack offer {snackBtn} does not exist");
                return;
        }
        ChosePlayer(skin);
        CloseChoseSnackPanel();
    }

    // ---- prop try-out ------------------------------------------------------------------------

    public void ShowUsePropPanel(EWeapon weapon)
    {
        if (Setter is { isUseThisModel: true }) return;
        if (weapon < 0)
        {
            CloseUsePropPanel(true);
            Log.Warning("道具出错，直接关闭试用道具界面");
            return;
        }
        var skins = SkinManager.Instance;
        var model = weapon <= EWeapon.Wrench ? skins.GetChoseSkinInfo(ChildOrSnack.Child)
            : skins.allSnackSkinInfo.Count > 0 ? skins.allSnackSkinInfo[0] : null;
        if (IsAlive(usePropModel)) Destroy(usePropModel!);
        usePropModel = skins.ShowSkinModel(model, 0);
        usePropModel?.GetComponent<ModelShow>()?.ShowPropAnim(weapon);
        if (m_RImg_PropDemo is { } demo)
        {
            Tweens.Kill(demo);
            Tweens.To(() => demo.color, c => demo.color = c, Color.white, 0.1f, demo);
        }
        int w = (int)weapon;
        if (m_Img_PropIcon is not null) m_Img_PropIcon.sprite = w < propSps.Count ? propSps[w] : null;
        SetShown(m_Trans_UsePropPanel, true);
        SetShown(m_Rect_DownGroup, false);
        SetShown(m_Btn_LoseProp, false);
        loseDelay?.Cancel();
        loseDelay = this.AttachTimer(ConstDefine.DelayShowTime, () => SetShown(m_Btn_LoseProp, IsChoosingProp));
    }

    public void CloseUsePropPanel(bool canShowDownGroup)
    {
        if (m_RImg_PropDemo is { } demo)
        {
            Tweens.Kill(demo);
            demo.color = new Color(1f, 1f, 1f, 0f);
        }
        loseDelay?.Cancel();
        loseDelay = null;
        SetShown(m_Btn_LoseProp, false);
        SetShown(m_Trans_UsePropPanel, false);
        SetShown(m_Rect_DownGroup, canShowDownGroup);
        if (IsAlive(usePropModel)) Destroy(usePropModel!);
        usePropModel = null;
    }

    /// <summary>The start-with button: for an advert, the level starts with the prop.</summary>
    public void OnClickStartWith(EWeapon weapon)
    {
        if (weapon < 0) return;
        AdsManager.SetRewardAction(() => TakeProp(weapon), m_Btn_StartWith);
        AdsManager.ShowRewardedAd("Use_Prop");
    }

    void TakeProp(EWeapon weapon)
    {
        var gm = GameManager.Current;
        var skins = SkinManager.Instance;
        Setter?.SetPlayer(skins.GetChoseSkinInfo(weapon > EWeapon.Wrench ? ChildOrSnack.Snack : ChildOrSnack.Child));
        gm?.ResetGameTime();
        var player = Setter?.control;
        if (weapon <= EWeapon.Wrench && player is ChildControl child)
        {
            child.WeapomType.Value = weapon;
            if (child.IsHammer.Value) child.IsHammer.Value = false;
            child.IsHammer.Value = true;
        }
        else if (weapon == EWeapon.Pepper && player is not null) player.PlayerHealth = 2;
        else if (weapon == EWeapon.Closestool && player is SnackControl snack)
        {
            snack.PlayerHealth += 1;
            snack.SetDirtyMat();
        }
        CloseUsePropPanel(true);
    }

    /// <summary>The decline button: on a race level the chosen kid plays at once, elsewhere the role choice opens.</summary>
    public void OnClickLostIt()
    {
        if (GameManager.IsPodiumLevel)
        {
            Setter?.SetPlayer(SkinManager.Instance.GetChoseSkinInfo(ChildOrSnack.Child));
            GameManager.Current?.ResetGameTime();
            CloseUsePropPanel(true);
            return;
        }
        CloseUsePropPanel(false);
        ShowChosePanel();
        // A level that keeps its own character has no role choice: the start button comes back.
        if (!IsChoosingRole) SetShown(m_Rect_DownGroup, true);
    }
}
