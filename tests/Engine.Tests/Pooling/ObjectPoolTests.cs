/*
 * Checks how object pools hand out copies of a template and take them back, both through
 * ObjectPool itself and through the static Pools, which finds the pool by template or by copy.
 * Take reuses a free copy or makes one and switches it on; Give switches it off and puts it among
 * the free ones. CountAll and CountFree show which of these happened. GiveAtEndOfFrame delays the
 * return until the world step that also runs pending destroys.
 */
using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.Engine.Tests;

[Collection("World")]
public class ObjectPoolTests
{
    public ObjectPoolTests() => World.Reset();

    /// <summary>
    /// Inactive, so a copy that comes out of Take active was switched on by the pool.
    /// </summary>
    static GameObject Template()
    {
        var t = new GameObject("CoinEffect");
        t.SetActive(false);
        return t;
    }

    [Fact]
    public void TakeMakesACopyWhenNoneIsFreeAndReusesGivenBackOnes()
    {
        var holder = new GameObject("holder").transform;
        var pool = new ObjectPool(Template(), holder);
        var a = pool.Take(new Vector3(1, 2, 3), Quaternion.Identity);
        var b = pool.Take();
        Assert.NotSame(a, b);
        Assert.True(a.activeSelf && a.activeInHierarchy);
        Assert.Equal("CoinEffect", a.name);
        Assert.Equal(new Vector3(1, 2, 3), a.transform.position);
        Assert.Equal(2, pool.CountAll);

        Assert.True(pool.Give(a));
        Assert.False(a.activeSelf);
        Assert.Same(holder, a.transform.parent);
        Assert.Equal(1, pool.CountFree);
        // The free copy comes back, and the total stays at 2 because no third one was made.
        Assert.Same(a, pool.Take());
        Assert.Equal(2, pool.CountAll);
    }

    [Fact]
    public void BadReturnsAreLoggedAndIgnored()
    {
        var pool = new ObjectPool(Template());
        var a = pool.Take();
        // Three bad returns follow: a foreign object, a copy that is already free, and null. Each
        // gives false and one warning, while the good return among them logs nothing. One free
        // copy at the end shows that the repeated Give did not store it twice.
        int warnings = Log.WarningCount;
        Assert.False(pool.Give(new GameObject("stranger")));
        Assert.True(pool.Give(a));
        Assert.False(pool.Give(a));
        Assert.False(pool.Give(null));
        Assert.Equal(warnings + 3, Log.WarningCount);
        Assert.Equal(1, pool.CountFree);
    }

    [Fact]
    public void DestroyedCopiesAreDropped()
    {
        var pool = new ObjectPool(Template());
        var a = pool.Take();
        pool.Give(a);
        EngineObject.DestroyImmediate(a);
        // The one free copy is dead by now, so Take must pass over it and make another. The total
        // of 1 counts the new copy and not the destroyed one.
        var b = pool.Take();
        Assert.NotSame(a, b);
        Assert.False(b.IsDestroyed);
        Assert.Equal(1, pool.CountAll);
    }

    [Fact]
    public void SharedPoolsSurviveSceneLoadsAndFindTheirOwnCopies()
    {
        var template = Template();
        var fx = Pools.Take(template, Vector3.One, Quaternion.Identity)!;
        Assert.True(fx.activeSelf);
        Assert.Same(Pools.For(template), Pools.For(template));
        // No template is passed here: the shared pools must find the right pool from the copy
        // itself, and refuse an object that none of them made.
        Assert.True(Pools.Give(fx));
        Assert.False(fx.activeSelf);
        Assert.Equal("ObjectPools", fx.transform.parent!.gameObject.name);
        Assert.False(Pools.Give(new GameObject("stranger")));
        Assert.Null(Pools.Take(null, Vector3.Zero, Quaternion.Identity));
        Assert.Same(fx, Pools.Take(template, Vector3.Zero, Quaternion.Identity));
    }

    // Given back where Destroy would take it away: the rest of the frame sees it still active, as it
    // would see a destroyed object, and a free copy is placed before it comes on.
    [Fact]
    public void AGiveAtTheEndOfTheFrameLandsWhenTheFramesDestroysRun()
    {
        var pool = new ObjectPool(Template());
        var a = pool.Take(Vector3.Zero, Quaternion.Identity);
        var doomed = new GameObject("doomed");
        EngineObject.Destroy(doomed);
        Assert.True(pool.GiveAtEndOfFrame(a));
        Assert.True(pool.GiveAtEndOfFrame(a)); // asked twice: given back once
        Assert.True(a.activeSelf);
        Assert.Equal(0, pool.CountFree);

        // One step carries out the pending destroy and the pending return together.
        World.Step(1f / 60f);
        Assert.True(doomed.IsDestroyed);
        Assert.False(a.activeSelf);
        Assert.Equal(1, pool.CountFree);

        var seen = Vector3.Zero;
        // Added while the copy is inactive, so the hook is in place before Take enables it. It
        // reports (4, 0, 2) if the pose is set before activation; a pose set afterwards would
        // report the old position.
        a.AddComponent<PoseOnEnable>().seen = p => seen = p;
        Assert.Same(a, pool.Take(new Vector3(4, 0, 2), Quaternion.Identity));
        Assert.Equal(new Vector3(4, 0, 2), seen);

        int warnings = Log.WarningCount;
        Assert.False(pool.GiveAtEndOfFrame(new GameObject("stranger")));
        Assert.Equal(warnings + 1, Log.WarningCount);
    }

    sealed class PoseOnEnable : Behaviour
    {
        public Action<Vector3>? seen;
        protected internal override void OnEnable() => seen?.Invoke(transform.position);
    }
}
