using Snackhouse.Game.MyUI;

namespace Snackhouse.Game;

/// <summary>
/// The bot's answers on the screens, as a player who takes what is free and skips adverts: it closes
/// the consent dialog as it stands where one is asked; on the start screen it picks a role (either, at random), plays the free snack look and declines the prop
/// offer; when its coins buy a skin it first visits the shop, buys the cheapest one it can and goes
/// back. After a level it opens chests while it has keys, leaves the chest room, presses NEXT once it
/// shows (RETRY after a loss, declining a revive) and declines the reward offers; the rating
/// request is answered with "Later".
/// </summary>
public class AutoplayScreens : Behaviour
{
    /// <summary>Seconds (real time) a screen stays up before the bot answers it, and between its presses.</summary>
    public float answerDelay = 1.5f;
    /// <summary>Seconds (real time) a start-screen choice stays up before the bot answers it.</summary>
    public float choiceDelay = 0.6f;
    public int seed;
    /// <summary>False: the bot plays the levels but leaves the screens after a level to the person (window tests press them).</summary>
    public bool answerEndScreens = true;

    [NonSerialized] float shownFor, choiceFor;
    [NonSerialized] System.Random? rng;

    /// <summary>What the bot answered last on the start screen, for tests and the trace.</summary>
    public string LastChoice { get; private set; } = "";
    [NonSerialized] object? shown;
    static int visitedShopAtLevel = -1;
    [NonSerialized] bool boughtThisVisit;

    /// <summary>Skins the bot bought, in order ("Child4").</summary>
    public static readonly List<string> Bought = new();

    static AutoplayScreens() => ResetRegistry.Register(typeof(AutoplayScreens), static () =>
    {
        Bought.Clear();
        visitedShopAtLevel = -1;
    });

    /// <summary>True while a shop visit is due on this level's start screen: play waits for it.</summary>
    public static bool ShopDue => visitedShopAtLevel != LevelScenes.level.Value && GameData.Level > 3 && CheapestAffordable() is not null;

    protected override void Update()
    {
        // A consent dialog is closed as it stands.
        if (ConsentDialog.Current is { IsShown: true } consent)
        {
            choiceFor += Time.unscaledDeltaTime;
            if (choiceFor >= choiceDelay && Press(consent.DoneButton)) Answered("consent: done");
            return;
        }
        // The rating request is answered with "Later". The panel manager holds it once made: asked
        // there, not by a walk over the whole scene every frame (most of the time there is none).
        var rating = UIPanelManager.Existing?.GetPanelIfMade(UIPanelType.ScorePanel) as ScorePanel;
        if (rating is { IsShown: true } && rating.gameObject.activeInHierarchy)
        {
            shownFor += Time.unscaledDeltaTime;
            if (shownFor < answerDelay) return;
            shownFor = 0f;
            rating.HidePanel();
            return;
        }
        var screen = TopScreen();
        if (!ReferenceEquals(screen, shown))
        {
            shown = screen;
            shownFor = 0f;
        }
        if (screen is null) return;
        // The shop comes before play, so the start screen is answered at once.
        if (screen is GamePanel game)
        {
            MaybeVisitShop(game);
            if (!LevelScenes.isLoadLevel) AnswerChoices(game);
            return;
        }
        if (!answerEndScreens) return;
        shownFor += Time.unscaledDeltaTime;
        if (shownFor < answerDelay) return;
        shownFor = 0f;
        switch (screen)
        {
            case WinPanel win: AnswerWin(win); break;
            case LosePanel lose: AnswerLose(lose); break;
            case GetNewSkinPanel offer: Press(offer.LoseButton); break;
            case GetNewPropPanel prop: Press(prop.LoseButton); break;
            case SkinPanel shop: AnswerShop(shop); break;
        }
    }

