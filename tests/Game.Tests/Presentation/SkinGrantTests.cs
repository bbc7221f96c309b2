/*
 * Exercises SkinManager's ownership lists and reward draw, the ModelShow showcases it builds, and
 * the components that dress a character, a podium figure or an effect. A LevelWorld is created for
 * each test and disposed after it. Tests that work on the ownership lists get the manager through
 * Fresh, which lets one frame pass first. Grants then flow from SaveNewSkin into GameData and out
 * of the lists, and nextSkinType tells which role the next draw serves.
 */
using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game.Tests.Content;
using Snackhouse.Game.Tests.Level;
using Snackhouse.TestSupport;

namespace Snackhouse.Game.Tests.Presentation;

/// <summary>
/// Granting skins and drawing the next reward skin, the showcases and their prop scenes, and
/// putting a skin on the player's character.
/// </summary>
[Collection("World")]
public class SkinGrantTests : IDisposable
{
    readonly LevelWorld w = new(5);

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The lists of skins not yet owned are ready only after that frame, so a stored choice a test
    /// depends on is put into GameData beforehand, as the podium test does.
    /// </summary>
    static SkinManager Fresh()
    {
        var sm = SkinManager.Instance;
        HeadlessHost.Step(); // the ownership pass runs on the first frame
        return sm;
    }

    [Fact]
    public void GrantingTheLastChildSkinsMovesTheRewardRoleToSnacksThenToNone()
    {
        var sm = Fresh();
        Assert.Equal(0, sm.nextSkinType);
        // ToList takes a copy because SaveNewSkin removes the granted id from the list, and
        // changing a list while it is being enumerated throws.
        foreach (var id in sm.hasNoChildSkin.ToList()) sm.SaveNewSkin(ChildOrSnack.Child, id);
        Assert.Equal(1, sm.nextSkinType);
        Assert.All(Enumerable.Range(0, 8), id => Assert.Equal(1, GameData.GetHasSkinId(ChildOrSnack.Child, id)));
        // Owning a skin is not wearing it: grants without isChose leave the choice at 0, while the
        // snack grant below passes isChose: true and moves it.
        Assert.Equal(0, GameData.GetChoseSkinId(ChildOrSnack.Child));
        int drawn = sm.GetNewSkinId();
        Assert.Contains(drawn, sm.hasNoSnackSkin);
        sm.SaveNewSkin(ChildOrSnack.Snack, drawn, isChose: true);
        Assert.Equal(drawn, GameData.GetChoseSkinId(ChildOrSnack.Snack));
        Assert.DoesNotContain(drawn, sm.hasNoSnackSkin);
        foreach (var id in sm.hasNoSnackSkin.ToList()) sm.SaveNewSkin(ChildOrSnack.Snack, id);
        // With both lists empty there is no role left to serve, so the type and the draw both
        // answer -1.
        Assert.Equal(-1, sm.nextSkinType);
        Assert.Equal(-1, sm.GetNewSkinId());
    }

    [Fact]
    public void RewardSkinsAlternateBetweenTheRolesWhileBothHaveSkinsLeft()
    {
        var sm = Fresh();
        // 0 is the child role and 1 the snack role. An update switches to the other role as long
        // as that one has skins left.
        sm.UpdateNextSkinType();
        Assert.Equal(1, sm.nextSkinType);
        sm.UpdateNextSkinType();
        Assert.Equal(0, sm.nextSkinType);
        foreach (var id in sm.hasNoSnackSkin.ToList()) sm.SaveNewSkin(ChildOrSnack.Snack, id);
        sm.UpdateNextSkinType();
        Assert.Equal(0, sm.nextSkinType); // no snack skin left: the child role again
        // -1 is not a dead end: while child skins remain, an update leads back to role 0.
        sm.nextSkinType = -1;
        sm.UpdateNextSkinType();
        Assert.Equal(0, sm.nextSkinType);
    }

