/*
 * Builds three separate screens for testers, each returned as the root of its own node tree. Panel
 * and TestGAScreen follow one pattern: root, component, backdrop, card, controls, then Bind once
 * the tree is complete. Console has no backdrop and no Bind; it hands its text lines straight to
 * the LogConsole component. RowLabel and Field are helpers for the panel's rows, and the order
 * constants decide which screen covers which.
 */
using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game;
using Snackhouse.Game.MyUI;
using static Snackhouse.ContentBuilder.SettingsUiKit;

namespace Snackhouse.ContentBuilder;

/// <summary>
/// The testers' screens: the debug panel "UIPanel/SettingCanvas", the analytics test screen
/// "UIPanel/TestGA" and the log console "UIPanel/DebugConsole", above everything else.
/// </summary>
public static class DebugPanelAssets
{
    public const string PanelFile = "Resources/" + SettingCanvas.ResourcePath + ".json";
    public const string TestGAFile = "Resources/" + TestGA.ResourcePath + ".json";
    public const string ConsoleFile = "Resources/" + LogConsole.ResourcePath + ".json";
    /// <summary>
    /// Higher orders draw on top: the analytics screen opens over the panel, and the console shows
    /// over both. The advert screen uses 100 and so covers all three.
    /// </summary>
    public const int PanelOrder = 90, TestGAOrder = 92, ConsoleOrder = 95;

    static readonly Color Slate = Color.FromHex("#2E2A3A");
    static readonly Color Paper = Color.FromHex("#F2EEF8");
    static readonly Color Blue = Color.FromHex("#5AA9E6");
    static readonly Color Violet = Color.FromHex("#8C7AE6");

    /// <summary>
    /// Controls are placed by hand from the card's centre. The setting rows sit 70 apart, at y =
    /// 230, 160, 90 and 20, with the action buttons below; a new row means moving whatever lies
    /// beneath it.
    /// </summary>
    public static GameObject Panel(LevelKit kit)
    {
        var root = UiKit.FitWhole(UiKit.Root("SettingCanvas", PanelOrder));
        var panel = root.AddComponent<SettingCanvas>();
        Backdrop(root.transform);
        // The lower part of the screen: the log console, when on, stays readable above it.
        var card = Node("Card", root.transform, new Vector2(0f, -125f), new Vector2(510f, 700f));
        Rounded(card, Slate, 0.05f);
        var c = card.transform;

        KeyLabel("Title", c, new Vector2(-30f, 305f), new Vector2(360f, 56f), 38, Color.white, "Debug_Title");
        Button("Btn_Close", c, new Vector2(210f, 305f), new Vector2(60f, 60f), Red, text: "×", fontSize: 46, radius: 0.5f);

        RowLabel(c, 230f, "Debug_Level");
        Button("Btn_ALevel", c, new Vector2(-20f, 230f), new Vector2(56f, 56f), Orange, text: "−", fontSize: 42, radius: 0.5f);
        Field("Input_Lv", c, new Vector2(75f, 230f), new Vector2(110f, 56f), "1");
        Button("Btn_BLevel", c, new Vector2(170f, 230f), new Vector2(56f, 56f), Orange, text: "+", fontSize: 42, radius: 0.5f);
        // Starts with the same "1" as the entry field, so the two agree before the component first
        // updates them.
        Label("Txt_Level", c, new Vector2(225f, 230f), new Vector2(44f, 50f), 26, Grey).text = "1";

        RowLabel(c, 160f, "Debug_Coins");
        Field("Input_Coin", c, new Vector2(20f, 160f), new Vector2(140f, 56f), "100");
        Button("Btn_ACoin", c, new Vector2(135f, 160f), new Vector2(56f, 56f), Orange, text: "−", fontSize: 42, radius: 0.5f);
        Button("Btn_BCoin", c, new Vector2(205f, 160f), new Vector2(56f, 56f), Green, text: "+", fontSize: 42, radius: 0.5f);

        RowLabel(c, 90f, "Debug_Group");
        var groups = Node("Trans_ABTest", c, new Vector2(95f, 90f), new Vector2(270f, 60f));
        string[] names = { "A", "B", "C", "D" };
        // Steps of 68 from -102 give x = -102, -34, 34 and 102, centred in the holder with gaps of
        // 10 between buttons 58 wide. A fifth name would need a new start and a wider holder. The
        // node names come from the letters, Btn_A to Btn_D.
        for (int i = 0; i < names.Length; i++)
            Button("Btn_" + names[i], groups.transform, new Vector2(-102f + 68f * i, 0f), new Vector2(58f, 58f), Color.white, text: names[i], fontSize: 34, textColor: Slate, radius: 0.3f);

        RowLabel(c, 20f, "Debug_Ads");
        // Handed to the component directly, since Switch returns the toggle it made.
        panel.tog_ad = Switch("Ads", c, new Vector2(150f, 20f));

        Button("Btn_Console", c, new Vector2(-115f, -60f), new Vector2(220f, 66f), Violet, key: "Debug_Console", fontSize: 30);
        Button("Btn_ShowAd", c, new Vector2(115f, -60f), new Vector2(220f, 66f), Violet, key: "Debug_TestAd", fontSize: 30);
        Button("Btn_SocialInit", c, new Vector2(-155f, -140f), new Vector2(145f, 66f), Blue, key: "Debug_SocialInit", fontSize: 24);
        Button("Btn_SocialLogin", c, new Vector2(0f, -140f), new Vector2(145f, 66f), Blue, key: "Debug_SocialLogin", fontSize: 24);
        Button("Btn_SocialState", c, new Vector2(155f, -140f), new Vector2(145f, 66f), Blue, key: "Debug_SocialState", fontSize: 24);
        Button("Btn_TestGA", c, new Vector2(0f, -215f), new Vector2(300f, 62f), Blue, key: "Debug_Analytics", fontSize: 30);
        Button("Btn_Clear", c, new Vector2(0f, -295f), new Vector2(340f, 72f), Red, key: "Debug_Clear", fontSize: 32);

        // Created after the card's other children, so it draws over them. It spans y = -330 to -30
        // and x = -230 to 230, covering the action buttons while the question is open.
        var confirm = Node("Trans_Confirm", c, new Vector2(0f, -180f), new Vector2(460f, 300f));
        Rounded(confirm, Paper, 0.1f);
        KeyLabel("Ask", confirm.transform, new Vector2(0f, 60f), new Vector2(410f, 130f), 32, Ink, "Debug_ClearAsk");
        Button("Btn_ClearYes", confirm.transform, new Vector2(-105f, -85f), new Vector2(190f, 76f), Red, key: "Debug_ClearYes", fontSize: 32);
        Button("Btn_ClearNo", confirm.transform, new Vector2(105f, -85f), new Vector2(190f, 76f), Grey, key: "Debug_ClearNo", fontSize: 32, textColor: Ink);

        UiKit.Bind<SettingCanvas>(root);
        return root;
    }

