/*
 * Covers two things that change what the player sees: WallTransparent, which fades a wall between
 * the child and the camera, and PostProcessing, whose Blink animates _ColorMul on its material.
 * The wall tests give the GameManager a childPlayer, place walls along +z from it and read the
 * alpha back from the renderers after some frames. The blink tests need only the component itself
 * and check the value at chosen times.
 */
using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game.Tests.Props;
using static Snackhouse.Game.Tests.Props.PropScene;

namespace Snackhouse.Game.Tests.Presentation;

[Collection("World")]
public class VisibilityTests
{
    public VisibilityTests() => World.Reset();

    /// <summary>
    /// Both material slots hold the same material, so a test can see that the slots fade together
    /// and that the material shared with other renderers keeps its alpha.
    /// </summary>
    static (BoxCollider wall, MeshRenderer renderer) Wall(string name, Vector3 pos, Material shared)
    {
        var c = Box(name, pos, new Vector3(3, 2.4f, 0.15f), Layers.Wall);
        var r = c.gameObject.AddComponent<MeshRenderer>();
        r.mesh = MeshBuilder.Box(Vector3.One);
        r.sharedMaterials = new[] { shared, shared };
        return (c, r);
    }

    /// <summary>
    /// Fetches the material anew at each call, because fading gives the renderer materials of its
    /// own. _MainColor goes first, since a "Wall" material has _Color as well and that one does not
    /// fade.
    /// </summary>
    static float Alpha(MeshRenderer r, int slot = 0)
    {
        var m = r.sharedMaterials[slot];
        return m.GetColor(m.HasProperty("_MainColor") ? "_MainColor" : "_Color").a;
    }

    [Fact]
    public void WallBetweenChildAndCameraFadesAndHandsOverToTheNextWall()
    {
        var gm = Manager();
        var child = Character<BaseControl>("child", new Vector3(0, 0, 0), isSnack: false, Layers.Character);
        gm.childPlayer = child;
        var shared = new Material("Wall");
        shared.SetColor("_MainColor", new Color(0.9f, 0.8f, 0.7f, 1f));
        var (a, ra) = Wall("A", new Vector3(0, 1.2f, 1f), shared);
        var (b, rb) = Wall("B", new Vector3(10, 1.2f, 1f), shared);
        // Uses the walls' material without being a wall, so it would turn transparent too if the
        // fader wrote to the shared material.
        var bystander = new GameObject("vase").AddComponent<MeshRenderer>();
        bystander.sharedMaterials = new[] { shared };
        new GameObject("walls").AddComponent<WallTransparent>();

        Step();   // the ray finds wall A
        Step();   // first fading step: a sixth of the way to 0.5
        // One step leads from 1 to 1 - 0.5 / 6, about 0.917. A second later no more than 0.001 may
        // be left above the target of 0.5.
        Assert.InRange(Alpha(ra), 1f - 0.5f / 6f - 1e-3f, 1f - 0.5f / 6f + 1e-3f);
        Assert.Equal(Alpha(ra, 0), Alpha(ra, 1));
        Assert.Equal(new Color(0.9f, 0.8f, 0.7f, Alpha(ra)), ra.sharedMaterials[0].GetColor("_MainColor"));
        Seconds(1f);
        Assert.InRange(Alpha(ra), 0.5f, 0.501f);
        Assert.Equal(1f, shared.GetColor("_MainColor").a);      // the shared material is untouched
        Assert.Equal(1f, Alpha(bystander));

        child.transform.position = new Vector3(10, 0, 0);    // now behind wall B
        // The change of walls takes this one step: A jumps back to 1 and B is found but not yet
        // faded. The next step brings B to about 0.917, the same first step that A took.
        Step();
        Assert.Equal(1f, Alpha(ra));                          // restored at once
        Assert.Equal(1f, Alpha(rb));
        Step();
        Assert.InRange(Alpha(rb), 0.9f, 0.93f);               // B starts from its own alpha

        child.transform.position = new Vector3(20, 0, 0);    // in the open
        Step();
        Assert.Equal(1f, Alpha(rb));
        _ = a; _ = b;
    }

