/*
 * Covers the child's own actions: biting snacks, the effects of pepper and dirt, carrying weapons,
 * and pushing furniture until it lifts. Most tests set a child at the origin with a snack or a
 * table in reach, step until the action starts, and then check both sides of a time limit. Bites
 * are recorded in eats through the EatSnake message, so an empty list means that no snack was
 * really eaten, even if one was bitten. The child's agent is switched off while an action holds
 * it, and the tests read that as the sign of being busy.
 */
using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.Game.Tests.Actors;

[Collection("World")]
public sealed class ChildControlTests : IDisposable
{
    readonly ChildScene scene = new();
    /// <summary>
    /// Filled by the listener below in the order of the bites. It is new for each test case, so
    /// counts start at zero.
    /// </summary>
    readonly List<(BaseControl eater, BaseControl eaten)> eats = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the scene already exists when the
    /// listener is added.
    /// </summary>
    public ChildControlTests() =>
        Messenger.AddListener<BaseControl, BaseControl>("EatSnake", (a, b) => eats.Add((a, b)));

    public void Dispose() => scene.Dispose();

    /// <summary>Furniture the child can lift: a box on the Liftable layer whose first child holds the lift tag.</summary>
    static NavMeshSourceTag Table(Vector3 at, bool breakable = false)
    {
        World.BeginBuild();
        // The build is closed in finally, so an exception halfway can't leave it open for the
        // tests that follow.
        try
        {
            var table = new GameObject("Table") { layer = Layers.Liftable };
            table.transform.position = at;
            // The tests put the table at y = 0.4 and z = 0.8. It then stands on the floor with its
            // near side 0.3 m from a child at the origin.
            table.AddComponent<BoxCollider>().size = new Vector3(1f, 0.8f, 1f);
            var tagGo = new GameObject("Lift");
            tagGo.transform.SetParent(table.transform, false);
            var volume = tagGo.AddComponent<NavMeshModifierVolume>();
            volume.area = 3;
            volume.size = new Vector3(1f, 1f, 1f);
            var tag = tagGo.AddComponent<NavMeshSourceTag>();
            if (breakable)
            {
                // The broken version starts inactive and is only linked to the table. Having a
                // CanBreakObject is what sets this table apart from a plain one.
                var broken = new GameObject("Broken");
                broken.SetActive(false);
                table.AddComponent<CanBreakObject>().breakObjects = broken.AddComponent<BreakObjects>();
            }
            return tag;
        }
        finally
        {
            World.EndBuild();
            // Brings the collider to its final place before the first frame looks for furniture.
            Physics.SyncTransforms();
        }
    }

    [Theory]
    [InlineData(0.59f, 0f, true)]
    [InlineData(0.61f, 0f, false)]
    [InlineData(0.59f, 1.2f, true)] // height plays no part
    public void EatsASnackWithinReachOnly(float distance, float height, bool eaten)
    {
        var child = scene.Character<ChildControl>(Vector3.Zero);
        var snack = scene.Snack(new Vector3(distance, height, 0f));
        // Characters join the list on their first frame, so a second one makes sure that the child
        // has seen the snack.
        ChildScene.Step(2);
        Assert.Equal(eaten, !snack.gameObject.activeSelf);
        Assert.Equal(eaten, snack.BeEat);
        Assert.Equal(eaten ? 1 : 0, eats.Count);
    }