    /// <summary>
    /// The node's name is made from the key, so "Debug_Level" gives "Label Debug Level". The label
    /// spans x = -235 to -85, and a row's controls must start to the right of that.
    /// </summary>
    static void RowLabel(Transform card, float y, string key) =>
        KeyLabel("Label " + key.Replace("_", " ", StringComparison.Ordinal), card, new Vector2(-160f, y), new Vector2(150f, 60f), 30, Color.white, key, TextAnchor.MiddleLeft);

    // A one-line number entry: a white box with its text inside.
    static InputField Field(string name, Transform parent, Vector2 position, Vector2 size, string text)
    {
        var go = Node(name, parent, position, size);
        Rounded(go, Color.white, 0.25f);
        var field = go.AddComponent<InputField>();
        // The text area is smaller than the box by 16 and 8, which leaves 8 at each side and 4
        // above and below.
        var label = Label("Text", go.transform, Vector2.Zero, size - new Vector2(16f, 8f), 32, Ink);
        // Best fit is off so that digits keep size 32 however many are typed.
        label.resizeTextForBestFit = false;
        // Must be set before the text is assigned, because the field displays its value through
        // this label.
        field.textComponent = label;
        field.contentType = InputField.ContentType.IntegerNumber;
        // Seven characters allow at most 9999999, well within an int; a minus sign uses up one of
        // them.
        field.characterLimit = 7;
        // Fills in the starting value without raising the change event.
        field.SetTextWithoutNotify(text);
        return field;
    }

    /// <summary>
    /// Four event buttons in one column, 105 apart from y = 120 down to -195. Bind again follows
    /// the last of them.
    /// </summary>
    public static GameObject TestGAScreen(LevelKit kit)
    {
        var root = UiKit.FitWhole(UiKit.Root("TestGA", TestGAOrder));
        root.AddComponent<TestGA>();
        Backdrop(root.transform);
        var card = Node("Card", root.transform, Vector2.Zero, new Vector2(440f, 560f));
        Rounded(card, Slate, 0.06f);
        var c = card.transform;
        KeyLabel("Title", c, new Vector2(-30f, 230f), new Vector2(320f, 60f), 36, Color.white, "TestGA_Title");
        Button("Btn_Close", c, new Vector2(175f, 230f), new Vector2(60f, 60f), Red, text: "×", fontSize: 46, radius: 0.5f);
        Button("Btn_Start", c, new Vector2(0f, 120f), new Vector2(300f, 80f), Green, key: "TestGA_Start", fontSize: 34);
        Button("Btn_Complete", c, new Vector2(0f, 15f), new Vector2(300f, 80f), Blue, key: "TestGA_Complete", fontSize: 34);
        Button("Btn_Fail", c, new Vector2(0f, -90f), new Vector2(300f, 80f), Red, key: "TestGA_Fail", fontSize: 34);
        Button("Btn_ReStart", c, new Vector2(0f, -195f), new Vector2(300f, 80f), Grey, key: "TestGA_Restart", fontSize: 34, textColor: Ink);
        UiKit.Bind<TestGA>(root);
        return root;
    }

    /// <summary>
    /// Tied to the layout in Console: ten lines of 22 take 220 of the box's 240. Raising it means
    /// changing the box height and the first line's offset too.
    /// </summary>
    public const int ConsoleLines = 10;

    public static GameObject Console(LevelKit kit)
    {
        var root = UiKit.FitWhole(UiKit.Root("DebugConsole", ConsoleOrder));
        var console = root.AddComponent<LogConsole>();
        // Along the top edge, clear of the screens' main buttons; it never takes a press.
        var box = Node("Lines", root.transform, new Vector2(0f, -125f), new Vector2(530f, 240f), anchor: new Vector2(0.5f, 1f));
        // With raycast off, presses pass through the box to the screen beneath.
        Rounded(box, new Color(0f, 0f, 0f, 0.6f), 0.04f, raycast: false);
        // Lines may run wider than their label, as overflow is switched on below; the mask cuts
        // them off at the box's edge.
        box.AddComponent<RectMask2D>();
        for (int i = 0; i < ConsoleLines; i++)
        {
            var line = Label("Line" + i, box.transform, new Vector2(0f, 99f - 22f * i), new Vector2(510f, 22f), 17, Color.white, TextAnchor.MiddleLeft);
            line.resizeTextForBestFit = false;
            line.horizontalOverflow = HorizontalWrapMode.Overflow;
            line.text = "";
            // Added from top to bottom, so an index in the list is also the row on screen.
            console.lines.Add(line);
        }
        return root;
    }
}
