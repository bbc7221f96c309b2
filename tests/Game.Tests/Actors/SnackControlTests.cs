/*
 * Exercises a snack through its life in a round: creation, fading in and out of hiding spots,
 * pepper and dirt looks, furniture outlines, being thrown and growing. The constructor resets the
 * world and lays a floor, and each test then builds its snacks through SnackParentScene. Tests
 * change a position or a health value and step the world, because most reactions appear only in
 * the following frames. The rest, such as texture swaps, are checked straight after the call. The
 * manager kept in gm shows which characters have joined the round.
 */
using System.Numerics;
using Snackhouse.Engine;
using Random = Snackhouse.Engine.Random;

namespace Snackhouse.Game.Tests.Actors;

[Collection("World")]
public class SnackControlTests
{
    readonly RecordingGameManager gm;

    public SnackControlTests()
    {
        gm = SnackParentScene.Reset();
        SnackParentScene.Floor();
    }

    /// <summary>
    /// Green tells how far the red tint has come: it is 1 on a white material and falls towards 0
    /// as the tint turns red.
    /// </summary>
    static float DiffuseG(SnackControl s) => s.mainMaterial!.GetColor("_DiffuseColor").g;

    /// <summary>
    /// No frame is stepped here, so everything checked must be in place as soon as the build
    /// closes.
    /// </summary>
    [Fact]
    public void CreationMakesAKinematicTriggerSnackWithItsOwnMaterial()
    {
        var snack = SnackParentScene.Snack("Snack", new Vector3(1, 0, 1));
        var smr = snack.GetComponentInChildren<SkinnedMeshRenderer>()!;

        Assert.True(snack.IsSnack);
        Assert.NotNull(snack.Rg);
        Assert.True(snack.Rg!.isKinematic);
        Assert.Same(smr.sharedMaterial, snack.mainMaterial); // the renderer's own copy...
        Assert.Same(SnackParentScene.NormalTex, snack.normalTex);
        snack.mainMaterial!.SetColor("_DiffuseColor", Color.red);
        var other = SnackParentScene.Snack("Other", new Vector3(3, 0, 1));
        Assert.Equal(Color.white, other.mainMaterial!.GetColor("_DiffuseColor")); // ...so tinting one leaves the others

        Assert.NotNull(snack.coll);
        Assert.True(snack.coll!.isTrigger);
        Assert.Equal(0.55f, snack.coll.height, 3);
        Assert.Equal(0.2f, snack.coll.radius, 3);
        // Half of the 0.55 height, which puts the foot of the capsule at the snack's origin.
        Assert.Equal(new Vector3(0, 0.275f, 0), snack.coll.center);
        Assert.Equal(Layers.Snack, snack.gameObject.layer);
        Assert.Equal("PepperEffect", snack.PepperEffect?.name);
    }

    [Fact]
    public void FirstFrameMakesItVisibleAndJoinsTheRound()
    {
        var snack = SnackParentScene.Snack("Snack", new Vector3(1, 0, 1));
        // Starts at half strength to show that the first frame brings the snack to full visibility
        // at once, not by a slow fade.
        snack.NowState = 0.5f;
        SnackParentScene.Step();
        Assert.NotNull(snack.OcclusionLayer);
        Assert.Null(snack.OcclusionLayer!.Value);
        Assert.True(snack.NowState > 0.99f);
        Assert.Equal(snack.NowState, snack.anim!.GetFloat("State"), 4);
        Assert.Contains(snack, gm.SnackList);
    }

    /// <summary>
    /// Being inside the volume and being hidden are separate: OcclusionLayer changes in the next
    /// frame, while IsShow follows the fade and lags behind it in both directions.
    /// </summary>
    [Fact]
    public void HidingBroadcastsOnceAndTheSnackStaysHiddenUntilItHasBeenOutLongEnough()
    {
        var volume = SnackParentScene.HidingBox("Sofa", new Vector3(5, 0, 5), new Vector3(2, 1, 2));
        var snack = SnackParentScene.Snack("Snack", new Vector3(1, 0, 1));
        var hides = new List<BaseControl>();
        Messenger.AddListener<BaseControl>(ConstDefine.Listener.SnakeHide, hides.Add);
        SnackParentScene.Step(5);
        Assert.True(snack.IsShow());

        snack.transform.position = new Vector3(5, 0, 5);
        SnackParentScene.Step();
        Assert.Same(volume, snack.OcclusionLayer!.Value);
        Assert.Empty(hides); // it takes a few frames to fade
        // Starts at 1 because one frame inside the box has already run. The cap of 60 ends the
        // loop if the message does not come, and the range check then fails.
        int frames = 1;
        while (hides.Count == 0 && frames < 60) { SnackParentScene.Step(); frames++; }
        Assert.InRange(frames, 3, 12);
        Assert.False(snack.IsShow());
        // A further 60 frames in the box must not send the message a second time.
        SnackParentScene.Seconds(1f);
        Assert.Single(hides);
        Assert.Same(snack, hides[0]);
        Assert.True(snack.IsHiding);

        snack.transform.position = new Vector3(1, 0, 1);
        SnackParentScene.Step();
        Assert.Null(snack.OcclusionLayer.Value);
        Assert.False(snack.IsShow()); // just out: still too faint to be found
        SnackParentScene.Seconds(0.5f);
        Assert.True(snack.IsShow());
        Assert.Single(hides);
        Assert.Equal(snack.NowState, snack.anim!.GetFloat("State"), 4);
    }

