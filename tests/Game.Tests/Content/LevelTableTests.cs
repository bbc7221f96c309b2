/*
 * Checks the built level bundle against the level table by loading each scene and comparing its
 * objects with the row that describes it. The bundle is built once and shared; Load unscrambles a
 * private copy, opens it and switches to the wanted level. LevelHoldsItsRow covers all 38 levels
 * without running a frame, while the toilet and navigation tests step the world first and cover a
 * few chosen levels. The world is global state, so the constructor resets it before each case.
 */
using Snackhouse.ContentBuilder;
using Snackhouse.Engine;
using Snackhouse.Game;

namespace Snackhouse.Game.Tests.Content;

/// <summary>Every level scene of the built bundle holds what its row of the level table says.</summary>
[Collection("World")]
public class LevelTableTests
{
    /// <summary>
    /// Built on first use and kept static because xUnit makes a new instance of the class for each
    /// case, so an instance field would rebuild the bundle every time. The array is shared, so
    /// callers must not change it.
    /// </summary>
    static readonly Lazy<byte[]> Bundle = new(() => Builder.BuildAll(MyStream.KEY)["StreamingAssets/ABundles/level.scene"]);

    public LevelTableTests() => World.Reset();

    /// <summary>
    /// The second argument of Range is a count, so this gives 1 to 38. A level added to the table
    /// is tested only after this count grows.
    /// </summary>
    public static TheoryData<int> Levels => new(Enumerable.Range(1, 38));

    /// <summary>
    /// Single throws when a number is missing or occurs twice, so a gap or duplicate in the table
    /// fails here.
    /// </summary>
    static LevelRow RowOf(int n) => Builder.Levels().Single(l => l.Number == n).Row;

    void Load(int n)
    {
        // WriteData changes the array in place and undoes itself on a second pass. Without the
        // copy, every second Load would receive scrambled bytes.
        var bytes = (byte[])Bundle.Value.Clone();
        MyStream.WriteData(bytes);
        Assert.NotNull(SceneBundle.LoadFromMemory(bytes, "level.scene"));
        Assert.True(SceneManager.LoadSceneImmediate("level" + n));
    }

    /// <summary>
    /// A level belongs in this list only if its player is a snack and its scene has objects tagged
    /// Toilet.
    /// </summary>
    [Theory]
    [InlineData(13)]
    [InlineData(26)]
    [InlineData(32)]
    public void ThePlayersSnackCanJumpIntoToilets(int n)
    {
        Load(n);
        // Two frames run before the look-ups, so components added while the level starts up count
        // as well.
        World.Step(1 / 60f);
        World.Step(1 / 60f);
        var player = EngineObject.FindObjectOfType<SetLocalPlayer>()!.control;
        Assert.IsType<SnackControl>(player);
        Assert.NotNull(player!.GetComponent<JumpToToilet>());
        Assert.NotEmpty(GameObject.FindGameObjectsWithTag("Toilet"));
    }