    [Theory]
    [InlineData("Standard", "_Color")]
    [InlineData("Wall", "_MainColor")]
    public void SetWallAlphaUsesMainColorWhereTheMaterialHasIt(string shader, string property)
    {
        var r = new GameObject("wall").AddComponent<MeshRenderer>();
        r.sharedMaterials = new[] { new Material(shader) };
        var fader = new GameObject("walls").AddComponent<WallTransparent>();
        // Called directly, without a frame, so the result does not depend on the ray finding the
        // wall.
        fader.SetWallAlpha(r, 0.25f);
        Assert.Equal(0.25f, r.sharedMaterials[0].GetColor(property).a);
        // The other colour has to stay opaque, which shows that just one of the two properties is
        // written.
        if (property == "_MainColor") Assert.Equal(1f, r.sharedMaterials[0].GetColor("_Color").a);
    }

    [Fact]
    public void WallsBehindTheChildOrOnOtherLayersAreLeftAlone()
    {
        var gm = Manager();
        var child = Character<BaseControl>("child", Vector3.Zero, isSnack: false, Layers.Character);
        gm.childPlayer = child;
        var behind = Wall("behind", new Vector3(0, 1.2f, -1f), new Material("Wall")).renderer;
        var far = Wall("far", new Vector3(0, 1.2f, 2f), new Material("Wall")).renderer;   // beyond 1.25 m
        // Its front face is at z = 0.7, well within reach and in the ray's way, so the layer is
        // what rules it out. The far wall has the right layer, but its face is at 1.925.
        var notWall = Box("cupboard", new Vector3(0, 1.2f, 0.8f), new Vector3(1, 2, 0.2f), Layers.Default);
        var fader = new GameObject("walls").AddComponent<WallTransparent>();
        Seconds(0.5f);
        Assert.Null(fader.targetWall);
        Assert.Equal(1f, Alpha(behind));
        Assert.Equal(1f, Alpha(far));
        _ = notWall;
    }

    // ---- post-processing ------------------------------------------------------------------------

    [Fact]
    public void PostProcessingHooksItsMaterialToTheCameraAtFullColour()
    {
        var camGo = new GameObject("cam");
        var cam = camGo.AddComponent<Camera>();
        var post = camGo.AddComponent<PostProcessing>();
        // No step has run: the material and the camera link have to be ready when AddComponent
        // returns.
        Assert.NotNull(post.mat);
        Assert.Same(post.mat, cam.postProcessMaterial);
        Assert.Equal(1f, post.mat!.GetFloat("_ColorMul"));
        Assert.Same(post, PostProcessing.Instance);
    }

    [Fact]
    public void BlinkGoesToMinusOneAtHalfTimeAndBackAtTheEnd()
    {
        var post = new GameObject("cam").AddComponent<PostProcessing>();
        var mat = post.mat!;
        // A blink of 2 s goes from 1 to -1 in the first second and back in the next. The checks at
        // 0.5 s and 1.5 s only ask for a value strictly between the ends.
        post.Blink(2f);
        Seconds(0.5f);
        Assert.InRange(mat.GetFloat("_ColorMul"), -0.99f, 0.99f);
        Seconds(0.5f);
        Assert.InRange(mat.GetFloat("_ColorMul"), -1f, -0.999f);
        Seconds(0.5f);
        Assert.InRange(mat.GetFloat("_ColorMul"), -0.99f, 0.99f);
        Seconds(0.5f);
        Assert.InRange(mat.GetFloat("_ColorMul"), 0.999f, 1f);
        // At 2 s the last frame may still fall just short of 1, so a little more time is given
        // before the exact value is asked for.
        Seconds(0.1f);
        Assert.Equal(1f, mat.GetFloat("_ColorMul"));   // ends exactly on 1
    }

    [Fact]
    public void ASecondBlinkRestartsFromTheCurrentValue()
    {
        var post = new GameObject("cam").AddComponent<PostProcessing>();
        var mat = post.mat!;
        post.Blink(2f);
        Seconds(1.5f);   // on the way back up
        // At 1.5 s the first blink is rising. A restart from 1 would make the next value higher
        // than this one, while one that carries on from here makes it lower.
        float now = mat.GetFloat("_ColorMul");
        Assert.InRange(now, -0.9f, 0.9f);
        post.Blink(2f);
        Step();
        Assert.True(mat.GetFloat("_ColorMul") < now, "heads down again from where it was");
        // The new blink has its full 2 s although it starts lower, so it reaches -1 after one
        // second and 1 after two.
        Seconds(1f);
        Assert.InRange(mat.GetFloat("_ColorMul"), -1f, -0.999f);
        Seconds(1f);
        Assert.InRange(mat.GetFloat("_ColorMul"), 0.999f, 1f);
        Seconds(0.1f);
        Assert.Equal(1f, mat.GetFloat("_ColorMul"));   // ends exactly on 1
    }
}
