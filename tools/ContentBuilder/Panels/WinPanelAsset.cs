using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game.MyUI;
using static Snackhouse.ContentBuilder.RewardUi;

namespace Snackhouse.ContentBuilder;

/// <summary>The win screen: the chest room over the win content (needle and scale, claim, skin bar, NEXT, REPLAY).</summary>
public static class WinPanelAsset
{
    public static GameObject Build(LevelKit kit)
    {
        var root = EndScreenRoot<WinPanel>("WinPanel", 30);
        var t = root.transform;
        EndScreenTop(t, "Img_youwin", Color.FromHex("#FFC93C"), WinPanel.TitleKey);

        // The needle swings over the scale; its hub is at the scale's bottom middle.
        var scale = Picture("Scale", t, Middle, new Vector2(0f, 152f), new Vector2(420f, 220f), RewardArt.Scale);
        string[] marks = { "x2", "x3", "x4", "x5", "x4", "x3", "x2" };
        float[] at = { -79.5f, -57.5f, -34.5f, 0f, 34.5f, 57.5f, 79.5f };
        for (int i = 0; i < marks.Length; i++)
        {
            float a = at[i] * MathF.PI / 180f;
            var pos = new Vector2(MathF.Sin(a) * 152f, -104f + MathF.Cos(a) * 152f);
            Plain("Mark" + i, scale.transform, Middle, pos, new Vector2(70f, 44f), 32, marks[i], Ink);
        }
        var needle = Picture("Img_needle", scale.transform, Middle, new Vector2(0f, -104f), new Vector2(26f, 165f), RewardArt.NeedlePic);
        ((RectTransform)needle.transform).pivot = new Vector2(0.5f, 14f / 200f);

        // A skin won in a reward scene shows here, under the claim and NEXT buttons.
        var newSkin = Box("Img_NewSkin", t, Middle, new Vector2(0f, -172f), new Vector2(256f, 256f), Color.white, rounded: false);
        newSkin.gameObject.SetActive(false);
        var ads = Button("Btn_Ads", t, Middle, new Vector2(0f, -12f), new Vector2(380f, 100f), Advert,
            RewardTexts.WinClaim, 46, advert: true, labelName: "Txt_Money", codeWritesLabel: true);
        _ = ads;

        // The new-skin bar: the next reward role's silhouette, filled in green from the bottom.
        var bar = Node("SkinBar", t, Middle, new Vector2(0f, -160f), new Vector2(170f, 180f));
        var black = Picture("Img_Black", bar.transform, Middle, new Vector2(0f, 14f), new Vector2(130f, 130f), "Texture/jy_black0");
        var green = Picture("Img_Jianying", black.transform, Middle, Vector2.Zero, new Vector2(130f, 130f), "Texture/jy_green0");
        green.type = Image.Type.Filled;
        green.fillMethod = Image.FillMethod.Vertical;
        green.fillOrigin = 0;
        green.fillAmount = 0f;
        Label("Txt_SkinProgress", bar.transform, Middle, new Vector2(0f, -72f), new Vector2(260f, 40f), 30, RewardTexts.WinSkinProgress);

        // The place of the cross-promotion card: left of the skin bar, clear of the scale and the buttons
        // (placed from the middle, so a wide window keeps it beside the bar, not at the window's edge).
        Box("Img_CrossPromoPlace", t, Middle, new Vector2(-186f, -160f), new Vector2(140f, 170f), Color.clear);
        Button("Btn_Next", t, Bottom, new Vector2(0f, 150f), new Vector2(400f, 116f), Go, RewardTexts.WinNext, 58);
        TextButton("Btn_RePlay", t, Bottom, new Vector2(0f, 52f), new Vector2(260f, 64f), RewardTexts.WinReplay);

        PrizeRoom(t);
        // The coin counter stays on top of the chest room: its coins fly there.
        var (coin, _) = CoinCounter(t, "Btn_CoinImage", "Txt_CoinValue");
        coin.AddComponent<Button>();
        RewardUi.Bind<WinPanel>(root);
        return root;
    }

