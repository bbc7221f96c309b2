using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// The transform of a UI node: anchors and pivot in the parent's rectangle, size and offset in canvas
/// units (y up). The anchored position is the truth for placement; the layout writes the local
/// position from it, and a move of the transform itself (a tween of <c>position</c>, a re-parent that
/// keeps the world position) is folded back into the anchored position.
/// Rotation and scale are the transform's own.
/// </summary>
public class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left, Right, Top, Bottom }

    Vector2 m_AnchorMin = new(0.5f, 0.5f);
    Vector2 m_AnchorMax = new(0.5f, 0.5f);
    Vector2 m_Pivot = new(0.5f, 0.5f);
    Vector2 m_AnchoredPosition;
    Vector2 m_SizeDelta = new(100f, 100f);

    // The local position the layout wrote last; anything else there was put by someone else.
    Vector3 lastWritten;
    bool hasWritten;

    public Vector2 anchorMin { get => m_AnchorMin; set { SyncFromTransform(); m_AnchorMin = value; ApplyPosition(); } }
    public Vector2 anchorMax { get => m_AnchorMax; set { SyncFromTransform(); m_AnchorMax = value; ApplyPosition(); } }
    public Vector2 pivot { get => m_Pivot; set { SyncFromTransform(); m_Pivot = value; ApplyPosition(); } }
    public Vector2 sizeDelta { get => m_SizeDelta; set { SyncFromTransform(); m_SizeDelta = value; ApplyPosition(); } }

    /// <summary>Position of the pivot relative to the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get { SyncFromTransform(); return m_AnchoredPosition; }
        set { SyncFromTransform(); m_AnchoredPosition = value; ApplyPosition(); }
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a.X, a.Y, localPosition.Z); }
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            var lp = localPosition;
            if (lp.Z != value.Z) { localPosition = new Vector3(lp.X, lp.Y, value.Z); lastWritten = localPosition; }
        }
    }

    /// <summary>This node's rectangle in its own local space (origin at the pivot).</summary>
    public Rect rect
    {
        get
        {
            var s = ComputeSize();
            return new Rect(-m_Pivot.X * s.X, -m_Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - m_SizeDelta * m_Pivot;
        set
        {
            var off = value - offsetMin;
            m_SizeDelta -= off;
            anchoredPosition += off * (Vector2.One - m_Pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + m_SizeDelta * (Vector2.One - m_Pivot);
        set
        {
            var off = value - offsetMax;
            m_SizeDelta += off;
            anchoredPosition += off * m_Pivot;
        }
    }

    /// <summary>Makes the rectangle <paramref name="size"/> units along the axis, whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var ps = ParentSize();
        var sd = m_SizeDelta;
        if (axis == Axis.Horizontal) sd.X = size - ps.X * (m_AnchorMax.X - m_AnchorMin.X);
        else sd.Y = size - ps.Y * (m_AnchorMax.Y - m_AnchorMin.Y);
        sizeDelta = sd;
    }

    /// <summary>Anchors to one edge of the parent, <paramref name="inset"/> units in, with that size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        SyncFromTransform();
        bool horizontal = edge is Edge.Left or Edge.Right;
        float anchor = edge is Edge.Top or Edge.Right ? 1f : 0f;
        if (horizontal)
        {
            m_AnchorMin.X = m_AnchorMax.X = anchor;
            m_SizeDelta.X = size;
            m_AnchoredPosition.X = anchor == 0f ? inset + size * m_Pivot.X : -inset - size * (1f - m_Pivot.X);
        }
        else
        {
            m_AnchorMin.Y = m_AnchorMax.Y = anchor;
            m_SizeDelta.Y = size;
            m_AnchoredPosition.Y = anchor == 0f ? inset + size * m_Pivot.Y : -inset - size * (1f - m_Pivot.Y);
        }
        ApplyPosition();
    }

    /// <summary>Corners in this node's local space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) { Log.Error("RectTransform.GetLocalCorners needs an array of 4"); return; }
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>
    /// Corners in world space, same order as <see cref="GetLocalCorners"/>. For screen-space canvases
    /// world space is screen pixels with the origin at the lower left.
    /// </summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        if (corners is null || corners.Length < 4) return;
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>The four world corners without an array (lower-left, upper-left, upper-right, lower-right).</summary>
    public void GetWorldCorners(out Vector2 c0, out Vector2 c1, out Vector2 c2, out Vector2 c3)
    {
        var r = rect;
        var m = localToWorldMatrix;
        c0 = Xy(Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m));
        c1 = Xy(Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m));
        c2 = Xy(Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m));
        c3 = Xy(Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m));
    }

    /// <summary>Axis-aligned bounds of the world corners (screen pixels, y up, for screen-space canvases).</summary>
    public Rect GetWorldRect()
    {
        GetWorldCorners(out var a, out var b, out var c, out var d);
        var mn = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var mx = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMaxRect(mn.X, mn.Y, mx.X, mx.Y);
    }

    static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    // ---- layout ------------------------------------------------------------------------------

    internal Vector2 ParentSize()
    {
        if (parent is RectTransform p) return p.ComputeSize();
        return Vector2.Zero;
    }

    internal Vector2 ComputeSize()
    {
        var canvas = RootCanvasHere();
        if (canvas is not null) return canvas.canvasSize;
        var ps = ParentSize();
        return ps * (m_AnchorMax - m_AnchorMin) + m_SizeDelta;
    }

    internal Canvas? RootCanvasHere()
    {
        var list = gameObject.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Canvas c && !c.destroyed && c.isRootCanvas) return c;
        return null;
    }

    /// <summary>Folds a move of the transform made by someone else into the anchored position.</summary>
    internal void SyncFromTransform()
    {
        if (!hasWritten) return;
        var lp = localPosition;
        if (lp.X != lastWritten.X || lp.Y != lastWritten.Y)
        {
            m_AnchoredPosition.X += lp.X - lastWritten.X;
            m_AnchoredPosition.Y += lp.Y - lastWritten.Y;
        }
        lastWritten = lp;
    }

    /// <summary>Writes the local position that the anchors, pivot and anchored position call for.</summary>
    internal void ApplyPosition()
    {
        if (destroyed) return;
        var canvas = RootCanvasHere();
        if (canvas is not null) { canvas.PlaceRoot(); return; }
        if (parent is RectTransform p) Place(p.ComputeSize(), p.m_Pivot);
        else Place(Vector2.Zero, Vector2.Zero);
    }

    /// <summary>One layout step: the local position within a parent of that size and pivot; returns the own size.</summary>
    internal Vector2 Place(Vector2 parentSize, Vector2 parentPivot)
    {
        SyncFromTransform();
        var refPoint = -parentPivot * parentSize + parentSize * (m_AnchorMin + (m_AnchorMax - m_AnchorMin) * m_Pivot);
        var target = refPoint + m_AnchoredPosition;
        var lp = localPosition;
        if (lp.X != target.X || lp.Y != target.Y) localPosition = new Vector3(target.X, target.Y, lp.Z);
        lastWritten = localPosition;
        hasWritten = true;
        return parentSize * (m_AnchorMax - m_AnchorMin) + m_SizeDelta;
    }

    /// <summary>Layout groups set a child's box without folding anything back.</summary>
    internal void SetLayoutFields(Vector2 aMin, Vector2 aMax, Vector2 anchored, Vector2 size)
    {
        SyncFromTransform();
        m_AnchorMin = aMin; m_AnchorMax = aMax; m_AnchoredPosition = anchored; m_SizeDelta = size;
    }

    internal void SetLayoutAxis(int axis, float anchoredValue, float size, bool setSize)
    {
        SyncFromTransform();
        if (axis == 0)
        {
            m_AnchorMin.X = 0f; m_AnchorMax.X = 0f;
            m_AnchoredPosition.X = anchoredValue;
            if (setSize) m_SizeDelta.X = size;
        }
        else
        {
            m_AnchorMin.Y = 1f; m_AnchorMax.Y = 1f;
            m_AnchoredPosition.Y = anchoredValue;
            if (setSize) m_SizeDelta.Y = size;
        }
    }

    /// <summary>Copies the layout fields (used when a tree is copied).</summary>
    internal void CopyLayoutFrom(RectTransform o)
    {
        m_AnchorMin = o.m_AnchorMin; m_AnchorMax = o.m_AnchorMax; m_Pivot = o.m_Pivot;
        m_AnchoredPosition = o.anchoredPosition; m_SizeDelta = o.m_SizeDelta;
        hasWritten = false;
    }
}
