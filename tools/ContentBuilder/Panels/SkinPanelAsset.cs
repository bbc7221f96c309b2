using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game;
using Snackhouse.Game.MyUI;
using static Snackhouse.ContentBuilder.RewardUi;

namespace Snackhouse.ContentBuilder;

/// <summary>The skin shop: coin count, back button, two role tabs over two grids, the not-enough notice, and the cell template.</summary>
public static class SkinPanelAsset
{
    public static GameObject Build(LevelKit kit)
    {
        var root = Root<SkinPanel>("SkinPanel", 25);
        // The whole composition always fits: the panel picks the tall or the wide one by the window's shape.
        root.GetComponent<CanvasScaler>()!.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        var t = root.transform;
        Label("Title", t, Top, new Vector2(-10f, -58f), new Vector2(190f, 70f), 50, RewardTexts.ShopTitle, outline: true);
        var coin = Box("CoinBar", t, new Vector2(1f, 1f), new Vector2(-96f, -58f), new Vector2(172f, 64f), new Color(0.1f, 0.08f, 0.16f, 0.55f));
        Picture("Coin", coin.transform, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(52f, 52f), RewardArt.Coin);
        Plain("Txt_coin", coin.transform, Middle, new Vector2(22f, 0f), new Vector2(110f, 56f), 38, "0");
        Button("Btn_Return", t, new Vector2(0f, 1f), new Vector2(90f, -58f), new Vector2(150f, 70f), Warm, RewardTexts.ShopBack, 36);

        // The lower half: the tabs and the grid of the shown role, as one card the panel moves to the
        // side in a wide window; the model on the stage is framed in "Showcase", the room left above
        // (or beside) it. The tabs stand on the grid's top edge; they are laid out in their own units at
        // half size, so the chosen tab is 220 units high and the other 160.
        var card = Node("Shop", t, Bottom, new Vector2(0f, 11f), new Vector2(530f, SkinPanel.CardHeight));
        ((RectTransform)card.transform).pivot = new Vector2(0.5f, 0f);
        var panel = Box("GridBack", card.transform, Bottom, new Vector2(0f, 165f), new Vector2(530f, 330f), new Color(1f, 0.97f, 0.92f, 0.96f), catchesPresses: true);
        Tab("Btn_kid", card.transform, new Vector2(-122f, 315f), RewardTexts.ShopKids);
        Tab("Btn_snack", card.transform, new Vector2(122f, 315f), RewardTexts.ShopSnacks);
        var showcase = (RectTransform)Node("Showcase", t, Middle, Vector2.Zero, Vector2.Zero).transform;
        showcase.anchorMin = Vector2.Zero;
        showcase.anchorMax = Vector2.One;
        showcase.offsetMin = new Vector2(20f, SkinPanel.CardHeight + 24f);
        showcase.offsetMax = new Vector2(-20f, -100f);
        Grid("SRect_Kid", panel.transform);
        Grid("SRect_Snack", panel.transform).gameObject.SetActive(false);

        var notice = Box("Trans_NotEnough", t, Middle, new Vector2(0f, -1280f), new Vector2(420f, 110f), Color.FromHex("#FF5A5F"));
        Label("Text", notice.transform, Middle, Vector2.Zero, new Vector2(400f, 90f), 44, RewardTexts.ShopNotEnough, outline: true);
        RewardUi.Bind<SkinPanel>(root);
        return root;
    }

    static void Tab(string name, Transform parent, Vector2 at, string text)
    {
        var go = Node(name, parent, Bottom, at, new Vector2(420f, 160f));
        go.transform.localScale = new Vector3(0.55f, 0.55f, 1f);
        var img = go.AddComponent<Image>();
        img.gameObject.AddComponent<UIPicture>().picture = RewardNames.TabNormal;
        ((RectTransform)go.transform).pivot = new Vector2(0.5f, 0f);
        go.AddComponent<Button>();
        // The label stands on the tab's lower edge: its bottom is 28.8 units up (21.5 on the chosen tab).
        var label = Label("Label", go.transform, Bottom, new Vector2(0f, 28.8f), new Vector2(380f, 96f), 66, text, outline: true);
        ((RectTransform)label.transform).pivot = new Vector2(0.5f, 0f);
    }

    static ScrollRect Grid(string name, Transform parent)
    {
        var view = Node(name, parent, Middle, new Vector2(0f, -4f), new Vector2(510f, 310f));
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = Node("Content", view.transform, Top, Vector2.Zero, new Vector2(510f, 310f));
        ((RectTransform)content.transform).pivot = new Vector2(0.5f, 1f);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(116f, 116f);
        grid.spacing = new Vector2(10f, 12f);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 4;
        grid.padding = new RectOffset { left = 10, right = 10, top = 14, bottom = 10 };
        grid.childAlignment = TextAnchor.UpperCenter;
        scroll.content = (RectTransform)content.transform;
        scroll.viewport = (RectTransform)view.transform;
        return scroll;
    }

    /// <summary>"UI/SkinItem": icon on a state background, chosen mark, price or advert mark.</summary>
    public static GameObject Cell(LevelKit kit)
    {
        var go = new GameObject("SkinItem", rect: true);
        ((RectTransform)go.transform).sizeDelta = new Vector2(116f, 116f);
        var bg = go.AddComponent<Image>();
        bg.gameObject.AddComponent<UIPicture>().picture = RewardNames.LockSkinBg;
        var btn = go.AddComponent<Button>();
        var item = go.AddComponent<SkinItem>();
        var icon = Node("Icon", go.transform, Middle, new Vector2(0f, 4f), new Vector2(92f, 92f)).AddComponent<Image>();
        icon.raycastTarget = false;
        var chose = Box("Chose", go.transform, new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(34f, 34f), Color.FromHex("#3DBB58"));
        chose.cornerRadius = 0.5f;
        Box("Dot", chose.transform, Middle, Vector2.Zero, new Vector2(14f, 14f), Color.white).cornerRadius = 0.5f;
        var ad = Box("Ad", go.transform, Bottom, new Vector2(0f, 18f), new Vector2(96f, 34f), new Color(0.1f, 0.08f, 0.16f, 0.75f));
        Picture("Mark", ad.transform, new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(28f, 28f), RewardArt.AdMark);
        var adText = Plain("Count", ad.transform, Middle, new Vector2(14f, 0f), new Vector2(60f, 30f), 24, "0/1");
        var coin = Box("Coin", go.transform, Bottom, new Vector2(0f, 18f), new Vector2(96f, 34f), new Color(0.1f, 0.08f, 0.16f, 0.75f));
        Picture("Mark", coin.transform, new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(28f, 28f), RewardArt.Coin);
        var price = Plain("Price", coin.transform, Middle, new Vector2(14f, 0f), new Vector2(64f, 30f), 24, "0");
        item.itemImg = icon;
        item.itemBtn = btn;
        item.choseIcon = chose.gameObject;
        item.adIcon = ad.gameObject;
        item.coinIcon = coin.gameObject;
        item.coinText = price;
        item.adText = adText;
        return go;
    }
}
