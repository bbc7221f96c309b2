/*
 * Runs the skin shop from entry to exit. OnCreate sets up the buttons, the tab pictures and the
 * listeners that last as long as the panel, while Entered and Exited add and drop the per-visit
 * ones, switch the canvas mode and hold or release the game through GameManager.canRunGame. The
 * first entry starts InitItem, which fills both grids. Tab clicks and cell choices both end in
 * ShowModel, which puts one cached model on the stage for Update to turn. ShowModel checks the
 * skin's role against isShowKid, so that flag must be set first.
 */
using System.Globalization;
using Snackhouse.Game.CallBackDelegate;

namespace Snackhouse.Game.MyUI;

/// <summary>
/// The skin shop, in the scene "GetNewSkin": a tab per role with a grid of every skin, the selected
/// skin's model turning on the stage in the middle, unlocking for coins or adverts, and the way back
/// to the level.
/// </summary>
public partial class SkinPanel : PanelBase, IClosablePanel
{
    // Bound widgets, filled by GetBindComponents, in binding order.
#pragma warning disable CS0649
    [NonSerialized] Text? m_Txt_coin;
    [NonSerialized] Button? m_Btn_Return;
    [NonSerialized] Button? m_Btn_kid;
    [NonSerialized] Button? m_Btn_snack;
    [NonSerialized] ScrollRect? m_SRect_Kid;
    [NonSerialized] ScrollRect? m_SRect_Snack;
    [NonSerialized] RectTransform? m_Trans_NotEnough;
#pragma warning restore CS0649

    /// <summary>Degrees per second of the model on show.</summary>
    public float turnSpeed = 40f;

    [NonSerialized] public readonly List<SkinItem> kidItemList = new();
    [NonSerialized] public readonly List<SkinItem> snackItemList = new();
    [NonSerialized] public bool isShowKid = true;
    /// <summary>
    /// The chosen cell of each role, null until a ChoseSkinItem message names one.
    /// </summary>
    [NonSerialized] public SkinItem? choseKidItem, choseSnackItem;
    [NonSerialized] readonly Dictionary<SkinInfo, GameObject> modelDict = new();
    [NonSerialized] GameObject? curModel;
    [NonSerialized] Canvas? canvas;
    [NonSerialized] readonly SpBox kidSpBox = new(), snackSpBox = new();
    /// <summary>
    /// These four delegates are made in OnCreate and kept so that the listeners added are the very
    /// ones removed later. Until then they are null, which the removal code checks.
    /// </summary>
    [NonSerialized] Callback<SkinItem>? onChose;
    [NonSerialized] Callback<SkinInfo>? onNewSkin;
    [NonSerialized] Callback<int>? onCoin;
    [NonSerialized] Callback? onNotEnough;
    [NonSerialized] bool itemsBuilt, itemsStarted;
    [NonSerialized] Tween notEnoughTween;
    [NonSerialized] bool leaving;

    static readonly Vector2 NoticeParked = new(0f, -1280f);

    public GameObject? CurrentModel => curModel;
    public bool ItemsBuilt => itemsBuilt;
    public Text? CoinLabel => m_Txt_coin;
    public Button? ReturnButton => m_Btn_Return;
    public Button? KidTab => m_Btn_kid;
    public Button? SnackTab => m_Btn_snack;
    public ScrollRect? KidGrid => m_SRect_Kid;
    public ScrollRect? SnackGrid => m_SRect_Snack;
    public RectTransform? NotEnoughNotice => m_Trans_NotEnough;
    public int ModelCount => modelDict.Count;

    protected override void OnCreate()
    {
        isShowKid = true;
        m_Btn_kid?.onClick.AddListener(ShowKidPanel);
        m_Btn_snack?.onClick.AddListener(ShowSnackPanel);
        m_Btn_Return?.onClick.AddListener(OnReturnBtnClick);
        kidSpBox.choseSp = snackSpBox.choseSp = RewardNames.Picture(RewardNames.TabChosen);
        kidSpBox.normalSp = snackSpBox.normalSp = RewardNames.Picture(RewardNames.TabNormal);
        kidSpBox.SetImg(m_Btn_kid?.GetComponent<Image>(), m_Btn_kid?.gameObject.GetComponentInChildren<Text>(true));
        snackSpBox.SetImg(m_Btn_snack?.GetComponent<Image>(), m_Btn_snack?.gameObject.GetComponentInChildren<Text>(true));
        onChose = OnChoseSkinItemBtn;
        onNewSkin = UpdatePanel;
        onCoin = UpdateCoin;
        onNotEnough = ShowNotEnough;
        InitLayout();
        // These two stay registered while the shop is hidden, until OnDestroy, so a skin won
        // elsewhere can still mark its cell.
        Messenger.AddListener(ConstDefine.Listener.ChoseSkinItem, onChose);
        Messenger.AddListener(RewardNames.GetNewSkin, onNewSkin);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (onChose is not null) Messenger.RemoveListener(ConstDefine.Listener.ChoseSkinItem, onChose);
        if (onNewSkin is not null) Messenger.RemoveListener(RewardNames.GetNewSkin, onNewSkin);
        RemoveShownListeners();
    }

