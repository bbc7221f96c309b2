/*
 * Holds one tween's data and moves its value from start to end. TweenSystem calls Advance, which
 * uses up the delay, reads the start value through Startup, counts loops and passes the progress
 * to Apply; that eases it and writes it through Set, or goes to ApplyShake for shakes. ApplyFinal
 * writes the end value, both on normal completion and on a completing kill. The kind, the end
 * value and the getter and setter or transform must be filled in before the first Advance.
 */
using System.Numerics;

namespace Snackhouse.Engine;

internal enum TweenKind : byte
{
    /// <summary>
    /// These go through getter and setter, whose delegate types must match the kind because Startup
    /// and Set cast them; the kinds below work on transform instead.
    /// </summary>
    Float, Int, Vector2, Vector3, Color,
    Move, LocalMove, Rotate, LocalRotate, Scale, AnchorPos,
    ShakePosition, ShakeRotation, ShakeScale,
}

/// <summary>
/// The state of one tween. Instances are pooled by <see cref="TweenSystem"/>; <see cref="id"/> changes on
/// every reuse so a stale <see cref="Tween"/> handle no longer reaches the recycled instance.
/// </summary>
internal sealed class TweenCore
{
    public int id;
    public TweenKind kind;
    public object? target;
    public Transform? transform;
    public Delegate? getter, setter;
    /// <summary>
    /// Values are packed into four floats: a single number in X, a colour as r, g, b, a, a rotation
    /// as the quaternion's X, Y, Z, W. Shakes leave to unused.
    /// </summary>
    public Vector4 from, to;
    public float duration, delayLeft, elapsed;
    public Ease ease;
    public int loops = 1, completedLoops;
    public LoopType loopType;
    public bool unscaled, started, paused, killed;
    public int createdFrame;
    public Action? onUpdate, onComplete;
    public TweenStateCallback? onCompleteState;

    // Shakes: a chain of random points, strength fading towards the end; the value returns to the start.
    public Vector3 shakeStrength, shakeA, shakeB, shakeDir;
    public int vibrato, shakeSegment;
    public float randomness;
    public bool fadeOut;

    public bool IsShake => kind is TweenKind.ShakePosition or TweenKind.ShakeRotation or TweenKind.ShakeScale;

    public void Clear()
    {
        // Handles compare this number with their own copy, so raising it makes old ones inert
        // before the instance is rented again.
        id++;
        target = null; transform = null; getter = null; setter = null;
        onUpdate = null; onComplete = null;
        onCompleteState?.Release();
        onCompleteState = null;
        from = to = default;
        duration = delayLeft = elapsed = 0f;
        ease = Ease.OutQuad;
        loops = 1; completedLoops = 0; loopType = LoopType.Restart;
        unscaled = started = paused = killed = false;
        shakeStrength = shakeA = shakeB = shakeDir = default;
        vibrato = 0; shakeSegment = 0; randomness = 0f; fadeOut = false;
    }

    /// <summary>
    /// Both are checked because SetTarget can replace target while transform is still the object
    /// being moved.
    /// </summary>
    public bool TargetGone =>
        (target is EngineObject eo && eo.IsDestroyed) || (transform is not null && transform.IsDestroyed);

    /// <summary>Reads the start value (when the delay is over, as the tween begins to move).</summary>
    public void Startup()
    {
        if (started) return;
        started = true;
        var t = transform;
        switch (kind)
        {
            case TweenKind.Float: from.X = ((Func<float>)getter!)(); break;
            case TweenKind.Int: from.X = ((Func<int>)getter!)(); break;
            case TweenKind.Vector2: { var v = ((Func<Vector2>)getter!)(); from = new Vector4(v, 0f, 0f); break; }
            case TweenKind.Vector3: from = new Vector4(((Func<Vector3>)getter!)(), 0f); break;
            case TweenKind.Color: { var c = ((Func<Color>)getter!)(); from = new Vector4(c.r, c.g, c.b, c.a); break; }
            case TweenKind.Move: from = new Vector4(t!.position, 0f); break;
            case TweenKind.LocalMove or TweenKind.ShakePosition: from = new Vector4(t!.localPosition, 0f); break;
            case TweenKind.Rotate: from = Q(t!.rotation); break;
            case TweenKind.LocalRotate or TweenKind.ShakeRotation: from = Q(t!.localRotation); break;
            case TweenKind.Scale or TweenKind.ShakeScale: from = new Vector4(t!.localScale, 0f); break;
            case TweenKind.AnchorPos: from = new Vector4(((RectTransform)t!).anchoredPosition, 0f, 0f); break;
        }
        if (IsShake) ResetShake();
    }

    static Vector4 Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    static Quaternion Q(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Advances by <paramref name="dt"/>; returns true when the tween has completed.</summary>
    public bool Advance(float dt)
    {
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return false;
            // Time left over after the delay goes into the movement: 0.1 s of delay and a 0.25 s
            // step leave 0.15 s.
            dt = -delayLeft;
            delayLeft = 0f;
        }
        Startup();
        // A zero duration ends at once, even with endless loops; the loop below would otherwise
        // never finish, since subtracting 0 leaves elapsed unchanged.
        if (duration <= 0f) { ApplyFinal(); return true; }
        elapsed += dt;
        // One long step can finish several loops: with duration 0.2, endless loops and elapsed
        // 0.5, two loops are counted and 0.1 remains.
        while (elapsed >= duration)
        {
            if (loops >= 0 && completedLoops + 1 >= loops) { ApplyFinal(); return true; }
            elapsed -= duration;
            completedLoops++;
            if (IsShake) ResetShake();
        }
        Apply(elapsed / duration, Backwards(completedLoops));
        return false;
    }

