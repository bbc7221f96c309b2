/*
 * Checks the engine's timers by running the world in fixed steps and reading what the timers did.
 * One group covers timers from Register, whose returned object reports elapsed time, completion
 * and cancellation; the other covers pooled timers from Schedule, which take a state value and
 * give back a handle. Tests set up timers between frames, advance time through Steps, then assert
 * on captured locals or on a shared Box. World, Time and Log are static, so the constructor resets
 * the world before each test. The allocation tests must do their warm-up before they read the byte
 * counter.
 */
using Snackhouse.Engine;

namespace Snackhouse.Engine.Tests.Core;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// every test steps the same static World.
/// </summary>
[Collection("World")]
public class TimerTests
{
    const float Dt = 0.1f;

    /// <summary>
    /// xUnit builds a new instance for each test, so this reset runs before each one and no timer
    /// carries over from the last.
    /// </summary>
    public TimerTests() { World.Reset(); Log.WriteToConsole = false; }

    /// <summary>
    /// Each call is a full world frame, so elapsed time is n times dt: Steps(4) moves a running
    /// game-time timer on by 0.4 s at scale 1.
    /// </summary>
    static void Steps(int n, float dt = Dt) { for (int i = 0; i < n; i++) World.Step(dt); }

    [Fact]
    public void CompletesOnceAfterItsDurationWithProgress()
    {
        int done = 0;
        var progress = new List<float>();
        var t = Timer.Register(0.5f, () => done++, progress.Add);
        Assert.Equal(0.5f, t.duration);
        Steps(4);
        Assert.Equal(0, done);
        Assert.Equal(0.4f, t.GetTimeElapsed(), 4);
        Assert.Equal(0.1f, t.GetTimeRemaining(), 4);
        Steps(2);
        // The timer ends on the fifth step, at 0.5 s; the sixth step and the five below show that
        // it does not fire again.
        Assert.Equal(1, done);
        Assert.True(t.isCompleted && t.isDone && !t.isCancelled);
        Assert.Equal(0f, t.GetTimeRemaining());
        Steps(5);
        Assert.Equal(1, done);
        // Exactly five samples are expected: one for each running frame, the finishing one
        // included, and none afterwards. Rounding to four places takes out the error of adding
        // 0.1f repeatedly.
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.5f }, progress.Select(p => MathF.Round(p, 4)));
    }

    [Fact]
    public void LoopedTimerFiresEveryCycleUntilCancelled()
    {
        int done = 0;
        var t = Timer.Register(0.2f, () => done++, isLooped: true);
        Steps(10);               // 1.0 s, float drift allowed
        // Ten steps hold five cycles of 0.2 s, but the last one may fall just short of its end
        // through rounding, so four is accepted too.
        Assert.InRange(done, 4, 5);
        t.Cancel();
        int before = done;
        Steps(5);
        Assert.Equal(before, done);
        Assert.True(t.isCancelled && !t.isCompleted);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TimeScaleZeroPausesGameTimeTimersOnly(bool realTime)
    {
        bool done = false;
        Timer.Register(0.3f, () => done = true, useRealTime: realTime);
        Time.timeScale = 0f;
        Steps(10);
        // Ten steps pass 1 s of real time but no game time, so at this point only the real-time
        // case is done.
        Assert.Equal(realTime, done);
        Time.timeScale = 1f;
        // With the scale back at 1, four steps give 0.4 s, enough for the 0.3 s game-time timer
        // that has stood at zero.
        Steps(4);
        Assert.True(done);
    }

    [Fact]
    public void PauseAndResume()
    {
        bool done = false;
        var t = Timer.Register(0.3f, () => done = true);
        Steps(2);
        t.Pause();
        Steps(10);
        Assert.False(done);
        // The ten paused steps add nothing: elapsed time is still that of the two steps before
        // Pause, so 0.1 s remains after Resume.
        Assert.Equal(0.2f, t.GetTimeElapsed(), 4);
        t.Resume();
        Steps(2);
        Assert.True(done);
    }

    public enum OwnerEnd { DestroyObject, DestroyComponent, DestroyImmediate }

    /// <summary>
    /// Destroy only marks the object, and the destruction lands at the end of the next step, while
    /// DestroyImmediate acts at once. Callers therefore have to step the world before they check
    /// the result.
    /// </summary>
    static void End(OwnerEnd how, Component owner)
    {
        switch (how)
        {
            case OwnerEnd.DestroyObject: EngineObject.Destroy(owner.gameObject); break;
            case OwnerEnd.DestroyComponent: EngineObject.Destroy(owner); break;
            case OwnerEnd.DestroyImmediate: EngineObject.DestroyImmediate(owner.gameObject); break;
        }
    }

    [Theory]
    [InlineData(OwnerEnd.DestroyObject)]
    [InlineData(OwnerEnd.DestroyComponent)]
    [InlineData(OwnerEnd.DestroyImmediate)]
    public void OwnerDestroyedFirstMeansCallbackNeverRuns(OwnerEnd how)
    {
        var go = new GameObject("owner");
        var owner = go.AddComponent<Runner>();
        bool done = false;
        var t = Timer.Register(0.5f, () => done = true, autoDestroyOwner: owner);
        // Only 0.2 s of the 0.5 s has run when the owner goes, so even a destroy that lands one
        // frame later comes before the timer is due.
        Steps(2);
        End(how, owner);
        Steps(10);
        Assert.False(done);
        // isDone means the timer is over for whatever reason; isCompleted stays false because it
        // did not reach its duration.
        Assert.True(t.isDone);
        Assert.False(t.isCompleted);
        Assert.Equal(0, World.GetSystem<TimerSystem>().Count);
    }

    [Fact]
    public void LiveOwnerDoesNotStopTheTimer()
    {
        var owner = new GameObject("owner");
        bool done = false;
        // The owner here is a GameObject, where the other owner tests pass a component; both are
        // accepted.
        Timer.Register(0.2f, () => done = true, autoDestroyOwner: owner);
        Steps(3);
        Assert.True(done);
    }

    [Fact]
    public void TimerRegisteredInACallbackStartsNextFrame()
    {
        var fired = new List<int>();
        Timer.Register(0.1f, () =>
        {
            fired.Add(Time.frameCount);
            Timer.Register(0f, () => fired.Add(Time.frameCount));
        });
        Steps(3);
        Assert.Equal(2, fired.Count);
        // The inner timer has zero duration, so it is due at once, yet it must wait for the
        // following frame. This keeps a callback that registers timers from being run on and on
        // within one frame.
        Assert.Equal(fired[0] + 1, fired[1]);
    }

    [Fact]
    public void CancelAllStopsRunningAndJustRegisteredTimers()
    {
        int done = 0;
        var a = Timer.Register(0.5f, () => done++);
        Steps(1);
        // This one has not seen a frame yet, unlike the first, so cancelling must also reach
        // timers still waiting for their first update.
        var b = Timer.Register(0.1f, () => done++);
        Timer.CancelAllRegisteredTimers();
        Steps(5);
        Assert.Equal(0, done);
        Assert.True(a.isCancelled && b.isCancelled);
    }

    [Fact]
    public void BadDurationIsLoggedAndTreatedAsZero()
    {
        int warnings = Log.WarningCount;
        bool done = false;
        var t = Timer.Register(float.NaN, () => done = true);
        // NaN gives exactly one warning and a duration of 0, and the timer then fires on the first
        // step instead of never coming due.
        Assert.Equal(warnings + 1, Log.WarningCount);
        Assert.Equal(0f, t.duration);
        Steps(1);
        Assert.True(done);
    }

    [Fact]
    public void ThrowingCallbackIsLoggedAndOthersRun()
    {
        bool other = false;
        Timer.Register(0.1f, () => throw new InvalidOperationException("boom"));
        Timer.Register(0.1f, () => other = true);
        // The second step would let the throwing timer fire again if it were still listed; a rise
        // of exactly one error shows it ran once.
        int errors = Log.ErrorCount;
        Steps(2);
        Assert.True(other);
        Assert.Equal(errors + 1, Log.ErrorCount);
    }

    [Fact]
    public void ResetCancelsOutstandingTimers()
    {
        var t = Timer.Register(1f, () => { });
        World.Reset();
        Assert.True(t.isCancelled);
    }

    // ---- pooled timers ---------------------------------------------------------------------

    sealed class Box { public int fired; public float value; }

    [Fact]
    public void ScheduledTimerPassesItsStateOnceAndItsHandleEndsWithIt()
    {
        var box = new Box();
        // The static lambda cannot capture, so all it needs travels in the tuple. The tuple is a
        // value, but its box field refers to the same Box the test reads.
        var h = Timer.Schedule(0.25f, (box, 7f), static s => { s.box.fired++; s.box.value = s.Item2; });
        Assert.True(h.isRunning);
        Steps(2);
        Assert.Equal(0, box.fired);
        // 0.25 s lies between steps: the timer is still short at 0.2 s and fires on the third
        // step, at 0.3 s.
        Steps(2);
        Assert.Equal((1, 7f), (box.fired, box.value));
        Assert.False(h.isRunning);
        Steps(5);
        Assert.Equal(1, box.fired);
        Assert.Equal(0, World.GetSystem<TimerSystem>().Count);
    }

    // A state type of its own, so its pool starts empty in this process.
    readonly record struct Reserved(Box box);
    /// <summary>
    /// Keeping the delegate in a field means that scheduling with it creates no delegate while
    /// bytes are being counted.
    /// </summary>
    static readonly Action<Reserved> countReserved = static s => s.box.fired++;

    // Timers reserved for a state type while a level loads are there for its first schedules: those
    // allocate nothing, one more than reserved makes a timer, and all of them fire.
    [Fact]
    public void ReservedTimersServeTheFirstSchedulesOfTheirStateType()
    {
        var box = new Box();
        Timer.Reserve<Reserved>(3);
        // Asking for the system makes it exist after the reset, so its own creation is not counted
        // below. Reading the callback field beforehand serves the same end.
        _ = World.GetSystem<TimerSystem>();
        var callback = countReserved;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++) Timer.Schedule(0.1f, new Reserved(box), callback);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        before = GC.GetAllocatedBytesForCurrentThread();
        Timer.Schedule(0.1f, new Reserved(box), callback);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before > 0);
        Steps(3);
        Assert.Equal(4, box.fired);
    }

    [Fact]
    public void AStaleHandleCannotCancelTheTimerThatReusedItsSlot()
    {
        var first = new Box();
        var stale = Timer.Schedule(0.1f, first, static b => b.fired++);
        stale.Cancel();
        Steps(2); // the cancelled timer leaves the list and goes back to the pool
        Assert.Equal(0, first.fired);

        var second = new Box();
        var fresh = Timer.Schedule(0.1f, second, static b => b.fired++);
        // The old handle still points at a timer object that may now serve the second schedule, so
        // cancelling through it must do nothing.
        stale.Cancel();
        Assert.False(stale.isRunning);
        Assert.True(fresh.isRunning);
        Steps(3);
        Assert.Equal(1, second.fired);
    }

    [Theory]
    [InlineData(OwnerEnd.DestroyObject)]
    [InlineData(OwnerEnd.DestroyComponent)]
    [InlineData(OwnerEnd.DestroyImmediate)]
    public void ScheduledTimerEndsWithItsOwner(OwnerEnd how)
    {
        var go = new GameObject("owner");
        var owner = go.AddComponent<Runner>();
        var box = new Box();
        var h = Timer.Schedule(0.5f, box, static b => b.fired++, owner);
        Steps(2);
        End(how, owner);
        Steps(10);
        Assert.Equal(0, box.fired);
        Assert.False(h.isRunning);
        Assert.Equal(0, World.GetSystem<TimerSystem>().Count);
        // An owner that is already gone never starts one.
        Assert.False(Timer.Schedule(0f, box, static b => b.fired++, owner).isRunning);
        // With a duration of 0 the timer would have fired on the first of these steps had it been
        // started.
        Steps(2);
        Assert.Equal(0, box.fired);
    }

    // A state type of its own, so its pool starts empty in this process.
    readonly record struct Unwarmed(Box box);
    static readonly Action<Unwarmed> CountUnwarmed = static s => s.box.fired++;

    // Without a reserve the pool grows as timers are made, and only then: more timers at once than
    // ever before make new ones, but their ends, going back to the pool, make nothing.
    [Fact]
    public void TimersGoingBackToTheirPoolNeverGrowIt()
    {
        var box = new Box();
        Timer.Schedule(0f, new Unwarmed(box), CountUnwarmed);
        Steps(2);
        // One timer is in the pool, so these six make more. Durations from 0 to 0.25 s spread
        // their ends over several frames, and the counter is read only after all are made.
        for (int i = 0; i < 6; i++) Timer.Schedule(0.05f * i, new Unwarmed(box), CountUnwarmed);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Steps(20);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(7, box.fired);
        Assert.True(bytes == 0, $"{bytes} B as six timers ended and went back to their pool");
    }

    [Fact]
    public void SchedulingAfterWarmUpAllocatesNothing()
    {
        var box = new Box();
        // Two steps let the zero-length timer fire and go back to the pool before the next call
        // needs it.
        void Once() { Timer.Schedule(0f, (box, 2f), static s => { s.box.fired++; s.box.value += s.Item2; }); Steps(2); }
        for (int i = 0; i < 3; i++) Once(); // the pool's first timer and the cached callback
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Once();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // 3 warm-up calls and 20 measured ones make 23, each adding 2, hence 46.
        Assert.Equal((23, 46f), (box.fired, box.value));
        Assert.True(bytes == 0, $"{bytes} B allocated by 20 scheduled timers after warm-up");
    }
}
