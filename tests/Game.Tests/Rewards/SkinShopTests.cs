/*
 * Opens the shop from a running level and works it through its cells, tabs and return button,
 * checking the panel, the saved GameData and the model on the stage against each other. OpenShop
 * is the common start: it plays level 5, sets the scene type, loads the special scene and waits
 * until the cells are built. Values a test needs from the start, such as the coins, are therefore
 * written before OpenShop is called. Prices come from the committed skin data through CostOf, and
 * adverts are answered by the RewardFlow, whose watchAds flag may be switched between two clicks.
 */
using Snackhouse.Engine;
using Snackhouse.Game.MyUI;
using Snackhouse.Game.Tests.Content;
using static Snackhouse.Game.Tests.Rewards.RewardFlow;

namespace Snackhouse.Game.Tests.Rewards;

/// <summary>The skin shop in the scene "GetNewSkin": cells, buying for coins or adverts, choosing, tabs, the way back.</summary>
[Collection("World")]
public class SkinShopTests : IDisposable
{
    /// <summary>
    /// Holds the world for one test case; its ads list records each advert asked for, watched or
    /// refused.
    /// </summary>
    readonly RewardFlow f = new();
    public void Dispose() => f.Dispose();

    /// <summary>Opens the shop the way the gameplay panel's skin button does, from level 5.</summary>
    static SkinPanel OpenShop()
    {
        Play(5);
        // The special scene also serves the skin and prop offers, so the type is set before the
        // load to bring up the shop.
        GameManager.sceneType = SceneType.SkinScene;
        LevelScenes.LoadScene(ConstDefine.specialScene);
        HeadlessHost.Step(30); // the cells are built one per frame
        var shop = Assert.IsType<SkinPanel>(Top);
        Assert.True(shop.ItemsBuilt);
        return shop;
    }

    /// <summary>
    /// Reads the price from the loaded content, so a new price in the data needs no change here.
    /// The skin id is used as the index into the role's skins.
    /// </summary>
    static int CostOf(ChildOrSnack role, int id) =>
        Singleton<SkinManager>.Instance.GetAllSkinInfo(role == ChildOrSnack.Child ? 0 : 1)![id].CoinCost;

    [Fact]
    public void OnAFreshInstallSkinZeroIsChosenTheFirstFourOwnedAndTheRestLockedWithTheirPrice()
    {
        var shop = OpenShop();
        Assert.False(GameManager.canRunGame);
        foreach (var cells in new[] { shop.kidItemList, shop.snackItemList })
        {
            // Eight cells per role: 0 is chosen, 1 to 3 are owned, 4 to 7 are locked.
            Assert.Equal(8, cells.Count);
            Assert.Equal(SkinItem.State.Chose, cells[0].state);
            Assert.All(cells.Skip(1).Take(3), c => Assert.Equal(SkinItem.State.Noraml, c.state));
            foreach (var c in cells.Skip(4))
            {
                Assert.Equal(SkinItem.State.Lock, c.state);
                // A locked cell shows exactly one of the two icons, the coin with its price or the
                // advert sign, depending on how the skin is got.
                bool coins = c.skinInfo!.getWay == GetWay.CoinBuy;
                Assert.Equal(coins, c.coinIcon!.activeSelf);
                Assert.Equal(!coins, c.adIcon!.activeSelf);
                if (coins) Assert.Equal(c.skinInfo.CoinCost.ToString(), c.coinText!.text);
            }
        }
        Assert.True(Shown(shop.KidGrid));
        Assert.False(Shown(shop.SnackGrid));
        // The engine appends "(Clone)" to the name of an instantiated prefab, so it is taken off
        // before comparing.
        Assert.Equal("Child0", shop.CurrentModel!.name.Replace("(Clone)", ""));
    }

