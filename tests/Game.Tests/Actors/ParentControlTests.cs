/*
 * Drives a parent character through real frames and checks what it sees, chases, catches, throws
 * and waits for. Every test starts from the constructor, which resets the shared scene, keeps the
 * recording manager and lays a floor; the test then places actors, steps the world and reads
 * positions, agent states and the manager's wins and fails. Waits are either frame loops with an
 * upper limit, so a missing event fails an assertion instead of hanging, or two times on either
 * side of the expected moment. The level difficulty is static and decides whether a catch ends the
 * round, so tests that need it set it before they place actors.
 */
using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.Game.Tests.Actors;

/// <summary>
/// The tests work on static state such as the world, the messenger and GameManager.abConfig. xUnit
/// doesn't run classes of one collection in parallel, so they can't disturb each other.
/// </summary>
[Collection("World")]
public class ParentControlTests
{
    readonly RecordingGameManager gm;

    public ParentControlTests()
    {
        // The reset comes first, so the floor is built into the fresh world; the manager it
        // returns is the one the tests inspect.
        gm = SnackParentScene.Reset();
        SnackParentScene.Floor();
    }

    static float Flat(Vector3 a, Vector3 b) => VectorMath.FlatDistance(a, b);

    /// <summary>
    /// The assertions before Step cover what creation alone sets up: the sight cone, the area point
    /// and the detached centre. Those after it cover the first frame: registration with the
    /// manager, the patrol timer and the door animation flag.
    /// </summary>
    [Fact]
    public void CreationAndFirstFrame()
    {
        var parent = SnackParentScene.Parent(new Vector3(2, 0, 0), actionCentre: new Vector3(1, 0, 1));
        parent.isPlayKnackDoorAnim = true;
        var centre = parent.ActionCenterObj!;
        Assert.Same(parent.GetComponentInChildren<ViewCone>(), parent.seeView);
        Assert.Equal(new Vector3(1, 0, 1), parent.actionAreaPoint);
        Assert.Null(centre.parent); // stays put while the parent walks
        SnackParentScene.Step();

        Assert.Same(parent, gm.parentCtrl);
        Assert.Equal(0.5f, parent.checkPatrolTime!.DurationTime);
        Assert.True(parent.anim!.GetBool("KnackDoor"));
        Assert.DoesNotContain(parent, gm.SnackList);
        parent.KnackDoor(false);
        Assert.False(parent.anim.GetBool("KnackDoor"));
    }

    [Fact]
    public void OutsideItsAreaTheParentStopsAndDropsTheTarget()
    {
        // 5.5 m from the centre of a 5 m area; the child 6 m from the centre.
        var parent = SnackParentScene.Parent(new Vector3(5.5f, 0, 0), actionCentre: Vector3.Zero);
        // The child is about 3.67 m from the parent (0.7 m in x, 3.6 m in z), near enough to be
        // seen while both stand outside the area.
        var child = SnackParentScene.Child("Child", new Vector3(4.8f, 0, 3.6f));
        SnackParentScene.Seconds(1.5f);

        Assert.Null(parent.target);
        Assert.Null(parent.targetContrl);
        Assert.True(Flat(parent.transform.position, new Vector3(5.5f, 0, 0)) < 0.05f, $"walked to {parent.transform.position}");
        Assert.Contains(child.transform, parent.seeView!.visibleTargets); // seen, just not chased
        // The speed stays at running because the child is still in view; an empty sight list is
        // what brings it back to walking, as the ChaseTarget test shows.
        Assert.Equal(parent.runSpeed, parent.agent!.speed);
        Assert.Empty(gm.fails);
    }

    [Fact]
    public void OutsideItsAreaTheParentPatrolsBackAndChasesOnceInside()
    {
        GameManager.abConfig.level_difficulty = 1;
        // The single route point is the centre of the area, so patrolling leads the parent back
        // inside.
        var parent = SnackParentScene.Parent(new Vector3(5.5f, 0, 0), actionCentre: Vector3.Zero,
            route: new[] { new Vector3(0, 0, 0) }, viewRadius: 8f);
        var child = SnackParentScene.Child("Child", new Vector3(4.8f, 0, 3.6f));
        SnackParentScene.Seconds(2f);
        // It drops the chase and heads back along its route, even with the child still in sight, and
        // paces at the edge of its area rather than leaving it.
        Assert.True(parent.transform.position.Length() < 5.3f, $"parent at {parent.transform.position}");
        Assert.Contains(child.transform, parent.seeView!.visibleTargets);

        // Even from x = 5 this is more than 16 m away, twice the view radius of 8 m.
        child.transform.position = new Vector3(-9, 0, -9); // out of sight
        // Allows at most 360 frames and stops within 1 m of the centre. The check inside the loop
        // catches a target picked up on any frame of the way, not just at the end.
        for (int f = 0; f < 60 * 6 && parent.transform.position.Length() > 1f; f++)
        {
            SnackParentScene.Step();
            Assert.Null(parent.target);
        }
        Assert.True(parent.transform.position.Length() <= 1f, $"parent at {parent.transform.position}");

        // Now 3 m from the centre, inside the 5 m area, so the chase that was refused before has
        // to begin within 18 frames.
        child.transform.position = new Vector3(0, 0, 3);
        SnackParentScene.Seconds(0.3f);
        Assert.Same(child.transform, parent.target);
    }

