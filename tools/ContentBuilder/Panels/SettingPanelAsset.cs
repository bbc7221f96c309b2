/*
 * Builds the settings screen as one node tree: a shade, then a card whose rows pair a caption on
 * the left with a control on the right. Positions are offsets from the card's centre, so a row's
 * caption and its controls must be given the same height. The language list is laid over the card
 * last, and binding then looks up the panel's widgets in the finished tree.
 */
using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game;
using static Snackhouse.ContentBuilder.SettingsUiKit;

namespace Snackhouse.ContentBuilder;

/// <summary>The settings screen "UIPanel/SettingPanel": a card over a tint, above every stacked panel.</summary>
public static class SettingPanelAsset
{
    public const string File = "Resources/" + SettingPanel.ResourcePath + ".json";
    public const int SortingOrder = 60;

    public static GameObject Build(LevelKit kit)
    {
        var root = UiKit.FitWhole(UiKit.Root("SettingPanel", SortingOrder));
        root.AddComponent<SettingPanel>();
        Backdrop(root.transform);
        var card = Node("Card", root.transform, new Vector2(0f, 10f), new Vector2(490f, 860f));
        Rounded(card, Card, 0.08f);
        var c = card.transform;

        KeyLabel("Title", c, new Vector2(0f, 370f), new Vector2(330f, 70f), 46, Ink, "Setting_Title");
        Button("Btn_Exit", c, new Vector2(195f, 372f), new Vector2(68f, 68f), Red, text: "×", fontSize: 52, radius: 0.5f);

        Row(c, 270f, "Setting_Sound");
        Switch("Tog_Sound", c, new Vector2(150f, 270f));
        Row(c, 180f, "Setting_Vibration");
        Switch("Tog_Vibration", c, new Vector2(150f, 180f));

        Row(c, 90f, "Setting_Music");
        Button("Btn_MusicDown", c, new Vector2(62f, 90f), new Vector2(56f, 56f), Orange, text: "−", fontSize: 44, radius: 0.5f);
        // Spans 92 to 180, between the minus button ending at 90 and the plus button starting at
        // 180; widening it would overlap them.
        Label("Txt_Music", c, new Vector2(136f, 90f), new Vector2(88f, 50f), 30, Ink).text = "100%";
        Button("Btn_MusicUp", c, new Vector2(208f, 90f), new Vector2(56f, 56f), Orange, text: "+", fontSize: 44, radius: 0.5f);

        Row(c, 0f, "Setting_Language");
        var lang = Button("Btn_Language", c, new Vector2(130f, 0f), new Vector2(190f, 64f), Color.FromHex("#8C7AE6"), text: "", fontSize: 30);
        // The current language's own name: set by the code, so no key.
        var current = lang.transform.GetChild(0).gameObject;
        // Button adds its label as the only child, so child 0 is that label. Rename it before Bind
        // reads the tree.
        current.name = "Txt_Language";
        current.GetComponent<Text>()!.text = "English";

        Button("Btn_Privacy", c, new Vector2(0f, -100f), new Vector2(320f, 70f), Color.FromHex("#5AA9E6"), key: "Setting_Privacy", fontSize: 32);

        Label("Txt_Connect", c, new Vector2(0f, -200f), new Vector2(440f, 56f), 34, Ink).text = "Connect with us!";
        // The game's own pages: plain symbols in the game's colours.
        var social = new (string name, string glyph, string color)[]
        {
            ("Btn_Twitter", "♥", "#FF8A3D"), ("Btn_Instagram", "◆", "#4CC95A"), ("Btn_Youtube", "▶", "#8C7AE6"),
            ("Btn_Community", "♪", "#5AA9E6"), ("Btn_Publisher", "★", "#FFB33C"),
        };
        // Five buttons, 72 wide and 88 apart, run from -176 to 176; a sixth would be centred at
        // 264, beyond the card's edge at 245.
        for (int i = 0; i < social.Length; i++)
            Button(social[i].name, c, new Vector2(-176f + 88f * i, -290f), new Vector2(72f, 72f), Color.FromHex(social[i].color), text: social[i].glyph, fontSize: 40, radius: 0.5f);

        LanguageList(c);
        UiKit.Bind<SettingPanel>(root);
        return root;
    }

    /// <summary>
    /// The caption covers -220 to 30, which leaves the right side free for controls.
    /// "Setting_Sound" gives a node named "Label Setting Sound".
    /// </summary>
    static void Row(Transform card, float y, string key) =>
        KeyLabel("Label " + key.Replace("_", " ", StringComparison.Ordinal), card, new Vector2(-95f, y), new Vector2(250f, 70f), 34, Ink, key, TextAnchor.MiddleLeft);

    // The ten languages, each named in its own language, over the card until one is chosen.
    static void LanguageList(Transform card)
    {
        var list = Node("Trans_Languages", card, new Vector2(0f, -20f), new Vector2(450f, 560f));
        Rounded(list, Color.FromHex("#EDE6F7"), 0.08f);
        int i = 0;
        foreach (var (code, name) in LanguageNames.All)
        {
            // Two columns, with integer division giving the row: i = 0 lands at (-108, 216), i = 9
            // at (108, -216). An eleventh language would fall at y = -324, below the list's edge
            // at -280.
            float x = i % 2 == 0 ? -108f : 108f, y = 216f - 108f * (i / 2);
            Button(SettingPanel.LanguageNodePrefix + code, list.transform, new Vector2(x, y), new Vector2(200f, 88f), Color.FromHex("#8C7AE6"), text: name, fontSize: 30);
            i++;
        }
    }
}
