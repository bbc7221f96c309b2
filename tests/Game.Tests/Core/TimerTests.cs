/*
 * Covers the frame-driven timers: MyTimer counts up to a duration, SignedTimer turns a held state
 * into press and release edges, LongPressTimer and ManyClickTimer combine time with a button
 * state, and PingPongTimer runs up and back down. The tests feed OnUpdate explicit deltas, so the
 * results depend on no real clock. Edge flags describe the latest update only, so they must be
 * read before the next one.
 */
namespace Snackhouse.Game.Tests.Core;

public class TimerTests
{
    [Fact]
    public void MyTimerClampsAtTheEndAndThenStops()
    {
        var t = new MyTimer(5f);
        t.OnUpdate(2f);
        Assert.False(t.IsFinish);
        Assert.Equal(0.4f, t.GetRatioComplete, 5);
        t.OnUpdate(2f);
        // The deltas add up to 6 against a duration of 5, so the timer is held at 5.
        t.OnUpdate(2f);
        Assert.True(t.IsFinish);
        Assert.Equal(5f, t.timer);
        Assert.Equal(0f, t.DurationTime - t.timer);
        Assert.Equal(0f, t.GetRatioRemaining);
        t.OnUpdate(2f);
        Assert.Equal(5f, t.timer);
    }

    [Fact]
    public void DurationChangesAndRestarts()
    {
        var t = new MyTimer(1f);
        t.OnUpdate(1f);
        t.DurationTime = 3f;
        Assert.True(t.IsFinish);      // a longer duration does not revive a finished timer
        t.OnUpdate(1f);
        Assert.Equal(1f, t.timer);
        t.ReStart();
        Assert.Equal(0f, t.timer);
        Assert.False(t.IsFinish);
        Assert.Equal(3f, t.DurationTime);
    }

    [Fact]
    public void DefaultsZeroDurationAndSetFinish()
    {
        Assert.Equal(0.5f, new MyTimer().DurationTime);
        var zero = new MyTimer(0f);
        // With a duration of 0 even a zero delta finishes the timer, as 0 has already reached the
        // end.
        zero.OnUpdate(0f);
        Assert.True(zero.IsFinish);

        var t = new MyTimer(2f);
        t.OnUpdate(0.5f);
        t.SetFinish();
        Assert.True(t.IsFinish);
        // SetFinish raises the flag without moving the time, which stays at 0.5 of 2.
        Assert.Equal(0.5f, t.timer);
    }

    /// <summary>
    /// Each character stands for one update: D for a press edge, U for a release edge. In the first
    /// row the hold of two updates gives one D, and the third update gives the U. The all-false row
    /// shows that a new timer starts as released and reports no edge.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, true, false, false }, "D...", "..U.")]
    [InlineData(new[] { false, true, false, true }, ".D.D", "..U.")]
    [InlineData(new[] { false, false }, "..", "..")]
    public void SignedTimerReportsEdgesOnly(bool[] states, string downs, string ups)
    {
        var s = new SignedTimer();
        var d = new System.Text.StringBuilder();
        var u = new System.Text.StringBuilder();
        foreach (var st in states)
        {
            s.OnUpdate(st);
            d.Append(s.IsPressDown ? 'D' : '.');
            u.Append(s.IsPressUp ? 'U' : '.');
        }
        Assert.Equal(downs, d.ToString());
        Assert.Equal(ups, u.ToString());
    }

    [Fact]
    public void LongPressFinishesAfterAnUnbrokenHold()
    {
        var t = new LongPressTimer(0.5f);
        t.OnUpdate(0.3f, true);
        t.OnUpdate(0.1f, false);   // released: starts over
        t.OnUpdate(0.3f, true);
        // Without the restart the two holds would make 0.6 and pass the 0.5 limit; only the last
        // 0.3 counts.
        Assert.False(t.IsFinish);
        t.OnUpdate(0.3f, true);
        Assert.True(t.IsFinish);
        // The press edge marks the update in which the hold completes (0.3 + 0.3 = 0.6), not the
        // one in which the button went down.
        Assert.True(t.IsPressDown);
        t.OnUpdate(0.1f, true);
        Assert.True(t.IsFinish);
        Assert.False(t.IsPressDown);
        t.OnUpdate(0.1f, false);
        Assert.False(t.IsFinish);
        Assert.True(t.IsPressUp);
    }

    [Fact]
    public void LongPressSetFinish()
    {
        var t = new LongPressTimer();
        t.SetFinish();
        Assert.True(t.IsFinish);
        Assert.True(t.mytimer.IsFinish);
    }

    [Fact]
    public void ManyClickNeedsCountClicksCloseTogether()
    {
        var t = new ManyClickTimer(2, 0.5f);
        t.OnUpdate(0.1f, true);
        Assert.False(t.IsFinish);
        Assert.Equal(1, t.counter);
        t.OnUpdate(0.6f, false);   // waited too long: the series starts over
        Assert.Equal(0, t.counter);
        t.OnUpdate(0.1f, true);
        t.OnUpdate(0.2f, false);
        // Only 0.3 has passed since the previous click, under the 0.5 limit, so this one brings
        // the counter to 2.
        t.OnUpdate(0.1f, true);
        Assert.True(t.IsFinish);
        Assert.True(t.IsPressDown);
        Assert.Equal(2, t.counter);
        t.OnUpdate(0.1f, true);
        Assert.Equal(2, t.counter);   // capped at Count
    }

    [Fact]
    public void ManyClickRestartSetFinishAndDuration()
    {
        var t = new ManyClickTimer(3, 0.5f);
        t.DurationTime = 0.8f;
        Assert.Equal(0.8f, t.mytimer.DurationTime);
        t.SetFinish();
        Assert.True(t.IsFinish);
        // Finishing by force also fills the counter up to the three clicks asked for.
        Assert.Equal(3, t.counter);
        t.ReStart();
        Assert.False(t.IsFinish);
        Assert.Equal(0, t.counter);
    }

    [Fact]
    public void PingPongRunsUpThenDown()
    {
        var t = new PingPongTimer(1f);
        var seen = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            t.OnUpdate(0.25f);
            seen.Add(t.timer);
        }
        // Four steps of 0.25 reach the end at 1 and the next two come back to 0.5. These values
        // are exact in binary, so plain equality holds.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f }, seen);
        Assert.False(t.isMoveToEnd);
        t.DurationTime = 2f;
        Assert.Equal(2f, t.myTimer.DurationTime);
    }
}
