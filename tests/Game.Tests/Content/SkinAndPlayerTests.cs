/*
 * Checks the skins, models and animator controllers in the committed content, and what
 * SetLocalPlayer does when a level starts. The constructor resets the world and points the content
 * root and data paths at that content before a test touches SkinManager or GameAssets. The
 * SetLocalPlayer tests register tiny scenes of their own, load them and step one frame. Dispose
 * undoes the shared settings for the classes that run next.
 */
using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game;

namespace Snackhouse.Game.Tests.Content;

/// <summary>Skin records and models of the committed content, and the level-start step of SetLocalPlayer.</summary>
[Collection("World")]
public class SkinAndPlayerTests : IDisposable
{
    public SkinAndPlayerTests()
    {
        World.Reset();
        ContentFolders.Root = ContentFixture.CommittedContent;
        // The random folder name keeps saved data, such as owned skins, from leaking in from
        // another run.
        DataPaths.Configure(Path.Combine(Path.GetTempPath(), "snackhouse-skin-" + Guid.NewGuid().ToString("N")), ContentFixture.CommittedContent);
    }

    public void Dispose()
    {
        World.Reset();
        // Root is static and outlives this instance, so without this line later tests would still
        // look in the committed content.
        ContentFolders.Root = "";
    }

    [Fact]
    public void SkinListsAreNumberedWithoutGapsAndTheFirstFourAreOwned()
    {
        var sm = SkinManager.Instance;
        World.Step(1 / 60f); // the ownership pass runs on the first frame
        foreach (var (role, list) in new[] { (ChildOrSnack.Child, sm.allChildSkinInfo), (ChildOrSnack.Snack, sm.allSnackSkinInfo) })
        {
            Assert.True(list.Count >= 8);
            // A skin's ID must equal its index in the list;
            // SkinModelsCarryTheirAttachmentPointsAndPictures relies on this when it indexes by
            // id.
            Assert.Equal(Enumerable.Range(0, list.Count), list.Select(s => s.ID));
            Assert.All(list, s => Assert.Equal(role, s.PlayerType));
            Assert.All(Enumerable.Range(0, 4), id => Assert.Equal(1, GameData.GetHasSkinId(role, id)));
            // IDs 0 to 3 are owned, so the rest must be listed in order; with 8 skins that is 4,
            // 5, 6, 7.
            Assert.Equal(Enumerable.Range(4, list.Count - 4), sm.GetHasNoSkinList((int)role)!);
            // Nothing has been chosen in the fresh data folder, so the choice falls on the first
            // skin.
            Assert.Same(list[0], sm.GetChoseSkinInfo(role));
        }
        Assert.Equal(0, sm.nextSkinType);
        // A type number without a list gives null instead of throwing.
        Assert.Null(sm.GetAllSkinInfo(2));
    }

    [Theory]
    [InlineData(ChildOrSnack.Child, 0)]
    [InlineData(ChildOrSnack.Child, 7)]
    [InlineData(ChildOrSnack.Snack, 0)]
    [InlineData(ChildOrSnack.Snack, 5)]
    public void SkinModelsCarryTheirAttachmentPointsAndPictures(ChildOrSnack role, int id)
    {
        var info = SkinManager.Instance.GetAllSkinInfo((int)role)![id];
        var template = info.SkinModel;
        Assert.NotNull(template);
        Assert.NotNull(info.ShowSkinModel);
        Assert.NotNull(info.Icon);
        var c = template!.GetComponent<BaseControl>();
        // The message lists the components that are present, so a failure shows what the template
        // carries in place of a control.
        Assert.True(c is not null, string.Join(",", template.GetComponents<Component>().Select(x => x.GetType().Name)));
        Assert.True(c!.rightHandRoot is not null, "no hand root");
        Assert.Equal("Root", c.rightHandRoot!.name);
        // Both the name and the parent bone are checked, because a Root elsewhere in the skeleton
        // would not follow the right hand.
        Assert.Equal("Bip001 R Hand", c.rightHandRoot.parent!.name);
        Assert.NotNull(template.transform.Find("Model")!.GetComponent<Animator>()!.controller);
        Assert.True(template.transform.Find("EmojiPos")!.childCount >= 2);
        var body = template.GetComponentInChildren<SkinnedMeshRenderer>(true)!;
        Assert.Equal(1, body.sharedMesh!.blendShapeCount);
        // Children need a mouth point on the head bone and a hammer in the hand; snacks need the
        // dirty texture, the snack layer and the pepper effect.
        if (role == ChildOrSnack.Child)
        {
            var child = (ChildControl)c;
            Assert.Equal("MouthPosition", child.MouthPosition!.name);
            Assert.Equal("Bip001 Head", child.MouthPosition.parent!.name);
            Assert.NotNull(c.rightHandRoot.Find("Hammer"));
        }
        else
        {
            // The same child order that LevelTableTests demands of the snacks placed in level
            // scenes.
            Assert.Equal("PepperEffect", template.transform.GetChild(1).name);
            Assert.NotNull(((SnackControl)c).dirtyTex);
            Assert.Equal(Layers.Snack, template.layer);
            Assert.NotNull(body.sharedMaterial!.GetTexture("_DiffuseTex"));
        }
    }

