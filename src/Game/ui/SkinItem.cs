/*
 * Draws one skin's cell from saved ownership and reacts to presses on it. Init needs skinInfo set
 * beforehand; it hooks up the button and calls UpdateState, which reads GameData and hands the
 * resulting state to SetState, where the visuals change. A press goes through OnGetBtn, which
 * branches on the stored state: choose, do nothing, pay coins, or show an advert whose reward
 * comes back through OnAdWatched. Both unlocking routes save the skin through SkinManager before
 * choosing it. Update separately polls advert readiness for skins unlocked by adverts.
 */
using System.Globalization;

namespace Snackhouse.Game.MyUI;

/// <summary>
/// One cell of the skin shop: the skin's icon on a background telling its state (locked with its
/// price or advert mark, owned, owned and chosen). Touching it chooses an owned skin or unlocks a
/// locked one for its coins or its number of adverts.
/// </summary>
public class SkinItem : Behaviour
{
    public enum State { Lock = 0, Noraml = 1, Chose = 2 }

    public SkinInfo? skinInfo;
    public Image? itemImg;
    public Button? itemBtn;
    public GameObject? choseIcon;
    public GameObject? adIcon;
    public GameObject? coinIcon;
    public Text? coinText;
    /// <summary>Label with the adverts still to watch ("1/2").</summary>
    public Text? adText;

    [NonSerialized] public Image? itemBgImg;
    [NonSerialized] public State state;
    /// <summary>
    /// Adverts watched since the last Init, which sets it back to 0; held only in this cell.
    /// </summary>
    [NonSerialized] public int hasLookAd;
    [NonSerialized] readonly MyTimer checkNet = new(1f);
    [NonSerialized] bool inited;

    static readonly Color LockTint = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// Anything but Snack, a missing skinInfo included, counts as Child. The role goes with the
    /// skin ID in each ownership and choice lookup.
    /// </summary>
    ChildOrSnack Role => skinInfo?.PlayerType == ChildOrSnack.Snack ? ChildOrSnack.Snack : ChildOrSnack.Child;

    public void Init()
    {
        if (skinInfo is null) return;
        itemBgImg = itemBtn?.GetComponent<Image>();
        if (itemImg is not null) itemImg.sprite = RewardIcons.Of(skinInfo);
        hasLookAd = 0;
        // Init may run again on the same cell; without this guard each run would add another
        // listener, and one press would run OnGetBtn several times.
        if (!inited) itemBtn?.onClick.AddListener(OnGetBtn);
        inited = true;
        UpdateState();
    }

    public void UpdateState()
    {
        if (skinInfo is null) return;
        State s;
        if (GameData.GetHasSkinId(Role, skinInfo.ID) != 1) s = State.Lock;
        else s = GameData.GetChoseSkinId(Role) == skinInfo.ID ? State.Chose : State.Noraml;
        SetState(s);
    }

    /// <summary>
    /// More than a redraw: Chose also saves the choice and broadcasts it, even when UpdateState
    /// merely finds the skin already chosen.
    /// </summary>
    public void SetState(State _state)
    {
        if (skinInfo is null) return;
        switch (_state)
        {
            case State.Chose:
                if (itemImg is not null) itemImg.color = Color.white;
                if (itemBgImg is not null) itemBgImg.sprite = RewardNames.Picture(RewardNames.ChoseSkinBg);
                choseIcon?.SetActive(true);
                adIcon?.SetActive(false);
                coinIcon?.SetActive(false);
                // Stored before the broadcast, so listeners handed this cell already see it as
                // Chose.
                state = _state;
                GameData.SetChoseSkinId(Role, skinInfo.ID);
                Messenger.Broadcast(ConstDefine.Listener.ChoseSkinItem, this);
                return;
            case State.Noraml:
                if (itemImg is not null) itemImg.color = Color.white;
                if (itemBgImg is not null) itemBgImg.sprite = RewardNames.Picture(RewardNames.NormalSkinBg);
                choseIcon?.SetActive(false);
                adIcon?.SetActive(false);
                coinIcon?.SetActive(false);
                break;
            default:
                if (itemImg is not null) itemImg.color = LockTint;
                if (itemBgImg is not null) itemBgImg.sprite = RewardNames.Picture(RewardNames.LockSkinBg);
                choseIcon?.SetActive(false);
                bool forCoins = skinInfo.getWay == GetWay.CoinBuy;
                if (forCoins && coinText is not null) coinText.text = skinInfo.CoinCost.ToString(CultureInfo.InvariantCulture);
                coinIcon?.SetActive(forCoins);
                adIcon?.SetActive(!forCoins);
                ShowAdCount();
                break;
        }
        state = _state;
    }

    void ShowAdCount()
    {
        if (adText is null || skinInfo is null) return;
        // At least one advert is required, so a LookAdCount of 0 shows "0/1", matching the
        // threshold in OnAdWatched.
        adText.text = hasLookAd.ToString(CultureInfo.InvariantCulture) + "/" + Math.Max(1, skinInfo.LookAdCount).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The cell's button.</summary>
    public void OnGetBtn()
    {
        if (skinInfo is null) return;
        switch (state)
        {
            case State.Noraml:
                SetState(State.Chose);
                return;
            case State.Chose:
                return;
        }
        if (skinInfo.getWay == GetWay.CoinBuy)
        {
            if (GameData.Coin < skinInfo.CoinCost)
            {
                Messenger.Broadcast(ConstDefine.Listener.NotEnough);
                return;
            }
            Messenger.Broadcast(ConstDefine.Listener.AddCoinValue, -skinInfo.CoinCost);
            Singleton<SkinManager>.Instance.SaveNewSkin(Role, skinInfo.ID, false);
            SetState(State.Chose);
            return;
        }
        // RewardAction is a static slot, so it must point at this cell before the advert is shown.
        AdsManager.RewardAction = OnAdWatched;
        AdsManager.ShowRewardedAd(RewardNames.AdSkinUnlock);
    }

    void OnAdWatched()
    {
        // A reward arriving once the cell has left Lock is ignored. With LookAdCount 2, the first
        // reward changes the label to "1/2" and the second unlocks and chooses the skin.
        if (skinInfo is null || state != State.Lock) return;
        hasLookAd++;
        if (hasLookAd >= Math.Max(1, skinInfo.LookAdCount))
        {
            Singleton<SkinManager>.Instance.SaveNewSkin(Role, skinInfo.ID, false);
            SetState(State.Chose);
        }
        else ShowAdCount();
    }

    protected override void Update()
    {
        // Coin skins keep their button untouched. For advert skins, readiness is copied to the
        // button about once a second, on unscaled time so that a zero time scale doesn't stop it.
        if (skinInfo is null || skinInfo.getWay != GetWay.WatchAd) return;
        if (checkNet.IsFinish)
        {
            checkNet.ReStart();
            if (itemBtn is not null) itemBtn.interactable = AdsManager.IsAdReady;
        }
        else checkNet.OnUpdate(Time.unscaledDeltaTime);
    }
}
