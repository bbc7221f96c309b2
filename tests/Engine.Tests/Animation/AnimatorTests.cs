/*
 * Checks the animator: state changes by condition, trigger and exit time, the posing and blending
 * of bones, clip events and logged warnings. Most tests take a fresh controller and a small bone
 * model from the two helpers, set parameters or call Play, advance the shared World by a chosen
 * time, then read the state name, normalized time or bone transforms. Parameters take effect at
 * the next World.Step, while Play followed by a step of zero shows a pose at an exact point of a
 * clip. The world is static state, so it is reset before each test and the class belongs to the
 * collection that runs without parallel tests.
 */
using System.Numerics;

namespace Snackhouse.Engine.Tests.Animation;

[Collection("World")]
public class AnimatorTests
{
    /// <summary>
    /// One step is 0.1 of Idle's 1 s cycle and 0.2 of Eat's 0.5 s, which the normalized times below
    /// rely on.
    /// </summary>
    const float Dt = 0.1f;

    /// <summary>
    /// xUnit creates a new instance for each test, so objects left by an earlier test are gone
    /// before the next one starts.
    /// </summary>
    public AnimatorTests() { World.Reset(); Log.WriteToConsole = false; }

    /// <summary>
    /// The clips are shared by the controllers of all tests, so a test that needs something
    /// different should change its own controller and not these.
    /// </summary>
    static readonly PoseClip Idle = new PoseClip("Idle", 1f, true).Channel("Bip001 Head", PoseProperty.RotationX, PoseWave.Sine, 5f);
    static readonly PoseClip Walk = new PoseClip("Walk", 0.8f, true).Channel("Bip001 L Thigh", PoseProperty.RotationX, PoseWave.Sine, 30f);
    /// <summary>
    /// A one-shot: the hand's lift peaks at 0.2 halfway through, and the event sits at normalized
    /// time 1, the very end of the clip.
    /// </summary>
    static readonly PoseClip Eat = new PoseClip("Eat", 0.5f, false)
        .Channel("Bip001 R Hand", PoseProperty.PositionY, PoseWave.Bump, 0.2f)
        .Event(1f, "EatEnd");

    /// <summary>
    /// Built anew on each call, so a test may alter its transitions. Idle is added first and is the
    /// state an animator starts in; the Idle to Walk transition must stay first too, since the
    /// blending test reaches it as transitions[0].
    /// </summary>
    static AnimatorController Controller()
    {
        var c = new AnimatorController("child")
            .AddParameter("Speed", AnimatorControllerParameterType.Float)
            .AddParameter("IsCharge", AnimatorControllerParameterType.Bool)
            .AddParameter("ToEat", AnimatorControllerParameterType.Trigger)
            .AddParameter("Dead", AnimatorControllerParameterType.Trigger);
        c.AddState("Idle", Idle);
        c.AddState("Walk", Walk);
        c.AddState("Eat", Eat);
        // Has no clip and no transition of its own leading out; it can be left through Any State.
        c.AddState("Dead");
        c.AddTransition("Idle", "Walk", 0f).When("Speed", AnimatorConditionMode.Greater, 0.1f);
        c.AddTransition("Walk", "Idle", 0f).When("Speed", AnimatorConditionMode.Less, 0.1f);
        c.AddAnyStateTransition("Eat", 0f).When("ToEat");
        // Has no condition, so Eat returns to Idle by time alone, even when Speed calls for Walk.
        c.AddTransition("Eat", "Idle", 0f).ExitTime(1f);
        c.AddAnyStateTransition("Dead", 0f).When("Dead");
        return c;
    }

    /// <summary>
    /// The bones rest at height 1 and not at the origin, so a clip's offset added to the rest pose
    /// can be told from one that replaces it.
    /// </summary>
    static Animator Model(AnimatorController c)
    {
        var root = new GameObject("Model");
        foreach (var bone in new[] { "Bip001 Head", "Bip001 L Thigh", "Bip001 R Hand" })
        {
            var b = new GameObject(bone);
            b.transform.SetParent(root.transform, false);
            b.transform.localPosition = new Vector3(0, 1, 0);
        }
        var a = root.AddComponent<Animator>();
        a.controller = c;
        return a;
    }

