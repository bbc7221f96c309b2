/*
 * Covers what children and snacks have in common: steering by joystick, the local player flag, the
 * animator's speed, the hiding message, random placement, arrival and eating a pick-up. Characters
 * come from ChildScene and join the game manager's SnackList on their first frame, so most tests
 * step once before they act. Many checks are made straight after a call, with no frame between, to
 * show that the call itself has the effect. JoystickHook, Messenger and the physics world are
 * static and outlive a single character.
 */
using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.Game.Tests.Actors;

[Collection("World")]
public sealed class BaseControlTests : IDisposable
{
    readonly ChildScene scene = new();

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData(0f, 1f, 1f, 0f, -3.5f)]      // straight up: towards world -z
    [InlineData(0f, -1f, 1f, 0f, 3.5f)]
    [InlineData(1f, 0f, 1.5f, -5.25f, 0f)]   // a speed buff of 1.5
    [InlineData(0.3f, 0f, 1f, -3.5f, 0f)]    // a half-pushed stick still gives full speed
    public void JoystickSteersOppositeTheStickAtBaseSpeedTimesBuff(float jx, float jy, float buff, float vx, float vz)
    {
        var child = scene.Character<ChildControl>(Vector3.Zero);
        // The buff multiplies the base speed of 3.5, so 1.5 gives 5.25.
        child.gameObject.AddComponent<MovementComponent>().MovementSpeed = buff;
        ChildScene.Step();
        child.JoystickValueChange(new Vector2(jx, jy));
        Assert.Equal(3.5f * buff, child.agent!.speed, 4);
        Assert.Equal(vx, child.agent.velocity.X, 3);
        Assert.Equal(vz, child.agent.velocity.Z, 3);

        var start = child.transform.position;
        // The stick is sent again on each of the 30 frames, as a held stick would be. Thirty
        // frames are half a second, so a speed of 3.5 should cover about 1.75 m.
        for (int i = 0; i < 30; i++) { child.JoystickValueChange(new Vector2(jx, jy)); ChildScene.Step(); }
        var moved = child.transform.position - start;
        float expectedRun = new Vector2(vx, vz).Length() * 0.5f;
        Assert.InRange(new Vector2(moved.X, moved.Z).Length(), expectedRun - 0.1f, expectedRun + 0.05f);
        var want = Vector3.Normalize(new Vector3(vx, 0f, vz));
        // A dot product above 0.99 allows about 8 degrees between the facing and the direction of
        // travel.
        Assert.True(Vector3.Dot(ChildScene.Facing(child.transform), want) > 0.99f, $"faces {child.transform.forward}");
    }

    [Fact]
    public void ReleasedJoystickStopsAtOnceAndKeepsTheFacing()
    {
        var child = scene.Character<ChildControl>(Vector3.Zero);
        ChildScene.Step();
        // Stick left means a run towards world +x. Half a second also leaves time for the turn to
        // finish before the facing is noted.
        for (int i = 0; i < 30; i++) { child.JoystickValueChange(new Vector2(-1f, 0f)); ChildScene.Step(); }
        var facing = ChildScene.Facing(child.transform);
        Assert.True(facing.X > 0.99f);

        // Centring the stick has to clear the velocity within the call; the ten frames after it
        // only confirm that nothing drifts or turns.
        child.JoystickValueChange(Vector2.Zero);
        Assert.Equal(Vector3.Zero, child.agent!.velocity);
        var at = child.transform.position;
        ChildScene.Step(10);
        Assert.True(Vector3.Distance(at, child.transform.position) < 1e-4f);
        Assert.True(Vector3.Dot(facing, ChildScene.Facing(child.transform)) > 0.9999f);
    }

    [Fact]
    public void LocalPlayerFlagHooksTheJoystickAndTheControllerAndClearingUnhooks()
    {
        var child = scene.Character<ChildControl>(Vector3.Zero);
        var other = scene.Character<ChildControl>(new Vector3(3f, 0f, 0f));
        ChildScene.Step();

        // Setting the flag is enough: the manager's local player and the joystick listener are
        // both in place before another frame runs.
        child.IsLocalPlayer.Value = true;
        Assert.Same(child, scene.gm.localPlayer);
        Assert.Equal(1, JoystickHook.ListenerCount);
        var stick = new GameObject("stick", rect: true).AddComponent<Joystick>();
        JoystickHook.Connect(stick);
        stick.onValueChanged.Invoke(new Vector2(0f, 1f));
        Assert.Equal(-3.5f, child.agent!.velocity.Z, 3);
        // The second child is in the same scene without the flag, and must not react to the stick.
        Assert.Equal(Vector3.Zero, other.agent!.velocity);

        child.IsLocalPlayer.Value = false;
        Assert.Null(scene.gm.localPlayer);
        Assert.Equal(0, JoystickHook.ListenerCount);
        // The child still has the velocity from the earlier push. It is cleared by hand so that
        // any movement after the next event could only come from a listener left behind.
        child.JoystickValueChange(Vector2.Zero);
        stick.onValueChanged.Invoke(new Vector2(1f, 0f));
        Assert.Equal(Vector3.Zero, child.agent.velocity);

        // A destroyed local player must not stay on the joystick, which outlives the level.
        other.IsLocalPlayer.Value = true;
        EngineObject.Destroy(other.gameObject);
        // The check waits for a frame after Destroy, then expects the listener to be gone.
        ChildScene.Step();
        Assert.Equal(0, JoystickHook.ListenerCount);
        // With no listener left, raising the event must pass without an exception.
        JoystickHook.Raise(new Vector2(1f, 0f));
    }

    /// <summary>
    /// A speed of 0.4 comes through as 0.4, while 0.6 already reads 1, so the parameter isn't a
    /// plain copy of the speed cut off at 1.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(0.6f, 1f)]
    [InlineData(2f, 1f)]
    public void SpeedParameterChasesTheAgentSpeedCappedAtOne(float speed, float expected)
    {
        var child = scene.Character<ChildControl>(Vector3.Zero);
        ChildScene.Step();
        // The parameter needs time to reach its goal, so the velocity is set anew on each of 90
        // frames, 1.5 seconds in all.
        for (int i = 0; i < 90; i++) { child.agent!.velocity = new Vector3(speed, 0f, 0f); ChildScene.Step(); }
        Assert.Equal(expected, child.anim!.GetFloat("Speed"), 2);
    }

    [Fact]
    public void SnakeHideFiresOncePerEntryIntoHiding()
    {
        var snack = scene.Snack(new Vector3(2f, 0f, 2f));
        int fired = 0;
        BaseControl? who = null;
        Messenger.AddListener<BaseControl>("SnakeHide", s => { fired++; who = s; });
        ChildScene.Step();
        // Hiding begins at 0.3 or below. The step from 1 to 0.3 fires once, 0.2 and 0.1 are still
        // the same stay, 0.31 ends it, and 0.25 starts a second one. Staying at 0.25 adds nothing.
        var states = new[] { 1f, 0.3f, 0.2f, 0.1f, 0.31f, 0.5f, 0.25f, 0.25f };
        var expected = new[] { 0, 1, 1, 1, 1, 1, 2, 2 };
        for (int i = 0; i < states.Length; i++)
        {
            snack.NowState = states[i];
            ChildScene.Step();
            Assert.Equal(expected[i], fired);
        }
        Assert.Same(snack, who);
    }

    [Fact]
    public void ChildrenNeverRaiseSnakeHide()
    {
        var child = scene.Character<ChildControl>(Vector3.Zero);
        int fired = 0;
        Messenger.AddListener<BaseControl>("SnakeHide", _ => fired++);
        // A state of 0 would count as fully hidden for a snack, so only the kind of character can
        // keep the message away.
        child.NowState = 0f;
        ChildScene.Step(3);
        Assert.Equal(0, fired);
    }

    [Fact]
    public void RandomPosBoxedInByWallsLogsAndStays()
    {
        var child = scene.Character<ChildControl>(new Vector3(1f, 0f, 1f));
        ChildScene.Step();
        var wall = new GameObject("walls") { layer = Layers.Wall };
        wall.transform.position = new Vector3(1f, 0.7f, 1f);
        // The box reaches 4 m from the child on both ground axes, from -3 to 5, which is more than
        // the 3 m a random place may lie away. Every try therefore ends inside it.
        wall.AddComponent<BoxCollider>().size = new Vector3(8f, 1.4f, 8f);
        // The wall was moved after it was made, so physics must learn its position before the
        // search asks about it.
        Physics.SyncTransforms();
        var at = child.transform.position;

        child.RandomPos();

        Assert.Equal(at, child.transform.position);
        Assert.Contains("随机不到位置", scene.warnings);
    }

    [Fact]
    public void RandomPosFindsAFreeSpotWithinThreeMetres()
    {
        var child = scene.Character<ChildControl>(new Vector3(1f, 0f, 1f));
        ChildScene.Step();
        var at = child.transform.position;
        // A fixed seed makes the search pick the same places on each run.
        Snackhouse.Engine.Random.InitState(7);
        child.RandomPos();
        var p = child.transform.position;
        Assert.NotEqual(at, p);
        Assert.Equal(at.Y, p.Y, 4);
        Assert.True(VectorMath.FlatDistance(at, p) <= 3f);
        Assert.DoesNotContain("随机不到位置", scene.warnings);
    }

    [Fact]
    public void IsStopIsFalseWhilePendingThenTrueOnArrivalAndWhenTheAgentIsOff()
    {
        var child = scene.Character<ChildControl>(new Vector3(-3f, 0f, 0f));
        ChildScene.Step();
        Assert.True(child.IsStop);
        child.Move(new Vector3(3f, 0f, 0f));
        Assert.True(child.agent!.pathPending);
        // While the path is being worked out the remaining distance reads 0, the same as on
        // arrival. IsStop must look at the pending flag too, or it would report an arrival at the
        // start.
        Assert.Equal(0f, child.agent.remainingDistance);
        Assert.False(child.IsStop);
        ChildScene.Step();
        Assert.False(child.IsStop);
        // Three seconds at 3.5 would cover 10.5 m, ample for the 6 m path.
        ChildScene.Run(3f);
        Assert.True(child.IsStop);
        Assert.True(VectorMath.FlatDistance(child.transform.position, new Vector3(3f, 0f, 0f)) <= 0.25f);

        child.Move(new Vector3(-3f, 0f, 0f));
        // The agent is switched off with a fresh order open, so IsStop is true because of the
        // agent's state and not because of an arrival.
        child.agent.enabled = false;
        Assert.True(child.IsStop);
        child.Move(new Vector3(0f, 0f, 5f)); // ignored while the agent is off
        child.SetStop();
        // SetStop is ignored as well while the agent is off, so its flag keeps the old value.
        Assert.False(child.agent.isStopped);
    }

    [Fact]
    public void EatSmallSnakeHoldsThePickUpForEatTimeThenDestroysItAndFattens()
    {
        var child = scene.Character<ChildControl>(Vector3.Zero);
        ChildScene.Step();
        var pick = new GameObject("pickup");
        pick.transform.position = new Vector3(5f, 0f, 5f);

        child.EatSmallSnake(pick);

        Assert.Same(child.rightHandRoot, pick.transform.parent);
        Assert.Equal(Vector3.Zero, pick.transform.localPosition);
        Assert.False(child.agent!.enabled);
        // The weight goes up by 5 at the moment of the pick-up and doesn't wait for the meal to
        // end.
        Assert.Equal(5f, child.FatValue);
        // The hold lies between 0.45 s and 0.55 s: at the first check the thing is still in the
        // hand, at the second it is destroyed and the agent is back on.
        ChildScene.Run(0.45f);
        Assert.True(EngineObject.IsAlive(pick));
        Assert.False(child.agent.enabled);
        ChildScene.Run(0.1f);
        Assert.False(EngineObject.IsAlive(pick));
        Assert.True(child.agent.enabled);
    }

    [Fact]
    public void CreationFindsTheModelTheAnimatorAndTheEmojiAnchorsAndFirstFrameJoinsTheList()
    {
        var child = scene.Character<ChildControl>(Vector3.Zero);
        var snack = scene.Snack(new Vector3(4f, 0f, 0f));
        Assert.Equal("Model", child.Model!.name);
        Assert.NotNull(child.anim);
        // With a turning speed of 0 the agent doesn't rotate the character; the facing has to come
        // from the control's own code.
        Assert.Equal(0f, child.agent!.angularSpeed);
        Assert.Equal(new[] { new Vector3(-0.5f, 1.3f, 0f), new Vector3(0.5f, 1.3f, 0f) }, child.emojiPoss);
        Assert.Null(snack.emojiPoss);
        Assert.Empty(scene.gm.SnackList);
        ChildScene.Step();
        // The list is empty until the first frame and then follows the order of creation, which
        // decides who is looked at first.
        Assert.Equal(new BaseControl[] { child, snack }, scene.gm.SnackList);
        Assert.False(child.IsSnack);
        Assert.True(snack.IsSnack);
    }
}