    /// <summary>Builds the cells over the following frames, one per frame: the child skins, then the snack skins.</summary>
    System.Collections.IEnumerator InitItem()
    {
        var template = SceneFile.LoadPrefab(RewardNames.SkinItem);
        kidItemList.Clear();
        snackItemList.Clear();
        if (template is null)
        {
            Log.Error($"skin shop: the cell template \"{RewardNames.SkinItem}\" is missing");
            yield break;
        }
        var skins = Singleton<SkinManager>.Instance;
        skins.OwnershipPass();
        foreach (var (list, grid, cells) in new[] { (skins.allChildSkinInfo, m_SRect_Kid, kidItemList), (skins.allSnackSkinInfo, m_SRect_Snack, snackItemList) })
        {
            var holder = GridOf(grid);
            // Walks a copy because the loop spans many frames, and a change to the live list
            // between two yields would break its enumeration.
            foreach (var info in list.ToArray())
            {
                if (holder is null) break;
                var cell = Instantiate(template, holder, false);
                cell.transform.localScale = Vector3.One;
                var item = cell.GetComponent<SkinItem>();
                if (item is null) { Destroy(cell); continue; }
                item.skinInfo = info;
                item.Init();
                cells.Add(item);
                yield return null;
            }
        }
        itemsBuilt = true;
    }

    /// <summary>
    /// Finds the parent for the cells: the grid layout below the scroll view, inactive nodes
    /// included because a tab may be hidden while its cells are built, else the view's content. A
    /// missing view gives null, and InitItem then skips that role.
    /// </summary>
    static Transform? GridOf(ScrollRect? rect) =>
        rect is null ? null : rect.gameObject.GetComponentInChildren<GridLayoutGroup>(true)?.transform ?? rect.content;

    protected override void Entered()
    {
        leaving = false;
        GameManager.canRunGame = false;
        // Removing first keeps a second entry without an exit from registering the pair twice. On
        // the first visit there is nothing to remove, so Messenger has to accept that.
        RemoveShownListeners();
        Messenger.AddListener(ConstDefine.Listener.AddCoinValue, onCoin!);
        Messenger.AddListener(ConstDefine.Listener.NotEnough, onNotEnough!);
        canvas ??= GetComponent<Canvas>();
        if (canvas is not null)
        {
            // An overlay canvas would be drawn on top of the models on the stage, so the shop is
            // drawn through the main camera until Exited restores overlay mode.
            canvas.renderMode = RenderMode.ScreenSpaceCamera;
            canvas.worldCamera = Camera.main;
            canvas.sortingOrder = 5;
        }
        SetText(m_Txt_coin, GameData.Coin.ToString(CultureInfo.InvariantCulture));
        if (m_Trans_NotEnough is not null) m_Trans_NotEnough.anchoredPosition = NoticeParked;
        // The cells are built on the first visit (a hidden panel runs no routine).
        if (!itemsStarted)
        {
            itemsStarted = true;
            StartCoroutine(InitItem());
        }
        laidOutWidth = laidOutHeight = 0;
        UpdateLayout();
        // Entered afresh: the child tab first.
        SetShown(m_SRect_Kid, false);
        // ShowTab returns early when its grid is already active, so the child grid is hidden just
        // above to make the whole switch run.
        ShowKidPanel();
    }

    protected override void Exited()
    {
        RemoveShownListeners();
        SetShown(m_SRect_Kid, false);
        curModel = null;
        modelDict.Clear();
        RestoreCamera();
        laidOutWidth = laidOutHeight = 0;
        if (canvas is not null) canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        GameManager.canRunGame = true;
    }

    void RemoveShownListeners()
    {
        if (onCoin is not null) Messenger.RemoveListener(ConstDefine.Listener.AddCoinValue, onCoin);
        if (onNotEnough is not null) Messenger.RemoveListener(ConstDefine.Listener.NotEnough, onNotEnough);
    }

    public void ShowKidPanel() => ShowTab(true);

    public void ShowSnackPanel() => ShowTab(false);

    void ShowTab(bool kid)
    {
        isShowKid = kid;
        var grid = kid ? m_SRect_Kid : m_SRect_Snack;
        if (grid is not null && grid.gameObject.activeSelf) return;
        (kid ? kidSpBox : snackSpBox).SetChose();
        (kid ? snackSpBox : kidSpBox).SetNormal();
        SetShown(m_SRect_Kid, kid);
        SetShown(m_SRect_Snack, !kid);
        var chosen = kid ? choseKidItem : choseSnackItem;
        var skins = Singleton<SkinManager>.Instance;
        // The cell last chosen in this tab decides the model; before any choice the skin manager
        // supplies the skin.
        var info = chosen?.skinInfo ?? skins.GetChoseSkinInfo(kid ? ChildOrSnack.Child : ChildOrSnack.Snack);
        if (info is not null) ShowModel(info);
    }