    [Fact]
    public void TransitionsFollowConditionsTriggersAndExitTime()
    {
        var a = Model(Controller());
        // The start state is entered as soon as the controller is assigned, before any step.
        Assert.Equal("Idle", a.CurrentStateName(0));
        World.Step(Dt);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        a.SetFloat("Speed", 0.5f);
        World.Step(Dt);
        Assert.Equal("Walk", a.CurrentStateName(0));
        a.SetTrigger("ToEat");
        World.Step(Dt);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Eat") && info.IsName("Base Layer.Eat"));
        Assert.Equal(Animator.StringToHash("Eat"), info.shortNameHash);
        Assert.False(a.IsTriggerSet("ToEat")); // consumed by the transition
        // The one-shot clip is 0.5 s: the exit-time transition fires as its normalized time reaches 1.
        for (int i = 0; i < 4; i++) { World.Step(Dt); Assert.Equal("Eat", a.CurrentStateName()); }
        // The step that took the transition left Eat at time 0, and the four in the loop brought
        // it to 0.8 at 0.2 each; this one reaches 1.
        World.Step(Dt);
        Assert.Equal("Idle", a.CurrentStateName()); // at exit time; one transition per frame
        World.Step(Dt);
        Assert.Equal("Walk", a.CurrentStateName()); // Speed is still 0.5
    }

    [Fact]
    public void TriggerIsConsumedOnceAndWaitsUntilATransitionUsesIt()
    {
        var a = Model(Controller());
        World.Step(Dt);
        a.SetTrigger("ToEat");
        World.Step(Dt);
        Assert.Equal("Eat", a.CurrentStateName());
        World.Step(Dt);
        Assert.Equal(0.2f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3); // not restarted: the trigger was used up

        // A trigger no transition can use right now stays set: from Dead nothing tests ToEat... but Any State does.
        a.SetTrigger("Dead");
        World.Step(Dt);
        Assert.Equal("Dead", a.CurrentStateName());
        // Any State also covers Dead itself, but the transition does not re-enter the state it is
        // already in, so this trigger finds no use.
        a.SetTrigger("Dead");
        World.Step(Dt);
        Assert.Equal("Dead", a.CurrentStateName());
        Assert.True(a.IsTriggerSet("Dead")); // no self transition: still waiting
        a.ResetTrigger("Dead");
        Assert.False(a.IsTriggerSet("Dead"));
    }

    [Fact]
    public void UnknownParametersWarnOnceAndDoNothing()
    {
        var a = Model(Controller());
        var lines = new List<string>();
        Log.AddSink((_, m) => lines.Add(m));
        a.SetFloat("Nope", 1f);
        a.SetFloat("Nope", 2f);
        a.SetTrigger("Nope2");
        a.SetBool("Speed", true); // wrong type
        Assert.Equal(0f, a.GetFloat("Nope"));
        Assert.Equal(0f, a.GetFloat("Speed"));
        // One line each for Nope, Nope2 and the wrongly typed Speed: the second SetFloat and the
        // GetFloat on Nope add none.
        Assert.Equal(3, lines.Count);
        // An unknown state is reported in one more line and leaves the current state running.
        a.Play("NoSuchState");
        Assert.Equal("Idle", a.CurrentStateName());
        Assert.Equal(4, lines.Count);
    }

