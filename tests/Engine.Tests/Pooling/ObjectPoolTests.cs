using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.Engine.Tests;

[Collection("World")]
public class ObjectPoolTests
{
    public ObjectPoolTests() => World.Reset();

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
        Assert.Same(a, pool.Take());
        Assert.Equal(2, pool.CountAll);
    }

    [Fact]
    public void BadReturnsAreLoggedAndIgnored()
    {
        var pool = new ObjectPool(Template());
        var a = pool.Take();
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
        Assert.True(Pools.Give(fx));
        Assert.False(fx.activeSelf);
        Assert.Equal("ObjectPools", fx.transform.parent!.gameObject.name);
        Assert.False(Pools.Give(new GameObject("stranger")));
        Assert.Null(Pools.Take(null, Vector3.Zero, Quaternion.Identity));
        Assert.Same(fx, Pools.Take(template, Vector3.Zero, Quaternion.Identity));
    }
}
