/*
 * Tests the computer-driven child and snacks: whom the child chases, how fast it goes, where a
 * snack flees and when it jumps into a toilet. Each test places characters through ChildScene,
 * lets a few frames pass so they are set up, adds the AI component and then reads the agent's
 * destination, speed or state. Hiding spots are registered in static lists and messages go through
 * a static Messenger, so the tests share state and run in the World collection.
 */
using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game.Tests.Actors;
using TaskStatus = Snackhouse.Engine.TaskStatus;

namespace Snackhouse.Game.Tests.AI;

[Collection("World")]
public sealed class AiTests : IDisposable
{
    /// <summary>
    /// Made anew for each test case and disposed after it, as xUnit creates one instance per case.
    /// </summary>
    readonly ChildScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Enters the volume in both static lists by hand, so a test decides for itself which hiding
    /// spots exist.
    /// </summary>
    static void Hide(NavMeshModifierVolume v)
    {
        NavMeshSourceTag.VolumeModifiers.Add(v);
        NavMeshSourceTag.collList.Add(v);
    }

    NavMeshModifierVolume Spot(Vector3 at)
    {
        var parent = new GameObject("Table");
        var go = new GameObject("HideBox");
        go.transform.SetParent(parent.transform, false);
        // This is the world position. The table stays at the origin, so it equals the local one
        // too.
        go.transform.position = at;
        var v = go.AddComponent<NavMeshModifierVolume>();
        v.size = new Vector3(1f, 1f, 1f);
        v.area = 4;
        Hide(v);
        return v;
    }

    [Fact]
    public void WithOneLiveSnackLeftEveryAiChildHeadsStraightForIt()
    {
        var child = scene.Character<ChildControl>(new Vector3(-5, 0, 0));
        var last = scene.Character<TestSnack>(new Vector3(5, 0, 2));
        var eaten = scene.Character<TestSnack>(new Vector3(5, 0, -2));
        ChildScene.Step(2);
        // Deactivating the second snack leaves one live target. It happens before the AI is added,
        // so the child has no earlier choice to carry over.
        eaten.gameObject.SetActive(false);
        var ai = child.gameObject.AddComponent<ChildAI>();
        ChildScene.Step(3);
        Assert.Equal(last.transform.position.X, child.agent!.destination.X, 1);
        Assert.Equal(last.transform.position.Z, child.agent.destination.Z, 1);

        last.transform.position = new Vector3(4, 0, -4);
        // One frame is enough for the new place to show up, so the destination must be renewed
        // while chasing and not only chosen once.
        ChildScene.Step(1);
        Assert.Equal(-4f, child.agent.destination.Z, 1);
        Assert.NotNull(ai);
    }

    [Fact]
    public void AfterAnyLiftEveryAiChildStandsStillForOneSecondOfGameTime()
    {
        var a = scene.Character<ChildControl>(new Vector3(-5, 0, 0));
        var b = scene.Character<ChildControl>(new Vector3(-5, 0, 3));
        scene.Character<TestSnack>(new Vector3(5, 0, 0));
        // A second live snack keeps this test out of the case where only one is left.
        scene.Character<TestSnack>(new Vector3(6, 0, 3));
        ChildScene.Step(2);
        a.gameObject.AddComponent<ChildAI>();
        b.gameObject.AddComponent<ChildAI>();
        ChildScene.Step(3);
        Assert.False(a.agent!.isStopped);

        // The lifted object has nothing to do with either child: the message alone must stop both.
        Messenger.Broadcast("ChargeObject", new GameObject("lifted"));
        ChildScene.Step(2);
        Assert.True(a.agent.isStopped);
        Assert.True(b.agent!.isStopped);
        // With the two frames above this is about 0.93 s, just short of the second. The next 0.2 s
        // brings it to about 1.13 s, so the pause has to end in between.
        ChildScene.Run(0.9f);
        Assert.True(a.agent.isStopped);
        ChildScene.Run(0.2f);
        Assert.False(a.agent.isStopped);
        Assert.False(b.agent.isStopped);
    }

    [Theory]
    // level, characters in the round, expected factor on the base speed
    [InlineData(3, 6, 0.5f)]
    [InlineData(4, 6, 0.7f * 0.9f)]
    [InlineData(4, 5, 0.7f)]
    public void AiChildSpeedAgainstASnackPlayerFollowsTheLevelAndTheCrowd(int level, int characters, float factor)
    {
        // The configured speed is the same in all three rows, so the different factors come from
        // the level and the number of characters. A base speed of 3.5 would give 1.75, 2.205 and
        // 2.45.
        GameManager.abConfig.aiSpeed = 0.7f * 0.9f;
        LevelScenes.level.Value = level;
        var child = scene.Character<ChildControl>(new Vector3(-5, 0, 0));
        var player = scene.Character<TestSnack>(new Vector3(5, 0, 0));
        // The child and the player already count as two, so the loop adds the other characters -
        // 2: for 6 it runs from 1 to 4.
        for (int i = 1; i < characters - 1; i++) scene.Character<TestSnack>(new Vector3(5, 0, i));
        ChildScene.Step(2);
        player.IsLocalPlayer.Value = true;
        // Read before the AI is added, because the AI changes this same value.
        float baseSpeed = child.agent!.speed;
        child.gameObject.AddComponent<ChildAI>();
        ChildScene.Step(3);
        Assert.Equal(characters, scene.gm.SnackList.Count);
        Assert.Equal(baseSpeed * factor, child.agent.speed, 3);
    }

