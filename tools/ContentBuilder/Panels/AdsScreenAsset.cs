/*
 * Puts the advert screen and the settings that go with it into the builder's file table. Build
 * draws the two pictures first, because the sprites it gets back are passed into Screen, which
 * lays out the node tree for the prefab. AdArt and PromoArt paint with plain circles and
 * rectangles, where later shapes cover earlier ones, so the order of their calls is part of the
 * picture. The two text settings are written beside the prefab as UTF-8 resources.
 */
using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game.MyUI;

namespace Snackhouse.ContentBuilder;

/// <summary>
/// The simulated advert screen "UI/AdsScreen": a full-screen takeover with a drawn pretend advert,
/// the reward it pays, a countdown bar and a close button; and the small cross-promotion card.
/// </summary>
public static class AdsScreenAsset
{
    public static void Build(IDictionary<string, byte[]> files)
    {
        var art = UiKit.AddPicture(files, "UI/Ads/AdArt", AdArt());
        var promo = UiKit.AddPicture(files, "UI/Ads/CrossPromo", PromoArt());
        files["Resources/" + AdsScreen.AssetPath + ".json"] = UiKit.Prefab(() => Screen(art, promo));
        // The attribution service's app token is a setting of the build, read at start-up.
        files["Resources/SandboxMode.txt"] = System.Text.Encoding.UTF8.GetBytes(SandboxMode);
        // This text ends in a line feed, whereas the sandbox setting above holds its single
        // character alone.
        files["Resources/" + Snackhouse.Game.AdsManager.AppTokenResource + ".txt"] = System.Text.Encoding.UTF8.GetBytes(AppToken + "\n");
    }

    /// <summary>Not the attribution sandbox: only "0" in "SandboxMode" selects it.</summary>
    public const string SandboxMode = "1";

    public const string AppToken = "snk4h0u5e7pq";

    static GameObject Screen(Sprite art, Sprite promo)
    {
        var root = UiKit.FitWhole(UiKit.Root("AdsScreen", 100));
        root.AddComponent<AdsScreen>();
        var centre = new Vector2(0.5f, 0.5f);

        // The advert layer fills the root and catches presses, so screens underneath get none
        // while it is up. The advert's parts hang from this node, which lets them be switched
        // together.
        var advert = UiKit.Fill("Trans_Advert", root.transform);
        UiKit.Box(advert, Color.FromHex("#1E1A2E").WithAlpha(0.97f), 0f, catchesPresses: true);
        UiKit.Label("Title", advert.transform, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(360f, 70f), 44, ScreenTexts.AdTitle,
            Color.FromHex("#FFC93C"));
        // The pivot is set to the centre further down, so the offset runs from the corner to the
        // button's middle: 64 in, less half of 88, leaves a margin of 20.
        var (close, _) = UiKit.Button("Btn_Close", advert.transform, new Vector2(1f, 1f), new Vector2(-64f, -64f), new Vector2(88f, 88f),
            Color.FromHex("#5A5470"), null);
        UiKit.RawLabel("Cross", close.transform, centre, Vector2.Zero, new Vector2(80f, 80f), 44, "X");
        ((RectTransform)close.transform).pivot = centre;
        UiKit.Label("CloseHint", advert.transform, new Vector2(1f, 1f), new Vector2(-90f, -130f), new Vector2(170f, 40f), 20, ScreenTexts.AdClose,
            Color.FromHex("#D8D2E8"), outline: false);

        var frame = UiKit.Node("Trans_Art", advert.transform, centre, new Vector2(0f, 110f), new Vector2(380f, 380f));
        UiKit.Box(frame, Color.FromHex("#FFF3DC"), 0.2f);
        UiKit.Picture(UiKit.Node("Picture", frame.transform, centre, Vector2.Zero, new Vector2(320f, 320f)), art);
        UiKit.Label("Body", advert.transform, centre, new Vector2(0f, -125f), new Vector2(460f, 50f), 26, ScreenTexts.AdBody,
            Color.FromHex("#D8D2E8"), outline: false);
        // RawLabel takes finished text where Label takes a text key. The English prefix is
        // therefore only the starting content, and the reward still has to be joined to it at run
        // time.
        UiKit.RawLabel("Txt_Reward", advert.transform, centre, new Vector2(0f, -190f), new Vector2(480f, 70f), 32, LocalizationContent.Row(ScreenTexts.AdRewardPrefix).en);

        var bar = UiKit.Node("Bar", advert.transform, new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(420f, 30f));
        UiKit.Box(bar, Color.FromHex("#3A3450"), 0.5f);
        // The fill spans the whole bar and is revealed through fillAmount, from 0 (empty) to 1
        // (full), so progress never needs a resize. It starts empty.
        var fill = UiKit.Fill("Img_Progress", bar.transform);
        var fillImg = UiKit.Box(fill, Color.FromHex("#4CC95A"), 0.5f);
        fillImg.type = Image.Type.Filled;
        fillImg.fillMethod = Image.FillMethod.Horizontal;
        fillImg.fillAmount = 0f;
        // The starting text is the English pattern with 5 put in; the invariant culture keeps the
        // result independent of the build machine's regional settings.
        UiKit.RawLabel("Txt_Countdown", advert.transform, new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(420f, 60f), 36,
            string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizationContent.Row(ScreenTexts.AdCountdown).en, 5));

