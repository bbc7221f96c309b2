/*
 * Builds the rating dialog as a tree of nodes under one root canvas and returns that root. The
 * shade goes in first, then the card with its stars and buttons, then the thank-you note as the
 * card's sibling. Binding closes the build because it searches the finished tree for the panel's
 * widgets.
 */
using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game.MyUI;
using static Snackhouse.ContentBuilder.SettingsUiKit;

namespace Snackhouse.ContentBuilder;

/// <summary>The rating request "ScorePanel": a dialog with five stars, RATE and Later, and a thank-you note parked below the screen.</summary>
public static class ScorePanelAsset
{
    public const int SortingOrder = 40;

    public static GameObject Build(LevelKit kit)
    {
        var root = UiKit.FitWhole(UiKit.Root("ScorePanel", SortingOrder));
        root.AddComponent<ScorePanel>();
        Backdrop(root.transform);
        var bg = Node("Trans_Bg", root.transform, new Vector2(0f, 40f), new Vector2(470f, 560f));
        Rounded(bg, Card, 0.1f);
        var b = bg.transform;
        KeyLabel("Title", b, new Vector2(0f, 200f), new Vector2(420f, 80f), 44, Ink, "Score_Title");
        KeyLabel("Hint", b, new Vector2(0f, 120f), new Vector2(420f, 60f), 32, Ink, "Score_Hint");
        var stars = Node("Trans_Stars", b, new Vector2(0f, 20f), new Vector2(440f, 100f));
        for (int i = 0; i < 5; i++)
        {
            // Centres run from -172 to 172 in steps of 86; each star is 84 wide, so neighbours
            // stay 2 units apart.
            var star = Node("Star" + (i + 1), stars.transform, new Vector2(-172f + 86f * i, 0f), new Vector2(84f, 92f));
            // A clear press area; the glyph is the star's picture.
            star.AddComponent<Image>().color = Color.clear;
            star.AddComponent<Button>();
            var glyph = Label("Glyph", star.transform, Vector2.Zero, new Vector2(84f, 92f), 76, Grey);
            // Label turns best fit on; switching it off keeps the glyph at size 76 instead of
            // letting it shrink.
            glyph.resizeTextForBestFit = false;
            glyph.text = "★";
        }
        Button("Btn_Rate", b, new Vector2(0f, -110f), new Vector2(320f, 96f), Green, key: "Score_Rate", fontSize: 44);
        Button("Btn_Later", b, new Vector2(0f, -215f), new Vector2(240f, 64f), Color.clear, key: "Score_Later", fontSize: 32, textColor: Ink);

        var thank = Node("Rect_Thank", root.transform, ScorePanel.ThankParked, new Vector2(440f, 200f));
        Rounded(thank, Color.FromHex("#FFC93C"), 0.15f);
        KeyLabel("Text", thank.transform, Vector2.Zero, new Vector2(400f, 160f), 40, Color.white, "Score_Thank");
        // Throws when a widget of ScorePanel is not found, so a missing node stops the build.
        UiKit.Bind<ScorePanel>(root);
        return root;
    }
}