    /// <summary>
    /// The difficulty is 0 in both cases, so a catch ends the round. Only the child's name differs,
    /// and it selects the animation trigger passed to the manager.
    /// </summary>
    [Theory]
    [InlineData("Child", 0, "GetSpank")]
    [InlineData("Child6_Girl", 0, "GrilSpank")]
    public void CatchingThePlayersChildLosesTheRound(string name, int difficulty, string trigger)
    {
        GameManager.abConfig.level_difficulty = difficulty;
        var charge = new List<(int, bool, Vector3)>();
        // Subscribed before the first frame so that no message is missed. The later check expects
        // exactly one, sent with charge 0, false and a zero vector.
        Messenger.AddListener<int, bool, Vector3>(ConstDefine.Listener.ChargeState, (i, b, v) => charge.Add((i, b, v)));
        var parent = SnackParentScene.Parent(new Vector3(3, 0, 0), actionCentre: Vector3.Zero);
        var child = SnackParentScene.Child(name, new Vector3(0, 0, 1));
        // Set before the first step, since that frame is when the manager is expected to know its
        // local player.
        child.IsLocalPlayer.Value = true;
        SnackParentScene.Step();
        Assert.Same(child, gm.localPlayer);

        for (int f = 0; f < 60 * 4 && gm.fails.Count == 0; f++) SnackParentScene.Step();
        Assert.Equal(new[] { trigger }, gm.fails);
        Assert.Empty(gm.wins);
        Assert.Same(child, parent.targetContrl);
        Assert.True(child.noCheck);
        Assert.Equal(new[] { (0, false, Vector3.Zero) }, charge);
        Assert.False(parent.agent!.enabled);

        // Side by side for the spanking.
        Assert.True(Rotation.Angle(Quaternion.Identity, parent.transform.rotation) < 0.01f);
        // The parent has no rotation while the child faces right, a quarter turn away from it.
        Assert.True(Vector3.Distance(VectorMath.Right, child.transform.forward) < 1e-3f);
        // Worked out before the next step, from where the parent stands at the catch. As the
        // parent is unrotated, the offset applies directly in world axes: a parent at (1, 0, 1)
        // puts the child at (1.35, 0, 1.58).
        var expected = parent.transform.position + new Vector3(0.35f, 0, 0.58f);
        SnackParentScene.Step();
        Assert.True(Flat(expected, child.transform.position) < 1e-3f, $"child at {child.transform.position}, expected {expected}");
        Assert.True(gm.IsGameOver);
        var standing = parent.transform.position;
        SnackParentScene.Seconds(1f);
        // Exact equality is intended: with the agent off and the round over, not even a small
        // drift is accepted.
        Assert.Equal(standing, parent.transform.position); // the round is over
    }

    [Fact]
    public void CatchingTheChildWinsTheRoundForASnackPlayer()
    {
        var parent = SnackParentScene.Parent(new Vector3(3, 0, 0), actionCentre: Vector3.Zero);
        var child = SnackParentScene.Child("Child", new Vector3(0, 0, 1));
        // The local player is a snack here, so the same catch counts as a win. It stands about
        // 13.6 m from the parent, well away from the chase.
        var me = SnackParentScene.Snack("Me", new Vector3(-8, 0, -8), localPlayer: true);
        for (int f = 0; f < 60 * 4 && gm.wins.Count == 0; f++) SnackParentScene.Step();
        Assert.Equal(new[] { "Win" }, gm.wins);
        Assert.Empty(gm.fails);
        Assert.False(child.agent!.enabled);
    }