    [Fact]
    public void AnEmptyRoleListWarnsAndGivesNoSkin()
    {
        var sm = Fresh();
        // The list is emptied behind the manager's back, so nextSkinType still points at a role
        // with nothing to draw. The draw has to answer -1 with a warning rather than pick from an
        // empty list.
        sm.hasNoChildSkin.Clear();
        sm.nextSkinType = 0;
        using var log = new LogCapture();
        Assert.Equal(-1, sm.GetNewSkinId());
        Assert.Contains(log.Warnings, m => m == "Child 皮肤不足");
    }

    /// <summary>
    /// Slot 0 stands at (20, 20, 20) and slot 1 at (40, 40, 40). The slot number also ends the name
    /// of the texture, so two showcases can be drawn at once without overwriting each other.
    /// </summary>
    [Theory]
    [InlineData(0, 20f)]
    [InlineData(1, 40f)]
    public void ShowcaseSlotsStandApartAndDrawIntoTheirOwnTexture(int slot, float at)
    {
        var sm = Fresh();
        var show = sm.ShowSkinModel(sm.allChildSkinInfo[2], slot)!;
        Assert.Equal(new Vector3(at, at, at), show.transform.position);
        var cam = show.GetComponentInChildren<Camera>(true)!;
        Assert.True(cam.gameObject.activeSelf);
        Assert.Same(RenderTexture.GetNamed("RenderTexture/ModelTexture" + slot), cam.targetTexture);
        Assert.NotNull(show.GetComponent<ModelShow>());
        // No skin, or a skin without a role, gives null instead of an empty showcase.
        Assert.Null(sm.ShowSkinModel(null, 0));
        Assert.Null(sm.ShowSkinModel(new SkinInfo { PlayerType = ChildOrSnack.NULL }, 0));
    }

    [Fact]
    public void TheHammerSceneHoldsTheWeaponAndKnocksTheParentOutEveryTwoPointEightSeconds()
    {
        var sm = Fresh();
        var show = sm.ShowSkinModel(sm.allChildSkinInfo[0], 0)!.GetComponent<ModelShow>()!;
        show.ShowPropAnim(EWeapon.Hammer);
        // The held weapon is the last child of the hand, and as an instantiated copy it may carry
        // the "(Clone)" suffix, which is cut off before comparing.
        Assert.Equal("Hammer", show.handRoot!.GetChild(show.handRoot.childCount - 1).name.Replace("(Clone)", ""));
        Assert.Equal(new Vector3(-0.6f, 0f, 0f), show.AITra!.localPosition);
        Assert.NotNull(show.AIAnim);
        // The first cycle counts as soon as it starts, so Cycles is 1 at 0.1 s and becomes 2 by
        // 2.9 s, just past the 2.8 s period.
        HeadlessHost.RunSeconds(0.1f);
        Assert.Equal(1, show.Cycles);
        HeadlessHost.RunSeconds(2.8f);
        Assert.Equal(2, show.Cycles);
        show.ChangeWeapon(EWeapon.Wrench);
        // Only active children count, since a weapon that was put away may still hang under the
        // hand switched off.
        var visible = Enumerable.Range(0, show.handRoot.childCount).Select(show.handRoot.GetChild).Where(t => t.gameObject.activeSelf).ToList();
        Assert.Single(visible);
        Assert.StartsWith("Wrench", visible[0].name);
    }

    [Fact]
    public void ThePepperSceneRunsTheSnackOffAndStartsAgainEveryFourSeconds()
    {
        var sm = Fresh();
        var show = sm.ShowSkinModel(sm.allSnackSkinInfo[0], 0)!.GetComponent<ModelShow>()!;
        using var log = new LogCapture();
        // A snack model refuses to hold a weapon and only warns, yet the same pepper is accepted
        // by ShowPropAnim, which plays its scene.
        show.ChangeWeapon(EWeapon.Pepper);
        Assert.Contains(log.Warnings, m => m == "不是小孩武器");
        show.ShowPropAnim(EWeapon.Pepper);
        Assert.NotNull(show.AITra);
        Assert.NotNull(show.buff);
        // At 3.1 s the snack has run to x = -2. At 4.1 s the second 4 s cycle has just begun and
        // it is back near 0.3; comparing to one decimal leaves room for the first frames of
        // movement.
        HeadlessHost.RunSeconds(3.1f);
        Assert.Equal(-2f, show.model!.localPosition.X, 1);
        HeadlessHost.RunSeconds(1f);
        Assert.Equal(2, show.Cycles);
        Assert.Equal(0.3f, show.model.localPosition.X, 1);
    }