    [Fact]
    public void LevelStartMakesTheControlTheLocalPlayerAndSetsTheXRayColour()
    {
        // The delegate builds the scene when it is loaded. control is assigned there, so it is in
        // place before the first frame.
        SceneManager.RegisterScene("slp-test", _ =>
        {
            var c = new GameObject("Hero").AddComponent<BaseControl>();
            var cam = new GameObject("Cam");
            cam.AddComponent<Camera>();
            cam.AddComponent<FllowObject>();
            new GameObject("SetLocalPlayer").AddComponent<SetLocalPlayer>().control = c;
        });
        SceneManager.LoadSceneImmediate("slp-test");
        var hero = GameObject.Find("Hero")!.GetComponent<BaseControl>()!;
        // Loading alone must not switch the flag; the change comes with the first step.
        Assert.False(hero.IsLocalPlayer.Value);
        World.Step(1 / 60f);
        Assert.True(hero.IsLocalPlayer.Value);
        Assert.Equal(new Color(0f, 1f, 1f, 0.375f), Shader.GetGlobalColor("_XRayColor"));
        Assert.Null(SetLocalPlayer.Instance.control_parent);
    }

    [Fact]
    public void LevelStartWithoutControlDoesNothing()
    {
        SceneManager.RegisterScene("slp-empty", _ => new GameObject("SetLocalPlayer").AddComponent<SetLocalPlayer>());
        SceneManager.LoadSceneImmediate("slp-empty");
        // The colour is global and may hold a value from elsewhere, so it is compared with a
        // reading taken just before the step and not with a constant.
        var before = Shader.GetGlobalColor("_XRayColor");
        World.Step(1 / 60f);
        Assert.Equal(before, Shader.GetGlobalColor("_XRayColor"));
    }

    /// <summary>
    /// All four controllers must offer the whole parameter list, even for moves their character may
    /// not use. Names are compared exactly, so spellings such as KnackDoor and GrilSpank must stay
    /// as they are.
    /// </summary>
    [Theory]
    [InlineData("Anim/Child")]
    [InlineData("Anim/Snack")]
    [InlineData("Anim/Parent")]
    [InlineData("Anim/Animal")]
    public void ControllersHaveEveryParameterAndTheEatState(string path)
    {
        var c = GameAssets.Get<AnimatorController>(path)!;
        foreach (var p in new[] { "Speed", "State", "IsCharge", "RunIndex", "KnackDoor", "ToEat", "Win", "Jump", "Dead", "Fearing", "Fear", "ToTable", "HammerAttack",
                     "EatPepper", "Vomit", "Throw", "Spank", "StopSpank", "GetSpank", "GrilSpank", "Vertigo", "ToNormal", "Fail" })
            Assert.Contains(c.parameters, x => x.name == p);
        Assert.Contains(c.states, s => s.name == "Eat");
        // An unknown name under a known folder gives null, not an exception.
        Assert.Null(GameAssets.Instance.Load("Anim/Nobody", typeof(AnimatorController)));
    }

    [Fact]
    public void AnimatorPlaysEatOnceAndReturnsToMoving()
    {
        var go = new GameObject("M");
        var bone = new GameObject("Bip001 Head");
        bone.transform.SetParent(go.transform, false);
        var an = go.AddComponent<Animator>();
        an.controller = GameAssets.Get<AnimatorController>("Anim/Child");
        World.Step(1 / 60f);
        an.SetTrigger("ToEat");
        // Ten frames are about 0.17 s, when Eat must still be playing. Sixty more bring it to
        // about 1.17 s, by which time the single trigger must have run its course without a
        // repeat.
        for (int i = 0; i < 10; i++) World.Step(1 / 60f);
        Assert.True(an.GetCurrentAnimatorStateInfo(0).IsName("Eat"));
        for (int i = 0; i < 60; i++) World.Step(1 / 60f);
        Assert.False(an.GetCurrentAnimatorStateInfo(0).IsName("Eat"));
    }

    /// <summary>
    /// The paths go wrong at different depths, from an unknown mesh name to a bad last part, and
    /// each must load as null without throwing.
    /// </summary>
    [Theory]
    [InlineData("Mesh/Nope")]
    [InlineData("Mat/NoShader/FFFFFFFF")]
    [InlineData("Mat/Standard/XYZ")]
    [InlineData("Mesh/Floor/Planks/0x100")]
    public void BadAssetPathsGiveNothing(string path)
    {
        Assert.Null(GameAssets.Instance.Load(path, typeof(Asset)));
    }
}
