using System.Globalization;
using Snackhouse.Game.CallBackDelegate;

namespace Snackhouse.Game.MyUI;

/// <summary>
/// The screen after a won level. With three keys (and the rewarded-advert features on) it opens on the
/// chest room; then the win content: a needle over the x2..x5 scale whose multiple of the 50 coins an
/// advert pays, NEXT for the plain 50 coins, REPLAY, and the new-skin bar, which opens a reward scene
/// when it fills. The level behind it stays frozen.
/// </summary>
public class WinPanel : PanelBase
{
    // Bound widgets, filled by GetBindComponents, in binding order.
#pragma warning disable CS0649
    [NonSerialized] Button? m_Btn_CoinImage;
    [NonSerialized] Text? m_Txt_CoinValue;
    [NonSerialized] Image? m_Img_youwin;
    [NonSerialized] Button? m_Btn_RePlay;
    [NonSerialized] Button? m_Btn_Next;
    [NonSerialized] Button? m_Btn_Ads;
    [NonSerialized] Text? m_Txt_Money;
    [NonSerialized] Image? m_Img_Black;
    [NonSerialized] Image? m_Img_Jianying;
    [NonSerialized] Text? m_Txt_SkinProgress;
    [NonSerialized] Image? m_Img_NewSkin;
    [NonSerialized] Image? m_Img_needle;
    [NonSerialized] RectTransform? m_Trans_PrizePanel;
    [NonSerialized] RawImage? m_RImg_skin;
    [NonSerialized] CanvasGroup? m_Group_ManyMoney;
    [NonSerialized] RectTransform? m_Trans_Boxs;
    [NonSerialized] RectTransform? m_Trans_Keys;
    [NonSerialized] Button? m_Btn_AddKey;
    [NonSerialized] Button? m_Btn_NoThank;
    [NonSerialized] Text? m_Txt_Title;
    /// <summary>Where the cross-promotion card shows on this screen.</summary>
    [NonSerialized] Image? m_Img_CrossPromoPlace;
#pragma warning restore CS0649

    public const int startMoney = 50;

    /// <summary>The title's key in the translation table; {0} is the level number.</summary>
    public const string TitleKey = "WinPanel_Title";

    [NonSerialized] public readonly RewardNeedle needle = new();
    [NonSerialized] public readonly PrizeRoom room = new();
    [NonSerialized] public bool canShowPrizePanel;
    [NonSerialized] public bool firstDelayShow;
    [NonSerialized] readonly MyTimer checkNet = new(1f);
    [NonSerialized] PrizeItem[] prizeItems = Array.Empty<PrizeItem>();
    [NonSerialized] Image[] keys = Array.Empty<Image>();
    [NonSerialized] BindableProperty<int>? keyNum;
    [NonSerialized] bool leaving;
    [NonSerialized] Timer? completeEvent;
    [NonSerialized] Timer? downBtnsTimer;
    [NonSerialized] Timer? closeRoomTimer;
    [NonSerialized] Timer? endButtonsTimer;
    [NonSerialized] Tween coinTween;
    [NonSerialized] Tween fillTween;
    [NonSerialized] int shownMoney = -1;
    [NonSerialized] Callback<SkinInfo>? onNewSkin;
    [NonSerialized] Callback? onLoseNewSkin;
    [NonSerialized] Callback<int>? onCoin;
    [NonSerialized] bool promoShown;
    [NonSerialized] Transform? promoCard;

    /// <summary>The title shown, "Level N complete!" for the level just won.</summary>
    public string TitleText { get; private set; } = "";
    public int rewardRate => needle.rewardRate;
    public int rewardMoney => needle.rewardRate * startMoney;
    /// <summary>The bar's value after this win's step (1 when full), and its text.</summary>
    public float ShownSkinProgress { get; private set; }
    public string SkinProgressText => m_Txt_SkinProgress?.text ?? "";
    /// <summary>True while the chest room is open.</summary>
    public bool IsPrizeRoomShown => m_Trans_PrizePanel is { } p && p.gameObject.activeSelf;