    [Fact]
    public void ABoughtSkinCostsItsPriceOnceIsOwnedAndChosenAndSurvivesARestart()
    {
        int price = CostOf(ChildOrSnack.Child, 4);
        // With 100 coins above the price, a balance of exactly 100 shows that the price was taken
        // once.
        PlayerPrefs.SetInt("Coin", price + 100);
        var shop = OpenShop();
        var cell = shop.kidItemList[4];
        Click(cell.itemBtn);
        Click(cell.itemBtn); // the chosen cell again does nothing
        HeadlessHost.Step();
        Assert.Equal(100, GameData.Coin);
        Assert.Equal(100.ToString(), shop.CoinLabel!.text);
        Assert.Equal(SkinItem.State.Chose, cell.state);
        // Choosing a skin releases the one chosen before, which stays owned.
        Assert.Equal(SkinItem.State.Noraml, shop.kidItemList[0].state);
        Assert.Equal(1, GameData.GetHasSkinId(ChildOrSnack.Child, 4));
        Assert.Equal(4, GameData.GetChoseSkinId(ChildOrSnack.Child));
        Assert.Equal("Child4", shop.CurrentModel!.name.Replace("(Clone)", ""));
        // A bought skin must also leave the list that reward skins are drawn from, or it could be
        // offered again.
        Assert.DoesNotContain(4, Singleton<SkinManager>.Instance.hasNoChildSkin);

        // A new run over the same data folder: still owned and chosen, coins as they were.
        PlayerPrefs.Save();
        // Booting on the same folder makes the game read back what Save has just written.
        HeadlessHost.Boot(f.w.dataDir, ContentFixture.CommittedContent);
        Assert.Equal(100, GameData.Coin);
        Assert.Equal(1, GameData.GetHasSkinId(ChildOrSnack.Child, 4));
        Assert.Equal(4, Singleton<SkinManager>.Instance.GetChoseSkinInfo(ChildOrSnack.Child)!.ID);
    }

    [Fact]
    public void NotEnoughCoinsChangesNothingAndSaysSo()
    {
        int price = CostOf(ChildOrSnack.Child, 4);
        // One coin short is the closest case that must still be refused.
        PlayerPrefs.SetInt("Coin", price - 1);
        var shop = OpenShop();
        int said = 0;
        Snackhouse.Game.CallBackDelegate.Callback onNotEnough = () => said++;
        // Added before the click, because the message is sent while the click is handled.
        Messenger.AddListener(ConstDefine.Listener.NotEnough, onNotEnough);
        Click(shop.kidItemList[4].itemBtn);
        // The same delegate instance is needed to take the listener off again, hence the local
        // variable.
        Messenger.RemoveListener(ConstDefine.Listener.NotEnough, onNotEnough);
        Assert.Equal(1, said);
        Assert.Equal(price - 1, GameData.Coin);
        Assert.Equal(SkinItem.State.Lock, shop.kidItemList[4].state);
        Assert.Equal(0, GameData.GetHasSkinId(ChildOrSnack.Child, 4));
        Assert.Equal(0, GameData.GetChoseSkinId(ChildOrSnack.Child));
        // The notice rises from below the screen and drops back after a second.
        HeadlessHost.RunSeconds(0.5f);
        // Half a second in, the notice is up; at 1.1 seconds in all it is back at exactly -1280.
        Assert.InRange(shop.NotEnoughNotice!.anchoredPosition.Y, -700f, -580f);
        HeadlessHost.RunSeconds(0.6f);
        Assert.Equal(-1280f, shop.NotEnoughNotice.anchoredPosition.Y);
    }

