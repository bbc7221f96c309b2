namespace Snackhouse.Game;

/// <summary>Tells the next scene which panel to open with.</summary>
public enum SceneType
{
    Level = 0,
    SkinScene = 1,
    GetNewSkin = 2,
    GetNewProp = 3,
}
