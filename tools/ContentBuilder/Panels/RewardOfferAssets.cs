/*
 * Builds the prefabs of the two reward offers, which PanelAssets writes out. Both share one frame:
 * an end screen root at sorting order 25, a title card, an advert button and a decline button that
 * starts hidden. Neither adds a backdrop, so the scene stays visible behind them and the decline
 * text uses the dark Ink colour. Each binds its widgets last, once the nodes exist.
 */
using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game.MyUI;
using static Snackhouse.ContentBuilder.RewardUi;

namespace Snackhouse.ContentBuilder;

/// <summary>The two reward offers of the scene "GetNewSkin": the new skin and the new prop.</summary>
public static class RewardOfferAssets
{
    public static GameObject NewSkin(LevelKit kit)
    {
        var root = EndScreenRoot<GetNewSkinPanel>("GetNewSkinPanel", 25);
        var t = root.transform;
        Title(t, RewardTexts.NewSkinTitle);
        Button("Btn_get", t, Bottom, new Vector2(0f, 250f), new Vector2(400f, 124f), Go, RewardTexts.NewSkinGet, 56, advert: true);
        TextButton("Btn_lose", t, Bottom, new Vector2(0f, 140f), new Vector2(280f, 70f), RewardTexts.NoThanks, Ink).gameObject.SetActive(false);
        RewardUi.Bind<GetNewSkinPanel>(root);
        return root;
    }

    public static GameObject NewProp(LevelKit kit)
    {
        var root = EndScreenRoot<GetNewPropPanel>("GetNewPropPanel", 25);
        var t = root.transform;
        Title(t, RewardTexts.NewPropTitle);
        // No picture is set here. The size equals the 320x96 name plates that RewardArt draws, so
        // a plate fits without distortion.
        var name = Node("Img_PropName", t, Top, new Vector2(0f, -240f), new Vector2(320f, 96f)).AddComponent<Image>();
        name.raycastTarget = false;
        Button("Btn_get", t, Bottom, new Vector2(0f, 250f), new Vector2(400f, 124f), Go, RewardTexts.NewPropGet, 56, advert: true);
        TextButton("Btn_lose", t, Bottom, new Vector2(0f, 140f), new Vector2(280f, 70f), RewardTexts.NewPropOn, Ink).gameObject.SetActive(false);
        // Raised by 4 to centre the text on the plate's face, which sits above its shaded lip.
        Plain("Txt_PropName", name.transform, Middle, new Vector2(0f, 4f), new Vector2(300f, 80f), 50, "", outline: true);
        RewardUi.Bind<GetNewPropPanel>(root);
        return root;
    }

    static void Title(Transform t, string text)
    {
        var card = Box("Banner", t, Top, new Vector2(0f, -110f), new Vector2(460f, 120f), Color.FromHex("#FFC93C"));
        Label("Title", card.transform, Middle, new Vector2(0f, 2f), new Vector2(430f, 100f), 52, text, outline: true);
    }
}
