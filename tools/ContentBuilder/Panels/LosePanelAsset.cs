/*
 * Builds the lose screen as a node tree, which PanelAssets runs in a clean world and writes out as
 * a prefab. The shade, the title banner and the retry button start active. The weapon preview, the
 * countdown, the revive button and the decline button are built inactive, so they stay hidden
 * until something switches them on. The binding list is made last, from the finished tree.
 */
using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game.MyUI;
using static Snackhouse.ContentBuilder.RewardUi;

namespace Snackhouse.ContentBuilder;

/// <summary>The lose screen: banner, the revive offer (snack countdown or weapon offer) and RETRY.</summary>
public static class LosePanelAsset
{
    public static GameObject Build(LevelKit kit)
    {
        var root = EndScreenRoot<LosePanel>("LosePanel", 30);
        var t = root.transform;
        EndScreenTop(t, "Img_lose", Color.FromHex("#FF7A7A"), LosePanel.TitleKey);
        Button("Btn_RePlay", t, Bottom, new Vector2(0f, 170f), new Vector2(400f, 124f), Warm, RewardTexts.LoseRetry, 60);

        // The weapon offer: the chosen child skin holding the weapon, drawn by showcase slot 0.
        var prop = Node("RImg_Prop", t, Middle, new Vector2(0f, 50f), new Vector2(360f, 360f)).AddComponent<RawImage>();
        prop.textureName = "RenderTexture/ModelTexture0";
        prop.raycastTarget = false;
        Label("Hint", prop.transform, Middle, new Vector2(0f, -196f), new Vector2(460f, 50f), 36, RewardTexts.LoseWeaponHint, outline: true);
        prop.gameObject.SetActive(false);

        // The snack's countdown: a draining disc with the whole seconds left.
        var cd = Picture("Img_Countdown", t, Middle, new Vector2(0f, 60f), new Vector2(260f, 260f), RewardArt.Disc);
        cd.color = new Color(0.12f, 0.1f, 0.18f, 0.8f);
        var white = Picture("Img_white", cd.transform, Middle, Vector2.Zero, new Vector2(236f, 236f), RewardArt.Disc);
        white.color = Color.FromHex("#FFD43B");
        white.type = Image.Type.Filled;
        white.fillMethod = Image.FillMethod.Radial360;
        white.fillOrigin = (int)Image.Origin360.Top;
        // This 180 disc covers the middle of the 236 one and leaves a ring 28 units wide, so the
        // radial fill reads as a ring around the number. It is created after Img_white because
        // later siblings draw over earlier ones.
        var inner = Picture("Inner", cd.transform, Middle, Vector2.Zero, new Vector2(180f, 180f), RewardArt.Disc);
        inner.color = Color.FromHex("#3B2F52");
        Plain("Txt_Countdown", cd.transform, Middle, new Vector2(0f, 2f), new Vector2(160f, 150f), 110, "5", outline: true);
        Label("Hint", cd.transform, Middle, new Vector2(0f, -166f), new Vector2(460f, 50f), 38, RewardTexts.LoseReviveHint, outline: true);
        cd.gameObject.SetActive(false);

        var revive = Button("Btn_Revive", t, Middle, new Vector2(0f, -230f), new Vector2(380f, 116f), Go, RewardTexts.LoseRevive, 54, advert: true);
        revive.gameObject.SetActive(false);
        var no = TextButton("Btn_no", t, Middle, new Vector2(0f, -330f), new Vector2(260f, 64f), RewardTexts.NoThanks);
        no.gameObject.SetActive(false);
        // Throws if a bound widget is missing under the root, so it has to follow the creation of
        // the nodes; renaming a bound one stops the build here.
        RewardUi.Bind<LosePanel>(root);
        return root;
    }
}