    [Fact]
    public void AnAdvertSkinNeedsItsNumberOfAdvertsAndAnUnwatchedOneCountsNothing()
    {
        var shop = OpenShop();
        var cell = shop.kidItemList[5];
        Assert.Equal(GetWay.WatchAd, cell.skinInfo!.getWay);
        // The steps below rely on this count: one refused advert, then two watched ones.
        Assert.Equal(2, cell.skinInfo.LookAdCount);
        f.watchAds = false;
        Click(cell.itemBtn);
        // The refused advert was asked for and is in f.ads, yet the cell's count stays at zero.
        Assert.Equal(0, cell.hasLookAd);
        f.watchAds = true;
        Click(cell.itemBtn);
        Assert.Equal(SkinItem.State.Lock, cell.state);
        Assert.Equal("1/2", cell.adText!.text);
        Click(cell.itemBtn);
        Assert.Equal(SkinItem.State.Chose, cell.state);
        Assert.Equal(1, GameData.GetHasSkinId(ChildOrSnack.Child, 5));
        // Three requests for a skin that needs two: the refused one is recorded as well.
        Assert.Equal(Enumerable.Repeat(RewardNames.AdSkinUnlock, 3), f.ads);

        // The cells of advert skins follow whether an advert is ready, owned or not; coin cells do not.
        ((LocalAdMediation)GameServices.Ads).Ready = false;
        // The cells do not react at once, so time has to pass before their buttons are read.
        HeadlessHost.RunSeconds(1.2f);
        Assert.False(cell.itemBtn!.IsInteractable());
        Assert.True(shop.kidItemList[4].itemBtn!.IsInteractable());
        ((LocalAdMediation)GameServices.Ads).Ready = true;
        HeadlessHost.RunSeconds(1.2f);
        Assert.True(cell.itemBtn.IsInteractable());
    }

    [Fact]
    public void TabsShowEachRolesChosenModelOnTheStageAndReuseIt()
    {
        var shop = OpenShop();
        // Kept to check later that coming back to this tab shows the same object and not a new
        // one.
        var child = shop.CurrentModel!;
        Assert.Equal(0.5f, child.transform.position.Y, 3);
        Click(shop.SnackTab);
        var snack = shop.CurrentModel!;
        Assert.Equal("Snack0", snack.name.Replace("(Clone)", ""));
        Assert.Equal(0.8f, snack.transform.position.Y, 3);
        // The other role's model is only switched off, which is what lets the shop use it again.
        Assert.False(child.activeSelf);
        Assert.True(Shown(shop.SnackGrid));
        Click(shop.snackItemList[2].itemBtn);
        Assert.Equal(2, GameData.GetChoseSkinId(ChildOrSnack.Snack));
        Assert.Equal(SkinItem.State.Noraml, shop.snackItemList[0].state);
        Click(shop.KidTab);
        Assert.Same(child, shop.CurrentModel);
        // Child0, Snack0 and Snack2 were built; going back to the child tab added none.
        Assert.Equal(3, shop.ModelCount);
    }

    /// <summary>
    /// Both ways out must end in the same state, so the checks after the branch are shared.
    /// </summary>
    [Theory]
    [InlineData("BACK")]
    [InlineData("Escape")]
    public void BackReturnsToTheLevelAndTheShopOpensOnTheChildTabAgain(string way)
    {
        var shop = OpenShop();
        Click(shop.SnackTab);
        if (way == "Escape")
        {
            World.GetSystem<DesktopKeys>(); // the desktop keys, as the boot adds them
            HeadlessHost.Press(KeyCode.Escape);
        }
        else Click(shop.ReturnButton);
        HeadlessHost.Step(3);
        Assert.Equal("level5", SceneManager.GetActiveScene().name);
        // The scene type has to go back to Level as well, since it was changed to open the shop.
        Assert.Equal(SceneType.Level, GameManager.sceneType);
        Assert.True(GameManager.canRunGame);
        Assert.IsType<GamePanel>(Top);
        GameManager.sceneType = SceneType.SkinScene;
        LevelScenes.LoadScene(ConstDefine.specialScene);
        HeadlessHost.Step(3);
        // The panel itself is kept between visits, so the snack tab left open above would still
        // show if opening did not reset the tabs.
        Assert.Same(shop, Top);
        Assert.True(Shown(shop.KidGrid));
        Assert.False(Shown(shop.SnackGrid));
    }
}
