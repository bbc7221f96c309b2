using System.Numerics;

namespace Snackhouse.Engine.Tests.Serialization;

/// <summary>The tree the scene file tests save: a tagged root with a moved child, a switched-off child and a UI button.</summary>
static class SampleTree
{
    public static (GameObject root, GameObject child, GameObject off) Make()
    {
        var root = new GameObject("Root") { tag = "Player", layer = 5 };
        var child = new GameObject("Child");
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = new Vector3(1, 2, 3);
        child.transform.localRotation = Rotation.Euler(10, 90, 0);
        child.transform.localScale = new Vector3(2, 2, 2);
        var off = new GameObject("Off");
        off.transform.SetParent(root.transform, false);
        off.SetActive(false);
        var ui = new GameObject("Button", rect: true);
        ui.transform.SetParent(root.transform, false);
        var rt = (RectTransform)ui.transform;
        rt.anchorMin = new Vector2(0, 1); rt.sizeDelta = new Vector2(300, 80); rt.anchoredPosition = new Vector2(5, -6);
        return (root, child, off);
    }
}