    [Fact]
    public void PuttingOnASkinOnALevelThatKeepsItsCharacterChangesNothing()
    {
        var (gm, child, _) = w.Stage(false, 2);
        var setter = new GameObject("Setter").AddComponent<SetLocalPlayer>();
        setter.control = child;
        setter.isUseThisModel = true;
        HeadlessHost.Step(2);
        // Cleared by hand after the setter has started, so that the last assertion would notice
        // SetPlayer turning it on again.
        child.IsLocalPlayer.Value = false;
        setter.SetPlayer(SkinManager.Instance.allChildSkinInfo[3]);
        Assert.Same(child, setter.control);
        Assert.False(child.IsLocalPlayer.Value);
    }

    [Fact]
    public void HandRootMakesTheAttachmentPointsOfAModel()
    {
        var model = new GameObject("Kid");
        var hand = new GameObject("Bip001 R Hand");
        // The hand hangs below an arm, so finding it takes a search deeper than the model's direct
        // children.
        hand.transform.SetParent(new GameObject("Arm").transform, false);
        hand.transform.parent!.SetParent(model.transform, false);
        var head = new GameObject("Bip001 Head");
        head.transform.SetParent(model.transform, false);
        var kid = model.AddComponent<ChildControl>();
        var tool = model.AddComponent<HandRoot>();
        tool.control = kid;
        // Neither attachment point exists in the model: the calls make "Root" under the hand and
        // "MouthPosition" under the head, and store them in the control assigned above.
        tool.SetRootPath();
        tool.SetMouthPath();
        Assert.Same(hand.transform, kid.rightHandRoot!.parent);
        Assert.Equal("Root", kid.rightHandRoot.name);
        Assert.Equal("MouthPosition", kid.MouthPosition!.name);
        Assert.Same(head.transform, kid.MouthPosition.parent);
    }

    [Fact]
    public void ThePodiumFigureWearsTheChosenKidSkin()
    {
        GameData.SetChoseSkinId(ChildOrSnack.Child, 5);
        Fresh();
        var podium = w.Podium();
        var figure = new GameObject("PlayerFigure");
        podium.player = figure.transform;
        podium.ReplaceModel();
        // The old figure is switched off and podium.player now refers to the new model, whose
        // control is disabled so that it stands there without acting as a player.
        Assert.False(figure.activeSelf);
        Assert.StartsWith("Child5", podium.player!.gameObject.name);
        Assert.False(podium.player.gameObject.GetComponent<BaseControl>()!.enabled);
    }

    [Fact]
    public void ChangeShaderMovesTheWholeEffectToThePlayerLayerWithItsShader()
    {
        var fx = new GameObject("Effect");
        var part = new GameObject("Part");
        part.transform.SetParent(fx.transform, false);
        var r = part.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material("Standard");
        // Kept because the renderer gets another material below; this reference lets the last line
        // look at the first one.
        var shared = r.sharedMaterial;
        var change = fx.AddComponent<ChangeShader>();
        change.ChangeTargetShader(false);
        Assert.Equal(0, fx.layer); // alone it has no renderer: nothing to change
        change.ChangeTargetShader();
        Assert.Equal(ChangeShader.PlayerLayer, fx.layer);
        Assert.Equal(ChangeShader.PlayerLayer, part.layer);
        Assert.Equal("Unlit", r.sharedMaterial!.shader.name);
        Assert.Equal("Standard", shared!.shader.name); // its own copy, not the shared one
    }
}
