/*
 * Lays out the consent dialog as a node tree and returns its root; File holds the resource path
 * that belongs to it. Build puts the component on the root, adds the backdrop and card, fills the
 * card from top to bottom, and binds last, when the named nodes exist.
 */
using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game.MyUI;
using static Snackhouse.ContentBuilder.SettingsUiKit;

namespace Snackhouse.ContentBuilder;

/// <summary>The consent dialog "UIPanel/ConsentDialog": two switches and Done, above the settings.</summary>
public static class ConsentDialogAsset
{
    public const string File = "Resources/" + ConsentDialog.ResourcePath + ".json";
    /// <summary>
    /// Lower than the orders of the debug screens and the advert, so those cover this dialog.
    /// </summary>
    public const int SortingOrder = 70;

    public static GameObject Build(LevelKit kit)
    {
        var root = UiKit.Root("ConsentDialog", SortingOrder);
        root.AddComponent<ConsentDialog>();
        Backdrop(root.transform);
        var card = Node("Card", root.transform, Vector2.Zero, new Vector2(470f, 470f));
        Rounded(card, Card, 0.08f);
        var c = card.transform;
        KeyLabel("Title", c, new Vector2(0f, 180f), new Vector2(420f, 64f), 40, Ink, "Consent_Title");
        // Each label shares its y with its switch. Centred at -70 and 280 wide, it ends at x = 70,
        // clear of the switch centred at 160.
        KeyLabel("Label Ads", c, new Vector2(-70f, 90f), new Vector2(280f, 70f), 30, Ink, "Consent_Ads", TextAnchor.MiddleLeft);
        Switch("Tog_Ads", c, new Vector2(160f, 90f));
        KeyLabel("Label Analytics", c, new Vector2(-70f, 5f), new Vector2(280f, 70f), 30, Ink, "Consent_Analytics", TextAnchor.MiddleLeft);
        Switch("Tog_Analytics", c, new Vector2(160f, 5f));
        KeyLabel("Info", c, new Vector2(0f, -85f), new Vector2(420f, 70f), 24, Ink, "Consent_Info");
        Button("Btn_Done", c, new Vector2(0f, -175f), new Vector2(260f, 76f), Green, key: "Consent_Done", fontSize: 36);
        UiKit.Bind<ConsentDialog>(root);
        return root;
    }
}
