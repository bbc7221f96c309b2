/*
 * Drives the reward rules directly, with no panel or button in between. The needle is stepped by
 * hand with fixed time slices, chests are opened on a PrizeRoom of the test's own, and the coin
 * icons and the skin bar are plain calculations. The skin draw differs: it works on the shared
 * SkinManager and on GameData, so there the order of draw, save and role change matters. xUnit
 * makes a new instance for each test case, so each one starts with a fresh LevelWorld and disposes
 * it at the end.
 */
using Snackhouse.Engine;
using Snackhouse.Game.MyUI;
using Snackhouse.Game.Tests.Content;
using Snackhouse.Game.Tests.Level;

namespace Snackhouse.Game.Tests.Rewards;

/// <summary>The rules under the win screen: the needle's bands, the chest draw, the new-skin bar, the reward skin draw.</summary>
[Collection("World")]
public class RewardRulesTests : IDisposable
{
    readonly LevelWorld w = new(7);
    public void Dispose() => w.Dispose();

    /// <summary>
    /// The sign of the angle plays no part, and a limit belongs to the band outside it: -22.9 still
    /// pays 5 while 23 pays 4, and 68.9 pays 3 while 69 pays 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 5)]
    [InlineData(10f, 5)]
    [InlineData(-22.9f, 5)]
    [InlineData(23f, 4)]
    [InlineData(-45.9f, 4)]
    [InlineData(50f, 3)]
    [InlineData(68.9f, 3)]
    [InlineData(69f, 2)]
    [InlineData(-80f, 2)]
    [InlineData(90f, 2)]
    public void TheNeedlesBandGivesTheMultiplier(float angle, int rate) => Assert.Equal(rate, RewardNeedle.RateAt(angle));

    [Fact]
    public void TheNeedleSwingsEdgeToEdgeInNineTenthsOfASecondAndTurnsAtTheEnds()
    {
        var n = new RewardNeedle();
        n.Reset();
        // 0.45 s at 200°/s reaches the right end: it turns and pays the lowest band there.
        for (int i = 0; i < 45; i++) n.Step(0.01f);
        // Compared to three decimals because 45 float additions do not land exactly on 90.
        Assert.Equal(90f, n.z, 3);
        Assert.Equal(-1, n.rotateDir);
        Assert.Equal(2, n.rewardRate);
        for (int i = 0; i < 45; i++) n.Step(0.01f);
        // The same 45 steps with the direction at -1 take off 90° again, which puts the needle
        // back in the middle band.
        Assert.Equal(0f, n.z, 3);
        Assert.Equal(5, n.rewardRate);
        for (int i = 0; i < 45; i++) n.Step(0.01f);
        Assert.Equal(-90f, n.z, 3);
        Assert.Equal(1, n.rotateDir);
        // A stopped needle keeps its multiplier.
        n.canRotate = false;
        // A whole second would move a running needle by 200°, so an unchanged angle shows that the
        // step was ignored.
        n.Step(1f);
        Assert.Equal(-90f, n.z);
    }

    [Fact]
    public void NineChestsHoldOneSkinAndTheEightCoinPrizesEachOnce()
    {
        var room = new PrizeRoom();
        for (int seed = 0; seed < 6; seed++)
        {
            // Seeded before the room opens, so that draws from the engine's Random repeat on each
            // run while the six layouts may differ.
            Snackhouse.Engine.Random.InitState(seed);
            room.Open(9, skinId: 5);
            var coins = new List<int>();
            int skins = 0;
            for (int id = 0; id < 9; id++)
            {
                if (room.keyNum == 0) room.keyNum = PrizeRoom.KeysPerRoom; // the advert refill
                int keys = room.keyNum;
                var kind = room.OpenBox(id, out int money);
                Assert.Equal(keys - 1, room.keyNum);
                if (kind == PrizeKind.Skin) { skins++; Assert.Equal(room.skinBoxId, id); }
                else { Assert.Equal(PrizeKind.Coins, kind); coins.Add(money); }
            }
            Assert.Equal(1, skins);
            // Both sides are sorted because the order of the draw is free; equal lists then mean
            // no prize is missing or paid twice.
            Assert.Equal(PrizeRoom.Moneys.Order(), coins.Order());
            Assert.Equal(0, room.remainBoxNum);
        }
    }

