/*
 * Wins a level in its own scene and works the win screen that follows: the buttons for going on
 * and replaying, the advert claim under the needle, the chest room and the skin bar. Coins, keys,
 * owned skins and bar progress are written to PlayerPrefs or GameData before the win, because the
 * screen decides from them what to show. Win returns when the panel is up, and further waits stand
 * for delays such as late buttons, flying coins and closing rooms. The results are then read from
 * both the panel and GameData, which have to agree.
 */
using Snackhouse.Engine;
using Snackhouse.Game.MyUI;
using Snackhouse.Game.Tests.Content;
using static Snackhouse.Game.Tests.Rewards.RewardFlow;

namespace Snackhouse.Game.Tests.Rewards;

/// <summary>The win screen in the level's scene: coins of NEXT and of the claim, the chest room, the skin bar.</summary>
[Collection("World")]
public class WinScreenTests : IDisposable
{
    /// <summary>
    /// Starts with the advert features on and adverts that are watched; a test changes either
    /// before it relies on it.
    /// </summary>
    readonly RewardFlow f = new();
    public void Dispose() => f.Dispose();

    [Fact]
    public void NextPaysTheFiftyCoinsOnceAndGoesOn()
    {
        PlayerPrefs.SetInt("Coin", 120);
        var win = Win(Play(4));
        // The way on without an advert is hidden at first and comes within the three seconds
        // waited below.
        Assert.False(Shown(win.NextButton));
        Assert.False(Shown(win.ReplayButton));
        HeadlessHost.RunSeconds(3f);
        Assert.True(Shown(win.ReplayButton));
        // A real tap through the event system, so the button must also be reachable at its place
        // on the screen. The direct call after it is a second press, which must neither pay again
        // nor skip a level: 120 + 50 = 170, and 4 becomes 5.
        Tap(win.NextButton!);
        win.Next();
        HeadlessHost.Step(2);
        Assert.Equal(170, GameData.Coin);
        Assert.Equal(5, GameData.Level);
        Assert.Equal("level5", SceneManager.GetActiveScene().name);
        Assert.Empty(f.ads);
    }

    [Fact]
    public void ReplayPlaysTheSameLevelAgainWithoutPaying()
    {
        var events = new List<string>();
        // Put in place before the level is played, so that a restart is caught as the text
        // "level_restart:4".
        GameServices.Publisher = new LocalPublisherKit(() => null, (name, p) => events.Add(name + ":" + p["level"]));
        var win = Win(Play(4));
        HeadlessHost.RunSeconds(3f);
        Click(win.ReplayButton);
        win.RePlay(); // a second press does nothing
        HeadlessHost.Step(2);
        Assert.Equal(0, GameData.Coin);
        Assert.Equal(4, GameData.Level);
        Assert.Equal("level4", SceneManager.GetActiveScene().name);
        Assert.Single(events, e => e == "level_restart:4");
        Assert.IsType<GamePanel>(Top);
    }