    [Theory]
    [InlineData("Spine/Bip001 Head")] // depth first: the one under the earlier child, not the later direct child
    [InlineData("")]                  // the model itself carries the bone's name
    public void ABoneIsTheModelOrTheFirstOfItsNameDepthFirst(string driven)
    {
        // In the second case the root bears the bone's name as well, so three objects match and
        // the root has to win.
        var root = new GameObject(driven == "" ? "Bip001 Head" : "Model");
        GameObject Child(Transform parent, string name)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            return go;
        }
        var spine = Child(root.transform, "Spine");
        Child(spine.transform, "Bip001 Head");
        Child(root.transform, "Bip001 Head");
        var a = root.AddComponent<Animator>();
        a.controller = Controller();
        World.Step(0.25f); // Idle: a quarter of the head's sine, 5°
        var heads = new[] { root.transform, root.transform.Find("Spine/Bip001 Head")!, root.transform.GetChild(1) };
        // The driven head is turned by 5° and the others stay at rest, so 1° separates them
        // clearly; Assert.Single below then proves that just one was driven.
        var moved = heads.Where(t => Rotation.Angle(Quaternion.Identity, t.localRotation) > 1f).ToArray();
        var expected = driven == "" ? root.transform : root.transform.Find(driven);
        Assert.Same(expected, Assert.Single(moved));
    }

    [Fact]
    public void PosesBonesFromRestAndBlendsOverTheTransition()
    {
        var c = Controller();
        // Set before the model is made; the other transitions keep a duration of 0 and switch at
        // once.
        c.transitions[0].duration = 0.4f; // Idle -> Walk blends
        var a = Model(c);
        var thigh = a.transform.Find("Bip001 L Thigh")!;
        var hand = a.transform.Find("Bip001 R Hand")!;
        World.Step(0.2f); // Idle: only the head moves
        Assert.Equal(Quaternion.Identity, thigh.localRotation);
        a.SetFloat("Speed", 1f);
        World.Step(0.1f); // blend begins (thigh at weight 0 this frame)
        World.Step(0.1f);
        Assert.True(a.IsInTransition(0));
        // Until the blend is over the current state is still the one being left, and the one being
        // entered is read as the next state.
        Assert.Equal("Idle", a.CurrentStateName());
        Assert.Equal("Walk", a.GetNextAnimatorStateInfo(0).name);
        // Taken 0.1 s into the 0.4 s blend, so Walk has part of its weight and the thigh must lie
        // between rest and the full 30°.
        float partial = Rotation.Angle(Quaternion.Identity, thigh.localRotation);
        World.Step(0.3f);
        Assert.False(a.IsInTransition(0));
        Assert.Equal("Walk", a.CurrentStateName());
        // Walk at normalized 0.4/0.8 = 0.5: sin(π)≈0; step to 0.2/0.8 = quarter cycle for the full 30°.
        a.Play("Walk", 0, 0.25f);
        // A step of zero applies the pose without moving time on from the point given to Play.
        World.Step(0f);
        Assert.Equal(30f, Rotation.Angle(Quaternion.Identity, thigh.localRotation), 1);
        Assert.True(partial > 0.1f && partial < 30f);
        Assert.Equal(new Vector3(0, 1, 0), hand.localPosition); // rest kept for bones no clip drives now
        a.Play("Eat", 0, 0.5f);
        World.Step(0f);
        // Halfway through Eat the bump is at its peak: rest height 1 plus 0.2.
        Assert.Equal(1.2f, hand.localPosition.Y, 3);
    }

    [Fact]
    public void ClipEventsFireOnceAtTheirTime()
    {
        var a = Model(Controller());
        var events = new List<string>();
        a.animationEvent += (_, e) => events.Add(e);
        a.Play("Eat");
        // Play starts the clip at 0 and the first step already advances it, so four steps reach
        // 0.8, short of the event at 1.
        for (int i = 0; i < 4; i++) World.Step(Dt);
        Assert.Empty(events);
        World.Step(Dt); // reaches 1.0
        Assert.Equal(new[] { "EatEnd" }, events);
        // Eat has ended by now, and a further step must not raise its event again.
        World.Step(Dt);
        Assert.Single(events);
    }

    [Fact]
    public void BlendStateMixesClipsBySpeed()
    {
        var c = new AnimatorController("loco").AddParameter("Speed", AnimatorControllerParameterType.Float);
        // Idle has full weight at Speed 0 and Walk at Speed 1; values between mix the two.
        c.AddState("Move").Blend("Speed", 0f, Idle).Blend("Speed", 1f, Walk);
        var a = Model(c);
        var thigh = a.transform.Find("Bip001 L Thigh")!;
        a.SetFloat("Speed", 0f);
        World.Step(0.2f);
        Assert.Equal(Quaternion.Identity, thigh.localRotation);
        a.SetFloat("Speed", 0.5f);
        a.Play("Move", 0, 0.25f);
        World.Step(0f);
        // A quarter into the cycle Walk alone gives 30°, and Idle does not drive the thigh, so
        // equal weights give half of it, 15°.
        Assert.Equal(15f, Rotation.Angle(Quaternion.Identity, thigh.localRotation), 1);
    }

    [Fact]
    public void SpeedScalesTimeAndDisabledAnimatorsStartOverWhenEnabled()
    {
        var a = Model(Controller());
        a.speed = 2f;
        World.Step(Dt);
        // 0.1 s at double speed is 0.2 s of Idle's 1 s clip.
        Assert.Equal(0.2f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        a.SetFloat("Speed", 1f);
        World.Step(Dt);
        Assert.Equal("Walk", a.CurrentStateName());
        a.enabled = false;
        World.Step(Dt);
        a.enabled = true;
        // Enabling alone, with no step after it, puts the animator back in its start state and its
        // parameters back to their defaults, so Speed has to be set again before it can walk.
        Assert.Equal("Idle", a.CurrentStateName());
        Assert.Equal(0f, a.GetFloat("Speed"));
    }
}
