/*
 * Tests the camera rig: how it follows the player, snaps, zooms, closes up after a failure, shakes
 * and takes its settings. The constructor resets the world and registers a player with the game
 * manager, because the rig follows only while there is a target, a local player and a running
 * game. Rig builds a camera object with its follow component, and the tests then step the world
 * and compare positions with the player's position plus an offset. Rigs are looked up by index
 * through a static registry, so World.Reset has to run before each test.
 */
using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game.Tests.Props;
using static Snackhouse.Game.Tests.Props.PropScene;

namespace Snackhouse.Game.Tests.Presentation;

[Collection("World")]
public class CameraRigTests
{
    readonly RecordingGameManager gm;
    readonly BaseControl player;

    /// <summary>
    /// The player starts as a non-snack, so the rig's goal is the player's position plus (0, 5.5,
    /// 3.4), the offset most tests expect.
    /// </summary>
    public CameraRigTests()
    {
        World.Reset();
        gm = Manager();
        player = Character<BaseControl>("player", new Vector3(2, 0, -1), isSnack: false, Layers.Character);
        gm.localPlayer = player;
    }

    /// <summary>
    /// The object stays inactive until target and index are set, so the components wake with their
    /// values in place. The before hook runs after the camera is added but ahead of the rig, which
    /// lets a test put a CameraSetting there for the rig to find.
    /// </summary>
    static FllowObject Rig(Transform? target, Vector3 start, int index = 0, Action<GameObject>? before = null)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.SetActive(false);
        go.transform.position = start;
        go.AddComponent<Camera>();
        before?.Invoke(go);
        var rig = go.AddComponent<FllowObject>();
        rig.target = target;
        rig.InstanceIndex = index;
        go.SetActive(true);
        return rig;
    }

    static float Dist(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    /// <summary>
    /// A quarter of the gap per 1/60 s: from 4 units away the distance falls to 3, then to 2.25.
    /// That matches a share of 15 times the frame time, which reaches the whole gap at 1/15 s.
    /// </summary>
    [Fact]
    public void EachStepCoversAQuarterAtSixtyFramesAndALongFrameLandsAtOnce()
    {
        var goal = player.transform.position + new Vector3(0, 5.5f, 3.4f);
        var rig = Rig(player.transform, goal + new Vector3(4, 0, 0));
        Step();
        Assert.InRange(Dist(rig.transform.position, goal), 2.99f, 3.01f);
        Step();
        Assert.InRange(Dist(rig.transform.position, goal), 2.24f, 2.26f);

        rig.transform.position = goal + new Vector3(0, 0, -7);
        World.Step(1f / 15f);
        Assert.True(Dist(rig.transform.position, goal) < 1e-4f);
        rig.transform.position = goal + new Vector3(0, 0, -7);
        // Unclamped, half a second would give 7.5 times the gap and throw the camera far past the
        // goal.
        World.Step(0.5f);   // longer still: clamped, no overshoot
        Assert.True(Dist(rig.transform.position, goal) < 1e-4f);
    }

    [Fact]
    public void TheOffsetFollowsThePlayersRole()
    {
        var rig = Rig(player.transform, Vector3.Zero);
        // A step of 0.1 s is longer than 1/15 s, so the camera lands on its goal in one step and
        // can be compared exactly.
        World.Step(0.1f);
        Assert.True(Dist(rig.transform.position, player.transform.position + new Vector3(0, 5.5f, 3.4f)) < 1e-4f);
        player.IsSnack = true;   // the player became a snack
        World.Step(0.1f);
        Assert.True(Dist(rig.transform.position, player.transform.position + new Vector3(0, 6.5f, 3.6f)) < 1e-4f);
    }

    /// <summary>
    /// Each block leaves one condition unmet and restores the one before, so a single cause holds
    /// the camera still. The goal is well away from the origin, so any follow would show.
    /// </summary>
    [Fact]
    public void NoFollowWithoutTargetOrPlayerOrAfterTheGameEnds()
    {
        var rig = Rig(null, Vector3.Zero);
        World.Step(0.1f);
        Assert.Equal(Vector3.Zero, rig.transform.position);

        rig.target = player.transform;
        gm.localPlayer = null;
        World.Step(0.1f);
        Assert.Equal(Vector3.Zero, rig.transform.position);

        gm.localPlayer = player;
        gm.IsGameOver = true;
        World.Step(0.1f);
        Assert.Equal(Vector3.Zero, rig.transform.position);

        gm.IsGameOver = false;
        rig.UseFllow = false;
        World.Step(0.1f);
        Assert.Equal(Vector3.Zero, rig.transform.position);
    }

    [Fact]
    public void FllowNowSnapsPositionAndTurnsToCameraRot()
    {
        var rig = Rig(player.transform, new Vector3(9, 9, 9));
        // No world step follows: the snap has to happen inside the call.
        rig.FllowNow();
        Assert.Equal(player.transform.position + new Vector3(0, 5.5f, 3.4f), rig.transform.position);
        var f = rig.transform.forward;
        var expected = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(55, -180, 0));
        Assert.True(Dist(f, expected) < 1e-4f);
        Assert.True(f.Z < 0 && f.Y < 0, "looks down and back toward -z");
    }

    /// <summary>
    /// The zoom in must start from the angle the interrupted zoom out had reached, and must end
    /// that zoom for good, or the two would both write the field of view.
    /// </summary>
    [Fact]
    public void MoveToTargetInterruptsStartViewFromTheCurrentFieldOfView()
    {
        var rig = Rig(player.transform, Vector3.Zero);
        var cam = rig.GetComponent<Camera>()!;
        Assert.Same(cam, FllowObject.cam);
        FllowObject.StartView();
        Seconds(0.5f);
        float mid = cam.fieldOfView;
        Assert.InRange(mid, 70f, 89f);

        FllowObject.MoveToTarget();
        Step();
        // Less than half a degree in the first frame shows both that there is no jump and that the
        // zoom eases in.
        Assert.True(cam.fieldOfView < mid && cam.fieldOfView > mid - 0.5f, $"slow start from {mid}: {cam.fieldOfView}");
        Seconds(0.6f);
        Assert.Equal(60f, cam.fieldOfView);
        Seconds(1f);
        Assert.Equal(60f, cam.fieldOfView);   // the zoom out does not come back
    }

    [Fact]
    public void StartViewReachesNinetyInOneSecondAndHasCamAnimTurnsZoomsOff()
    {
        var rig = Rig(player.transform, Vector3.Zero);
        var cam = rig.GetComponent<Camera>()!;
        FllowObject.StartView();
        Seconds(1f);
        Assert.Equal(90f, cam.fieldOfView);

        // With the flag off MoveToTarget leaves the field of view alone, so it stays at the 90
        // that StartView reached.
        rig.hasCamAnim = false;
        FllowObject.MoveToTarget();
        Seconds(1f);
        Assert.Equal(90f, cam.fieldOfView);
    }

    /// <summary>
    /// A later rig with a taken index is ignored and is not promoted when the first is destroyed,
    /// so Get(0) then gives null, as it does for an index never used.
    /// </summary>
    [Fact]
    public void OnlyTheFirstRigOfAnIndexIsRegistered()
    {
        var first = Rig(player.transform, Vector3.Zero);
        var second = Rig(player.transform, Vector3.Zero);
        var other = Rig(player.transform, Vector3.Zero, index: 1);
        Assert.Same(first, FllowObject.Get(0));
        Assert.Same(other, FllowObject.Get(1));
        EngineObject.Destroy(first.gameObject);
        Step();
        Assert.Null(FllowObject.Get(0));
        Assert.Null(FllowObject.Get(7));
        _ = second;
    }

    [Fact]
    public void FailEndCamPointClosesUpInFrontAndStaysThere()
    {
        var rig = Rig(player.transform, Vector3.Zero);
        Seconds(0.5f);
        rig.FailEndCamPoint();
        // Game over stops the normal follow, so the close-up must finish by its own motion, ending
        // at the player's position plus (0, 3, 2.2).
        gm.IsGameOver = true;
        Seconds(2f);
        Assert.True(Dist(rig.transform.position, player.transform.position + new Vector3(0, 3, 2.2f)) < 1e-4f);
        var expected = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(45, 180, 0));
        Assert.True(Dist(rig.transform.forward, expected) < 1e-4f);
    }

    [Fact]
    public void CameraSettingOnTheRigGivesItsOffsetsAndAngles()
    {
        var rig = Rig(player.transform, Vector3.Zero, before: go =>
        {
            var s = go.AddComponent<CameraSetting>();
            // Index 1 selects the second entry; the first holds different values so that a wrong
            // pick shows up.
            s.parmId = 1;
            s.camParms = new[]
            {
                new CamParm { camEuler = new Vector3(10, 0, 0), childOffset = Vector3.One, snackOffset = Vector3.One },
                new CamParm { camEuler = new Vector3(60, 180, 0), childOffset = new Vector3(0, 7, 4), snackOffset = new Vector3(0, 8, 5) },
            };
        });
        Assert.Equal(new Vector3(0, 7, 4), rig.childOffset);
        Assert.Equal(new Vector3(0, 8, 5), rig.snakeOffset);
        var expected = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(60, 180, 0));
        Assert.True(Dist(rig.transform.forward, expected) < 1e-4f);
        // The setting turns the camera itself but leaves the rig's cameraRot at its default.
        Assert.Equal(new Vector3(55, -180, 0), rig.cameraRot);
    }

    /// <summary>
    /// Walks through the outcomes in turn: no camera gives one warning, a camera without a rig
    /// another, an index past the array changes nothing and logs nothing, and a valid index copies
    /// the offsets and logs success.
    /// </summary>
    [Fact]
    public void SetCamParmReportsEachFailureAndCopiesOnSuccess()
    {
        using var log = new LogCapture();
        var lone = new GameObject("setting").AddComponent<CameraSetting>();
        lone.camParms = new[] { new CamParm() };
        lone.SetCamParm();
        Assert.True(log.Has(LogLevel.Warning, "No get cam"));

        var camGo = new GameObject("cam");
        var cam = camGo.AddComponent<Camera>();
        var noRig = camGo.AddComponent<CameraSetting>();
        noRig.camParms = new[] { new CamParm() };
        noRig.SetCamParm();
        Assert.True(log.Has(LogLevel.Warning, "set cam parm error"));

        var rig = Rig(player.transform, Vector3.Zero);
        var setting = rig.gameObject.AddComponent<CameraSetting>();
        setting.camParms = new[] { new CamParm { camEuler = new Vector3(30, 0, 0), childOffset = new Vector3(1, 2, 3), snackOffset = new Vector3(4, 5, 6) } };
        int before = log.lines.Count;
        setting.parmId = 3;
        setting.SetCamParm();   // out of range: silent, nothing copied
        Assert.Equal(before, log.lines.Count);
        Assert.Equal(new Vector3(0, 5.5f, 3.4f), rig.childOffset);

        setting.parmId = 0;
        setting.SetCamParm();
        Assert.True(log.Has(LogLevel.Info, "set cam parm OK"));
        Assert.Equal(new Vector3(1, 2, 3), rig.childOffset);
        Assert.Equal(new Vector3(4, 5, 6), rig.snakeOffset);
        _ = cam;
    }

    [Fact]
    public void AVibrationShakesTheCameraBrieflyAndLeavesItWhereItWas()
    {
        var rig = Rig(player.transform, Vector3.Zero);
        // Lets the camera settle on its goal first; otherwise the follow movement would be
        // measured as shake.
        World.Step(0.1f);
        var rest = rig.transform.position;

        GameServices.Device.VibrateHeavy();
        Step();
        Assert.True(rig.IsShaking);
        float moved = 0f;
        // Takes the largest offset over ten frames, since a single frame of a shake may lie close
        // to the rest position.
        for (int i = 0; i < 10; i++) { moved = MathF.Max(moved, Dist(rig.transform.position, rest)); Step(); }
        Assert.InRange(moved, 0.005f, FllowObject.ShakeStrength * 1.5f);

        Seconds(0.3f);
        Assert.False(rig.IsShaking);
        Assert.True(Dist(rig.transform.position, rest) < 1e-4f, $"{rig.transform.position} vs {rest}");
    }
}
