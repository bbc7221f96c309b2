namespace Snackhouse.Engine;

/// <summary>
/// The canvases that draw (and take presses) as their own layer: root canvases and nested ones with
/// overrideSorting, in ascending sorting order; equal orders keep the order they were enabled in.
/// </summary>
public static class UICanvasOrder
{
    /// <summary>Fills <paramref name="result"/> (cleared first) with the active canvas layers, bottom first.</summary>
    public static void GetLayers(List<Canvas> result)
    {
        result.Clear();
        var list = Canvas.Enabled;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.transform is not RectTransform) continue;
            if (!c.isRootCanvas && !c.overrideSorting) continue;
            // insertion sort: few canvases, no allocation
            int j = result.Count;
            result.Add(c);
            while (j > 0 && Before(c, result[j - 1])) { result[j] = result[j - 1]; j--; }
            result[j] = c;
        }
    }

    static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.registration < b.registration;

    /// <summary>True for a canvas that starts its own layer below a layer's root (its subtree is skipped there).</summary>
    public static bool StartsOwnLayer(Transform node)
    {
        var list = node.gameObject.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Canvas c && !c.destroyed && c.enabled && c.overrideSorting) return true;
        return false;
    }
}
