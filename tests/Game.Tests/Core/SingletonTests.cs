/*
 * Pins down how Singleton<T>.Instance picks its object: a live stored one first, then an active
 * copy in the loaded scene, and otherwise a new persistent object named after the type. The
 * constructor registers one scene that builds a TestManager on "mgr" and one that builds nothing,
 * and the tests load these to change what Instance can find.
 */
using Snackhouse.Engine;

namespace Snackhouse.Game.Tests.Core;

[Collection("World")]
public class SingletonTests
{
    public sealed class TestManager : Singleton<TestManager> { }
    public sealed class OtherManager : Singleton<OtherManager> { }

    public SingletonTests()
    {
        World.Reset();
        SceneManager.RegisterScene("WithManager", _ => new GameObject("mgr").AddComponent<TestManager>());
        SceneManager.RegisterScene("Empty", _ => { });
    }

    [Fact]
    public void WithoutACopyInstanceMakesAPersistentObject()
    {
        var m = TestManager.Instance;
        Assert.Equal("(singleton) " + typeof(TestManager).FullName, m.gameObject.name);
        Assert.Same(SceneManager.PersistentScene, m.gameObject.scene);
        Assert.Same(m, TestManager.Instance);

        SceneManager.LoadSceneImmediate("WithManager");
        Assert.True(EngineObject.IsAlive(m));
        Assert.Same(m, TestManager.Instance);   // the stored live one wins over the scene copy
    }

    [Fact]
    public void InstanceFollowsTheSceneCopyAcrossLoads()
    {
        SceneManager.LoadSceneImmediate("WithManager");
        var first = TestManager.Instance;
        Assert.Equal("mgr", first.gameObject.name);
        Assert.False(TestManager.IsDestroy());

        // Loading the same scene again destroys the first copy, so the stored reference is dead
        // and Instance has to find the new "mgr".
        SceneManager.LoadSceneImmediate("WithManager");
        var second = TestManager.Instance;
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, second);
        Assert.Equal("mgr", second.gameObject.name);
        // The flag remembers that a TestManager was destroyed; it stays true although a live
        // second one was just returned.
        Assert.True(TestManager.IsDestroy());
        Assert.False(OtherManager.IsDestroy());   // statics are per closed type

        // This destroys the second copy and offers no other, so Instance falls back to making one.
        SceneManager.LoadSceneImmediate("Empty");
        var made = TestManager.Instance;
        Assert.StartsWith("(singleton) ", made.gameObject.name);
    }

    [Fact]
    public void AnInactiveCopyIsNotFound()
    {
        var go = new GameObject("hidden");
        var hidden = go.AddComponent<TestManager>();
        go.SetActive(false);
        Assert.NotSame(hidden, TestManager.Instance);
    }

    [Fact]
    public void WorldResetForgetsTheInstanceAndTheDestroyedFlag()
    {
        var m = TestManager.Instance;
        EngineObject.DestroyImmediate(m.gameObject);
        // The flag has to be true before the reset, or the check after it would prove nothing.
        Assert.True(TestManager.IsDestroy());
        World.Reset();
        Assert.False(TestManager.IsDestroy());
        Assert.NotSame(m, TestManager.Instance);
    }
}
