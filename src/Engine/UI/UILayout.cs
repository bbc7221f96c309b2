using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// The layout pass: every enabled root canvas is fitted to the screen, then each active node is
/// placed in its parent (layout groups and fitters first). Runs before pointer routing and after
/// the game's LateUpdate, so both input and drawing see this frame's boxes.
/// </summary>
public static class UILayout
{
    /// <summary>Lays out every enabled canvas now.</summary>
    public static void UpdateAll()
    {
        var list = Canvas.Enabled;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.isRootCanvas || c.transform is not RectTransform rt) continue;
            c.PlaceRoot();
            LayoutChildren(rt, c.canvasSize);
        }
    }

    /// <summary>Lays out the subtree under <paramref name="node"/> from its current size.</summary>
    public static void UpdateSubtree(RectTransform node) => LayoutChildren(node, node.ComputeSize());

    static void LayoutChildren(RectTransform node, Vector2 size)
    {
        var group = LayoutUtility.Group(node);
        if (group is not null) group.Arrange(new LayoutBox(size.X, size.Y));
        var pivot = node.pivot;
        for (int i = 0; i < node.childCount; i++)
        {
            if (node.GetChild(i) is not RectTransform c || !c.gameObject.activeSelf) continue;
            var fitter = c.gameObject.GetComponent<ContentSizeFitter>();
            if (fitter is not null && fitter.enabled) fitter.Fit(c);
            var s = c.Place(size, pivot);
            LayoutChildren(c, s);
        }
    }
}