    /// <summary>Puts the skin's playable model, standing still, on the stage (made once per skin per visit).</summary>
    public void ShowModel(SkinInfo _skin)
    {
        if (GameManager.sceneType != SceneType.SkinScene) return;
        bool snack = _skin.PlayerType == ChildOrSnack.Snack;
        // Refuses a skin whose role's tab is not open. With the child tab open isShowKid is true,
        // so a snack skin (snack is true) compares equal and returns, while a child skin (false)
        // goes on.
        if (snack == isShowKid) return;
        if (curModel is not null && IsAlive(curModel)) curModel.SetActive(false);
        // A destroyed model still has its entry in the table, so it is checked for life too and
        // replaced when dead.
        if (!modelDict.TryGetValue(_skin, out var model) || !IsAlive(model))
        {
            var template = _skin.SkinModel;
            if (template is null)
            {
                Log.Warning($"skin shop: no model for skin {_skin.SkinName}");
                return;
            }
            model = Instantiate(template);
            model.transform.position = new Vector3(0f, snack ? 0.8f : 0.5f, 0f);
            model.transform.rotation = Quaternion.Identity;
            model.transform.localScale = Vector3.One;
            RewardShowcase.MakeStill(model);
            modelDict[_skin] = model;
        }
        curModel = model;
        curModel.SetActive(true);
    }

    /// <summary>
    /// Keeps one chosen cell per role: the previous one goes back to normal unless it is the same
    /// cell or was destroyed. A choice for the role not on show is still recorded, though ShowModel
    /// ignores it, and ShowTab displays it when that tab opens.
    /// </summary>
    void OnChoseSkinItemBtn(SkinItem _item)
    {
        if (_item?.skinInfo is null) return;
        if (_item.skinInfo.PlayerType == ChildOrSnack.Snack)
        {
            if (choseSnackItem is not null && choseSnackItem != _item && IsAlive(choseSnackItem)) choseSnackItem.SetState(SkinItem.State.Noraml);
            choseSnackItem = _item;
        }
        else
        {
            if (choseKidItem is not null && choseKidItem != _item && IsAlive(choseKidItem)) choseKidItem.SetState(SkinItem.State.Noraml);
            choseKidItem = _item;
        }
        ShowModel(_item.skinInfo);
    }

    /// <summary>A skin won elsewhere ("GetNewSkin"): its cell becomes the chosen one.</summary>
    public void UpdatePanel(SkinInfo _info)
    {
        if (_info is null) return;
        var cells = _info.PlayerType == ChildOrSnack.Snack ? snackItemList : kidItemList;
        // The skin's ID serves as the index of its cell, so the cells must stand in ID order from
        // 0. The unsigned comparison checks both ends at once: -1 becomes 4294967295 and fails, as
        // does 3 with three cells. A cell not built yet is passed over.
        if ((uint)_info.ID < (uint)cells.Count) cells[_info.ID].SetState(SkinItem.State.Chose);
    }

    /// <summary>
    /// The amount added is not used; the label is rewritten from the total in GameData.
    /// </summary>
    void UpdateCoin(int _addCoin) => SetText(m_Txt_coin, GameData.Coin.ToString(CultureInfo.InvariantCulture));

    /// <summary>The not-enough notice rises from below the screen in a second, then drops back.</summary>
    public void ShowNotEnough()
    {
        var n = m_Trans_NotEnough;
        if (n is null) return;
        // Stops an earlier run, so that a repeated call starts again from below instead of leaving
        // two tweens to move the same notice.
        notEnoughTween.Kill();
        n.anchoredPosition = NoticeParked;
        notEnoughTween = n.DoAnchorPos(Vector2.Zero, 1f).SetEase(Ease.Linear).SetUpdate(true)
            .OnComplete(() => { if (IsAlive(n)) n.anchoredPosition = NoticeParked; });
    }

    /// <summary>Escape leaves the shop as BACK does (once: not again while the level loads).</summary>
    public bool CanClose => !leaving;
    void IClosablePanel.Close() => OnReturnBtnClick();

    /// <summary>Back to the level the player had reached.</summary>
    public void OnReturnBtnClick()
    {
        if (leaving) return;
        // Set before loading so that a second click or Escape is ignored. It is taken back below
        // when no level load began, or the shop could not be left any more.
        leaving = true;
        GameManager.sceneType = SceneType.Level;
        LevelScenes.LoadScene();
        if (!LevelScenes.isLoadLevel) leaving = false;
    }

    protected override void Update()
    {
        UpdateLayout();
        // Turns by unscaled time, so the model keeps moving at time scale zero. At 40 degrees per
        // second a frame of 1/60 s adds about 0.67 degrees, and a full turn takes 9 seconds.
        if (curModel is not null && IsAlive(curModel) && curModel.activeSelf)
            curModel.transform.Rotate(new Vector3(0f, turnSpeed * Time.unscaledDeltaTime, 0f), true);
    }
}
