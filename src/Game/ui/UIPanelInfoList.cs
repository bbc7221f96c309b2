namespace Snackhouse.Game;

/// <summary>The panel list as read from "UIPanelTypeJson".</summary>
[Serializable]
public class UIPanelInfoList
{
    public List<UIPanelInfo> panelInfoList = new();
}