    [Fact]
    public void WithADifficultySetTheChildIsReleasedAfterThreeSecondsAndTheParentWaitsFive()
    {
        // A difficulty of 1 turns the catch from a lost round into a temporary hold.
        GameManager.abConfig.level_difficulty = 1;
        var parent = SnackParentScene.Parent(new Vector3(3, 0, 0), actionCentre: Vector3.Zero);
        var child = SnackParentScene.Child("Child", new Vector3(0, 0, 1));
        child.IsLocalPlayer.Value = true;
        // The manager records nothing in this mode, so noCheck turning true is the sign that the
        // child was caught.
        for (int f = 0; f < 60 * 4 && !child.noCheck; f++) SnackParentScene.Step();
        Assert.True(child.noCheck);
        Assert.False(child.agent!.enabled);
        Assert.False(parent.agent!.enabled);
        var standing = parent.transform.position;

        // Times count from the catch: held at 2.9 s, child free at 3.1 s, parent still waiting at
        // 4.8 s and moving again at 5.0 s. The child's release and the parent's are separate
        // timers.
        SnackParentScene.Seconds(2.9f);
        Assert.True(child.noCheck);
        SnackParentScene.Seconds(0.2f);
        Assert.False(child.noCheck); // free to eat again
        Assert.True(child.agent.enabled);
        Assert.False(parent.agent.enabled);
        // Moved away during the parent's remaining wait, so the freed child isn't beside it when
        // its agent comes back on.
        child.transform.position = new Vector3(-3, 0, -3); // runs off

        SnackParentScene.Seconds(1.7f);
        Assert.False(parent.agent.enabled);
        Assert.Equal(standing, parent.transform.position);
        SnackParentScene.Seconds(0.2f);
        Assert.True(parent.agent.enabled);
        Assert.Empty(gm.fails);
        Assert.Empty(gm.wins);
        Assert.False(gm.IsGameOver);
    }

    /// <summary>
    /// Each row gives the distances in list order and the index expected to be chosen. In { 4, 2, 2
    /// } the nearest distance occurs at 1 and 2, and index 1 wins; a comparison that accepted equal
    /// distances would move on to 2.
    /// </summary>
    public static TheoryData<float[], int> Sightings => new()
    {
        { new[] { 1f, 3f }, 0 },
        { new[] { 3f, 1f }, 1 },
        { new[] { 2f, 2f }, 0 }, // a tie keeps the first listed
        { new[] { 4f, 2f, 2f }, 1 },
        { new[] { 2.5f }, 0 },
    };

    [Theory]
    [MemberData(nameof(Sightings))]
    public void TheNearestSeenIsChasedAndTheFirstListedWinsATie(float[] distances, int chosen)
    {
        var parent = SnackParentScene.Parent(Vector3.Zero, actionCentre: Vector3.Zero);
        SnackParentScene.Step();
        // With the cone running, its own scan could change the list that the test fills by hand.
        parent.seeView!.enabled = false; // the list below is all it sees
        var seen = parent.seeView.visibleTargets;
        for (int i = 0; i < distances.Length; i++)
        {
            var t = new GameObject("Seen" + i).transform;
            // Targets take turns right, forward and left, so equal distances still give different
            // places: { 4, 2, 2 } becomes 4 m right, 2 m forward and 2 m left.
            var dir = (i % 3) switch { 0 => VectorMath.Right, 1 => VectorMath.Forward, _ => VectorMath.Left };
            t.position = dir * distances[i];
            seen.Add(t);
        }
        // Called directly, without a frame, so the result depends only on the list and the area.
        parent.ChaseTarget();
        Assert.Same(seen[chosen], parent.target);
        Assert.Equal(parent.runSpeed, parent.agent!.speed);

        // An empty list must clear the old target as well as the running speed.
        seen.Clear();
        parent.ChaseTarget();
        Assert.Null(parent.target);
        Assert.Equal(parent.walkSpeed, parent.agent.speed);
    }

    [Fact]
    public void TheParentRunsAtTheNearerOfTwoChildren()
    {
        GameManager.abConfig.level_difficulty = 1;
        var parent = SnackParentScene.Parent(Vector3.Zero, actionCentre: Vector3.Zero);
        // The farther child is created first, so choosing by creation order would pick the wrong
        // one: 4 m against 2.5 m.
        var far = SnackParentScene.Child("Far", new Vector3(0, 0, 4));
        var near = SnackParentScene.Child("Near", new Vector3(2.5f, 0, 0));
        SnackParentScene.Seconds(0.3f);
        Assert.Same(near.transform, parent.target);
        SnackParentScene.Seconds(0.5f);
        Assert.True(parent.transform.position.X > 0.5f, $"parent at {parent.transform.position}");
        Assert.True(parent.anim!.GetFloat("Speed") > 1.2f); // running shows above walking
    }