    public Image? Banner => m_Img_youwin;
    public Button? NextButton => m_Btn_Next;
    public Button? ReplayButton => m_Btn_RePlay;
    public Button? AdsButton => m_Btn_Ads;
    public Button? AddKeyButton => m_Btn_AddKey;
    public Button? NoThanksButton => m_Btn_NoThank;
    public Text? TitleLabel => m_Txt_Title;
    public Text? CoinLabel => m_Txt_CoinValue;
    public Text? MoneyLabel => m_Txt_Money;
    public Image? NewSkinImage => m_Img_NewSkin;
    public Image? SkinSilhouette => m_Img_Black;
    public Image? SkinFill => m_Img_Jianying;
    public Image? Needle => m_Img_needle;
    public RawImage? SkinPrizeImage => m_RImg_skin;
    public CanvasGroup? ManyMoney => m_Group_ManyMoney;
    public int KeysLeft => keyNum?.Value ?? 0;
    public int ChestCount => prizeItems.Length;
    public Button? ChestButton(int id) => (uint)id < (uint)prizeItems.Length ? prizeItems[id].boxBtn : null;
    public Text? ChestCoinText(int id) => (uint)id < (uint)prizeItems.Length ? prizeItems[id].coinTxt : null;
    public bool ChestShowsSkin(int id) => (uint)id < (uint)prizeItems.Length && prizeItems[id].skinTex is { activeSelf: true };

    protected override void OnCreate()
    {
        m_Btn_RePlay?.onClick.AddListener(RePlay);
        SetShown(m_Btn_RePlay, false);
        m_Btn_Next?.onClick.AddListener(Next);
        MainButtons.Mark(m_Btn_Next);
        SetShown(m_Btn_Next, false);
        m_Btn_Ads?.onClick.AddListener(OnClickAds);
        UpdateCoinUI(0);
        onNewSkin = UpdateNewSkinImg;
        onLoseNewSkin = LoseNewSkin;
        onCoin = UpdateCoinUI;
        Messenger.AddListener(RewardNames.GetNewSkin, onNewSkin);
        Messenger.AddListener(RewardNames.LoseNewSkin, onLoseNewSkin);
        Messenger.AddListener(ConstDefine.Listener.AddCoinValue, onCoin);
        InitPrizePanel();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (onNewSkin is not null) Messenger.RemoveListener(RewardNames.GetNewSkin, onNewSkin);
        if (onLoseNewSkin is not null) Messenger.RemoveListener(RewardNames.LoseNewSkin, onLoseNewSkin);
        if (onCoin is not null) Messenger.RemoveListener(ConstDefine.Listener.AddCoinValue, onCoin);
    }

    // ---- chest room ------------------------------------------------------------------------

