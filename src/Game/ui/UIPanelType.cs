/*
 * Gives UI panels compile-time string names, each spelled exactly like its constant.
 */
namespace Snackhouse.Game;

/// <summary>The panel names of the panel list.</summary>
public static class UIPanelType
{
    /// <summary>
    /// Being const, the text is copied into code that uses it, so other assemblies need rebuilding
    /// after a change.
    /// </summary>
    public const string JoystickPanel = "JoystickPanel";
    public const string GamePanel = "GamePanel";
    public const string GuidePanel = "GuidePanel";
    public const string WinPanel = "WinPanel";
    public const string LosePanel = "LosePanel";
    public const string SkinPanel = "SkinPanel";
    public const string GetNewSkinPanel = "GetNewSkinPanel";
    public const string GetNewPropPanel = "GetNewPropPanel";
    public const string ScorePanel = "ScorePanel";
}
