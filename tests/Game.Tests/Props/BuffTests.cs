/*
 * Covers timed speed buffs, the pick-ups that a character takes by touching their trigger box, and
 * the CreateBuffPoint objects that place pick-ups. The constructor boots the headless host on a
 * temporary directory of its own, and Dispose resets the host and removes the directory. Tests
 * build bare characters and pick-ups, move them by their transforms and run frames, so that the
 * contact is noticed and timers advance. CreateBuffPoint.hasBuffCount is static and shared by the
 * points, which is how they keep to a common limit.
 */
using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game;

namespace Snackhouse.Game.Tests.Props;

[Collection("World")]
public sealed class BuffTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("snackhouse-buffs-").FullName;

    public BuffTests()
    {
        // Static state outlives a test, so it is cleared before booting as well as in Dispose; a
        // test then does not depend on what ran earlier in the process.
        HeadlessHost.ResetProcessState();
        HeadlessHost.Boot(dir);
    }

    public void Dispose()
    {
        // The reset comes first, as the host would otherwise still be set up on a directory that
        // is gone.
        HeadlessHost.ResetProcessState();
        Directory.Delete(dir, true);
    }

    static ScriptableSpeedBuff Speed(DurationStackedType type, bool stacked) =>
        new() { Duration = 5f, SpeedIncrease = 0.5f, durationStackedType = type, IsEffectStacked = stacked };

    /// <summary>
    /// The first buff runs 5 s and the second pick-up comes at 2 s, with 3 s left. Reset goes back
    /// to 5 s and ends at 7 s, Add makes 3 + 5 = 8 s and ends at 10 s, Keep stays at 3 s and ends
    /// at 5 s. At 7.1 s only Add is still running. A stacked effect adds 0.5 twice, for a speed of
    /// 2 instead of 1.5.
    /// </summary>
    [Theory]
    // stacking rule, effect stacked, speed after the second pick-up, time left right after it, speed at 7.1 s
    [InlineData(DurationStackedType.Reset, false, 1.5f, 5f, 1f)]
    [InlineData(DurationStackedType.Add, false, 1.5f, 8f, 1.5f)]
    [InlineData(DurationStackedType.Keep, false, 1.5f, 3f, 1f)]
    [InlineData(DurationStackedType.Reset, true, 2f, 5f, 1f)]
    public void SecondSpeedPickUpFollowsTheStackingRule(DurationStackedType type, bool stacked, float speedAfterSecond, float remaining, float speedLater)
    {
        var go = new GameObject("child");
        var move = go.AddComponent<MovementComponent>();
        var entity = go.AddComponent<BuffableEntity>();
        var def = Speed(type, stacked);

        entity.AddBuff(new TimedSpeedBuff(def, go));
        Assert.Equal(1.5f, move.MovementSpeed, 3);
        HeadlessHost.RunSeconds(2f);
        // A new timed buff with the same def. Buffs is keyed by the definition, so this one meets
        // the running entry and the stacking rule applies, instead of a second entry being added.
        entity.AddBuff(new TimedSpeedBuff(def, go));
        Assert.Equal(speedAfterSecond, move.MovementSpeed, 3);
        Assert.Equal(remaining, entity.Buffs[def].Duration, 1);
        Assert.Single(entity.Buffs);

        HeadlessHost.RunSeconds(5.1f);
        Assert.Equal(speedLater, move.MovementSpeed, 3);
        // When the time is up the entry has to go too, not just its effect on the speed.
        if (speedLater == 1f) Assert.Empty(entity.Buffs);
    }

    static (GameObject go, T control) Character<T>(string name, Vector3 pos, bool local) where T : BaseControl, new()
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        go.AddComponent<CapsuleCollider>();
        var rb = go.AddComponent<Rigidbody>();
        // Kinematic, so that gravity leaves the character where the test puts it.
        rb.isKinematic = true;
        var c = go.AddComponent<T>();
        c.IsLocalPlayer.Value = local;
        return (go, c);
    }

    static GameObject PickUp<T>(Vector3 pos) where T : Behaviour, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.transform.position = pos;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Added last, when the position and the trigger box are already in place.
        go.AddComponent<T>();
        return go;
    }

    [Fact]
    public void PepperIsTakenOnlyByThePlayersSnackAndSetsTwoLives()
    {
        var pepper = PickUp<PepperTriggerBuff>(new Vector3(5, 0.5f, 0));
        var (childGo, child) = Character<ChildControl>("child", new Vector3(0, 0.5f, 0), local: true);
        child.IsSnack = false;
        var (aiGo, aiSnack) = Character<SnackControl>("ai snack", new Vector3(0, 0.5f, 3), local: false);
        var (snackGo, snack) = Character<SnackControl>("snack", new Vector3(0, 0.5f, -3), local: true);
        // Starts above two, so the final value shows that the pepper sets the lives and does not
        // add to them.
        snack.PlayerHealth = 3;
        HeadlessHost.Step(3);

        childGo.transform.position = pepper.transform.position;
        // Child and AI snack touch the pepper together and each fails one condition: the child is
        // local but no snack, the other is a snack but not local. The pepper has to survive both.
        aiGo.transform.position = pepper.transform.position + new Vector3(0, 0, 0.1f);
        HeadlessHost.Step(3);
        Assert.True(EngineObject.IsAlive(pepper));
        Assert.Equal(1, aiSnack.PlayerHealth);

        snackGo.transform.position = pepper.transform.position;
        HeadlessHost.Step(3);
        Assert.False(EngineObject.IsAlive(pepper));
        Assert.Equal(2, snack.PlayerHealth);
    }

    [Fact]
    public void CoinPaysOneAndItsEffectGoesBackToThePoolAfterASecondAndAHalf()
    {
        int coins = 0;
        // Held in a variable so that the finally block removes the very delegate that was added.
        // Messenger is static, and a listener left behind would go on counting in later tests.
        CallBackDelegate.Callback<int> onCoin = v => coins += v;
        Messenger.AddListener("AddCoinValue", onCoin);
        try
        {
            var coin = PickUp<CoinCheck>(new Vector3(2, 0.5f, 0));
            var fx = new GameObject("CoinEffect");
            fx.SetActive(false);
            // Serves the effect template for its one path and null for other requests, so the pool
            // can be looked up below by that same template.
            AssetsLoader.Provider = (path, type) => path == "CoinEffect" && type == typeof(GameObject) ? fx : null;
            var (go, _) = Character<SnackControl>("player", new Vector3(0, 0.5f, 0), local: true);
            HeadlessHost.Step(2);
            go.transform.position = coin.transform.position;
            HeadlessHost.Step(3);

            Assert.Equal(1, coins);
            Assert.False(EngineObject.IsAlive(coin));
            var pool = Pools.For(fx);
            // Nothing is free while the effect is playing. At 1.6 s, just past its second and a
            // half, the copy is back in the pool.
            Assert.Equal(0, pool.CountFree);
            HeadlessHost.RunSeconds(1.6f);
            Assert.Equal(1, pool.CountFree);
        }
        finally
        {
            Messenger.RemoveListener("AddCoinValue", onCoin);
        }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void KeysStayOnlyWhereChestsExist(int rvOptimized, bool stays)
    {
        // Set before the key is created, so the key finds the value whenever it looks.
        GameManager.abConfig.rv_optimized = rvOptimized;
        var key = PickUp<KeyTrigger>(new Vector3(3, 0.5f, 0));
        HeadlessHost.RunSeconds(0.2f);
        Assert.Equal(stays, EngineObject.IsAlive(key));
    }

    [Fact]
    public void TimedPointsKeepAtMostTwoPickUpsOut()
    {
        var gmGo = new GameObject("GameManager");
        var gm = gmGo.AddComponent<GameManager>();
        gm.GameSpeed = 1f;
        var template = new GameObject("Coin");
        template.SetActive(false);
        var points = new List<CreateBuffPoint>();
        for (int i = 0; i < 3; i++)
        {
            var p = new GameObject("point" + i);
            p.transform.position = new Vector3(i * 4, 0, 0);
            var cbp = p.AddComponent<CreateBuffPoint>();
            cbp.ShowBuffList.Add(new BuffType { buff = template, canShow = true });
            points.Add(cbp);
        }
        HeadlessHost.RunSeconds(6.2f);
        // One of the three points has nothing out, and IsAlive answers false for it, so empty
        // points need no check of their own.
        int placed = points.Count(p => EngineObject.IsAlive(p.curBuff));
        Assert.Equal(2, placed);
        Assert.Equal(2, CreateBuffPoint.hasBuffCount);

        // Taking one lets the waiting point place its own at its next turn.
        var taken = points.First(p => EngineObject.IsAlive(p.curBuff));
        // Destroying the object is enough to free its place: if the shared count stayed at 2, no
        // point could place another one.
        EngineObject.Destroy(taken.curBuff);
        HeadlessHost.RunSeconds(6.2f);
        Assert.Equal(2, points.Count(p => EngineObject.IsAlive(p.curBuff)));
    }

    [Fact]
    public void APointsPickUpThatExpiresOrIsTakenComesBackAsTheSameObjectWithItsLifetimeStartedAgain()
    {
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        gm.GameSpeed = 1f;
        var template = PickUp<PepperTriggerBuff>(Vector3.Zero);
        // Set on the template, so the copy placed by the point takes over the 3 s.
        template.GetComponent<PepperTriggerBuff>()!.LifeTime = 3f;
        template.SetActive(false);
        var point = new GameObject("point");
        point.transform.position = new Vector3(6, 0.5f, 0);
        var p = point.AddComponent<CreateBuffPoint>();
        p.refreshTime = 1f;
        p.ShowBuffList.Add(new BuffType { buff = template, canShow = true });

        // The point's turn comes every second. The pick-up appears at about 1 s, expires at about
        // 4 s and is placed again at about 5 s; the checks fall shortly after each of these, at
        // 1.2, 4.2 and 5.3 s.
        HeadlessHost.RunSeconds(1.2f);
        var placed = p.curBuff!;
        Assert.True(placed.activeSelf);
        Assert.Equal(point.transform.position, placed.transform.position);

        HeadlessHost.RunSeconds(3f);             // its 3 s are over: back in the pool, not destroyed
        Assert.Null(p.curBuff);
        Assert.False(placed.activeSelf);
        Assert.True(EngineObject.IsAlive(placed));

        HeadlessHost.RunSeconds(1.1f);           // the point's next turn
        Assert.Same(placed, p.curBuff);
        Assert.True(placed.activeSelf);
        // About 2.8 s into the second placing. A lifetime that went on from the first placing
        // would have ended by now.
        HeadlessHost.RunSeconds(2.5f);           // 3 s again from this placing
        Assert.True(placed.activeSelf);

        var (snackGo, snack) = Character<SnackControl>("snack", new Vector3(0, 0.5f, -3), local: true);
        snack.PlayerHealth = 3;
        HeadlessHost.Step(2);
        snackGo.transform.position = placed.transform.position;
        HeadlessHost.Step(3);
        Assert.Equal(2, snack.PlayerHealth);
        Assert.False(placed.activeSelf);
        Assert.Equal(0, CreateBuffPoint.hasBuffCount);

        // Moved away first, or the snack would take the pick-up again as soon as it returns.
        snackGo.transform.position = new Vector3(0, 0.5f, -3);
        HeadlessHost.RunSeconds(1.1f);
        Assert.Same(placed, p.curBuff);
        Assert.True(placed.activeSelf);
        Assert.Equal(1, CreateBuffPoint.hasBuffCount);
    }

    [Fact]
    public void OneShotPointPlacesItsPickUpWhenTheGameStarts()
    {
        var template = new GameObject("Pepper");
        template.SetActive(false);
        var p = new GameObject("point").AddComponent<CreateBuffPoint>();
        // A refresh time of 0 makes the point wait for the StartGame message instead of taking
        // turns. Nothing appears in the two steps before it, and the pick-up is there as soon as
        // Broadcast returns, without another frame.
        p.refreshTime = 0f;
        p.ShowBuffList.Add(new BuffType { buff = template });
        HeadlessHost.Step(2);
        Assert.Null(p.curBuff);
        Messenger.Broadcast("StartGame");
        Assert.True(EngineObject.IsAlive(p.curBuff));
    }
}
