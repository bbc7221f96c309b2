/*
 * Moves a content rectangle inside a view rectangle by drag, wheel, glide, spring or a normalized
 * position set from code. The drag and wheel handlers place the content at once, while LateUpdate
 * measures the drag's speed and, after release, turns it into a glide or a spring back. Both paths
 * ask CalculateOffset how far a planned move breaks the bounds, then go through
 * SetContentPosition, which holds switched-off axes still and notifies listeners. A drag counts
 * only between a successful OnBeginDrag and OnEndDrag.
 */
using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// A scroll view: dragging (or the wheel) moves <see cref="content"/> inside <see cref="viewport"/>
/// (this node when unset); after release it glides on (<see cref="inertia"/>) and, with the elastic
/// movement type, springs back inside the bounds. Put a <see cref="RectMask2D"/> on the viewport to clip.
/// The content is expected to be a direct, unscaled child of the viewport.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Time in seconds the content takes to spring back.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Fraction of the speed kept after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units moved per wheel step.</summary>
    public float scrollSensitivity = 60f;
    /// <summary>
    /// Canvas units per second. It is measured while dragging and used up by the glide after
    /// release.
    /// </summary>
    public Vector2 velocity;

    public UIEvent<Vector2> onValueChanged { get; } = new();

    bool dragging;
    /// <summary>
    /// The pointer start is in the view's local space; the two positions are anchored positions of
    /// the content, prevPosition being the one LateUpdate saw last.
    /// </summary>
    Vector2 pointerStartLocal, contentStartPosition, prevPosition;
    /// <summary>
    /// SmoothDamp's speed per axis, carried between frames and kept apart from the glide's
    /// velocity.
    /// </summary>
    Vector2 springVelocity;

    RectTransform? View => viewport ?? transform as RectTransform;

    public void OnBeginDrag(PointerEventData e)
    {
        if (content is null || View is not RectTransform view) return;
        // Starting from the press position makes the content catch up with the movement made
        // before the drag began.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(view, e.pressPosition, out pointerStartLocal)) return;
        contentStartPosition = content.anchoredPosition;
        velocity = Vector2.Zero;
        dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || content is null || View is not RectTransform view) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(view, e.position, out var local)) return;
        // Worked out from the start of the drag, not added up event by event, so rounding and
        // rubber-band shortening do not accumulate.
        var pos = contentStartPosition + (local - pointerStartLocal);
        var offset = CalculateOffset(pos - content.anchoredPosition);
        pos += offset;
        if (movementType == MovementType.Elastic)
        {
            // At this point pos sits on the bound. The offset points back inside, so subtracting
            // its damped length lets the content stick out by part of the pull.
            var vs = view.rect.size;
            if (offset.X != 0) pos.X -= RubberDelta(offset.X, vs.X);
            if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, vs.Y);
        }
        else if (movementType == MovementType.Unrestricted) pos -= offset;
        SetContentPosition(pos);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (content is null) return;
        var d = e.scrollDelta;
        // A view that scrolls on one axis takes the stronger wheel delta whatever its direction:
        // vertical only, (3, 0) becomes d.Y = 3 and moves the content 180 units down at the
        // default sensitivity.
        if (vertical && !horizontal && MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X;
        if (horizontal && !vertical && MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y;
        var pos = content.anchoredPosition + new Vector2(d.X, -d.Y) * scrollSensitivity;
        // Elastic content may leave the bounds here; LateUpdate springs it back.
        if (movementType == MovementType.Clamped) pos += CalculateOffset(pos - content.anchoredPosition);
        SetContentPosition(pos);
        velocity = Vector2.Zero;
    }

    /// <summary>
    /// Grows ever more slowly and stays below the view size: in a view of 400, a pull of 100 past
    /// the edge shows as about 48.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    void SetContentPosition(Vector2 pos)
    {
        if (content is null) return;
        var cur = content.anchoredPosition;
        if (!horizontal) pos.X = cur.X;
        if (!vertical) pos.Y = cur.Y;
        // Without a real change there is no event, so content at rest does not call listeners each
        // frame.
        if (pos == cur) return;
        content.anchoredPosition = pos;
        onValueChanged.Invoke(normalizedPosition);
    }

    protected internal override void LateUpdate()
    {
        if (content is null) return;
        // Unscaled time keeps the view moving when game time is slowed or stopped.
        float dt = Time.unscaledDeltaTime;
        if (dt <= 0) return;
        var pos = content.anchoredPosition;
        if (dragging)
        {
            var v = (pos - prevPosition) / dt;
            // Blends in a share of each frame's speed (0.16 at 16 ms, all of it from 100 ms), so
            // one jerky frame does not decide the glide.
            velocity = Vector2.Lerp(velocity, v, MathF.Min(1f, dt * 10f));
            prevPosition = pos;
            return;
        }
        var offset = CalculateOffset(Vector2.Zero);
        var next = pos;
        for (int axis = 0; axis < 2; axis++)
        {
            float o = axis == 0 ? offset.X : offset.Y;
            float v = axis == 0 ? velocity.X : velocity.Y;
            float sv = axis == 0 ? springVelocity.X : springVelocity.Y;
            float p = axis == 0 ? pos.X : pos.Y;
            // Outside the bounds the spring replaces the glide on that axis, and the glide's speed
            // is dropped.
            if (movementType == MovementType.Elastic && o != 0)
            {
                p = SmoothDamp(p, p + o, ref sv, MathF.Max(elasticity, 0.01f), dt);
                if (MathF.Abs(sv) < 1f) sv = 0;
                v = 0;
            }
            else if (inertia)
            {
                // The power of dt makes the slowdown independent of frame rate: at 0.135, a speed
                // of 1000 is 135 after one second.
                v *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
                if (MathF.Abs(v) < 1f) v = 0;
                p += v * dt;
                sv = 0;
            }
            else { v = 0; sv = 0; }
            if (axis == 0) { next.X = p; velocity.X = v; springVelocity.X = sv; }
            else { next.Y = p; velocity.Y = v; springVelocity.Y = sv; }
        }
        // The bounds still reflect pos, as nothing has been written yet, so the planned move is
        // passed as a delta.
        if (movementType == MovementType.Clamped) next += CalculateOffset(next - pos);
        SetContentPosition(next);
        prevPosition = content.anchoredPosition;
    }

    // Content and view bounds in the viewport's local space.
    void Bounds(out Vector2 viewMin, out Vector2 viewMax, out Vector2 contentMin, out Vector2 contentMax)
    {
        // Callers must have checked that View is not null.
        var view = View!;
        var vr = view.rect;
        viewMin = vr.min; viewMax = vr.max;
        contentMin = contentMax = Vector2.Zero;
        if (content is null) return;
        var cr = content.rect;
        var lp = content.localPosition;
        // Adding the content's own rectangle to its pivot position holds only without scale or
        // rotation between the two.
        var pivotPos = ToView(view, content, lp);
        contentMin = pivotPos + cr.min;
        contentMax = pivotPos + cr.max;
    }

    static Vector2 ToView(RectTransform view, RectTransform content, Vector3 lp)
    {
        if (content.parent == view) return new Vector2(lp.X, lp.Y);
        var w = content.position;
        var l = view.InverseTransformPoint(w);
        return new Vector2(l.X, l.Y);
    }

    /// <summary>How far the content must move (after moving it by <paramref name="delta"/>) to sit inside the bounds.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        if (content is null || View is null || movementType == MovementType.Unrestricted) return Vector2.Zero;
        Bounds(out var vmin, out var vmax, out var cmin, out var cmax);
        cmin += delta; cmax += delta;
        var off = Vector2.Zero;
        if (horizontal)
        {
            // Comes first so that content that fits is pulled to the left even when it lies wholly
            // inside the view.
            if (cmax.X - cmin.X <= vmax.X - vmin.X) off.X = vmin.X - cmin.X; // short content hugs the left
            else if (cmin.X > vmin.X) off.X = vmin.X - cmin.X;
            else if (cmax.X < vmax.X) off.X = vmax.X - cmax.X;
        }
        if (vertical)
        {
            if (cmax.Y - cmin.Y <= vmax.Y - vmin.Y) off.Y = vmax.Y - cmax.Y; // short content hugs the top
            else if (cmax.Y < vmax.Y) off.Y = vmax.Y - cmax.Y;
            else if (cmin.Y > vmin.Y) off.Y = vmin.Y - cmin.Y;
        }
        return off;
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        // The axes are set in turn, so listeners can be called twice, first with the old vertical
        // value.
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    /// <summary>0 shows the left end of the content, 1 the right end.</summary>
    public float horizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 shows the bottom of the content, 1 the top.</summary>
    public float verticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    float Normalized(int axis)
    {
        if (content is null || View is null) return 0;
        Bounds(out var vmin, out var vmax, out var cmin, out var cmax);
        float hidden = axis == 0 ? (cmax.X - cmin.X) - (vmax.X - vmin.X) : (cmax.Y - cmin.Y) - (vmax.Y - vmin.Y);
        float d = axis == 0 ? vmin.X - cmin.X : vmin.Y - cmin.Y;
        // Nothing to scroll, so no division: only 0 or 1 comes back.
        if (hidden <= 0.001f) return d > 0.001f ? 1 : 0;
        // Content of 1000 in a view of 400 hides 600; with 150 of it below the low edge this gives
        // 0.25. Overstretched content gives values outside 0 to 1.
        return d / hidden;
    }

    void SetNormalized(int axis, float value)
    {
        if (content is null || View is null || !float.IsFinite(value)) return;
        Bounds(out var vmin, out var vmax, out var cmin, out var cmax);
        float hidden = axis == 0 ? (cmax.X - cmin.X) - (vmax.X - vmin.X) : (cmax.Y - cmin.Y) - (vmax.Y - vmin.Y);
        if (hidden <= 0) hidden = 0;
        // The inverse of Normalized. With nothing hidden, the value has no effect and the low
        // edges are lined up.
        float want = (axis == 0 ? vmin.X : vmin.Y) - value * hidden;
        float delta = want - (axis == 0 ? cmin.X : cmin.Y);
        var pos = content.anchoredPosition;
        if (axis == 0) pos.X += delta; else pos.Y += delta;
        bool h = horizontal, v = vertical;
        horizontal = vertical = true; // setting the position by code works on either axis
        SetContentPosition(pos);
        horizontal = h; vertical = v;
        velocity = Vector2.Zero;
    }

    /// <summary>
    /// Ends the glide only; content outside elastic bounds still springs back.
    /// </summary>
    public void StopMovement() => velocity = Vector2.Zero;

    // Critically damped spring towards target.
    static float SmoothDamp(float current, float target, ref float vel, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (vel + omega * change) * dt;
        vel = (vel - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // Passing the target ends the motion there, so the spring does not swing.
        if ((target - current > 0f) == (result > target)) { result = target; vel = 0f; }
        return result;
    }
}