    void AnswerChoices(GamePanel panel)
    {
        if (!panel.IsStartScreen || MyUI.AdsScreen.IsShowingAdvert
            || !(panel.IsChoosingProp || panel.IsChoosingRole || panel.IsChoosingSnack))
        {
            choiceFor = 0f;
            return;
        }
        choiceFor += Time.unscaledDeltaTime;
        if (choiceFor < choiceDelay) return;
        rng ??= new System.Random(seed * 31 + 5);
        if (panel.IsChoosingProp)
        {
            // The advert offer is declined: wait for the decline button.
            if (Press(panel.LosePropButton)) Answered("prop: declined");
            return;
        }
        if (panel.IsChoosingSnack)
        {
            if (Press(panel.FreeSnackButton)) Answered("snack: free look");
            return;
        }
        var pick = rng.Next(2) == 0 ? panel.ChildButton : panel.SnackButton;
        if (Press(pick)) Answered(pick == panel.ChildButton ? "role: kid" : "role: snack");
    }

    void Answered(string what)
    {
        choiceFor = 0f;
        LastChoice = what;
        if (AutoplayBot.trace) Log.Info("[bot] " + what);
    }

    static object? TopScreen()
    {
        var stack = UIPanelManager.Existing?.StackSnapshot();
        if (stack is null || stack.Length == 0) return null;
        var top = stack[0];
        return top is PanelBase p && p.IsShown ? p : null;
    }

    static bool Press(Button? b)
    {
        if (b is null || !b.isActiveAndEnabled || !b.IsInteractable()) return false;
        b.onClick.Invoke();
        return true;
    }

    static void AnswerWin(WinPanel win)
    {
        if (win.IsPrizeRoomShown)
        {
            if (win.KeysLeft > 0)
            {
                for (int i = 0; i < win.ChestCount; i++)
                    if (!win.room.IsOpened(i)) { Press(win.ChestButton(i)); return; }
            }
            Press(win.NoThanksButton);
            return;
        }
        Press(win.NextButton);
    }

    static void AnswerLose(LosePanel lose)
    {
        // Adverts are skipped: decline the revive once the way out shows, else retry.
        if (Press(lose.DeclineButton)) return;
        Press(lose.ReplayButton);
    }

    /// <summary>On the start screen, once per level: to the shop when the coins buy a locked skin.</summary>
    void MaybeVisitShop(GamePanel game)
    {
        if (!game.IsStartScreen || LevelScenes.isLoadLevel || !ShopDue) return;
        int level = LevelScenes.level.Value;
        // The start screen shows its skin button from level 4 on.
        if (!Press(game.SkinButton)) return;
        visitedShopAtLevel = level;
        boughtThisVisit = false;
    }

    static SkinInfo? CheapestAffordable()
    {
        var skins = Singleton<SkinManager>.Instance;
        SkinInfo? best = null;
        foreach (var list in new[] { skins.allChildSkinInfo, skins.allSnackSkinInfo })
            foreach (var s in list)
                if (s.getWay == GetWay.CoinBuy && s.CoinCost <= GameData.Coin && GameData.GetHasSkinId(s.PlayerType, s.ID) != 1
                    && (best is null || s.CoinCost < best.CoinCost))
                    best = s;
        return best;
    }

    void AnswerShop(SkinPanel shop)
    {
        if (!shop.ItemsBuilt) return;
        var want = boughtThisVisit ? null : CheapestAffordable();
        if (want is not null)
        {
            bool snack = want.PlayerType == ChildOrSnack.Snack;
            if (snack == shop.isShowKid)
            {
                Press(snack ? shop.SnackTab : shop.KidTab);
                return;
            }
            var cells = snack ? shop.snackItemList : shop.kidItemList;
            if ((uint)want.ID < (uint)cells.Count && Press(cells[want.ID].itemBtn))
            {
                boughtThisVisit = true;
                Bought.Add(want.PlayerType.ToString() + want.ID);
                Log.Info($"autoplay: bought skin {want.PlayerType}{want.ID} for {want.CoinCost} coins");
            }
            return;
        }
        Press(shop.ReturnButton);
    }
}