    void InitPrizePanel()
    {
        var boxes = m_Trans_Boxs;
        var items = new List<PrizeItem>();
        if (boxes is not null)
            for (int i = 0; i < boxes.childCount; i++)
            {
                int id = i;
                var item = new PrizeItem(boxes.GetChild(i));
                item.boxBtn?.onClick.AddListener(() => OnClickBoxBtn(id));
                items.Add(item);
            }
        prizeItems = items.ToArray();
        for (int i = 0; i < prizeItems.Length; i++) BoxAnim(i);
        keys = m_Trans_Keys is null ? Array.Empty<Image>() : m_Trans_Keys.gameObject.GetComponentsInChildren<Image>(true)
            .Where(img => img.transform != m_Trans_Keys).ToArray();
        var kn = new BindableProperty<int>(m_Trans_Keys?.childCount ?? 0);
        keyNum = kn;
        kn.OnChange += ShowKeys;
        if (m_Btn_AddKey is { } add)
        {
            add.transform.DoScale(1.2f, 0.6f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
            add.onClick.AddListener(OnClickAddKey);
        }
        m_Btn_NoThank?.onClick.AddListener(ClosePrizePanel);
    }

    // The key bar shows the keys left, and the stored keys follow them while the room is open.
    void ShowKeys()
    {
        int n = KeysLeft;
        var full = RewardNames.Picture(RewardNames.KeyFull);
        var empty = RewardNames.Picture(RewardNames.KeyEmpty);
        for (int i = 0; i < keys.Length; i++) keys[i].sprite = i < n ? full : empty;
        GameData.PrizeKey = n;
    }

    void BoxAnim(int id)
    {
        var t = prizeItems[id].root;
        if (!IsAlive(t)) return;
        t.DoShakeRotation(1f, new Vector3(0f, 0f, 50f), 10, 90f, true).SetDelay(1f).OnComplete(() => BoxAnim(id));
    }

    void CLoseBoxAnim(int id)
    {
        var t = prizeItems[id].root;
        if (IsAlive(t)) t.DoKill();
    }

    /// <summary>Opens the chest room: three keys, a fresh draw of the skin chest and the coin prizes.</summary>
    public void ShowPrizePanel()
    {
        foreach (var item in prizeItems) item.Reset();
        var skins = Singleton<SkinManager>.Instance;
        skins.OwnershipPass();
        int lucky = skins.GetNewSkinId();
        room.Open(prizeItems.Length, lucky);
        if (keyNum is not null) keyNum.Value = keys.Length > 0 ? keys.Length : PrizeRoom.KeysPerRoom;
        // Keys beyond the room's three are not carried over, also when the count did not change.
        ShowKeys();
        room.keyNum = KeysLeft;
        if (lucky < 0)
        {
            SetShown(m_RImg_skin, false);
            SetShown(m_Group_ManyMoney, true);
            if (m_Group_ManyMoney is not null) m_Group_ManyMoney.alpha = 1f;
        }
        else
        {
            if (m_Group_ManyMoney is not null) m_Group_ManyMoney.alpha = 0f;
            var info = skins.GetAllSkinInfo(skins.nextSkinType)?[lucky];
            RewardShowcase.Backdrop(skins.ShowSkinModel(info, 0));
            if (m_RImg_skin is not null) m_RImg_skin.textureName = SkinManager.ModelTextureName(0);
            SetShown(m_RImg_skin, true);
        }
        SetShown(m_Btn_AddKey, false);
        SetShown(m_Btn_NoThank, false);
        SetShown(m_Trans_PrizePanel, true);
        SetWinContentShown(false);
        firstDelayShow = true;
    }

    /// <summary>A chest: stops its shaking; with a key, opens it for its prize.</summary>
    public void OnClickBoxBtn(int id)
    {
        if ((uint)id >= (uint)prizeItems.Length || !IsPrizeRoomShown) return;
        CLoseBoxAnim(id);
        if (KeysLeft <= 0 || room.IsOpened(id)) return;
        var kind = room.OpenBox(id, out int coins);
        keyNum!.Value = room.keyNum;
        HideBox(id);
        if (room.keyNum <= 0)
        {
            if (room.remainBoxNum <= 0)
            {
                closeRoomTimer?.Cancel();
                closeRoomTimer = this.AttachTimer(2f, ClosePrizePanel);
            }
            else ShowDownBtns(true);
        }
        if (kind == PrizeKind.Skin)
        {
            if (prizeItems[id].skinTex is { } tex) tex.SetActive(true);
            var skins = Singleton<SkinManager>.Instance;
            int role = skins.nextSkinType;
            var info = skins.GetAllSkinInfo(role)?[room.luckySkinId];
            // This screen's own new-skin icon is for skins won in a reward scene, not here.
            Messenger.RemoveListener(RewardNames.GetNewSkin, onNewSkin!);
            skins.SaveNewSkin(role == 0 ? ChildOrSnack.Child : ChildOrSnack.Snack, room.luckySkinId, true);
            if (info is not null) Messenger.Broadcast(RewardNames.GetNewSkin, info);
            Messenger.AddListener(RewardNames.GetNewSkin, onNewSkin!);
            skins.UpdateNextSkinType();
            return;
        }
        if (kind == PrizeKind.Coins) StartCoroutine(ShowGetMoneyAnim(id, coins));
    }

    void HideBox(int id)
    {
        var t = prizeItems[id].boxBtn?.transform;
        if (t is not null) t.DoScale(0f, 0.3f).SetEase(Ease.InBack);
    }

    /// <summary>The prize label, then coins flying from the chest to the coin icon; the first to land pays.</summary>
    System.Collections.IEnumerator ShowGetMoneyAnim(int id, int money)
    {
        int n = PrizeRoom.CoinIconsFor(money);
        prizeItems[id].ShowGetCoin(money);
        var template = SceneFile.LoadPrefab(RewardNames.CoinIcon);
        var from = prizeItems[id].boxBtn?.transform.position ?? transform.position;
        var to = m_Btn_CoinImage?.transform.position ?? transform.position;
        bool paid = false;
        void Pay()
        {
            if (paid) return;
            paid = true;
            Messenger.Broadcast(ConstDefine.Listener.AddCoinValue, money);
        }
        if (template is null)
        {
            // Without the icon the prize still pays, when the coins would have landed.
            this.AttachTimer(1.3f, Pay);
            yield break;
        }
        for (int i = 0; i < n; i++)
        {
            var icon = Instantiate(template, transform, false);
            icon.transform.position = from;
            var spread = Random.insideUnitCircle * 180f * CanvasScale();
            var mid = from + new Vector3(spread.X, spread.Y, 0f);
            var t = icon.transform;
            t.DoMove(mid, 0.7f).OnComplete(() =>
            {
                if (!IsAlive(t)) return;
                t.DoMove(to, 0.6f).OnComplete(() =>
                {
                    Pay();
                    if (IsAlive(t)) Destroy(t.gameObject);
                });
            });
            yield return null;
        }
    }

    float CanvasScale() => MathF.Abs(transform.lossyScale.X) > 1e-4f ? MathF.Abs(transform.lossyScale.X) : 1f;

    /// <summary>Shows or hides the offer of three more keys; the first time, the way out comes 3 s later.</summary>
    public void ShowDownBtns(bool _isShow)
    {
        SetShown(m_Btn_AddKey, _isShow);
        if (!firstDelayShow)
        {
            SetShown(m_Btn_NoThank, _isShow);
            return;
        }
        downBtnsTimer?.Cancel();
        downBtnsTimer = this.AttachTimer(ConstDefine.DelayShowTime, () =>
        {
            downBtnsTimer = null;
            if (m_Btn_AddKey is { } add && add.gameObject.activeSelf) SetShown(m_Btn_NoThank, _isShow);
        });
        firstDelayShow = false;
    }

    /// <summary>Three more keys for a rewarded advert.</summary>
    public void OnClickAddKey()
    {
        AdsManager.RewardAction = () =>
        {
            if (!IsPrizeRoomShown) return;
            if (keyNum is not null) keyNum.Value = PrizeRoom.KeysPerRoom;
            room.keyNum = PrizeRoom.KeysPerRoom;
            ShowDownBtns(false);
        };
        AdsManager.ShowRewardedAd(RewardNames.AdAddKey);
    }

    /// <summary>Leaves the chest room for the win content.</summary>
    public void ClosePrizePanel()
    {
        if (!IsPrizeRoomShown) return;
        closeRoomTimer?.Cancel();
        closeRoomTimer = null;
        ShowDownBtns(false);
        downBtnsTimer?.Cancel();
        SetShown(m_Btn_NoThank, false);
        SetShown(m_Trans_PrizePanel, false);
        SetWinContentShown(true);
        ShowWinContent();
    }

    // ---- win content -----------------------------------------------------------------------

    void SetWinContentShown(bool shown)
    {
        SetShown(m_Img_needle?.transform.parent, shown);
        SetShown(m_Btn_Ads, shown);
        SetShown(m_Img_Black?.transform.parent, shown);
    }

    static void SetShown(Transform? t, bool shown)
    {
        if (t is not null && t.gameObject.activeSelf != shown) t.gameObject.SetActive(shown);
    }

    public void ShowWinContent()
    {
        needle.Reset();
        ApplyNeedle();
        endButtonsTimer?.Cancel();
        endButtonsTimer = Timer.Register(ConstDefine.DelayShowTime, ShowEndButtons);
        var skins = Singleton<SkinManager>.Instance;
        skins.OwnershipPass();
        int role = skins.nextSkinType;
        if (role >= 0)
        {
            string r = role.ToString(CultureInfo.InvariantCulture);
            if (m_Img_Black is not null) m_Img_Black.sprite = RewardNames.Picture(RewardNames.SilhouetteBlack + r);
            if (m_Img_Jianying is not null) m_Img_Jianying.sprite = RewardNames.Picture(RewardNames.SilhouetteGreen + r);
            if (m_Img_Black is { } black && !black.gameObject.activeSelf)
            {
                SetShown(black, true);
                SetShown(m_Txt_SkinProgress, true);
            }
            UpdateSkin();
        }
        else
        {
            SetShown(m_Img_Black, false);
            SetShown(m_Txt_SkinProgress, false);
        }
    }

    void ShowEndButtons()
    {
        endButtonsTimer = null;
        if (!IsAlive(this) || !IsShown) return;
        SetShown(m_Btn_Next, true);
        SetShown(m_Btn_RePlay, true);
    }

    /// <summary>One step of the new-skin bar per win; a full bar, or levels 6 and 7, open a reward scene.</summary>
    void UpdateSkin()
    {
        float before = GameData.SkinProgress;
        if (m_Img_Jianying is not null) m_Img_Jianying.fillAmount = before;
        var (shown, stored) = SkinProgressBar.Advance(before);
        GameData.SkinProgress = stored;
        ShownSkinProgress = shown;
        LocalizedText.Show(m_Txt_SkinProgress, RewardTexts.WinSkinProgress, (int)MathF.Round(shown * 100f));
        fillTween.Kill();
        var fill = m_Img_Jianying;
        fillTween = Tweens.To(() => fill?.fillAmount ?? before, v => { if (fill is not null) fill.fillAmount = v; }, shown, 0.5f, fill)
            .SetEase(Ease.Linear)
            .OnComplete(() => OpenRewardScene(shown));
    }

    void OpenRewardScene(float shown)
    {
        if (!IsShown || leaving) return;
        int lv = GameData.Level;
        if (lv is 6 or 7) GameManager.sceneType = SceneType.GetNewProp;
        else if (shown >= 1f) GameManager.sceneType = SceneType.GetNewSkin;
        else return;
        leaving = true;
        FlushComplete();
        LevelScenes.LoadScene(ConstDefine.specialScene);
        if (LevelScenes.isLoadLevel) return;
        // The reward scene is missing: stay on this screen, which still leads on.
        GameManager.sceneType = SceneType.Level;
        leaving = false;
    }

    // The claim's four texts (x2..x5) are made once per language, so the swinging needle costs nothing.
    readonly string[] claimTexts = new string[6];
    string claimLanguage = "";

    void ApplyNeedle()
    {
        if (m_Img_needle is not null) m_Img_needle.transform.localRotation = Rotation.Euler(0f, 0f, needle.z);
        int rate = Math.Clamp(needle.rewardRate, 2, 5);
        if (!ReferenceEquals(claimLanguage, Localization.CurrentLanguage))
        {
            claimLanguage = Localization.CurrentLanguage;
            for (int r = 2; r <= 5; r++) claimTexts[r] = Localization.Format(RewardTexts.WinClaim, r * startMoney);
            shownMoney = -1;
        }
        if (rate == shownMoney) return;
        shownMoney = rate;
        SetText(m_Txt_Money, claimTexts[rate]);
    }

    /// <summary>The advert claim of the multiplied reward; the amount is the one under the needle when the advert pays.</summary>
    public void OnClickAds()
    {
        if (leaving) return;
        AdsManager.RewardAction = () =>
        {
            if (leaving || !IsShown) return;
            needle.canRotate = false;
            int money = rewardMoney;
            GoOn(money);
        };
        AdsManager.ShowRewardedAd(RewardNames.AdMoreCoin);
    }

    // ---- coins and skins ---------------------------------------------------------------------

    /// <summary>The coin text counts from the old to the new stored count ("AddCoinValue").</summary>
    public void UpdateCoinUI(int _addCoin = 0)
    {
        int to = GameData.Coin;
        int from = to - _addCoin;
        coinTween.Kill();
        var label = m_Txt_CoinValue;
        if (label is null) return;
        if (_addCoin == 0)
        {
            label.text = to.ToString(CultureInfo.InvariantCulture);
            return;
        }
        int shown = from;
        label.text = from.ToString(CultureInfo.InvariantCulture);
        coinTween = Tweens.To(() => shown, v => { shown = v; label.text = v.ToString(CultureInfo.InvariantCulture); }, to, 0.5f, label)
            .SetEase(Ease.Linear);
    }

    /// <summary>A skin won in a reward scene ("GetNewSkin"): its icon, bigger for a child.</summary>
    public void UpdateNewSkinImg(SkinInfo _info)
    {
        if (_info is null) return;
        Log.Info("胜利界面显示获取皮肤：" + _info.SkinName);
        var img = m_Img_NewSkin;
        if (img is null) return;
        img.sprite = RewardIcons.Of(_info);
        float size = _info.PlayerType == ChildOrSnack.Snack ? 200f : 256f;
        ((RectTransform)img.transform).sizeDelta = new Vector2(size, size);
    }

    /// <summary>The new-skin offer was declined ("LoseNewSkin"): no icon.</summary>
    public void LoseNewSkin()
    {
        if (m_Img_NewSkin is not null) m_Img_NewSkin.sprite = null;
    }

    // The card belongs to the advert screen; on this screen it stands in its place, beside the skin bar.
    // Followed every frame while shown: the two canvases lay out (and rescale with the window) on their own.
    void PlaceCrossPromo()
    {
        promoCard ??= AdsScreen.Current?.transform.FindDeep("Img_CrossPromo");
        if (promoCard is null || m_Img_CrossPromoPlace is null) return;
        var at = m_Img_CrossPromoPlace.transform.position;
        if (promoCard.position != at) promoCard.position = at;
        // The canvases scale apart (this one keeps its whole composition in a short window): the card
        // takes the size of its place, not its own canvas's.
        float parent = promoCard.parent is { } p ? MathF.Abs(p.lossyScale.X) : 1f;
        float k = parent > 1e-4f ? MathF.Abs(m_Img_CrossPromoPlace.transform.lossyScale.X) / parent : 1f;
        if (MathF.Abs(promoCard.localScale.X - k) > 1e-4f) promoCard.localScale = new Vector3(k, k, 1f);
    }

    // ---- entering and leaving ----------------------------------------------------------------

    protected override void Entered()
    {
        leaving = false;
        shownMoney = -1;
        // A level's tutorial does not show over the win screen.
        GameObject.Find("LevelGuide")?.SetActive(false);
        TitleText = LocalizedText.Show(m_Txt_Title, TitleKey, LevelScenes.level.Value);
        UpdateCoinUI(0);
        checkNet.ReStart();
        RefreshAdButtons();
        if (GameManager.sceneType == SceneType.Level)
        {
            canShowPrizePanel = true;
            completeEvent?.Cancel();
            completeEvent = this.AttachTimer(0.1f, SendComplete);
            SetShown(m_Img_NewSkin, false);
            SetShown(m_Trans_PrizePanel, false);
            if (GameManager.abConfig.rv_optimized == 1 && GameData.PrizeKey >= PrizeRoom.KeysPerRoom)
            {
                ShowPrizePanel();
            }
            else
            {
                SetWinContentShown(true);
                ShowWinContent();
                AdsManager.ShowCrossPromo();
                promoShown = true;
            }
        }
        else
        {
            // Back from a reward scene: the level was won before it and is not counted again.
            if (GameManager.sceneType == SceneType.GetNewSkin)
            {
                SetShown(m_Img_NewSkin, m_Img_NewSkin?.sprite is not null);
                SetShown(m_Img_Black, false);
                SetShown(m_Txt_SkinProgress, false);
            }
            GameManager.sceneType = SceneType.Level;
            SetShown(m_Trans_PrizePanel, false);
            SetWinContentShown(true);
            SetShown(m_Btn_Next, true);
            SetShown(m_Btn_RePlay, true);
            canShowPrizePanel = false;
            ApplyNeedle();
        }
        Freeze();
    }

    protected override void Exited()
    {
        FlushComplete();
        AdsManager.HideCrossPromo();
        promoShown = false;
        endButtonsTimer?.Cancel();
        endButtonsTimer = null;
        SetShown(m_Img_NewSkin, false);
        SetShown(m_Btn_Next, false);
        SetShown(m_Btn_RePlay, false);
        Time.timeScale = 1f;
    }

    /// <summary>
    /// The NEXT button: the plain 50 coins, one level on, a new random scene for a loop level, and
    /// that level's scene loads. Acts once per showing.
    /// </summary>
    public void Next()
    {
        if (leaving || !gameObject.activeInHierarchy) return;
        GoOn(startMoney);
    }

    void GoOn(int money)
    {
        leaving = true;
        FlushComplete();
        gameObject.SetActive(false);
        Messenger.Broadcast(ConstDefine.Listener.AddCoinValue, money);
        int won = LevelScenes.level.Value;
        LevelScenes.AddLevel();
        if (LevelScenes.IsLoopLevel()) LevelScenes.UpdateRandomLv();
        LevelScenes.LoadScene();
        if (LevelScenes.isLoadLevel) return;
        // The next scene cannot load: the level goes back and the screen comes up again (the coins stay paid).
        LevelScenes.level.Value = won;
        leaving = false;
        gameObject.SetActive(true);
    }

    /// <summary>The REPLAY button: a restart for analytics and the same level again.</summary>
    public void RePlay()
    {
        if (leaving || !gameObject.activeInHierarchy) return;
        leaving = true;
        FlushComplete();
        gameObject.SetActive(false);
        LevelScenes.LevelRestartEvent();
        LevelScenes.LoadScene();
        if (LevelScenes.isLoadLevel) return;
        leaving = false;
        gameObject.SetActive(true);
    }

    protected override void Update()
    {
        Freeze();
        if (promoShown) PlaceCrossPromo();
        if (!IsPrizeRoomShown)
        {
            needle.Step(Time.unscaledDeltaTime);
            ApplyNeedle();
        }
        if (checkNet.IsFinish)
        {
            checkNet.ReStart();
            RefreshAdButtons();
        }
        else checkNet.OnUpdate(Time.deltaTime);
    }

    void RefreshAdButtons()
    {
        bool ready = AdsManager.IsAdReady;
        if (m_Btn_Ads is not null) m_Btn_Ads.interactable = ready;
        if (m_Btn_AddKey is not null) m_Btn_AddKey.interactable = ready;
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
