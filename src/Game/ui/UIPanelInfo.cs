namespace Snackhouse.Game;

/// <summary>One entry of the panel list: a panel name and the resource path of its asset.</summary>
[Serializable]
public class UIPanelInfo
{
    public string panelType = "";
    public string path = "";
}