    [Theory]
    [InlineData(3.9f, true)]
    [InlineData(4.0f, false)]
    public void AnAiSnackRunsForTheNearestHidingSpotOnlyWhenTheChildIsCloserThanFourMetres(float distance, bool runs)
    {
        var spot = Spot(new Vector3(0, 0, -4));
        var child = scene.Character<ChildControl>(new Vector3(distance, 0, 0));
        var snack = scene.Character<TestSnack>(Vector3.Zero);
        ChildScene.Step(2);
        var ai = snack.gameObject.AddComponent<SnackAI>();
        ChildScene.Step(2);
        // Failure here means that the snack is on its way to a spot, Success that it isn't. At
        // exactly 4 metres it doesn't run, so the limit itself is outside.
        Assert.Equal(runs ? TaskStatus.Failure : TaskStatus.Success, ai.Escape());
        if (runs) Assert.Equal(spot.transform.position.Z, snack.agent!.destination.Z, 1);
        Assert.Same(child, scene.gm.childPlayer);
    }

    [Fact]
    public void ATakenSpotSendsTheSnackToTheNextOneFartherAway()
    {
        var near = Spot(new Vector3(0, 0, -2));
        var far = Spot(new Vector3(0, 0, 5));
        scene.Character<ChildControl>(new Vector3(2, 0, 0));
        var hider = scene.Character<TestSnack>(near.transform.position);
        var snack = scene.Character<TestSnack>(Vector3.Zero);
        ChildScene.Step(2);
        // A state of 0.1 counts as hidden, which makes the nearer spot taken. The snack must then
        // pass over the one 2 m away for the one at 5 m.
        hider.NowState = 0.1f;
        var ai = snack.gameObject.AddComponent<SnackAI>();
        ChildScene.Step(1);
        Assert.Equal(TaskStatus.Failure, ai.Escape());
        Assert.Equal(far.transform.position.Z, snack.agent!.destination.Z, 1);
    }

    [Fact]
    public void WithoutHidingSpotsTheSnackFleesTwoMetresFromTheChild()
    {
        scene.Character<ChildControl>(new Vector3(2, 0, 0));
        var snack = scene.Character<TestSnack>(Vector3.Zero);
        ChildScene.Step(2);
        var ai = snack.gameObject.AddComponent<SnackAI>();
        ChildScene.Step(1);
        // Fleeing without a spot returns Success, unlike a run to a hiding place.
        Assert.Equal(TaskStatus.Success, ai.Escape());
        var d = snack.agent!.destination;
        // Only the ground plane counts. The length checks the 2 m, the sign of X below checks that
        // the snack goes away from the child.
        Assert.Equal(2f, new Vector2(d.X, d.Z).Length(), 1);
        Assert.True(d.X < 0f, $"fled towards the child: {d}");
    }

    SnackControl ToiletSnack(Vector3 at, float scale)
    {
        var s = scene.Character<SnackControl>(at, setup: c => c.transform.localScale = new Vector3(scale, scale, scale));
        s.gameObject.AddComponent<JumpToToilet>();
        return s;
    }

    /// <summary>
    /// The rows fit a reach of 1.5 m times the scale, with the limit included: 3.0 at scale 2 still
    /// jumps, 3.1 doesn't, and at scale 1 the edge lies between 1.45 and 1.6.
    /// </summary>
    [Theory]
    [InlineData(2f, 3.0f, true)]
    [InlineData(2f, 3.1f, false)]
    [InlineData(1f, 1.45f, true)]
    [InlineData(1f, 1.6f, false)]
    public void ASnackJumpsIntoAToiletWithinItsScaledReach(float scale, float distance, bool jumps)
    {
        var toilet = new GameObject("Toilet") { tag = "Toilet" };
        toilet.transform.position = new Vector3(distance, 0, 0);
        var snack = ToiletSnack(Vector3.Zero, scale);
        ChildScene.Step(5);
        Assert.Equal(jumps, snack.IsInvincible);
    }

    [Fact]
    public void AToiletJumpProtectsForFourPointSevenSecondsAndLeavesTheSnackDirtyWithOneMoreLife()
    {
        var toilet = new GameObject("Toilet") { tag = "Toilet" };
        toilet.transform.position = new Vector3(1f, 0, 0);
        var snack = ToiletSnack(Vector3.Zero, 1f);
        ChildScene.Step(5);
        Assert.True(snack.IsInvincible);
        Assert.False(snack.agent!.enabled);
        // The dirt and the extra life are there by about 2.1 s, well before the protection ends.
        ChildScene.Run(2.1f);
        Assert.True(snack.IsDirty);
        Assert.Equal(2, snack.PlayerHealth);
        // Together 4.8 s and up to five frames since the jump, just past the 4.7 s of protection.
        // The agent has to be back on by then as well.
        ChildScene.Run(2.7f);
        Assert.False(snack.IsInvincible);
        Assert.True(snack.agent.enabled);
    }

    [Fact]
    public void AHidingSnackNeverJumpsIntoAToilet()
    {
        Spot(Vector3.Zero);
        var toilet = new GameObject("Toilet") { tag = "Toilet" };
        toilet.transform.position = new Vector3(1f, 0, 0);
        var snack = scene.Character<SnackControl>(Vector3.Zero);
        ChildScene.Run(0.5f);
        Assert.True(snack.IsHiding);
        // Added only once the snack is hidden. The toilet is 1 m away, within the reach at scale
        // 1, so hiding is what must hold the snack back.
        snack.gameObject.AddComponent<JumpToToilet>();
        ChildScene.Run(1f);
        Assert.False(snack.IsInvincible);
        Assert.False(snack.IsDirty);
    }
}
