/*
 * Resolves the size of a node along one axis, 0 for width and 1 for height, by asking its
 * components in a fixed order. An enabled LayoutElement with a non-negative value comes first,
 * then an enabled LayoutGroup, then, for preferred sizes only, an enabled Graphic. A group's
 * answer comes from its own size methods.
 */
namespace Snackhouse.Engine;

/// <summary>The min, preferred and flexible sizes of a node as layout groups and fitters see them.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis)
    {
        var le = Element(rt);
        // Zero counts as set, so it overrides the group's minimum; only a negative value falls
        // through.
        if (le is not null && (axis == 0 ? le.minWidth : le.minHeight) >= 0) return axis == 0 ? le.minWidth : le.minHeight;
        var g = Group(rt);
        if (g is not null) return g.GetMinSize(axis);
        return 0f;
    }

    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        // The minimum is a floor for every source below: a minimum of 50 with a preferred size of
        // 30 gives 50.
        float min = GetMinSize(rt, axis);
        var le = Element(rt);
        if (le is not null && (axis == 0 ? le.preferredWidth : le.preferredHeight) >= 0)
            return MathF.Max(min, axis == 0 ? le.preferredWidth : le.preferredHeight);
        var g = Group(rt);
        if (g is not null) return MathF.Max(min, g.GetPreferredSize(axis));
        var gr = GraphicOf(rt);
        if (gr is not null) return MathF.Max(min, axis == 0 ? gr.preferredWidth : gr.preferredHeight);
        return min;
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = Element(rt);
        if (le is not null) { float f = axis == 0 ? le.flexibleWidth : le.flexibleHeight; if (f >= 0) return f; }
        return 0f;
    }

    public static float GetPreferredWidth(RectTransform rt) => GetPreferredSize(rt, 0);
    public static float GetPreferredHeight(RectTransform rt) => GetPreferredSize(rt, 1);
    public static float GetMinWidth(RectTransform rt) => GetMinSize(rt, 0);
    public static float GetMinHeight(RectTransform rt) => GetMinSize(rt, 1);

    internal static bool Ignored(RectTransform rt)
    {
        // Checks the node's own active flag, not its parents'.
        if (!rt.gameObject.activeSelf) return true;
        var le = Element(rt);
        return le is not null && le.ignoreLayout;
    }

    static LayoutElement? Element(RectTransform rt)
    {
        var le = rt.gameObject.GetComponent<LayoutElement>();
        // A disabled component is treated as absent, so callers move on to the next source.
        return le is not null && le.enabled ? le : null;
    }

    internal static LayoutGroup? Group(RectTransform rt)
    {
        var g = rt.gameObject.GetComponent<LayoutGroup>();
        return g is not null && g.enabled ? g : null;
    }

    static Graphic? GraphicOf(RectTransform rt)
    {
        var g = rt.gameObject.GetComponent<Graphic>();
        return g is not null && g.enabled ? g : null;
    }
}
