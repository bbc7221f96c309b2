/*
 * Plays a level to its win, follows the switch to the special scene, answers the offer there and
 * checks what the reloaded level shows. WinInto does the first half: it sets the skin bar, wins
 * and waits for the scene change, after which the panel on top of the stack is the offer. The bar
 * and the level number decide which offer comes, a skin when the bar fills and a prop at levels 6
 * and 7. Adverts end inside the click, because RewardFlow answers them at once, so a few frames
 * are enough for the way back.
 */
using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game.MyUI;
using static Snackhouse.Game.Tests.Rewards.RewardFlow;

namespace Snackhouse.Game.Tests.Rewards;

/// <summary>Level → "GetNewSkin" → level: the reward offers and the way back to the level's win screen.</summary>
[Collection("World")]
public class RewardSceneTests : IDisposable
{
    readonly RewardFlow f = new();
    public void Dispose() => f.Dispose();

    /// <summary>Wins level <paramref name="level"/> with the skin bar at <paramref name="bar"/> and waits for the reward scene.</summary>
    static void WinInto(int level, float bar)
    {
        // Set before the level is won, because the win itself moves the bar on: 0.66 becomes full,
        // 0.33 becomes 0.66.
        PlayerPrefs.SetFloat("SkinProgress", bar);
        Win(Play(level));
        // Win returns as soon as the win screen is up; the change to the reward scene follows a
        // little later.
        HeadlessHost.RunSeconds(0.8f);
        Assert.Equal(ConstDefine.specialScene, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void TakingTheOfferedSkinLandsOnTheWinScreenWithItsIcon()
    {
        var skins = Singleton<SkinManager>.Instance;
        // Level 12 has no prop of its own, so the filled bar leads straight to the skin offer.
        WinInto(12, 0.66f);
        var offer = Assert.IsType<GetNewSkinPanel>(Top);
        Assert.False(GameManager.canRunGame);
        Assert.Equal(0, offer.curSkinType);
        Assert.InRange(offer.luckySkin, 4, 7);
        Assert.NotNull(offer.Model);
        Assert.False(Shown(offer.LoseButton));
        // The button for declining is held back for about three seconds.
        HeadlessHost.RunSeconds(3.1f);
        Assert.True(Shown(offer.LoseButton));
        int won = offer.luckySkin;

        Click(offer.GetButton);
        HeadlessHost.Step(3);
        Assert.Equal(new[] { RewardNames.AdLevelSkin }, f.ads);
        Assert.Equal("level12", SceneManager.GetActiveScene().name);
        Assert.True(GameManager.canRunGame);
        Assert.Equal(1, GameData.GetHasSkinId(ChildOrSnack.Child, won));
        Assert.Equal(won, GameData.GetChoseSkinId(ChildOrSnack.Child));
        // The offer was for role 0, so the next one is for role 1.
        Assert.Equal(1, skins.nextSkinType);
        var win = Assert.IsType<WinPanel>(Top);
        // The level's scene has been loaded anew but counts as already finished, which is why the
        // win screen is on top and not the gameplay panel.
        Assert.True(GameManager.Current!.IsGameOver);
        Assert.Equal(SceneType.Level, GameManager.sceneType);
        Assert.True(Shown(win.NewSkinImage));
        Assert.NotNull(win.NewSkinImage!.sprite);
        Assert.Equal("Child" + won, win.NewSkinImage.sprite!.name);
        Assert.Equal(256f, ((RectTransform)win.NewSkinImage.transform).sizeDelta.X);
        // The won skin's icon takes the place of the silhouette.
        Assert.False(Shown(win.SkinSilhouette));
        // Next and replay are there at once; NEXT goes on to the next level.
        Assert.True(Shown(win.NextButton) && Shown(win.ReplayButton));
        win.Next();
        HeadlessHost.Step(2);
        Assert.Equal("level13", SceneManager.GetActiveScene().name);
        Assert.Equal(13, GameData.Level);
    }

    [Theory]
    [InlineData(0, "Child", 256f)]
    [InlineData(1, "Snack", 200f)]
    public void TheWonSkinsIconIsBiggerForAChild(int role, string prefix, float size)
    {
        var skins = Singleton<SkinManager>.Instance;
        skins.OwnershipPass();
        // Set after the ownership pass, so that the role under test is the last value written
        // before the offer is drawn.
        skins.nextSkinType = role;
        WinInto(12, 0.66f);
        var offer = Assert.IsType<GetNewSkinPanel>(Top);
        Assert.Equal(role, offer.curSkinType);
        Click(offer.GetButton);
        HeadlessHost.Step(3);
        var win = Assert.IsType<WinPanel>(Top);
        Assert.Equal(prefix + offer.luckySkin, win.NewSkinImage!.sprite!.name);
        Assert.Equal(new Vector2(size, size), ((RectTransform)win.NewSkinImage.transform).sizeDelta);
        // The turn passes to the other role: 0 gives 1 and 1 gives 0.
        Assert.Equal(1 - role, skins.nextSkinType);
    }

    [Fact]
    public void DecliningTheSkinLeavesItUnownedAndTheWinScreenWithoutAnIcon()
    {
        WinInto(12, 0.66f);
        var offer = Assert.IsType<GetNewSkinPanel>(Top);
        int offered = offer.luckySkin;
        HeadlessHost.RunSeconds(3.1f);
        Click(offer.LoseButton);
        HeadlessHost.Step(3);
        Assert.Empty(f.ads);
        Assert.Equal(0, GameData.GetHasSkinId(ChildOrSnack.Child, offered));
        var win = Assert.IsType<WinPanel>(Top);
        Assert.False(Shown(win.NewSkinImage));
        Assert.Null(win.NewSkinImage!.sprite);
        // The full bar was used up by the offer itself, so declining does not bring the progress
        // back.
        Assert.Equal(0f, GameData.SkinProgress);
    }

    /// <summary>
    /// The first two cases end at 0.33 and 0.66, short of full, so the level follows the prop. The
    /// third starts at 0.66 and fills the bar, so the skin offer comes after the prop.
    /// </summary>
    [Theory]
    [InlineData(6, 0f, "HammerPickup", false)]
    [InlineData(7, 0.33f, "PepperPickup", false)]
    [InlineData(6, 0.66f, "HammerPickup", true)]
    public void LevelsSixAndSevenShowTheirPropThenTheLevelOrTheSkinOfferWhenTheBarFilled(int level, float bar, string prop, bool skinFollows)
    {
        WinInto(level, bar);
        var panel = Assert.IsType<GetNewPropPanel>(Top);
        Assert.Equal(SceneType.GetNewProp, GameManager.sceneType);
        Assert.NotNull(panel.ShowProp);
        Assert.StartsWith(prop, panel.ShowProp!.name);
        Assert.False(panel.ShowProp.transform.FindDeep("Circle_white")!.gameObject.activeSelf);
        Assert.False(Shown(panel.LoseButton));
        HeadlessHost.RunSeconds(3.1f);
        Assert.True(Shown(panel.LoseButton));
        Click(panel.GetButton);
        HeadlessHost.Step(3);
        Assert.Equal(new[] { RewardNames.AdGetItem }, f.ads);
        if (skinFollows)
        {
            Assert.Equal(ConstDefine.specialScene, SceneManager.GetActiveScene().name);
            Assert.IsType<GetNewSkinPanel>(Top);
            // The skin offer uses the same special scene, so the prop must be gone from the panel
            // by then.
            Assert.Null(panel.ShowProp);
        }
        else
        {
            Assert.Equal("level" + level, SceneManager.GetActiveScene().name);
            var win = Assert.IsType<WinPanel>(Top);
            Assert.True(Shown(win.NextButton));
        }
    }

    [Fact]
    public void ThePropsWayOnWorksWithoutAnAdvertAndTheGetButtonWaitsForOne()
    {
        var local = (LocalAdMediation)GameServices.Ads;
        // Switched off before the scene opens, so the panel meets a missing advert from the start.
        local.Ready = false;
        WinInto(7, 0f);
        var panel = Assert.IsType<GetNewPropPanel>(Top);
        HeadlessHost.RunSeconds(3.1f);
        // Checked after the decline button's delay, to show that waiting does not enable the
        // advert button.
        Assert.False(panel.GetButton!.IsInteractable());
        Click(panel.LoseButton);
        HeadlessHost.Step(3);
        Assert.Equal("level7", SceneManager.GetActiveScene().name);
        Assert.IsType<WinPanel>(Top);
    }
}
