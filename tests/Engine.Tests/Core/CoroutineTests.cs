/*
 * Checks when coroutines resume, what they can wait on and what ends them, by stepping the world
 * by hand. The constructor gives every test a fresh Runner that has already started. Tests start
 * iterators on it, advance frames with World.Step or Steps, then read the shared log, a tick
 * counter or isDone. World, Time and Log hold static state, so the class sits in the "World"
 * collection, whose classes xUnit does not run in parallel.
 */
using System.Collections;
using Snackhouse.Engine;

namespace Snackhouse.Engine.Tests.Core;

public class Runner : Behaviour
{
    /// <summary>
    /// Iterators write here as well, so the order of entries shows where in the frame a coroutine
    /// resumed.
    /// </summary>
    public readonly List<string> log = new();
    public int updates;
    protected internal override void Update() { updates++; log.Add($"Update{updates}"); }
    protected internal override void LateUpdate() => log.Add($"Late{updates}");
}

[Collection("World")]
public class CoroutineTests
{
    const float Dt = 0.1f;
    readonly Runner r;

    public CoroutineTests()
    {
        World.Reset();
        Log.WriteToConsole = false;
        r = new GameObject("r").AddComponent<Runner>();
        World.Step(0f); // Start
        // Cleared after the starting frame, so the next frame logs as Update1.
        r.log.Clear();
        r.updates = 0;
    }

    static void Steps(int n, float dt = Dt) { for (int i = 0; i < n; i++) World.Step(dt); }

    /// <summary>
    /// "a" is logged inside StartCoroutine and "b" and "c" one frame apart, so it ends after two
    /// frames.
    /// </summary>
    IEnumerator Frames(List<string> log)
    {
        log.Add("a");
        yield return null;
        log.Add("b");
        yield return null;
        log.Add("c");
    }

    [Fact]
    public void NullYieldResumesNextFrameAfterUpdate()
    {
        var co = r.StartCoroutine(Frames(r.log));
        Assert.Equal(new[] { "a" }, r.log);               // first step runs at once
        World.Step(Dt);
        Assert.Equal(new[] { "a", "Update1", "b", "Late1" }, r.log);
        World.Step(Dt);
        Assert.True(co.isDone);
        // "Late2" comes last, so "c" is second from the end.
        Assert.Equal("c", r.log[^2]);
    }

    IEnumerator EndOfFrame(List<string> log)
    {
        yield return new WaitForEndOfFrame();
        log.Add("eof");
        // This is yielded at a frame's end and must wait for the next one; resuming in the same
        // pass would put "eof2" right behind "eof".
        yield return new WaitForEndOfFrame();
        log.Add("eof2");
    }

    [Fact]
    public void EndOfFrameResumesAfterLateUpdateOncePerFrame()
    {
        World.Step(Dt);
        // Only the log is cleared, not the counter, so the expected names begin at Update2.
        r.log.Clear();
        r.StartCoroutine(EndOfFrame(r.log)); // started outside a frame: the next frame's end
        World.Step(Dt);
        Assert.Equal(new[] { "Update2", "Late2", "eof" }, r.log);
        World.Step(Dt);
        Assert.Equal(new[] { "Update2", "Late2", "eof", "Update3", "Late3", "eof2" }, r.log);
    }