    [Fact]
    public void AChestWithoutAKeyOrAlreadyOpenGivesNothingAndTheSkinChestPays500WhenNoSkinIsLeft()
    {
        var room = new PrizeRoom();
        // The id -1 means there is no skin to give, which turns the skin chest into a coin chest.
        room.Open(9, skinId: -1);
        int skinBox = room.skinBoxId;
        Assert.Equal(PrizeKind.Coins, room.OpenBox(skinBox, out int prize));
        Assert.Equal(500, prize);
        Assert.Equal(PrizeKind.None, room.OpenBox(skinBox, out _));
        // The room starts with three keys and the refused second try costs none: 3 - 1 = 2.
        Assert.Equal(2, room.keyNum);
        // The remainder wraps the ids round: skin chest 7 gives 8, 0 and 1.
        int other = (skinBox + 1) % 9, third = (skinBox + 2) % 9, fourth = (skinBox + 3) % 9;
        room.OpenBox(other, out _);
        room.OpenBox(third, out _);
        Assert.Equal(0, room.keyNum);
        Assert.Equal(PrizeKind.None, room.OpenBox(fourth, out int none));
        Assert.Equal(0, none);
        Assert.False(room.IsOpened(fourth));
        Assert.Equal(6, room.remainBoxNum);
    }

    /// <summary>
    /// Whole thirties are counted, then held between 4 and 9: 200 gives 6, 50 gives 1 and is raised
    /// to 4, 300 gives 10 and is cut to 9.
    /// </summary>
    [Theory]
    [InlineData(300, 9)]
    [InlineData(200, 6)]
    [InlineData(150, 5)]
    [InlineData(50, 4)]
    [InlineData(500, 9)]
    public void ACoinPrizeFliesAnIconPerThirtyCoinsFourToNine(int money, int icons) => Assert.Equal(icons, PrizeRoom.CoinIconsFor(money));

    [Fact]
    public void TheSkinBarFillsByAThirdAndStartsAgainOnceFull()
    {
        // The first value is the one to show, the second the one to keep. They part on the third
        // call, which shows 1 and keeps 0.
        var (p1, s1) = SkinProgressBar.Advance(0f);
        var (p2, s2) = SkinProgressBar.Advance(s1);
        var (p3, s3) = SkinProgressBar.Advance(s2);
        Assert.Equal(new[] { 0.33f, 0.66f, 1f }, new[] { p1, p2, p3 });
        Assert.Equal(new[] { 0.33f, 0.66f, 0f }, new[] { s1, s2, s3 });
    }

    [Fact]
    public void RewardSkinsAlternateBetweenTheRolesUntilBothRunOut()
    {
        var skins = Singleton<SkinManager>.Instance;
        skins.OwnershipPass();
        Assert.Equal(new[] { 4, 5, 6, 7 }, skins.hasNoChildSkin);
        Assert.Equal(0, skins.nextSkinType);
        var drawn = new List<string>();
        using var log = new LogCapture();
        for (int i = 0; i < 9; i++)
        {
            // Read before the draw, because UpdateNextSkinType changes it at the end of the pass.
            int role = skins.nextSkinType;
            int id = skins.GetNewSkinId();
            if (id < 0) { drawn.Add("none"); break; }
            Assert.Contains(id, role == 0 ? skins.hasNoChildSkin : skins.hasNoSnackSkin);
            var type = role == 0 ? ChildOrSnack.Child : ChildOrSnack.Snack;
            skins.SaveNewSkin(type, id, true);
            Assert.Equal(1, GameData.GetHasSkinId(type, id));
            Assert.Equal(id, GameData.GetChoseSkinId(type));
            drawn.Add(type.ToString());
            skins.UpdateNextSkinType();
        }
        // Four unowned skins per role make eight draws; the ninth gets a negative id and ends the
        // loop.
        Assert.Equal(new[] { "Child", "Snack", "Child", "Snack", "Child", "Snack", "Child", "Snack", "none" }, drawn);
        Assert.Equal(-1, skins.nextSkinType);
        Assert.Empty(log.Errors);
    }
}
