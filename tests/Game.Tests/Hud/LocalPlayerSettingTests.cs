/*
 * Checks the ring and the bouncing arrow that LocalPlayerSetting places on the local player.
 * HudScene supplies the templates, the game controller and fixed frames of a sixtieth of a second;
 * a test then makes a character the local player, steps frames and reads the two marker objects.
 * Time counts only while the controller's GameSpeed is above zero, so the tests steer the arrow's
 * one-second life through that speed. The later tests cover a changed, missing or new player, a
 * missing template and a scene load.
 */
using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.Game.Tests.Hud;

[Collection("World")]
public sealed class LocalPlayerSettingTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test replaces the scene with one that lacks a template; Dispose
    /// then cleans up whichever scene is current.
    /// </summary>
    HudScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Setting IsLocalPlayer is what hands the character to the markers; the snack flag decides how
    /// high the arrow hovers.
    /// </summary>
    HudCharacter Player(bool snack, Vector3 at)
    {
        var p = scene.Character(snack ? "Snack" : "Child", at, snack);
        p.IsLocalPlayer.Value = true;
        return p;
    }

    [Fact]
    public void Markers_start_hidden_at_the_origin_with_their_templates_rotation()
    {
        // With the game halted and no player chosen, the markers are seen as they were created,
        // with nothing having moved them yet.
        scene.gm.GameSpeed = 0f;
        var s = LocalPlayerSetting.Instance;
        Assert.False(s.CircleObj!.activeSelf);
        Assert.False(s.ArrowObj!.activeSelf);
        Assert.Equal(Vector3.Zero, s.CircleObj.transform.position);
        // The dot product of two equal rotations is close to 1, so this compares orientation
        // without demanding exact floats.
        Assert.True(Quaternion.Dot(Rotation.Euler(180f, 0f, 0f), s.ArrowObj.transform.rotation) > 0.9999f);
        Assert.True(Quaternion.Dot(Rotation.Euler(0f, 30f, 0f), s.CircleObj.transform.rotation) > 0.9999f);
    }

    [Theory]
    [InlineData(false, 1.8f, 2.2f)]
    [InlineData(true, 1.3f, 1.7f)]
    public void The_arrow_bounces_over_the_player_for_one_second_and_the_circle_stays(bool snack, float low, float high)
    {
        var feet = new Vector3(2f, 0f, -1f);
        var p = Player(snack, feet);
        var s = LocalPlayerSetting.Instance;
        var arrow = s.ArrowObj!;
        float min = float.MaxValue, max = float.MinValue;
        // 55 frames last about 0.92 seconds, just short of the arrow's one second, so it must be
        // active in every one of them. The range is gathered over the loop: 1.8 to 2.2 above a
        // child, 1.3 to 1.7 above a snack.
        for (int f = 0; f < 55; f++)
        {
            HudScene.Step();
            Assert.True(arrow.activeSelf);
            var a = arrow.transform.position;
            Assert.Equal(feet.X, a.X, 4);
            Assert.Equal(feet.Z, a.Z, 4);
            min = MathF.Min(min, a.Y); max = MathF.Max(max, a.Y);
            Assert.Equal(feet + new Vector3(0f, 0.08f, 0f), s.CircleObj!.transform.position);
            Assert.True(s.CircleObj.activeSelf);
        }
        // Over a full bounce the arrow reaches both ends of its range and never leaves it.
        Assert.InRange(min, low - 1e-3f, low + 0.02f);
        // Both ends get a small tolerance: 0.02 inward, since a frame need not land exactly on the
        // turning point, and a thousandth outward for float error.
        Assert.InRange(max, high - 0.02f, high + 1e-3f);

        // Twelve more frames bring the total to 67, about 1.12 seconds, so the arrow is now
        // destroyed and its reference cleared, while the circle stays on.
        HudScene.Run(0.2f);
        Assert.False(EngineObject.IsAlive(arrow));
        Assert.Null(s.ArrowObj);
        Assert.True(s.CircleObj!.activeSelf);
        HudScene.Run(3f);
        Assert.True(s.CircleObj.activeSelf);
        Assert.Equal(p.transform.position + new Vector3(0f, 0.08f, 0f), s.CircleObj.transform.position);
    }

    [Fact]
    public void The_arrow_waits_while_the_game_is_paused()
    {
        Player(false, Vector3.Zero);
        var s = LocalPlayerSetting.Instance;
        scene.gm.GameSpeed = 0f;
        // Two seconds is twice the arrow's life, so it survives only if paused time is not
        // counted. The 1.05 seconds after the restart are then enough to end it, which shows the
        // count began from the full second.
        HudScene.Run(2f);
        Assert.True(EngineObject.IsAlive(s.ArrowObj));
        scene.gm.GameSpeed = 1f;
        HudScene.Run(1.05f);
        Assert.False(EngineObject.IsAlive(s.ArrowObj));
    }

    [Fact]
    public void The_markers_follow_the_player_and_its_replacement()
    {
        var p = Player(false, Vector3.Zero);
        var s = LocalPlayerSetting.Instance;
        HudScene.Step();
        p.transform.position = new Vector3(3f, 0f, 4f);
        HudScene.Step();
        Assert.Equal(new Vector3(3f, 0.08f, 4f), s.CircleObj!.transform.position);
        Assert.Equal(3f, s.ArrowObj!.transform.position.X, 4);

        // The skin swap: clear the old character, then make the new one the player.
        p.IsLocalPlayer.Value = false;
        // The old character is cleared first, so two characters are never marked as the local
        // player at once. The new one is a snack, so the arrow must also drop to the lower range
        // of 1.3 to 1.7.
        var q = Player(true, new Vector3(-2f, 0f, 1f));
        HudScene.Step();
        Assert.Equal(new Vector3(-2f, 0.08f, 1f), s.CircleObj.transform.position);
        Assert.InRange(s.ArrowObj.transform.position.Y, 1.3f - 1e-3f, 1.7f + 1e-3f);
    }

    [Fact]
    public void Without_a_local_player_the_circle_hides_and_the_arrow_keeps_its_last_state()
    {
        var p = Player(false, new Vector3(1f, 0f, 1f));
        var s = LocalPlayerSetting.Instance;
        // Ten frames use up only a sixth of the arrow's second. The two seconds without a player
        // must then neither move it nor run its time out.
        HudScene.Step(10);
        var last = s.ArrowObj!.transform.position;
        p.IsLocalPlayer.Value = false;
        HudScene.Run(2f);
        Assert.False(s.CircleObj!.activeSelf);
        Assert.True(EngineObject.IsAlive(s.ArrowObj));
        Assert.True(s.ArrowObj.activeSelf);
        Assert.Equal(last, s.ArrowObj.transform.position);
    }

    [Fact]
    public void Templates_load_once_and_a_missing_one_is_reported()
    {
        // The first scene is disposed before the new one is built, so that its log sink is gone
        // and errors reach only the new scene's list.
        scene.Dispose();
        scene = new HudScene("Arrow");
        var s = LocalPlayerSetting.Instance;
        Player(false, Vector3.Zero);
        HudScene.Run(2f);
        Assert.Null(s.ArrowObj);
        Assert.True(s.CircleObj!.activeSelf);
        Assert.Contains(scene.errors, e => e.Contains("\"Arrow\""));
        // Two seconds of frames pass with the circle in use, and its template is still fetched
        // only once.
        Assert.Equal(1, scene.loads["Circle"]);
    }

    [Fact]
    public void A_manager_that_outlives_its_level_marks_the_player_of_the_next_one()
    {
        SceneManager.RegisterScene("next", _ => { });
        var s = LocalPlayerSetting.Instance; // made on first use: survives scene loads
        var gm = scene.gm;
        Player(false, Vector3.Zero);
        // Runs past the arrow's life, so the arrow seen after the scene load must be a new one.
        HudScene.Run(1.5f);
        Assert.Null(s.ArrowObj);

        SceneManager.LoadScene("next");
        HudScene.Step();
        Assert.True(EngineObject.IsAlive(s));
        var gm2 = new GameObject("GameManager").AddComponent<GameManager>();
        gm2.GameSpeed = 1f;
        var p2 = Player(true, new Vector3(5f, 0f, 5f));
        Assert.Same(gm2, GameManager.Instance);
        HudScene.Step(2);
        Assert.True(s.CircleObj!.activeSelf);
        Assert.Equal(new Vector3(5f, 0.08f, 5f), s.CircleObj.transform.position);
        // The arrow is back for the new level's player, while the circle's load count stays at 1
        // across the scene change.
        Assert.True(s.ArrowObj!.activeSelf);
        Assert.Equal(1, scene.loads["Circle"]);
        Assert.False(EngineObject.IsAlive(gm));
    }
}