    bool Backwards(int loopIndex) => loopType == LoopType.Yoyo && !IsShake && (loopIndex & 1) == 1;

    /// <summary>The exact value of the end of the last loop (the start value after an even number of yoyo legs).</summary>
    public void ApplyFinal()
    {
        // A tween completed during its delay has not read from yet, and shakes and backward last
        // loops end on it.
        Startup();
        // Two yoyo loops give last = 1, which ends on from; three give 2, which ends on to. An
        // endless tween takes the end of the loop it is in.
        int last = loops < 0 ? completedLoops : loops - 1;
        if (IsShake) { Set(from); return; }
        Set(Backwards(last) ? from : to, exactEnd: true);
    }

    void Apply(float p, bool backwards)
    {
        if (IsShake) { ApplyShake(p); return; }
        // Mirroring the progress before easing makes a backward leg retrace the forward curve in
        // reverse.
        float e = Easing.Evaluate(ease, backwards ? 1f - p : p);
        if (kind is TweenKind.Rotate or TweenKind.LocalRotate)
        {
            // Slerp keeps the result a unit quaternion, which the component blend used for other
            // kinds would not.
            var q = Quaternion.Slerp(Q(from), Q(to), e);
            if (kind == TweenKind.Rotate) transform!.rotation = q; else transform!.localRotation = q;
            return;
        }
        Set(from + (to - from) * e);
    }

    void Set(Vector4 v, bool exactEnd = false)
    {
        var t = transform;
        switch (kind)
        {
            case TweenKind.Float: ((Action<float>)setter!)(v.X); break;
            case TweenKind.Int: ((Action<int>)setter!)(exactEnd ? (int)v.X : (int)MathF.Round(v.X)); break;
            case TweenKind.Vector2: ((Action<Vector2>)setter!)(new Vector2(v.X, v.Y)); break;
            case TweenKind.Vector3: ((Action<Vector3>)setter!)(new Vector3(v.X, v.Y, v.Z)); break;
            case TweenKind.Color: ((Action<Color>)setter!)(new Color(v.X, v.Y, v.Z, v.W)); break;
            case TweenKind.Move: t!.position = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.LocalMove or TweenKind.ShakePosition: t!.localPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.Rotate: t!.rotation = Q(v); break;
            case TweenKind.LocalRotate or TweenKind.ShakeRotation: t!.localRotation = Q(v); break;
            case TweenKind.Scale or TweenKind.ShakeScale: t!.localScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.AnchorPos: ((RectTransform)t!).anchoredPosition = new Vector2(v.X, v.Y); break;
        }
    }

    /// <summary>
    /// A vibrato of 10 over 0.5 s gives 5 segments.
    /// </summary>
    int SegmentCount => Math.Max(1, (int)MathF.Round(vibrato * duration));

    void ResetShake()
    {
        shakeSegment = 0;
        shakeDir = Vector3.Zero;
        shakeA = Vector3.Zero;
        shakeB = NextShakePoint(1);
    }

    Vector3 NextShakePoint(int index)
    {
        int n = SegmentCount;
        // The last point is a zero offset, so the shake arrives back at its start value without a
        // jump.
        if (index >= n) return Vector3.Zero;
        Vector3 dir;
        if (shakeDir == Vector3.Zero) dir = Random.onUnitSphere;
        else
        {
            // Swing back roughly the other way, turned by up to `randomness` degrees.
            var axis = Random.onUnitSphere;
            var turn = Rotation.AngleAxis(Random.Range(-randomness, randomness), axis);
            dir = Vector3.Normalize(Vector3.Transform(-shakeDir, turn));
        }
        shakeDir = dir;
        // With 5 segments, point 1 gets 0.8 of the strength and point 4 gets 0.2.
        float fade = fadeOut ? 1f - (float)index / n : 1f;
        return dir * shakeStrength * fade;
    }

    void ApplyShake(float p)
    {
        int n = SegmentCount;
        float pos = p * n;
        // Rounding can bring p * n up to n, so the index is capped at the last segment.
        int seg = Math.Min((int)pos, n - 1);
        // Points skipped by a long frame are still drawn one by one, because each direction builds
        // on the one before. shakeSegment only moves forward until ResetShake.
        while (shakeSegment < seg)
        {
            shakeSegment++;
            shakeA = shakeB;
            shakeB = NextShakePoint(shakeSegment + 1);
        }
        // At p = 0.5 with 5 segments, pos is 2.5: halfway between points 2 and 3.
        var offset = Vector3.Lerp(shakeA, shakeB, pos - seg);
        var t = transform!;
        switch (kind)
        {
            case TweenKind.ShakePosition: t.localPosition = new Vector3(from.X, from.Y, from.Z) + offset; break;
            case TweenKind.ShakeScale: t.localScale = new Vector3(from.X, from.Y, from.Z) + offset; break;
            default: t.localRotation = Q(from) * Rotation.Euler(offset); break;
        }
    }
}