    /// <summary>
    /// Starting from 10 coins, the cases end at 10 + 5 * 50 = 260, 10 + 3 * 50 = 160 and 10 + 2 *
    /// 50 = 110.
    /// </summary>
    [Theory]
    [InlineData(10f, 5)]
    [InlineData(-50f, 3)]
    [InlineData(80f, 2)]
    public void TheClaimPaysTheNeedlesMultipleOfFiftyAfterTheAdvert(float angle, int rate)
    {
        PlayerPrefs.SetInt("Coin", 10);
        var win = Win(Play(4));
        // The needle stands still at the angle; the claim pays what is under it when the advert ends.
        win.needle.rotateSp = 0f;
        // The three values set here must agree: the angle is z without its sign and the rate is
        // its band, so -50 goes with 50 and 3.
        win.needle.z = angle;
        win.needle.angle = MathF.Abs(angle);
        win.needle.rewardRate = RewardNeedle.RateAt(angle);
        // One frame lets the label take up the new multiplier.
        HeadlessHost.Step();
        Assert.Equal(Localization.Format(RewardTexts.WinClaim, rate * 50), win.MoneyLabel!.text);
        Click(win.AdsButton);
        HeadlessHost.Step(2);
        Assert.Equal(new[] { RewardNames.AdMoreCoin }, f.ads);
        Assert.Equal(10 + rate * 50, GameData.Coin);
        Assert.Equal(5, GameData.Level);
        Assert.Equal("level5", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void AnAdvertNotWatchedPaysNothingAndTheScreenStays()
    {
        f.watchAds = false;
        var win = Win(Play(4));
        Click(win.AdsButton);
        HeadlessHost.Step(2);
        Assert.Equal(0, GameData.Coin);
        Assert.Equal(4, GameData.Level);
        Assert.True(win.IsShown);
        // The needle runs on after the refusal and is not left stopped by the click.
        Assert.True(win.needle.canRotate);
    }

    /// <summary>
    /// Three keys are the threshold and more also open the room, two are too few, and with the
    /// features off even three do not count.
    /// </summary>
    [Theory]
    [InlineData(1, 3, true)]
    [InlineData(1, 5, true)]
    [InlineData(1, 2, false)]
    [InlineData(0, 3, false)]
    public void TheChestRoomOpensOnlyWithThreeKeysAndTheAdvertFeaturesOn(int rv, int keys, bool room)
    {
        // Overrides the value set by the RewardFlow constructor, and has to come before the win
        // screen looks at it.
        GameManager.abConfig.rv_optimized = rv;
        PlayerPrefs.SetInt("PrizeKey", keys);
        var win = Win(Play(4));
        Assert.Equal(room, win.IsPrizeRoomShown);
        // The chest room and the needle exclude each other: one is shown in place of the other.
        Assert.Equal(!room, Shown(win.Needle));
        if (room) Assert.Equal(3, GameData.PrizeKey); // the room holds three keys; more are not carried over
    }

    [Fact]
    public void EachChestSpendsAKeyThenMoreKeysAreOfferedAndTheWayOutComesThreeSecondsLater()
    {
        PlayerPrefs.SetInt("PrizeKey", 3);
        PlayerPrefs.SetInt("Coin", 0);
        var win = Win(Play(4));
        Assert.Equal(9, win.ChestCount);
        int skinBox = win.room.skinBoxId;
        // The skin chest is left out, so that the three opened chests pay coins and the sums below
        // add up.
        var coinBoxes = Enumerable.Range(0, 9).Where(i => i != skinBox).Take(3).ToArray();
        for (int k = 0; k < 3; k++)
        {
            Click(win.ChestButton(coinBoxes[k]));
            Assert.Equal(2 - k, win.KeysLeft);
            // The key count is saved with each chest and not just when the room closes: 2, 1, 0.
            Assert.Equal(2 - k, GameData.PrizeKey);
        }
        // A chest without a key does nothing.
        win.OnClickBoxBtn(skinBox);
        Assert.Equal(6, win.room.remainBoxNum);
        Assert.True(Shown(win.AddKeyButton));
        Assert.False(Shown(win.NoThanksButton));
        HeadlessHost.RunSeconds(1.5f);
        // The first coins land 1.3 s after their chest opened: three draws of the coin prizes.
        int paid = GameData.Coin;
        // MoneyLeft holds the prizes not drawn yet, so what is missing from the full list must be
        // exactly what was paid.
        Assert.Equal(PrizeRoom.Moneys.Sum() - win.room.MoneyLeft.Sum(), paid);
        Assert.Equal(5, win.room.MoneyLeft.Count);
        // The undrawn prizes and the texts on the opened chests together give the full list, so
        // each chest shows the amount it really drew.
        Assert.Equal(PrizeRoom.Moneys.Order(), win.room.MoneyLeft.Concat(coinBoxes.Select(i => int.Parse(win.ChestCoinText(i)!.text))).Order());
        // With the 1.5 seconds above this makes 3.1 since the last key was spent, just past the
        // delay.
        HeadlessHost.RunSeconds(1.6f);
        Assert.True(Shown(win.NoThanksButton));

        Click(win.AddKeyButton);
        Assert.Equal(new[] { RewardNames.AdAddKey }, f.ads);
        // The advert ends within the click, so the new keys are there without a frame in between.
        Assert.Equal(3, win.KeysLeft);
        Assert.False(Shown(win.AddKeyButton));
        Click(win.ChestButton(skinBox));
        Assert.True(win.ChestShowsSkin(skinBox));
        // While keys are left there is no way out; the second time the offer shows, the way out comes with it.
        Assert.False(Shown(win.NoThanksButton));
        // The skin chest took one of the three new keys; two more chests use up the rest and bring
        // the offer back.
        foreach (var i in Enumerable.Range(0, 9).Where(i => !win.room.IsOpened(i)).Take(2)) Click(win.ChestButton(i));
        Assert.True(Shown(win.AddKeyButton));
        Assert.True(Shown(win.NoThanksButton));
        Click(win.NoThanksButton);
        Assert.False(win.IsPrizeRoomShown);
        Assert.True(Shown(win.Needle));
    }

    [Fact]
    public void OpeningAllNineChestsGivesTheSkinOnceAndEveryCoinPrizeAndClosesTheRoom()
    {
        PlayerPrefs.SetInt("PrizeKey", 3);
        var skins = Singleton<SkinManager>.Instance;
        var win = Win(Play(4));
        // Read before any chest is opened, because winning the skin passes the turn to the other
        // role.
        int role = skins.nextSkinType;
        int lucky = win.room.luckySkinId;
        Assert.InRange(lucky, 4, 7);
        var got = new List<SkinInfo>();
        Snackhouse.Game.CallBackDelegate.Callback<SkinInfo> onSkin = got.Add;
        Messenger.AddListener(RewardNames.GetNewSkin, onSkin);
        for (int i = 0; i < 9; i++)
        {
            // Three keys at the start, then a refill before chest 3 and before chest 6, which
            // makes the two adverts counted below.
            if (win.KeysLeft == 0) Click(win.AddKeyButton);
            Click(win.ChestButton(i));
            HeadlessHost.Step();
        }
        Messenger.RemoveListener(RewardNames.GetNewSkin, onSkin);
        var type = role == 0 ? ChildOrSnack.Child : ChildOrSnack.Snack;
        // Single also fails on a second message, so the skin is announced once.
        Assert.Equal(lucky, Assert.Single(got).ID);
        Assert.Equal(1, GameData.GetHasSkinId(type, lucky));
        Assert.Equal(lucky, GameData.GetChoseSkinId(type));
        Assert.NotEqual(role, skins.nextSkinType);
        Assert.Null(win.NewSkinImage!.sprite); // the screen's own new-skin icon is for reward scenes
        Assert.Equal(2, f.ads.Count);
        // The room closes about two seconds after the last chest: still open at 1.9, gone by 2.1.
        HeadlessHost.RunSeconds(1.9f);
        Assert.True(win.IsPrizeRoomShown);
        HeadlessHost.RunSeconds(0.2f);
        Assert.False(win.IsPrizeRoomShown);
        // The eight coin prizes are paid in full, and the skin chest adds no coins.
        Assert.Equal(PrizeRoom.Moneys.Sum(), GameData.Coin);
    }

    [Fact]
    public void TheSkinBarFillsAThirdPerWinAndTheThirdWinOpensTheNewSkinOffer()
    {
        var shown = new List<string>();
        for (int n = 1; n <= 3; n++)
        {
            // Levels 11 to 13 stay clear of the prop levels 6 and 7, so nothing but the bar can
            // open a reward scene.
            var win = Win(Play(10 + n));
            HeadlessHost.RunSeconds(0.3f);
            shown.Add(win.SkinProgressText);
            if (n < 3)
            {
                Assert.Equal(0.33f * n, GameData.SkinProgress, 3);
                HeadlessHost.RunSeconds(3f);
                // Called for the first two wins; after the third the game goes to the offer by
                // itself.
                win.Next();
                HeadlessHost.Step(2);
            }
        }
        // The third win shows 100 percent although the saved progress is already back at zero.
        Assert.Equal(new[] { 33, 66, 100 }.Select(p => Localization.Format(RewardTexts.WinSkinProgress, p)), shown);
        Assert.Equal(0f, GameData.SkinProgress);
        HeadlessHost.RunSeconds(0.4f);
        Assert.Equal(ConstDefine.specialScene, SceneManager.GetActiveScene().name);
        Assert.Equal(SceneType.GetNewSkin, GameManager.sceneType);
        Assert.IsType<GetNewSkinPanel>(Top);
    }

    [Fact]
    public void WithNoSkinLeftTheSkinChestPays500AndTheRoomShowsTheHeapOfCoins()
    {
        // Marks the eight skins of both roles as owned before the win, since the room picks its
        // skin when it opens.
        foreach (var role in new[] { ChildOrSnack.Child, ChildOrSnack.Snack })
            for (int i = 0; i < 8; i++) GameData.SetHasSkinId(role, i, 1);
        PlayerPrefs.SetInt("PrizeKey", 3);
        var win = Win(Play(4));
        Assert.True(win.IsPrizeRoomShown);
        Assert.Equal(-1, win.room.luckySkinId);
        // The heap of coins stands where the skin picture would be.
        Assert.Equal(1f, win.ManyMoney!.alpha);
        Assert.True(Shown(win.ManyMoney));
        Assert.False(Shown(win.SkinPrizeImage));
        Click(win.ChestButton(win.room.skinBoxId));
        // Longer than the 1.3 seconds the coins need to land, so the 500 are in the balance.
        HeadlessHost.RunSeconds(1.5f);
        Assert.Equal(500, GameData.Coin);
        Assert.False(win.ChestShowsSkin(win.room.skinBoxId));
    }

    [Fact]
    public void WithEverySkinOwnedTheBarIsHiddenAndNoRewardSceneOpensNotEvenAtLevelSix()
    {
        foreach (var role in new[] { ChildOrSnack.Child, ChildOrSnack.Snack })
            for (int i = 0; i < 8; i++) GameData.SetHasSkinId(role, i, 1);
        // Any further third would fill the bar, so an unchanged 0.66 shows that the win did not
        // touch it.
        PlayerPrefs.SetFloat("SkinProgress", 0.66f);
        var win = Win(Play(6));
        // Enough time for a reward scene to open, as one would at level 6 while skins are left.
        HeadlessHost.RunSeconds(1f);
        Assert.False(Shown(win.SkinSilhouette));
        Assert.Equal(0.66f, GameData.SkinProgress);
        Assert.StartsWith("level", SceneManager.GetActiveScene().name);
    }
}