    /// <summary>
    /// No frame is stepped here, so the values compared are those present straight after loading.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void LevelHoldsItsRow(int n)
    {
        var row = RowOf(n);
        Load(n);

        // Conventions.
        Assert.Single(EngineObject.FindObjectsOfType<GameManager>());
        var gm = EngineObject.FindObjectOfType<GameManager>()!;
        Assert.NotNull(gm.transform.Find("DLight")?.GetComponent<Light>());
        Assert.Equal(row.gameTime, gm.gameTime);
        Assert.Equal(row.eatDirtyDead, gm.eatDirtyDead);
        Assert.Equal(row.tryProp, gm.TryProp);
        Assert.NotNull(gm.SpeedBuff);
        Assert.NotEmpty(gm.snackTemplates);
        Assert.NotEmpty(gm.childTemplates);
        // Assert.Single both proves there is exactly one and returns it for the checks that
        // follow.
        var rig = Assert.Single(EngineObject.FindObjectsOfType<FllowObject>());
        Assert.Equal(0, rig.InstanceIndex);
        Assert.NotNull(rig.GetComponent<Camera>());
        Assert.NotNull(GameObject.Find("WallTransparent"));
        var slp = Assert.Single(EngineObject.FindObjectsOfType<SetLocalPlayer>());
        Assert.NotNull(slp.control);
        Assert.Equal(row.useThisModel, slp.isUseThisModel);

        // The player's character and its fellows under one node.
        var players = slp.control!.transform.parent!;
        Assert.Equal("Players", players.name);
        Assert.Equal(row.role == ChildOrSnack.Snack, slp.control.IsSnackCharacter());
        var snacks = EngineObject.FindObjectsOfType<SnackControl>();
        // row.snacks counts neither the player nor the bottle. With row.snacks 3, a snack player
        // and the Bottle feature, 3 + 1 + 1 = 5 SnackControls are expected.
        int expectedSnacks = row.snacks + (row.role == ChildOrSnack.Snack ? 1 : 0) + (row.Has(Feature.Bottle) ? 1 : 0);
        Assert.Equal(expectedSnacks, snacks.Count);
        Assert.All(snacks, s => Assert.Equal(Layers.Snack, s.gameObject.layer));
        // The order of the children is part of the rule: Model must come first and PepperEffect
        // second, with any others after them.
        Assert.All(snacks, s => Assert.True(s.transform.childCount >= 2 && s.transform.GetChild(0).name == "Model" && s.transform.GetChild(1).name == "PepperEffect"));
        if (row.role == ChildOrSnack.Child)
        {
            // The table stores the eater as a type name, so renaming a control class means
            // changing the rows too.
            Assert.Equal(row.eater, slp.control.GetType().Name);
            if (slp.control is AnimalControl a) Assert.Equal(row.canCut, a.canCut);
        }
        else Assert.Equal(row.aiChildren, EngineObject.FindObjectsOfType<ChildControl>().Count);
        Assert.Equal(row.rival, players.Find("ChildNew") is not null);
        Assert.Equal(row.rival, EngineObject.FindObjectsOfType<GameEndPodium>().Count == 1);
        foreach (var c in EngineObject.FindObjectsOfType<BaseControl>())
        {
            Assert.NotNull(c.GetComponent<NavMeshAgent>());
            // The null-conditional chain turns a missing Model or Animator into null, so the
            // assertion fails instead of a null reference being thrown.
            Assert.NotNull(c.transform.Find("Model")?.GetComponent<Animator>()?.controller);
        }

        // The parent.
        var parents = EngineObject.FindObjectsOfType<ParentControl>();
        Assert.Equal(row.parent != ParentKind.None, parents.Count == 1);
        if (parents.Count == 1)
        {
            var p = parents[0];
            Assert.Equal(row.parent == ParentKind.Knock, p.isPlayKnackDoorAnim);
            // Comparing two booleans checks both directions: a standing parent must have no
            // patrol, and a parent of another kind must have one, whose path is measured below.
            Assert.Equal(row.parent == ParentKind.Standing, p.aiPatrol is null);
            Assert.Equal(row.parent != ParentKind.Standing, p.GetComponentInChildren<ViewCone>(true) is not null);
            if (p.aiPatrol is not null) Assert.True(p.aiPatrol.PathObj!.childCount >= 3);
        }

        // Specials.
        Assert.Equal(row.Has(Feature.Toilets), GameObject.FindWithTag("Toilet") is not null);
        // An Exit object alone is not enough; its collider must be a trigger for this side to be
        // true.
        Assert.Equal(row.Has(Feature.Exit), GameObject.Find("Exit") is { } exit && exit.GetComponent<BoxCollider>()!.isTrigger);
        Assert.Equal(row.Has(Feature.Swing), GameObject.Find("Swing") is not null);
        // A breakable may load as a real CanBreakObject or as an unresolved component that only
        // carries that type name, and either one counts.
        Assert.Equal(row.Has(Feature.Vases) || row.Has(Feature.Containers), EngineObject.FindObjectsOfType<UnresolvedComponent>().Any(u => u.typeName == "CanBreakObject")
            || EngineObject.FindObjectsOfType<CanBreakObject>().Count > 0);
        // One of the five flags is enough to make the masked value non-zero and so require a first
        // buff point.
        bool anyBuff = (row.features & (Feature.Pepper | Feature.Hammer | Feature.Bat | Feature.Wrench | Feature.Speed)) != 0;
        Assert.Equal(anyBuff, GameObject.Find("BuffPoint0") is not null);
        Assert.Equal(row.guide != 0, GameObject.Find("LevelGuide") is not null);

        // Layers: walls, floors, liftable furniture with their tags.
        var boxes = EngineObject.FindObjectsOfType<BoxCollider>();
        Assert.Contains(boxes, b => b.name.StartsWith("Wall_", StringComparison.Ordinal) && b.gameObject.layer == Layers.Wall);
        Assert.All(boxes.Where(b => b.name == "Floor"), b => Assert.Equal(Layers.Ground, b.gameObject.layer));
        var tags = EngineObject.FindObjectsOfType<NavMeshSourceTag>();
        Assert.NotEmpty(tags);
        foreach (var t in tags)
        {
            // The volume sits on the same object as the tag, which must be its parent's first
            // child. For area 3 the parent is the furniture itself, so the layer is checked there.
            var v = t.GetComponent<NavMeshModifierVolume>()!;
            Assert.Equal(0, t.transform.GetSiblingIndex());
            if (v.area == 3) Assert.Equal(Layers.Liftable, t.transform.parent!.gameObject.layer);
        }
        // Levels 1 to 4 are exempt from the minimum of two liftable pieces and two snacks.
        if (n >= 5)
        {
            Assert.True(tags.Count(t => t.GetComponent<NavMeshModifierVolume>()!.area == 3) >= 2, "furniture a child can lift");
            Assert.True(snacks.Count >= 2);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(38)]
    public void LevelNavigationBuildsAMeshEveryCharacterStandsOn(int n)
    {
        Load(n);
        // The navigation data is looked for after one frame, not straight after loading.
        World.Step(1 / 60f);
        Assert.NotNull(NavMesh.activeData);
        foreach (var c in EngineObject.FindObjectsOfType<BaseControl>())
        {
            var a = c.GetComponent<NavMeshAgent>()!;
            // Filtering by the character's own agent type keeps a mesh made for another type from
            // satisfying the check.
            var filter = new NavMeshQueryFilter { agentTypeID = a.agentTypeID, areaMask = NavMesh.AllAreas };
            Assert.True(NavMesh.SamplePosition(c.transform.position, out var hit, 0.6f, filter), $"{c.name} stands off the mesh at {c.transform.position}");
        }
    }
}

/// <summary>
/// Judging by type gives an answer before any frame has run, which LevelHoldsItsRow needs. A null
/// control gives false.
/// </summary>
static class ControlExtensions
{
    /// <summary>The role by component kind (the outline's IsSnack only turns false once a child wakes).</summary>
    public static bool IsSnackCharacter(this BaseControl c) => c is SnackControl;
}