    [Fact]
    public void ASnackReachedIsThrownForwardAndNotGrabbedAgainWhileFlying()
    {
        var parent = SnackParentScene.Parent(Vector3.Zero, actionCentre: Vector3.Zero);
        var hand = parent.rightHandRoot!;
        var snack = SnackParentScene.Snack("Snack", new Vector3(0, 0, 1.5f));
        for (int f = 0; f < 60 * 3 && snack.transform.parent != hand; f++) SnackParentScene.Step();
        Assert.Same(hand, snack.transform.parent);
        Assert.Same(snack, parent.targetContrl);
        // The snack sits exactly on the hand. Its agent is off and its body kinematic, so neither
        // navigation nor physics pulls it away while it is held.
        Assert.Equal(Vector3.Zero, snack.transform.localPosition);
        Assert.False(snack.agent!.enabled);
        Assert.True(snack.Rg!.isKinematic);
        Assert.False(parent.agent!.enabled);

        // The release is bracketed: still held after 42 frames (0.7 s), let go after nine more
        // (0.85 s).
        SnackParentScene.Seconds(0.7f);
        Assert.Same(hand, snack.transform.parent); // held for 0.8 s
        SnackParentScene.Seconds(0.15f);
        Assert.Null(snack.transform.parent);
        Assert.True(snack.isThrowing);
        Assert.True(parent.agent.enabled);
        // Taken at the release, because the parent's agent is on again and may turn it before the
        // flight is checked.
        var forward = parent.transform.forward;

        SnackParentScene.Step();
        var v = snack.Rg.velocity;
        Assert.True(Vector3.Dot(new Vector3(v.X, 0, v.Z), forward) > 7f, $"velocity {v}, forward {forward}");

        // Even within reach again, a flying snack is left alone.
        var grabbedAt = snack.transform.position;
        // Asks for a grab by hand while isThrowing is set. An accepted grab would switch the
        // parent's agent off and put the snack back under the hand, which the next two checks rule
        // out.
        parent.ThrowSnack(snack);
        Assert.True(parent.agent.enabled);
        Assert.Null(snack.transform.parent);

        for (int f = 0; f < 60 * 2 && snack.isThrowing; f++)
        {
            SnackParentScene.Step();
            Assert.NotSame(hand, snack.transform.parent);
        }
        // The loop also ends after 120 frames, so this confirms that it stopped because the flight
        // was over.
        Assert.False(snack.isThrowing);
        Assert.True(snack.agent.enabled);
        // Projects the distance travelled onto the direction of the throw, so sideways movement
        // doesn't count towards the 1 m.
        Assert.True(Vector3.Dot(snack.transform.position - grabbedAt, forward) > 1f, $"landed at {snack.transform.position}");
        Assert.True(snack.gameObject.activeSelf); // thrown, not harmed
        Assert.Equal(1, snack.PlayerHealth);
    }

    [Fact]
    public void AStunnedParentDoesNothingForFourSecondsWithItsSightOff()
    {
        GameManager.abConfig.level_difficulty = 1;
        var parent = SnackParentScene.Parent(Vector3.Zero, actionCentre: Vector3.Zero,
            route: new[] { new Vector3(-3, 0, 0), new Vector3(3, 0, 0) });
        SnackParentScene.Seconds(0.5f);
        parent.BeHit();
        // Placed near the parent only after the hit, as bait that an awake parent would go for.
        var child = SnackParentScene.Child("Child", new Vector3(0, 0, 1.2f));
        var standing = parent.transform.position;
        var cone = parent.seeView!.gameObject;

        // Checks about 234 frames one by one, so even a brief return of sight, agent or target
        // during the stun fails. The 0.2 s that follow carry the time to about 4.1 s, just past
        // the end of the stun.
        for (int f = 0; f < 60 * 3.9f; f++)
        {
            SnackParentScene.Step();
            Assert.False(cone.activeSelf);
            Assert.True(parent.vertigoEffect!.activeSelf);
            Assert.False(parent.agent!.enabled);
            Assert.Null(parent.target);
        }
        Assert.Equal(standing, parent.transform.position);
        Assert.False(child.noCheck);

        SnackParentScene.Seconds(0.2f);
        Assert.True(cone.activeSelf);
        Assert.False(parent.vertigoEffect!.activeSelf);
        Assert.True(parent.agent!.enabled);
        // One second is enough to reach the child, and shorter than the three seconds a caught
        // child is held, so noCheck is still true when it is read.
        SnackParentScene.Seconds(1f);
        Assert.True(child.noCheck); // awake again and straight after the child
    }

    [Fact]
    public void WhenTheRoundIsOverTheParentOnlyAnimates()
    {
        var parent = SnackParentScene.Parent(Vector3.Zero, actionCentre: Vector3.Zero);
        var child = SnackParentScene.Child("Child", new Vector3(0, 0, 2));
        // Set before the first frame, so the parent never gets a live frame in which to notice the
        // child 2 m away. The checks then expect no target, no movement at all and no catch.
        gm.IsGameOver = true;
        SnackParentScene.Seconds(1f);
        Assert.Null(parent.target);
        Assert.Equal(Vector3.Zero, parent.transform.position);
        Assert.False(child.noCheck);
    }
}
