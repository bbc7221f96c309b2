/*
 * Checks the tween system: easing curves, tweens on transforms and on plain values, delays, loops,
 * kills, shakes, and callbacks. Each test starts tweens between frames, or from a callback, runs
 * the world with Steps, and compares the target with its exact end or a hand-worked middle value.
 * Tween handles may outlive the pooled tween behind them, so several tests use a handle after its
 * tween has ended. The constructor resets the static World, seeds the random numbers, and only
 * then makes the transform t that most tests move.
 */
using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.Engine.Tests.Core;

[Collection("World")]
public class TweenTests
{
    const float Dt = 0.1f;
    readonly Transform t;

    public TweenTests()
    {
        World.Reset();
        Log.WriteToConsole = false;
        // A fixed seed gives the shake tests the same random movement on every run, so their lower
        // and upper bounds cannot pass one time and fail the next.
        Engine.Random.InitState(1);
        t = new GameObject("t").transform;
    }

    static void Steps(int n, float dt = Dt) { for (int i = 0; i < n; i++) World.Step(dt); }

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.InExpo, 0.9f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    public void EasingValuesAtKnownPoints(Ease ease, float at, float expected)
    {
        // Examples: OutQuad at 0.25 is 1 - 0.75 * 0.75 = 0.4375, and InExpo at 0.9 is 2 to the
        // power -1 = 0.5. The Back eases leave the 0 to 1 range on purpose, so results must not be
        // clamped.
        Assert.Equal(expected, Easing.Evaluate(ease, at), 4);
        // Both ends must be exact, with no tolerance. The plain InExpo formula would give 2 to the
        // power -10 at 0, about 0.001, and the value would jump at the start.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    [Fact]
    public void DefaultEaseIsOutQuad()
    {
        float v = 0f;
        Tweens.To(() => v, x => v = x, 1f, 1f);
        Steps(4, 0.125f);   // created between frames: moves from the next one
        // Four steps of 0.125 s are half of the 1 s duration, and OutQuad at 0.5 is 0.75, where a
        // linear tween would give 0.5.
        Assert.Equal(0.75f, v, 4);
    }

    public enum Op { Move, LocalMove, Rotate, LocalRotate, Scale }

    [Theory]
    [InlineData(Op.Move)]
    [InlineData(Op.LocalMove)]
    [InlineData(Op.Rotate)]
    [InlineData(Op.LocalRotate)]
    [InlineData(Op.Scale)]
    public void TransformTweensEndExactly(Op op)
    {
        // Values with many digits show up an end that is computed by interpolation instead of
        // being written as given.
        var end = new Vector3(1.234567f, -7.654321f, 3.333333f);
        var euler = new Vector3(10, 250, 30);
        bool completed = false;
        var tw = op switch
        {
            Op.Move => t.DoMove(end, 0.7f),
            Op.LocalMove => t.DoLocalMove(end, 0.7f),
            Op.Rotate => t.DoRotate(euler, 0.7f),
            Op.LocalRotate => t.DoLocalRotate(euler, 0.7f),
            _ => t.DoScale(end, 0.7f),
        };
        tw.SetEase(Ease.InBack).OnComplete(() => completed = true);
        Steps(4);
        Assert.True(tw.IsActive());
        Assert.NotEqual(end, t.position);
        // The odd step makes the last frame run past the end: 0.4 s and four steps give 0.6924 s,
        // and the fifth gives 0.7655 s. The target must still stop exactly at its end value.
        Steps(10, 0.0731f);
        Assert.True(completed);
        Assert.False(tw.IsActive());
        switch (op)
        {
            case Op.Move: Assert.Equal(end, t.position); break;
            case Op.LocalMove: Assert.Equal(end, t.localPosition); break;
            // t has no parent, so its world and local rotations are the same and one check serves
            // both cases.
            case Op.Rotate or Op.LocalRotate: Assert.Equal(Quaternion.Normalize(Rotation.Euler(euler)), t.rotation); break;
            default: Assert.Equal(end, t.localScale); break;
        }
    }

    [Fact]
    public void GenericTweensOfEachTypeEndExactly()
    {
        float f = 0; int i = 0; Vector2 v2 = default; Vector3 v3 = default; Color c = Color.black;
        var cEnd = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        // A tween on a plain value knows it only through the getter and setter, so these locals
        // are captured and written by the lambdas.
        Tweens.To(() => f, x => f = x, 0.3333f, 0.5f);
        Tweens.To(() => i, x => i = x, 17, 0.5f);
        Tweens.To(() => v2, x => v2 = x, new Vector2(1.1f, 2.2f), 0.5f);
        Tweens.To(() => v3, x => v3 = x, new Vector3(1.1f, 2.2f, 3.3f), 0.5f);
        Tweens.To(() => c, x => c = x, cEnd, 0.5f);
        Steps(3);
        // At 0.3 of 0.5 s the default OutQuad stands at 0.84, and 0.84 * 17 is about 14.3, well
        // inside the range.
        Assert.InRange(i, 1, 16);                        // counts through integers on the way
        Steps(5);
        Assert.Equal(0.3333f, f);
        Assert.Equal(17, i);
        Assert.Equal(new Vector2(1.1f, 2.2f), v2);
        Assert.Equal(new Vector3(1.1f, 2.2f, 3.3f), v3);
        Assert.Equal(cEnd, c);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void AnchorPosTweenMovesTheRect()
    {
        // The cast works only because rect: true gives the object a RectTransform in place of a
        // plain Transform.
        var rt = (RectTransform)new GameObject("ui", rect: true).transform;
        rt.DoAnchorPos(new Vector2(50, -20), 0.3f).SetEase(Ease.Linear);
        Steps(5);
        Assert.Equal(new Vector2(50, -20), rt.anchoredPosition);
    }

    [Fact]
    public void DelayHoldsTheStartAndReadsItLate()
    {
        float v = 0f;
        Tweens.To(() => v, x => v = x, 10f, 0.5f).SetDelay(0.25f).SetEase(Ease.Linear);
        Steps(2);                    // 0.2 s of the delay
        Assert.Equal(0f, v);
        v = 5f;                      // the start value is read when the delay ends
        Steps(2);                    // the last 0.05 s of delay, then 0.15 s of movement
        // 0.15 s of 0.5 s is 0.3 of the way from 5 to 10, which is 6.5. Had the start been read at
        // creation, the result would be 3.
        Assert.Equal(6.5f, v, 3);
    }

    [Fact]
    public void YoyoLoopsGoThereAndBack()
    {
        float v = 0f;
        var samples = new List<float>();
        bool done = false;
        // Each loop lasts 0.5 s, so the whole tween takes 1 s. Steps of 0.125 s are exact in
        // binary and land right on the turn and on the end.
        Tweens.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo)
            .OnUpdate(() => samples.Add(v)).OnComplete(() => done = true);
        Steps(4, 0.125f);
        Assert.Equal(1f, v);
        Steps(2, 0.125f);
        Assert.Equal(0.5f, v, 4);
        Steps(2, 0.125f);
        Assert.True(done);
        Assert.Equal(0f, v);                              // exactly back at the start
        // OnUpdate sampled each frame, so this also covers the turning point, where the value must
        // not run past 1.
        Assert.True(samples.Max() <= 1f);
    }

    [Fact]
    public void RestartLoopsJumpBackToTheStart()
    {
        float v = 0f;
        bool done = false;
        Tweens.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => done = true);
        Steps(6, 0.125f);          // 0.75 s: second loop, 0.25 in
        // 0.25 s into a 0.5 s loop gives 0.5. The first loop's end must not stay in the value, and
        // the second must start from 0 again.
        Assert.Equal(0.5f, v, 4);
        Steps(10, 0.1f);
        Assert.True(done);
        // The last loop stays at the end value and does not jump back to the start.
        Assert.Equal(1f, v);
    }