    /// <summary>"UI/CoinIcon": one of the coins that fly from a chest to the coin counter.</summary>
    public static GameObject CoinIcon(LevelKit kit)
    {
        var go = new GameObject("CoinIcon", rect: true);
        ((RectTransform)go.transform).sizeDelta = new Vector2(48f, 48f);
        go.AddComponent<Image>().raycastTarget = false;
        go.AddComponent<UIPicture>().picture = RewardArt.Coin;
        return go;
    }

    static void PrizeRoom(Transform t)
    {
        var room = Fill("Trans_PrizePanel", t);
        room.AddComponent<Image>().color = new Color(0.2f, 0.14f, 0.32f, 1f);
        Label("PrizeTitle", room.transform, Middle, new Vector2(0f, 352f), new Vector2(480f, 64f), 46, RewardTexts.PrizeTitle, outline: true);
        // The skin prize (or the heap of coins when no skin is left), above the chests.
        var prize = Box("Prize", room.transform, Middle, new Vector2(0f, 225f), new Vector2(190f, 176f), new Color(1f, 1f, 1f, 0.12f));
        var skin = Node("RImg_skin", prize.transform, Middle, Vector2.Zero, new Vector2(166f, 166f)).AddComponent<RawImage>();
        skin.textureName = "RenderTexture/ModelTexture0";
        skin.raycastTarget = false;
        var many = Node("Group_ManyMoney", prize.transform, Middle, Vector2.Zero, new Vector2(190f, 190f));
        many.AddComponent<CanvasGroup>();
        Picture("Coins", many.transform, Middle, new Vector2(0f, 24f), new Vector2(110f, 110f), RewardArt.Coin);
        Plain("Amount", many.transform, Middle, new Vector2(0f, -62f), new Vector2(180f, 56f), 44, "500", Color.FromHex("#FFD43B"), outline: true);

        var boxes = Node("Trans_Boxs", room.transform, Middle, new Vector2(0f, -38f), new Vector2(480f, 350f));
        for (int i = 0; i < 9; i++)
        {
            var pos = new Vector2((i % 3 - 1) * 156f, (1 - i / 3) * 116f);
            var chest = Node("Chest" + i, boxes.transform, Middle, pos, new Vector2(136f, 116f));
            var btn = Picture("Box", chest.transform, Middle, Vector2.Zero, new Vector2(128f, 112f), RewardArt.Chest);
            btn.raycastTarget = true;
            btn.gameObject.AddComponent<Button>();
            var coin = Node("CoinImg", chest.transform, Middle, Vector2.Zero, new Vector2(120f, 100f));
            coin.transform.localScale = Vector3.Zero;
            Picture("Coin", coin.transform, Middle, new Vector2(0f, 18f), new Vector2(60f, 60f), RewardArt.Coin);
            Plain("Amount", coin.transform, Middle, new Vector2(0f, -30f), new Vector2(120f, 44f), 38, "0", Color.FromHex("#FFD43B"), outline: true);
            var skinTex = Box("SkinTex", chest.transform, Middle, Vector2.Zero, new Vector2(120f, 100f), Color.FromHex("#5BE36B"));
            Label("New", skinTex.transform, Middle, Vector2.Zero, new Vector2(110f, 90f), 30, RewardTexts.WinNewSkin, outline: true);
            skinTex.gameObject.SetActive(false);
        }
        var keys = Node("Trans_Keys", room.transform, Middle, new Vector2(0f, -255f), new Vector2(240f, 70f));
        for (int i = 0; i < 3; i++) Picture("Key" + i, keys.transform, Middle, new Vector2((i - 1) * 76f, 0f), new Vector2(64f, 64f), "Texture/KeyFull");
        var add = Button("Btn_AddKey", room.transform, Middle, new Vector2(0f, -345f), new Vector2(320f, 96f), Advert, RewardTexts.PrizeAddKey, 44, advert: true);
        add.gameObject.SetActive(false);
        var no = TextButton("Btn_NoThank", room.transform, Middle, new Vector2(0f, -432f), new Vector2(260f, 64f), RewardTexts.NoThanks);
        no.gameObject.SetActive(false);
        room.SetActive(false);
    }
}