    /// <summary>
    /// Health 1 is the plain snack and anything above it counts as peppered, but dirt overrides the
    /// pepper look. Health and dirt are set with no frame between them, and the second that follows
    /// lets the tint settle.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, false, true)]
    [InlineData(2, true, false)] // soiled: dirty texture, no pepper look
    [InlineData(3, true, false)] // peppered, then soiled
    public void PepperLookShowsOnlyForAPepperedCleanSnack(int health, bool dirty, bool peppered)
    {
        var snack = SnackParentScene.Snack("Snack", new Vector3(1, 0, 1));
        SnackParentScene.Step();
        snack.PlayerHealth = health;
        if (dirty) snack.SetDirtyMat();
        SnackParentScene.Seconds(1f);

        Assert.Equal(peppered, snack.PepperEffect!.activeSelf);
        if (peppered) Assert.True(DiffuseG(snack) < 0.05f, $"green still {DiffuseG(snack)}");
        else Assert.Equal(Color.white, snack.mainMaterial!.GetColor("_DiffuseColor"));
    }

    /// <summary>
    /// The marker object and the tint run at different speeds. PepperEffect switches in the first
    /// frame after health changes, while the colour needs many frames each way, so the tests wait
    /// 60 frames for red and 90 for white.
    /// </summary>
    [Fact]
    public void RedTintEasesInAndFadesBackAfterTheAbsorbedBite()
    {
        var snack = SnackParentScene.Snack("Snack", new Vector3(1, 0, 1));
        SnackParentScene.Step();
        snack.PlayerHealth = 2;
        SnackParentScene.Step();
        float first = DiffuseG(snack);
        Assert.InRange(first, 0.5f, 0.99f); // eases, no jump
        Assert.True(snack.PepperEffect!.activeSelf);
        SnackParentScene.Seconds(1f);
        Assert.True(DiffuseG(snack) < 0.05f);

        snack.PlayerHealth = 1;
        SnackParentScene.Step();
        Assert.False(snack.PepperEffect.activeSelf);
        SnackParentScene.Seconds(1.5f);
        Assert.True(DiffuseG(snack) > 0.99f);
    }

    /// <summary>
    /// Both swaps are checked without a step, so the texture has to change inside the call itself.
    /// Health stays at 2 to show that cleaning works on a peppered snack too.
    /// </summary>
    [Fact]
    public void DirtyTextureSwapsInAndBack()
    {
        var snack = SnackParentScene.Snack("Snack", new Vector3(1, 0, 1));
        SnackParentScene.Step();
        snack.PlayerHealth = 2;
        snack.SetDirtyMat();
        Assert.True(snack.IsDirty);
        Assert.Same(snack.dirtyTex, snack.mainMaterial!.GetTexture("_DiffuseTex"));
        snack.SetNormalMat();
        Assert.False(snack.IsDirty);
        Assert.Same(SnackParentScene.NormalTex, snack.mainMaterial.GetTexture("_DiffuseTex"));
    }

    /// <summary>
    /// Both snacks enter a hiding spot in the same frames, so the local player flag is what decides
    /// whose furniture lights up. The outline sits on the furniture, the parent of the box, and not
    /// on the box.
    /// </summary>
    [Fact]
    public void OnlyThePlayersSnackOutlinesTheFurnitureItHidesIn()
    {
        var mine = SnackParentScene.HidingBox("SofaA", new Vector3(-4, 0, 4), new Vector3(2, 1, 2));
        var theirs = SnackParentScene.HidingBox("SofaB", new Vector3(4, 0, 4), new Vector3(2, 1, 2), area: 3);
        var player = SnackParentScene.Snack("Player", new Vector3(-4, 0, 0), localPlayer: true);
        var ai = SnackParentScene.Snack("Ai", new Vector3(4, 0, 0));
        SnackParentScene.Step(2);

        player.transform.position = new Vector3(-4, 0, 4);
        ai.transform.position = new Vector3(4, 0, 4);
        SnackParentScene.Step(2);
        var outline = mine.transform.parent!.gameObject.GetComponent<Highlighter>();
        Assert.NotNull(outline);
        Assert.True(outline!.isOn);
        Assert.False(outline.fading);
        Assert.Equal(Color.white, outline.constantColor);
        // Every hiding spot's outline is made with the level; the one the other snack hides in stays off.
        var theirOutline = theirs.transform.parent!.gameObject.GetComponent<Highlighter>();
        Assert.NotNull(theirOutline);
        Assert.False(theirOutline!.isOn);

        player.transform.position = new Vector3(-4, 0, 0);
        SnackParentScene.Step(2);
        Assert.False(outline.isOn);
        Assert.Same(outline, player.GetHighlighter(mine)); // made once, then reused
    }