    [Fact]
    public void InfiniteLoopsRunUntilKilled()
    {
        float v = 0f;
        // A loop count of -1 means no end: the 100 steps cover 10 s, or 50 passes of 0.2 s, and
        // the tween is still playing.
        var tw = Tweens.To(() => v, x => v = x, 1f, 0.2f).SetLoops(-1, LoopType.Yoyo);
        Steps(100);
        Assert.True(tw.IsPlaying());
        tw.Kill();
        Assert.False(tw.IsActive());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillWithAndWithoutComplete(bool complete)
    {
        int completions = 0;
        var tw = t.DoMove(new Vector3(10, 0, 0), 1f).OnComplete(() => completions++);
        Steps(3);
        var mid = t.position;
        tw.Kill(complete);
        Assert.Equal(complete ? 1 : 0, completions);
        // Kill(true) writes the end value and runs the completion at once, without a further
        // frame; a plain Kill leaves the object where it was.
        Assert.Equal(complete ? new Vector3(10, 0, 0) : mid, t.position);
        // These 2 s are longer than the 0.7 s that was left, so a tween still alive would finish
        // here and show up in the checks below.
        Steps(20);
        Assert.Equal(complete ? 1 : 0, completions);
        Assert.Equal(complete ? new Vector3(10, 0, 0) : mid, t.position);
        tw.Kill(true);                                    // a second kill does nothing
        Assert.Equal(complete ? 1 : 0, completions);
    }

    sealed class Tally { public int plain, withState; public string? last; }

    // The state-passing callback runs once, after the plain one, when the tween ends or is killed with
    // complete; a recycled tween does not carry it over to its next use.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StateCompletionRunsOnceWithItsState(bool killWithComplete)
    {
        var tally = new Tally();
        // The plain callback may capture, while the static one gets its data as a state tuple. The
        // text it stores records whether the plain callback had already run once.
        var tw = t.DoMove(new Vector3(4, 0, 0), 0.5f)
            .OnComplete(() => tally.plain++)
            .OnComplete((tally, name: "first"), static s => { s.tally.withState++; s.tally.last = s.name + (s.tally.plain == 1 ? " after plain" : ""); });
        Steps(2);
        // At 0.2 of 0.5 s the tween is cut short with completion, or else it runs out in the steps
        // below; both ways must give the same single call.
        if (killWithComplete) tw.Kill(true);
        Steps(10);
        Assert.Equal(1, tally.withState);
        Assert.Equal("first after plain", tally.last);

        // No callback is set on this one, so a further call could only come from state left over
        // in a reused tween.
        var again = t.DoMove(Vector3.Zero, 0.2f);          // likely the recycled tween
        Steps(5);
        Assert.False(again.IsActive());
        Assert.Equal(1, tally.withState);

        var killed = t.DoMove(Vector3.One, 0.5f).OnComplete(tally, static s => s.withState++);
        // Without the complete flag the state callback must be dropped along with the tween.
        killed.Kill();
        Steps(10);
        Assert.Equal(1, tally.withState);
    }

    [Fact]
    public void KillByTargetOnlyTouchesThatTarget()
    {
        var other = new GameObject("o").transform;
        float v = 0f;
        var holder = new object();
        t.DoMove(Vector3.One, 1f);
        t.DoScale(2f, 1f);
        var keep = other.DoMove(Vector3.One, 1f);
        var generic = Tweens.To(() => v, x => v = x, 1f, 1f, holder);
        // Kill returns how many tweens it ended: the move and the scale on t, but not the move on
        // the other transform.
        Assert.Equal(2, Tweens.Kill(t));
        Assert.True(keep.IsActive());
        Assert.True(Tweens.IsTweening(holder));
        Assert.Equal(1, Tweens.Kill(holder, complete: true));
        // No frame has run since the tween was made, so the end value can only have been written
        // by the kill itself.
        Assert.Equal(1f, v);
        Assert.False(generic.IsActive());
        Assert.Equal(1, Tweens.KillAll());
        Assert.False(keep.IsActive());
    }

    [Fact]
    public void DestroyedTargetStopsTheTween()
    {
        int updates = 0;
        bool done = false;
        t.DoMove(Vector3.One, 1f).OnUpdate(() => updates++).OnComplete(() => done = true);
        Steps(3);
        EngineObject.Destroy(t.gameObject);
        Steps(1);
        // The destroy takes effect at the end of that one step, so an update may still happen in
        // it. The count is taken only afterwards and must then stand still.
        int seen = updates;
        Steps(20);
        Assert.Equal(seen, updates);
        Assert.False(done);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void UnscaledTweensRunAtTimeScaleZero()
    {
        float scaled = 0f, unscaled = 0f;
        Tweens.To(() => scaled, x => scaled = x, 1f, 0.3f);
        // SetUpdate(true) makes the tween follow unscaled time, so 0.6 s passes for it while the
        // other sees none.
        Tweens.To(() => unscaled, x => unscaled = x, 1f, 0.3f).SetUpdate(true);
        Time.timeScale = 0f;
        Steps(6);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
    }

    [Fact]
    public void StaleHandleDoesNotReachARecycledTween()
    {
        float a = 0f, b = 0f;
        var first = Tweens.To(() => a, x => a = x, 1f, 0.1f);
        Steps(3);
        Assert.False(first.IsActive());
        var second = Tweens.To(() => b, x => b = x, 1f, 1f);   // likely the same pooled instance
        // If the old handle still reached the reused tween, this would push b straight to 1. A
        // handle has to recognise that its tween has ended and ignore both calls.
        first.Kill(true);
        first.SetEase(Ease.InExpo);
        Assert.True(second.IsActive());
        Assert.Equal(0f, b);
        Assert.False(default(Tween).IsActive());
    }

    public enum ShakeOp { Position, Rotation, Scale }

    [Theory]
    [InlineData(ShakeOp.Position)]
    [InlineData(ShakeOp.Rotation)]
    [InlineData(ShakeOp.Scale)]
    public void ShakesMoveAndReturnExactlyToTheStart(ShakeOp op)
    {
        // The starting pose is not the default one, so a shake that returned to zero or identity
        // would be noticed.
        t.localPosition = new Vector3(1, 2, 3);
        t.localRotation = Rotation.Euler(0, 30, 0);
        t.localScale = new Vector3(2, 2, 2);
        var pos = t.localPosition; var rot = t.localRotation; var scl = t.localScale;
        float maxDev = 0f;
        var tw = op switch
        {
            ShakeOp.Position => t.DoShakePosition(1f, 0.5f),
            ShakeOp.Rotation => t.DoShakeRotation(1f, 50f, 10, 90f),
            _ => t.DoShakeScale(1f, 0.5f),
        };
        tw.OnUpdate(() => maxDev = MathF.Max(maxDev, op switch
        {
            ShakeOp.Position => Vector3.Distance(pos, t.localPosition),
            ShakeOp.Rotation => Rotation.Angle(rot, t.localRotation),
            _ => Vector3.Distance(scl, t.localScale),
        }));
        Steps(12);
        Assert.False(tw.IsActive());
        // The lower bound guards against a shake that does nothing and would pass the return
        // checks trivially.
        Assert.True(maxDev > (op == ShakeOp.Rotation ? 5f : 0.05f), $"barely moved: {maxDev}");
        // A strength of 0.5 on each of three axes allows at most 0.5 * sqrt(3), about 0.866, from
        // the start; for rotation the limit is three axes of 50, so 150.
        Assert.True(maxDev <= (op == ShakeOp.Rotation ? 150f : 0.5f * MathF.Sqrt(3f) + 1e-4f), $"moved too far: {maxDev}");
        // Compared without tolerance, and all three parts of the pose are checked, so a shake must
        // restore its own part exactly and leave the other two alone.
        Assert.Equal(pos, t.localPosition);
        Assert.Equal(rot, t.localRotation);
        Assert.Equal(scl, t.localScale);
    }

    [Fact]
    public void TweenStartedInCompleteCallbackChains()
    {
        int legs = 0;
        void Leg()
        {
            legs++;
            // legs has already been raised, so the targets are x = 1 and then x = 2. The third
            // call starts nothing, which ends the chain at (2, 0, 0).
            if (legs < 3) t.DoMove(new Vector3(legs, 0, 0), 0.1f).OnComplete(Leg);
        }
        t.DoMove(Vector3.Zero, 0.1f).OnComplete(Leg);
        Steps(10);
        Assert.Equal(3, legs);
        Assert.Equal(new Vector3(2, 0, 0), t.position);
    }

    [Fact]
    public void TweenStartedDuringAFrameMovesFromTheNextFrame()
    {
        var spawner = new GameObject("s").AddComponent<Probe>();
        World.Step(Dt);
        Tween tw = default;
        // The activity check keeps the probe from starting a second tween while the first is
        // running; the hook is taken off again after this frame.
        spawner.onUpdate = _ => { if (!tw.IsActive()) tw = t.DoMove(Vector3.One, 1f); };
        World.Step(Dt);
        spawner.onUpdate = null;
        Assert.True(tw.IsActive());
        // The tween was made in the middle of the frame's update and must not move in that same
        // frame, whatever the order in which objects and tweens are updated.
        Assert.Equal(Vector3.Zero, t.position);
        World.Step(Dt);
        Assert.NotEqual(Vector3.Zero, t.position);
    }
}
