/*
 * Lays children out in a line along MainAxis, which the subclass picks, and aligns each one
 * separately on the other axis. ChildSizes is the common source of minimum, preferred and flexible
 * sizes: Total combines them into the group's own size, while ArrangeAlong and ArrangeAcross turn
 * them into positions within the box. Axis 0 is horizontal and 1 vertical throughout.
 */
namespace Snackhouse.Engine;

/// <summary>
/// Children in a row or a column with <see cref="spacing"/> between them. With child size control the
/// group sets each child's size from its preferred size (and shares out spare room to flexible
/// children, or to all of them with force expand); without it the children keep their size and force
/// expand spreads them out.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    public bool childControlWidth;
    public bool childControlHeight;

    internal abstract int MainAxis { get; }

    bool ControlSize(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    bool ForceExpand(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;
    int Pad(int axis) => axis == 0 ? padding.horizontal : padding.vertical;
    int PadStart(int axis) => axis == 0 ? padding.left : padding.top;

    /// <summary>
    /// Keeps pref at or above min, which the interpolation in ArrangeAlong relies on. Without size
    /// control both equal the child's own size, so it cannot shrink. Force expand raises flex to at
    /// least 1, and larger flexible values keep their bigger share.
    /// </summary>
    void ChildSizes(RectTransform c, int axis, out float min, out float pref, out float flex)
    {
        if (ControlSize(axis))
        {
            min = LayoutUtility.GetMinSize(c, axis);
            pref = MathF.Max(min, LayoutUtility.GetPreferredSize(c, axis));
            flex = LayoutUtility.GetFlexibleSize(c, axis);
        }
        else
        {
            min = pref = ChildSize(c, axis);
            flex = 0f;
        }
        if (ForceExpand(axis)) flex = MathF.Max(flex, 1f);
    }

    internal override float GetMinSize(int axis) => Total(axis, preferred: false);
    internal override float GetPreferredSize(int axis) => Total(axis, preferred: true);

    /// <summary>
    /// Along the main axis sizes add up with a gap between neighbours; across it the largest child
    /// decides. Children of 50 and 80 with spacing 10 give 140 along and 80 across, plus padding.
    /// </summary>
    float Total(int axis, bool preferred)
    {
        float total = 0f;
        int n = 0;
        bool along = axis == MainAxis;
        for (int i = 0; i < transform.childCount; i++)
        {
            if (transform.GetChild(i) is not RectTransform c || LayoutUtility.Ignored(c)) continue;
            ChildSizes(c, axis, out float min, out float pref, out _);
            float v = preferred ? pref : min;
            if (along) total += v; else total = MathF.Max(total, v);
            n++;
        }
        if (along && n > 1) total += spacing * (n - 1);
        return total + Pad(axis);
    }

    internal override void Arrange(LayoutBox box)
    {
        ArrangeAlong(box);
        ArrangeAcross(box);
    }

    /// <summary>
    /// Works in three passes: sum the sizes, find the total length used, then place. The start
    /// position depends on that total, so no child can be placed earlier.
    /// </summary>
    void ArrangeAlong(LayoutBox box)
    {
        int axis = MainAxis;
        float available = box[axis] - Pad(axis);
        float sumMin = 0, sumPref = 0, sumFlex = 0;
        int n = 0;
        for (int i = 0; i < transform.childCount; i++)
        {
            if (transform.GetChild(i) is not RectTransform c || LayoutUtility.Ignored(c)) continue;
            ChildSizes(c, axis, out float min, out float pref, out float flex);
            sumMin += min; sumPref += pref; sumFlex += flex; n++;
        }
        if (n == 0) return;
        float gaps = spacing * (n - 1);
        // Between min and preferred when space is short; flexible share when there is spare room.
        float shrink = sumPref > sumMin ? Math.Clamp((available - gaps - sumMin) / (sumPref - sumMin), 0f, 1f) : 1f;
        // Negative when space is short, which leaves both shares below at 0. With 160 available,
        // gaps of 10, minimums totalling 100 and preferred sizes 200, spare is -50 and shrink is
        // (160 - 10 - 100) / 100 = 0.5, so each child lands halfway between its two sizes.
        float spare = available - gaps - sumPref;
        bool control = ControlSize(axis);
        float perFlex = control && spare > 0 && sumFlex > 0 ? spare / sumFlex : 0f;
        // Without size control the spare room widens the slot around a child, not the child. Two
        // children of 100 in 300 with no spacing and flex 1 each get slots of 150.
        float perSlot = !control && spare > 0 && sumFlex > 0 ? spare / sumFlex : 0f;

        float used = gaps;
        for (int i = 0; i < transform.childCount; i++)
        {
            if (transform.GetChild(i) is not RectTransform c || LayoutUtility.Ignored(c)) continue;
            ChildSizes(c, axis, out float min, out float pref, out float flex);
            // Must use the same size formulas as the placing loop below, or the aligned start
            // would not match what is placed.
            used += (control ? min + (pref - min) * shrink + flex * perFlex : pref + flex * perSlot);
        }
        // Leftover room is clamped at 0, so children that overflow begin at the start padding and
        // run past the far end.
        float pos = PadStart(axis) + MathF.Max(0f, available - used) * AlignmentOnAxis(axis);
        for (int i = 0; i < transform.childCount; i++)
        {
            if (transform.GetChild(i) is not RectTransform c || LayoutUtility.Ignored(c)) continue;
            ChildSizes(c, axis, out float min, out float pref, out float flex);
            if (control)
            {
                float size = min + (pref - min) * shrink + flex * perFlex;
                SetChildAlongAxis(c, axis, pos, size, true);
                pos += size + spacing;
            }
            else
            {
                float slot = pref + flex * perSlot;
                // Alignment applies again inside the slot: a factor of 0.5 puts a child of 100 in
                // a slot of 150 at offset 25.
                SetChildAlongAxis(c, axis, pos + (slot - pref) * AlignmentOnAxis(axis), pref, false);
                pos += slot + spacing;
            }
        }
    }

    void ArrangeAcross(LayoutBox box)
    {
        int axis = 1 - MainAxis;
        float available = box[axis] - Pad(axis);
        for (int i = 0; i < transform.childCount; i++)
        {
            if (transform.GetChild(i) is not RectTransform c || LayoutUtility.Ignored(c)) continue;
            ChildSizes(c, axis, out float min, out float pref, out float flex);
            // A controlled child with flex fills the available room but never goes below its
            // minimum. Without flex it stops at its preferred size: with 80 available and a
            // minimum of 50, a preferred 120 gives 80 and a preferred 60 gives 60. Flex has no
            // effect on uncontrolled children here.
            float size = ControlSize(axis)
                ? (flex > 0 ? MathF.Max(min, available) : Math.Clamp(available, min, MathF.Max(min, pref)))
                : pref;
            // The difference is not clamped as it is along the main axis, so a child larger than
            // the available room gets a negative offset unless the alignment factor is 0.
            float pos = PadStart(axis) + (available - size) * AlignmentOnAxis(axis);
            SetChildAlongAxis(c, axis, pos, size, ControlSize(axis));
        }
    }
}