    /// <summary>
    /// Each row changes one thing about a snack that stands 0.3 m away and would otherwise be
    /// eaten. The first row stays just above the hiding limit, 0.31 against 0.3, and shows that the
    /// setup itself allows a bite.
    /// </summary>
    public static TheoryData<string, Action<TestSnack, ChildControl>, bool> Filters => new()
    {
        { "visible", (s, c) => s.NowState = 0.31f, true },
        { "hiding at 0.3", (s, c) => s.NowState = 0.3f, false },
        { "fully hidden", (s, c) => s.NowState = 0f, false },
        { "invincible", (s, c) => s.IsInvincible = true, false },
        { "already eaten", (s, c) => s.BeEat = true, false },
        { "not a snack", (s, c) => s.IsSnack = false, false },
        { "noCheck", (s, c) => c.noCheck = true, false },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void EatCheckFilters(string what, Action<TestSnack, ChildControl> setup, bool eaten)
    {
        var child = scene.Character<ChildControl>(Vector3.Zero);
        var snack = scene.Snack(new Vector3(0.3f, 0f, 0f));
        // Applied before the first frame, so there is no moment in which the plain snack could be
        // bitten.
        setup(snack, child);
        ChildScene.Step(2);
        Assert.True(eaten == (eats.Count == 1), what);
    }

    [Fact]
    public void AtMostOneSnackIsEatenPerFrameTheFirstInTheList()
    {
        var child = scene.Character<ChildControl>(Vector3.Zero);
        var a = scene.Snack(new Vector3(0.3f, 0f, 0f), name: "A");
        var b = scene.Snack(new Vector3(-0.3f, 0f, 0f), name: "B");
        // Both snacks are 0.3 m away, so distance can't decide and the order in the list does.
        // After the bite the child is busy, which keeps B alive.
        ChildScene.Step(2);
        Assert.Single(eats);
        Assert.Same(a, eats[0].eaten);
        Assert.True(b.gameObject.activeSelf);
    }

    [Fact]
    public void ABiteDeactivatesTheSnackAndHoldsItsModelInTheHandForEatTime()
    {
        var child = scene.Character<ChildControl>(Vector3.Zero);
        var snack = scene.Snack(new Vector3(0.4f, 0f, 0f));
        // Looked up before the bite, because the bite moves the model out of the snack and into
        // the hand.
        var model = snack.transform.Find("Model")!;
        ChildScene.Step(2);

        Assert.Equal((child, (BaseControl)snack), eats.Single());
        Assert.Same(child.rightHandRoot, model.parent);
        Assert.Equal(Vector3.Zero, model.localPosition);
        Assert.False(child.agent!.enabled);
        Assert.Equal(33.33f, child.FatValue, 3);
        // Depending on the frame, the animator has either entered the state or still holds the
        // trigger, and both are accepted.
        Assert.True(child.anim!.GetCurrentAnimatorStateInfo(0).IsName("Eat") || child.anim.IsTriggerSet("ToEat"));

        ChildScene.Run(0.4f);
        Assert.Same(child.rightHandRoot, model.parent);
        Assert.False(child.agent.enabled);
        // By 0.6 s the meal is over and the model is back under its snack at the local origin, so
        // the deactivated snack is whole again.
        ChildScene.Run(0.2f);
        Assert.Same(snack.transform, model.parent);
        Assert.Equal(Vector3.Zero, model.localPosition);
        Assert.True(child.agent.enabled);
        Assert.Single(eats);
    }

    [Fact]
    public void ThreeSnacksMakeTheChildFullyFatOnItsBody()
    {
        var child = scene.Character<ChildControl>(Vector3.Zero);
        ChildScene.Step();
        for (int i = 0; i < 3; i++)
        {
            var s = scene.Snack(new Vector3(0.2f, 0f, 0f), name: "S" + i);
            // Longer than one meal, so the child is free again before the next snack appears.
            ChildScene.Run(0.7f);
            Assert.False(s.gameObject.activeSelf);
        }
        // Three bites of 33.33 add up to 99.99, just under the limit.
        Assert.Equal(99.99f, child.FatValue, 2);
        // The body follows the value gradually, so the blend shape is read only after two more
        // seconds.
        ChildScene.Run(2f);
        var body = child.GetComponentInChildren<SkinnedMeshRenderer>()!;
        Assert.InRange(body.GetBlendShapeWeight(0), 99f, 100f);
        // SetFatValue adds to the present value: 99.99 + 50 would be 149.99 and is cut to 100.
        child.SetFatValue(50f);
        Assert.Equal(100f, child.FatValue);
    }

    [Fact]
    public void ASnackWithOneChildCannotBeEatenAndIsFoundAgain()
    {
        var child = scene.Character<ChildControl>(Vector3.Zero);
        var snack = scene.Snack(new Vector3(0.3f, 0f, 0f), children: 1);
        // Ten frames with the snack in reach must neither eat it nor leave the child stuck with
        // its agent off.
        ChildScene.Step(10);
        Assert.Empty(eats);
        Assert.True(snack.gameObject.activeSelf);
        Assert.True(child.agent!.enabled);
        // A second child object is all that the bite was waiting for; the next frame eats the
        // snack, so the child has gone on trying.
        new GameObject("Part1").transform.SetParent(snack.transform, false);
        ChildScene.Step();
        Assert.Single(eats);
    }

    [Fact]
    public void APepperedSnackSurvivesOneBiteTheChildBreathesFireAndIsHeld225Seconds()
    {
        var fireTemplate = scene.AddResource("FireEffect");
        var child = scene.Character<ChildControl>(Vector3.Zero);
        var snack = scene.Snack(new Vector3(0.3f, 0f, 0f));
        // With a health of 2 the bite takes one life instead of eating the snack, and no EatSnake
        // message is sent.
        snack.PlayerHealth = 2;
        ChildScene.Step(2);

        Assert.Empty(eats);
        Assert.True(snack.gameObject.activeSelf);
        Assert.Equal(1, snack.PlayerHealth);
        Assert.True(child.anim!.IsTriggerSet("EatPepper"));
        Assert.False(child.agent!.enabled);

        ChildScene.Run(0.3f);
        var mouth = child.MouthPosition!;
        // The fire is a copy of the loaded template, hung at the mouth without an offset, and it
        // shows up within 0.3 s of the bite.
        Assert.Equal(1, mouth.childCount);
        var fire = mouth.GetChild(0).gameObject;
        Assert.Equal(Vector3.Zero, fire.transform.localPosition);
        Assert.NotSame(fireTemplate, fire);

        ChildScene.Run(1.85f); // 2.15 s after the bite
        Assert.False(child.agent.enabled);
        Assert.True(EngineObject.IsAlive(fire));
        Assert.Empty(eats);

        // Once the hold ends, the snack still at the child's feet goes with the second bite.
        float held = 0.3f + 1.85f + 1f / 60f + SecondsUntil(() => eats.Count == 1, 1f);
        // The hold is 2.25 s. The upper bound leaves three frames for rounding and for the frame
        // in which the next bite happens.
        Assert.InRange(held, 2.25f, 2.3f);
        Assert.False(EngineObject.IsAlive(fire));
        Assert.False(snack.gameObject.activeSelf);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; the game time that took.</summary>
    static float SecondsUntil(Func<bool> done, float max)
    {
        int frames = 0;
        // The condition is tested before the first step, so the result is 0 if it already holds.
        // Reaching max ends the loop, and the assertion below then fails the test.
        while (!done() && frames * ChildScene.Dt < max) { ChildScene.Step(); frames++; }
        Assert.True(done(), "never happened");
        return frames * ChildScene.Dt;
    }

    [Fact]
    public void ADirtyBiteWithoutDirtyDeathMakesTheChildVomitAndCleansTheSnack()
    {
        var child = scene.Character<ChildControl>(Vector3.Zero);
        var snack = scene.Snack(new Vector3(0.3f, 0f, 0f));
        snack.PlayerHealth = 2;
        snack.IsDirty = true;
        ChildScene.Step(2);

        Assert.True(child.anim!.IsTriggerSet("Vomit"));
        Assert.False(child.anim.IsTriggerSet("EatPepper"));
        // The snack is still dirty right after the bite; the cleaning comes a little later, within
        // the next 0.3 s.
        Assert.True(snack.IsDirty);
        ChildScene.Run(0.3f);
        Assert.False(snack.IsDirty);
        Assert.Equal(1, snack.PlayerHealth);
        // Vomiting puts nothing at the mouth, unlike the fire of a peppered bite.
        Assert.Equal(0, child.MouthPosition!.childCount);
        Assert.True(snack.gameObject.activeSelf);
        Assert.Empty(eats);
        float held = 1f / 60f + 0.3f + SecondsUntil(() => eats.Count == 1, 2.5f);
        Assert.InRange(held, 2.25f, 2.3f); // then the clean snack is eaten
        Assert.Empty(scene.gm.ends);
    }

    [Theory]
    [InlineData(true, "Faild:")]
    [InlineData(false, "Win:Win")]
    public void ADirtyBiteWithDirtyDeathKillsTheChildAndEndsTheRound(bool local, string end)
    {
        scene.gm.eatDirtyDead = true;
        var child = scene.Character<ChildControl>(Vector3.Zero);
        var snack = scene.Snack(new Vector3(0.3f, 0f, 0f));
        snack.PlayerHealth = 2;
        snack.IsDirty = true;
        ChildScene.Step();
        // The flag decides whose defeat this is: a local child makes the round end as a loss, a
        // computer child as a win.
        child.IsLocalPlayer.Value = local;
        ChildScene.Step();

        Assert.True(child.anim!.IsTriggerSet("Dead"));
        // The deadly snack disappears too, but not as a meal: eats stays empty.
        Assert.False(snack.gameObject.activeSelf);
        Assert.Empty(eats);
        // The end of the round is reported about 2 s after the bite: not yet at 1.9 s, but once by
        // 2.1 s.
        ChildScene.Run(1.9f);
        Assert.Empty(scene.gm.ends);
        ChildScene.Run(0.2f);
        Assert.Equal(new[] { end }, scene.gm.ends);
        // More than 4 s have now passed, well beyond the 2.25 s after which other bites let the
        // child go.
        ChildScene.Run(2f);
        Assert.False(child.agent!.enabled); // dead for good
    }

    [Fact]
    public void APepperedBiteWhereDirtKillsHoldsTheChildOnlyForTheUsualTime()
    {
        scene.gm.eatDirtyDead = true;
        var child = scene.Character<ChildControl>(Vector3.Zero);
        var snack = scene.Snack(new Vector3(0.3f, 0f, 0f));
        // Health 2 without dirt: even where dirt kills, pepper alone must not.
        snack.PlayerHealth = 2;
        ChildScene.Step(2);
        Assert.True(child.anim!.IsTriggerSet("EatPepper"));
        Assert.False(child.agent!.enabled);
        // Up again after the usual 2.25 s, it eats the snack, which has lost its pepper.
        float held = 1f / 60f + SecondsUntil(() => eats.Count == 1, 3f);
        Assert.InRange(held, 2.25f, 2.3f);
        Assert.Empty(scene.gm.ends);
    }

    [Fact]
    public void WeaponsLoadOnceRestartTheirTenSecondsAndHideWhenTheyRunOut()
    {
        // Only the bat is loaded as a resource. The hammer is already part of the hand.
        scene.AddResource("Weapon/BaseBallBar");
        var child = scene.Character<ChildControl>(Vector3.Zero);
        var handHammer = child.rightHandRoot!.Find("Hammer")!.gameObject;
        Assert.False(handHammer.activeSelf); // hidden on creation
        Assert.False(child.IsHammer.Value);
        Assert.Equal(new Vector3(0f, 0.1f, 0.05f), child.weaponPos);
        ChildScene.Step();

        void Give(EWeapon kind)
        {
            // The kind is set before the flag, so the weapon shown is the new one. Switching a
            // held weapon off and on again makes a repeated gift start afresh.
            child.WeapomType.Value = kind;
            if (child.IsHammer.Value) child.IsHammer.Value = false;
            child.IsHammer.Value = true;
        }

        Give(EWeapon.BaseBallBar);
        var bar = child.Hammer!;
        Assert.NotSame(handHammer, bar);
        Assert.Same(child.rightHandRoot, bar.transform.parent);
        Assert.Equal(child.weaponPos, bar.transform.localPosition);
        Assert.True(bar.activeSelf);
        Assert.Equal(1, scene.loads["Weapon/BaseBallBar"]);

        ChildScene.Run(6f);
        Give(EWeapon.BaseBallBar); // given again while held: a fresh 10 s
        // In all 15.5 s since the first gift, but only 9.5 s since the second, so the bat must
        // still be held. The 0.6 s below takes it to 10.1 s and past the limit.
        ChildScene.Run(9.5f);
        Assert.True(child.IsHammer.Value);
        Assert.True(child.anim!.GetFloat("RunIndex") > 0.95f);
        ChildScene.Run(0.6f);
        Assert.False(child.IsHammer.Value);
        Assert.False(bar.activeSelf);

        // Taking the hammer uses the object from the hand, and the bat stays hidden but is kept.
        Give(EWeapon.Hammer);
        Assert.Same(handHammer, child.Hammer);
        Assert.True(handHammer.activeSelf);
        Assert.False(bar.activeSelf);

        Give(EWeapon.BaseBallBar);
        Assert.Same(bar, child.Hammer);
        Assert.True(bar.activeSelf);
        Assert.False(handHammer.activeSelf);
        // The bat shown now is the same object as before, so the resource has still been loaded
        // only once.
        Assert.Equal(1, scene.loads["Weapon/BaseBallBar"]);
    }

    [Fact]
    public void WeaponTimeRunsOnGameSpeed()
    {
        var child = scene.Character<ChildControl>(Vector3.Zero);
        ChildScene.Step();
        child.IsHammer.Value = true;
        scene.gm.GameSpeed = 0.5f;
        // At half speed 15 s count as 7.5 s of weapon time. The next 5.2 s bring it to 10.1 s,
        // just over the limit of 10.
        ChildScene.Run(15f);
        Assert.True(child.IsHammer.Value);
        ChildScene.Run(5.2f);
        Assert.False(child.IsHammer.Value);
    }

    [Fact]
    public void WithoutAHammerInTheHandTheHammerKindHasNothingToShow()
    {
        var child = scene.Character<ChildControl>(Vector3.Zero, hammerInHand: false);
        ChildScene.Step();
        child.WeapomType.Value = EWeapon.BaseBallBar;
        // Going by way of the bat makes this a real change of kind, whatever the kind was at
        // first.
        child.WeapomType.Value = EWeapon.Hammer;
        child.IsHammer.Value = true;
        Assert.Null(child.Hammer);
        // A frame must run without an exception and without dropping the flag, though there is no
        // object to show.
        ChildScene.Step();
        Assert.True(child.IsHammer.Value);
    }

    [Fact]
    public void WhileChargingAgainstFurnitureNothingIsEaten()
    {
        var child = scene.Character<ChildControl>(Vector3.Zero);
        Table(new Vector3(0f, 0.4f, 0.8f));
        var states = new List<bool>();
        Messenger.AddListener<int, bool, Vector3>("ChargeState", (i, on, p) => states.Add(on));
        // The push begins while the child merely stands by the table, and the message comes once
        // for the change and not on each frame.
        ChildScene.Step(3);
        Assert.True(child.IsCharge.Value);
        Assert.True(child.anim!.GetBool("IsCharge"));
        Assert.Equal(new[] { true }, states);

        // The snack is placed after the push has begun and well within reach, so the push is what
        // prevents the bite.
        var snack = scene.Snack(new Vector3(0.3f, 0f, 0f));
        ChildScene.Step(5);
        Assert.Empty(eats);
        Assert.True(snack.gameObject.activeSelf);
    }


    [Fact]
    public void PushingFor12SecondsInTotalWithAPauseLiftsTheTable()
    {
        var child = scene.Character<ChildControl>(Vector3.Zero);
        var tag = Table(new Vector3(0f, 0.4f, 0.8f));
        var progress = new List<float>();
        var lifted = new List<GameObject>();
        Messenger.AddListener<int, float, Vector3>("ChargeValue", (i, p, at) => progress.Add(p));
        Messenger.AddListener<GameObject>("ChargeObject", go => lifted.Add(go));

        ChildScene.Run(0.6f);
        // 0.6 s gives half of the progress, so the whole push takes 1.2 s.
        Assert.Equal(0.5f, progress[^1], 2);
        Assert.True(child.IsCharge.Value);

        child.transform.position = new Vector3(0f, 0f, -3f); // step away: the push so far stays with the table
        ChildScene.Step();
        Assert.False(child.IsCharge.Value);
        ChildScene.Run(1f);
        child.transform.position = Vector3.Zero;
        ChildScene.Step();
        // Progress goes on from 0.5 and not from 0. One frame adds 1/60 / 1.2, about 0.014, so the
        // range leaves room for two.
        Assert.InRange(progress[^1], 0.5f, 0.53f);

        float more = SecondsUntil(() => lifted.Count == 1, 1f);
        // The other half of the push takes about 0.6 s, less the frame already spent after coming
        // back.
        Assert.InRange(more, 0.55f, 0.62f);
        Assert.Same(tag.gameObject, lifted[0]);
        // The lifted table's tag is switched off, and the message carries the tag's own object,
        // not the table.
        Assert.False(tag.enabled);
        Assert.False(child.agent!.enabled);
        Assert.True(child.anim!.IsTriggerSet("ToTable"));
        // The charge flag falls only with the next frame, although the lift has already taken
        // place.
        ChildScene.Step();
        Assert.False(child.IsCharge.Value);
        ChildScene.Run(0.5f);
        Assert.True(child.agent.enabled);
        Assert.Single(lifted);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithAWeaponABreakableIsHitNotChargedWithoutOneItIsCharged(bool armed)
    {
        var child = scene.Character<ChildControl>(Vector3.Zero);
        Table(new Vector3(0f, 0.4f, 0.8f), breakable: true);
        int values = 0;
        Messenger.AddListener<int, float, Vector3>("ChargeValue", (i, p, at) => values++);
        // The first frame runs unarmed and may already start a push, so the flag and the counter
        // are cleared before the three frames that count.
        ChildScene.Step();
        child.IsHammer.Value = armed;
        values = 0;
        child.IsCharge.Value = false;
        ChildScene.Step(3);
        Assert.Equal(!armed, child.IsCharge.Value);
        // An unarmed child reports progress once per frame, 3 in 3 frames. An armed one reports
        // none and swings instead.
        Assert.Equal(armed ? 0 : 3, values);
        Assert.Equal(armed, child.anim!.IsTriggerSet("HammerAttack"));
    }
}