    /// <summary>
    /// Asking directly for the outline of a parentless box throws, but the same lack met while
    /// stepping must only log an error and let hiding go on.
    /// </summary>
    [Fact]
    public void AVolumeWithoutParentLogsItsErrorAndTheSnackStillHides()
    {
        var loose = SnackParentScene.HidingBox("Crate", new Vector3(4, 0, 4), new Vector3(2, 1, 2), withParent: false);
        var player = SnackParentScene.Snack("Player", new Vector3(0, 0, 0), localPlayer: true);
        SnackParentScene.Step();
        Assert.Throws<InvalidOperationException>(() => player.GetHighlighter(loose));

        // Opened after the direct call above, so only errors from the stepped frames are counted.
        using var log = new CapturedLog();
        player.transform.position = new Vector3(4, 0, 4);
        SnackParentScene.Seconds(0.5f);
        Assert.Single(log.Errors);
        Assert.Equal($"{loose} Not Has Parent", log.Errors[0]);
        Assert.True(player.IsHiding);

        player.transform.position = Vector3.Zero;
        SnackParentScene.Seconds(0.5f);
        Assert.Equal(2, log.Errors.Count); // once more on leaving, not every frame
        Assert.True(player.IsShow());
    }

    [Theory]
    [InlineData(false, 1f, true)]    // nothing to land on: down at once, where it is
    [InlineData(true, 1f, false)]    // over the floor: still in the air
    [InlineData(true, 0.01f, true)]  // let go at floor height
    public void AThrownSnackLandsAtOnceWhenThereIsNoGroundBelow(bool ground, float height, bool landsAtOnce)
    {
        // The constructor has already laid a floor with ground, so the world is reset again before
        // the row's own choice is built. The walkable mesh exists in both cases; only the "Ground"
        // slab differs. This leaves gm pointing at the earlier manager, which this test does not
        // use.
        SnackParentScene.Reset();
        SnackParentScene.Floor(ground: ground);
        var snack = SnackParentScene.Snack("Snack", new Vector3(0, 0, 0));
        SnackParentScene.Step();
        // The order matters: the agent goes off first, then the snack is lifted, and BeThrow hands
        // it to physics by making the body non-kinematic. Landing reverses both switches.
        snack.ThrowBefore();
        Assert.False(snack.agent!.enabled);
        snack.transform.position = new Vector3(0, height, 0);
        snack.BeThrow(new Vector3(0, 0, 400));
        Assert.True(snack.isThrowing);
        Assert.False(snack.Rg!.isKinematic);
        SnackParentScene.Step();

        Assert.Equal(!landsAtOnce, snack.isThrowing);
        Assert.Equal(landsAtOnce, snack.agent.enabled);
        Assert.Equal(landsAtOnce, snack.Rg.isKinematic);
        // The rows that land at once are finished; the rest follow the flight to its end.
        if (landsAtOnce) return;

        Assert.True(snack.Rg.velocity.Z > 7f, $"velocity {snack.Rg.velocity}"); // 400 N over one 0.02 s step on 1 kg
        SnackParentScene.Seconds(2f);
        Assert.False(snack.isThrowing);
        Assert.True(snack.agent.enabled);
        Assert.True(snack.Rg.isKinematic);
        Assert.True(snack.transform.position.Z > 1f, $"landed at {snack.transform.position}");
    }

    /// <summary>
    /// Growth is measured on the animator's model, not on the root, and adds 0.05 to each axis, so
    /// a scale of 1 becomes 1.05.
    /// </summary>
    [Fact]
    public void EatingASmallPickUpGrowsTheModel()
    {
        var snack = SnackParentScene.Snack("Snack", new Vector3(0, 0, 0));
        SnackParentScene.Step();
        var model = snack.anim!.transform;
        var before = model.localScale;
        snack.EatSmallSnake(new GameObject("Crumb"));
        Assert.Equal(before + new Vector3(0.05f), model.localScale);
    }
}