    IEnumerator Wait(object instruction, List<string> log)
    {
        yield return instruction;
        log.Add("done");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WaitForSecondsUsesScaledOrRealTime(bool realtime)
    {
        object wait = realtime ? new WaitForSecondsRealtime(0.5f) : new WaitForSeconds(0.5f);
        Time.timeScale = 0f;
        var co = r.StartCoroutine(Wait(wait, r.log));
        // One second of frame time passes while game time stands still, enough for the 0.5 s
        // real-time wait only.
        Steps(10);
        Assert.Equal(realtime, co.isDone);                // game time is stopped
        Time.timeScale = 1f;
        // Four frames add 0.4 s of game time, still short of 0.5; two more reach 0.6, leaving room
        // for float rounding.
        Steps(4);
        Assert.False(co.isDone && !realtime);
        Steps(2);
        Assert.True(co.isDone);
    }

    [Fact]
    public void WaitForSecondsInstanceCanBeReused()
    {
        // Each yield of this one instance has to begin a new wait. If it stayed expired after the
        // first, ticks would pass 10.
        var wait = new WaitForSeconds(0.3f);
        int ticks = 0;
        IEnumerator Loop() { while (true) { yield return wait; ticks++; } }
        r.StartCoroutine(Loop());
        Steps(31, 0.1f);   // 3.1 s with float drift: 9 or 10 waits of 0.3 s
        Assert.InRange(ticks, 9, 10);
    }

    [Fact]
    public void WaitUntilAndWaitWhileFollowTheirPredicates()
    {
        bool flag = false;
        // The lambdas capture the variable, not its value, so both see the later change.
        var until = r.StartCoroutine(Wait(new WaitUntil(() => flag), new List<string>()));
        var whileCo = r.StartCoroutine(Wait(new WaitWhile(() => !flag), new List<string>()));
        Steps(3);
        Assert.False(until.isDone);
        Assert.False(whileCo.isDone);
        flag = true;
        World.Step(Dt);
        Assert.True(until.isDone);
        Assert.True(whileCo.isDone);
    }

    [Fact]
    public void NestedIteratorAndCoroutineAreWaitedFor()
    {
        var log = new List<string>();
        IEnumerator Outer()
        {
            log.Add("outer-start");
            yield return Frames(log);                   // runs inline
            log.Add("outer-after-nested");
            yield return r.StartCoroutine(Frames(log)); // waits for a separate coroutine
            log.Add("outer-end");
        }
        var co = r.StartCoroutine(Outer());
        Assert.Equal(new[] { "outer-start", "a" }, log);
        World.Step(Dt);
        Assert.Equal(new[] { "outer-start", "a", "b" }, log);
        World.Step(Dt);
        Assert.Equal(new[] { "outer-start", "a", "b", "c", "outer-after-nested", "a" }, log);
        // The separate coroutine logs "b" and "c" here. Outer notices its end only a frame later,
        // whereas after the inline iterator it went on in the same frame.
        Steps(2);
        Assert.Equal("c", log[^1]);
        Assert.False(co.isDone);
        World.Step(Dt);
        Assert.Equal("outer-end", log[^1]);
        Assert.True(co.isDone);
    }

    /// <summary>
    /// Ticks once at the start, once per frame and once more from the finally block, which runs
    /// only if stopping disposes the iterator.
    /// </summary>
    IEnumerator Forever(Action tick)
    {
        try { while (true) { tick(); yield return null; } }
        finally { tick(); }
    }

    public enum Ender { DestroyBehaviour, DestroyObject, DeactivateObject, DeactivateParent, StopCoroutine, StopAll }

    [Theory]
    [InlineData(Ender.DestroyBehaviour)]
    [InlineData(Ender.DestroyObject)]
    [InlineData(Ender.DeactivateObject)]
    [InlineData(Ender.DeactivateParent)]
    [InlineData(Ender.StopCoroutine)]
    [InlineData(Ender.StopAll)]
    public void CoroutineStops(Ender how)
    {
        var parent = new GameObject("parent");
        r.transform.SetParent(parent.transform);
        int ticks = 0;
        var co = r.StartCoroutine(Forever(() => ticks++));
        Steps(2);
        Assert.Equal(3, ticks);
        // Ending at once adds just the finally tick, 3 + 1 = 4. Destroy waits for the end of the
        // next frame, so the loop ticks once more first, 3 + 1 + 1 = 5.
        switch (how)
        {
            case Ender.DestroyBehaviour: EngineObject.Destroy(r); break;
            case Ender.DestroyObject: EngineObject.Destroy(r.gameObject); break;
            case Ender.DeactivateObject: r.gameObject.SetActive(false); break;
            case Ender.DeactivateParent: parent.SetActive(false); break;
            case Ender.StopCoroutine: r.StopCoroutine(co); break;
            case Ender.StopAll: r.StopAllCoroutines(); break;
        }
        Steps(3);
        Assert.True(co.isDone);
        int after = ticks;
        Assert.InRange(after, 4, 5); // the finally block ran once; destroy at end of frame allows one more step
        // Switching the object back on must not revive a coroutine that its deactivation ended.
        if (how is Ender.DeactivateObject) { r.gameObject.SetActive(true); Steps(2); Assert.Equal(after, ticks); }
    }

    [Fact]
    public void DisablingTheBehaviourDoesNotStopIt()
    {
        int ticks = 0;
        var co = r.StartCoroutine(Forever(() => ticks++));
        // Only the object's active state ends a coroutine, not the enabled flag: one tick at the
        // start plus two frames makes 3.
        r.enabled = false;
        Steps(2);
        Assert.Equal(3, ticks);
        Assert.False(co.isDone);
    }

    [Fact]
    public void DoesNotStartOnInactiveObjectAndWarns()
    {
        r.gameObject.SetActive(false);
        int warnings = Log.WarningCount, ticks = 0;
        // The caller gets a finished coroutine, not null. The iterator body is never entered, so
        // not even its finally block ticks.
        var co = r.StartCoroutine(Forever(() => ticks++));
        Assert.True(co.isDone);
        Assert.Equal(0, ticks);
        Assert.Equal(warnings + 1, Log.WarningCount);
    }

    [Fact]
    public void ExceptionEndsOnlyThatCoroutine()
    {
        // The leading yield moves the throw out of StartCoroutine and into a frame.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        int ticks = 0;
        var bad = r.StartCoroutine(Bad());
        var good = r.StartCoroutine(Forever(() => ticks++));
        int errors = Log.ErrorCount;
        Steps(2);
        Assert.True(bad.isDone);
        Assert.False(good.isDone);
        Assert.Equal(errors + 1, Log.ErrorCount);
    }

    [Fact]
    public void StoppingItselfFromInsideEndsIt()
    {
        Coroutine? self = null;
        int after = 0;
        // The first yield lets StartCoroutine return and assign self before it is read here.
        // Stopping does not interrupt the running step; the iterator reaches its next yield and is
        // not resumed.
        IEnumerator Self() { yield return null; r.StopCoroutine(self); yield return null; after++; }
        self = r.StartCoroutine(Self());
        Steps(3);
        Assert.True(self.isDone);
        Assert.Equal(0, after);
    }
}
