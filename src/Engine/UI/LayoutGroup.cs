namespace Snackhouse.Engine;

/// <summary>
/// Places the active children of its node (those without <see cref="LayoutElement.ignoreLayout"/>).
/// Children are anchored to the group's upper-left corner and moved each layout pass.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>Positions (and sizes, where the group controls them) every child in a box of that size.</summary>
    internal abstract void Arrange(LayoutBox size);

    internal abstract float GetMinSize(int axis);
    internal abstract float GetPreferredSize(int axis);

    public float preferredWidth => GetPreferredSize(0);
    public float preferredHeight => GetPreferredSize(1);
    public float minWidth => GetMinSize(0);
    public float minHeight => GetMinSize(1);

    /// <summary>Lays the group out at once instead of at the next layout pass.</summary>
    public void SetLayoutNow()
    {
        if (rectTransform is not RectTransform rt) return;
        var s = rt.ComputeSize();
        Arrange(new LayoutBox(s.X, s.Y));
        for (int i = 0; i < rt.childCount; i++) if (rt.GetChild(i) is RectTransform c) c.ApplyPosition();
    }

    /// <summary>0, 0.5 or 1 along the axis for the child alignment (x: left to right, y: top to bottom).</summary>
    internal float AlignmentOnAxis(int axis)
    {
        int a = (int)childAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    internal int ChildCountForLayout()
    {
        int n = 0;
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i) is RectTransform c && !LayoutUtility.Ignored(c)) n++;
        return n;
    }

    /// <summary>Sets a child's box along one axis: <paramref name="pos"/> from the group's left/top edge.</summary>
    internal static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size, bool setSize)
    {
        if (!setSize) size = ChildSize(child, axis);
        var pv = child.pivot;
        float anchored = axis == 0 ? pos + size * pv.X : -(pos + size * (1f - pv.Y));
        child.SetLayoutAxis(axis, anchored, size, setSize);
    }

    internal static float ChildSize(RectTransform child, int axis) { var s = child.ComputeSize(); return axis == 0 ? s.X : s.Y; }
}

/// <summary>A box size handed to a layout group.</summary>
internal readonly struct LayoutBox
{
    public readonly float width, height;
    public LayoutBox(float w, float h) { width = w; height = h; }
    public float this[int axis] => axis == 0 ? width : height;
}