        // Parented to the root and not to the advert layer, so hiding the advert does not hide
        // this card.
        var card = UiKit.Node("Img_CrossPromo", root.transform, new Vector2(0f, 0.5f), new Vector2(84f, 40f), new Vector2(140f, 170f));
        UiKit.Box(card, Color.FromHex("#FFFFFF"), 0.2f);
        UiKit.Picture(UiKit.Node("Picture", card.transform, new Vector2(0.5f, 1f), new Vector2(0f, -62f), new Vector2(110f, 110f)), promo);
        UiKit.Label("Caption", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(130f, 40f), 22, ScreenTexts.CrossPromo,
            UiKit.Ink, outline: false);

        // Comes after the whole tree is built; add new nodes above this call so that they exist
        // when it runs.
        UiKit.Bind<AdsScreen>(root);
        return root;
    }

    // A pretend product: a big frosted cake with sprinkles on a sunburst.
    static Png AdArt()
    {
        var p = new Png(256, 256, Color.clear);
        for (int i = 0; i < 12; i++)
        {
            // Twelve rays, 30 degrees apart: i = 3 points along 90 degrees. Even and odd rays
            // alternate between two colours.
            float a = i * MathF.PI / 6f;
            // Circles strung along the ray grow with distance, from radius 8.4 at r = 40 to about
            // 13.4 at r = 124, which makes a wedge. The outermost reach about 137 from the centre,
            // past the half-width of 128, so Circle must accept shapes that cross the picture's
            // edge.
            for (int r = 40; r < 126; r += 3)
                p.Circle(128f + MathF.Cos(a) * r, 128f + MathF.Sin(a) * r, 6f + r * 0.06f, i % 2 == 0 ? Color.FromHex("#FFD9A0") : Color.FromHex("#FFC0CB"));
        }
        // Set 22 lower than the frosting drawn next, so a crescent of cake stays visible
        // underneath: it ends at 228, the frosting at 208.
        p.Circle(128f, 150f, 78f, Color.FromHex("#C98E64"));
        p.Circle(128f, 128f, 80f, Color.FromHex("#FF8FC7"));
        p.Circle(128f, 128f, 28f, Color.FromHex("#FFF3DC"));
        // The fixed seed gives the same sprinkles on each run. Adding or reordering calls to rnd
        // changes the picture.
        var rnd = new System.Random(7);
        for (int i = 0; i < 40; i++)
        {
            // The distance lies between 36 and 74. With a sprinkle radius of 3.5 that stays
            // outside the central disc of 28 and inside the frosting of 80.
            float a = (float)rnd.NextDouble() * MathF.Tau, d = 36f + (float)rnd.NextDouble() * 38f;
            p.Circle(128f + MathF.Cos(a) * d, 128f + MathF.Sin(a) * d, 3.5f, Palette.Sprinkles[i % Palette.Sprinkles.Length]);
        }
        return p;
    }

    // The cross-promotion's picture: a little house with a star.
    static Png PromoArt()
    {
        var p = new Png(128, 128, Color.clear);
        p.Circle(64f, 64f, 60f, Color.FromHex("#7FB3E8"));
        p.Rect(34, 60, 94, 104, Color.FromHex("#FFF3DC"));
        // The roof is stacked from one-row strips whose half-width grows by one per row, from 0 at
        // y = 24 to 35 at y = 59. It ends at x 29 to 99, overhanging the walls (34 to 94) by 5 on
        // each side.
        for (int y = 24; y < 60; y++)
        {
            int half = (y - 24) * 36 / 36;
            p.Rect(64 - half, y, 64 + half, y + 1, Color.FromHex("#FF6F91"));
        }
        p.Rect(56, 78, 72, 104, Color.FromHex("#C58B57"));
        p.Circle(96f, 30f, 12f, Color.FromHex("#FFC93C"));
        return p;
    }
}
