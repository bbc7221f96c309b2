/*
 * Checks AttachTimer, which ties a delayed callback to an owner component, by running simulated
 * seconds and counting calls. Time.timeScale is global, so the constructor's reset has to come
 * before each test.
 */
using Snackhouse.Engine;

namespace Snackhouse.Game.Tests.Core;

[Collection("World")]
public class AttachTimerTests
{
    sealed class Owner : Behaviour { }

    readonly Owner owner;

    public AttachTimerTests()
    {
        World.Reset();
        owner = new GameObject("owner").AddComponent<Owner>();
    }

    [Fact]
    public void RunsOnceAfterTheDelayInGameTime()
    {
        int done = 0;
        owner.AttachTimer(1f, () => done++);
        // The two runs bracket the delay at 0.9 s and 1.1 s; the later 2 s show that it does not
        // repeat.
        HeadlessHost.RunSeconds(0.9f);
        Assert.Equal(0, done);
        HeadlessHost.RunSeconds(0.2f);
        Assert.Equal(1, done);
        HeadlessHost.RunSeconds(2f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void OwnerDestroyedFirstMeansTheCallbackNeverRuns()
    {
        int done = 0;
        owner.AttachTimer(1f, () => done++);
        HeadlessHost.RunSeconds(0.5f);
        EngineObject.Destroy(owner.gameObject);
        HeadlessHost.RunSeconds(2f);
        Assert.Equal(0, done);
    }

    [Fact]
    public void GameTimeDelaysPauseWithTheTimeScale()
    {
        int done = 0;
        owner.AttachTimer(0.5f, () => done++);
        Time.timeScale = 0f;
        // Two seconds at scale zero add nothing to the delay, so it still needs its full 0.5 s
        // afterwards.
        HeadlessHost.RunSeconds(2f);
        Assert.Equal(0, done);
        Time.timeScale = 1f;
        HeadlessHost.RunSeconds(0.6f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void TheOtherSettingsReachTheTimer()
    {
        int done = 0, updates = 0;
        var t = owner.AttachTimer(0.5f, () => done++, _ => updates++, isLooped: true, useRealTime: true);
        Assert.True(t.isLooped);
        Time.timeScale = 0f;   // real time ignores it
        // A 0.5 s loop fires at 0.5 and 1.0 within 1.3 s; the third call would come at 1.5.
        HeadlessHost.RunSeconds(1.3f);
        Assert.Equal(2, done);
        Assert.True(updates > 10);
    }
}
