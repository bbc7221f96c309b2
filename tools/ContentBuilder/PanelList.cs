/*
 * Builds the panel index as JSON text: Json walks Panels in order and writes one object per name,
 * taking its path from PathOf.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Snackhouse.ContentBuilder;

/// <summary>The panel list "UIPanelTypeJson": every panel name and the resource path of its asset.</summary>
public static class PanelList
{
    public static readonly string[] Panels =
    {
        "JoystickPanel", "GamePanel", "GuidePanel", "WinPanel", "LosePanel",
        "SkinPanel", "GetNewSkinPanel", "GetNewPropPanel", "ScorePanel",
    };

    public static string PathOf(string panel) => "UI/Panel/" + panel;

    public static string Json()
    {
        var list = new JsonArray();
        foreach (var p in Panels) list.Add(new JsonObject { ["panelType"] = p, ["path"] = PathOf(p) });
        // The indented writer uses the platform's line ending, so CRLF is turned into LF to give
        // identical text on every build machine.
        return new JsonObject { ["panelInfoList"] = list }
            .ToJsonString(new JsonSerializerOptions { WriteIndented = true, IndentSize = 1 }).Replace("\r\n", "\n") + "\n";
    }
}
