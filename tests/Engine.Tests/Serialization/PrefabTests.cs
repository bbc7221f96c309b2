/*
 * Exercises prefab instances in scene files: overrides, added parts, nesting, references, the
 * shared template and prefabs that cannot be built. The constructor resets the world, registers
 * this assembly's components and points SceneFile.PrefabSource at an in-memory dictionary holding
 * one table prefab. Each test then loads a scene string or asks for a prefab by path, and checks
 * the resulting tree, often together with the lines caught by LogCapture.
 */
using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.Engine.Tests.Serialization;

[Collection("World")]
public class PrefabTests
{
    readonly Dictionary<string, string> files = new();

    public PrefabTests()
    {
        World.Reset();
        ComponentRegistry.Register(typeof(PrefabTests).Assembly);
        // The dictionary is read when a prefab is asked for, so a test can add entries after
        // construction; an unknown path gives null.
        SceneFile.PrefabSource = p => files.TryGetValue(p, out var s) ? s : null;
        // A three-level tree, Table/Top/Leg. The anchor refers to id 3, the Top object, which lets
        // tests check that each copy's reference leads to its own Top.
        files["Props/Table"] = """
        {"objects": [{"id": 1, "name": "Table", "components": [{"id": 2, "type": "Holder", "fields": {"speed": 1, "label": "table", "anchor": {"ref": 3, "component": "Transform"}}}],
          "children": [{"id": 3, "name": "Top", "transform": {"position": [0, 0.75, 0]},
                        "children": [{"id": 4, "name": "Leg", "components": [{"id": 5, "type": "Marker", "fields": {"value": 1}}]}]}]}]}
        """;
    }

    [Fact]
    public void InstanceTakesOverridesAddedPartsAndSceneReferences()
    {
        // Id 1 occurs both here and in the prefab, so the two sets of ids must be kept apart.
        // Override paths use the prefab's names (Top/Leg), while Other's reference uses the new
        // name (Top/Leg0), so it can resolve only once the rename is applied. The empty path means
        // the instance's own root.
        const string scene = """
        {"objects": [
          {"id": 1, "prefab": "Props/Table", "name": "BigTable", "transform": {"position": [2, 0, 3]},
           "overrides": [
             {"path": "Top/Leg", "name": "Leg0", "fields": {"Marker": {"value": 5}}},
             {"path": "", "fields": {"Holder": {"speed": 9, "peer": {"ref": 20, "component": "Holder"}}}},
             {"path": "Top", "active": false, "addComponents": [{"id": 6, "type": "Marker", "fields": {"value": 6}}]}
           ],
           "children": [{"id": 7, "name": "Extra"}]},
          {"id": 20, "name": "Other", "components": [{"type": "Holder", "fields": {"target": {"ref": 1, "path": "Top/Leg0"}}}]}
        ]}
        """;
        using var log = new LogCapture();
        var roots = SceneFile.Load(scene, "room.json");

        Assert.Empty(log.Errors);
        var table = roots[0];
        Assert.Equal("BigTable", table.name);
        Assert.Equal(new Vector3(2, 0, 3), table.transform.localPosition);
        var h = table.GetComponent<Holder>()!;
        Assert.Equal((9f, "table"), (h.speed, h.label)); // overridden and kept from the prefab
        Assert.Same(roots[1].GetComponent<Holder>(), h.peer);
        Assert.Same(table.transform.Find("Top"), h.anchor); // a reference inside the prefab points into the copy
        var top = table.transform.Find("Top")!;
        Assert.Equal(new Vector3(0, 0.75f, 0), top.localPosition);
        Assert.False(top.gameObject.activeSelf);
        // The leg's 5 replaces the prefab's 1; the 6 belongs to the Marker that the override added
        // to Top.
        Assert.Equal(new[] { 5, 6 }, new[] { top.Find("Leg0")!.GetComponent<Marker>()!.value, top.GetComponent<Marker>()!.value });
        Assert.NotNull(table.transform.Find("Extra"));
        Assert.Same(top.Find("Leg0")!.gameObject, roots[1].GetComponent<Holder>()!.target);
        Assert.True(h.isActiveAndEnabled);
    }

    [Fact]
    public void NestedObjectsAndInstancesHangUnderTheirParentsAndOnlyTopObjectsAreSceneRoots()
    {
        // Holds two mistakes, an unknown prefab and text given for an integer field, among parts
        // that must still load.
        const string scene = """
        {"objects": [
          {"name": "Room", "children": [
            {"name": "Lamp", "transform": {"position": [1, 2, 3]}},
            {"prefab": "Props/Table", "name": "T1", "transform": {"position": [4, 0, 0]},
             "overrides": [{"path": "Top/Leg", "fields": {"Marker": {"value": "x"}}}]},
            {"prefab": "Props/Nope", "name": "Gap"},
            {"name": "Shed", "active": false, "children": [{"prefab": "Props/Table", "name": "T2"}]}]},
          {"name": "Yard"}
        ]}
        """;
        using var log = new LogCapture();
        var roots = SceneFile.Load(scene, "house.json");

        // The missing prefab and the bad override, each at its object's path from the top of the file.
        Assert.Contains(log.Errors, e => e.StartsWith("house.json: object 'Room/Gap': prefab 'Props/Nope'"));
        Assert.Contains(log.Errors, e => e.StartsWith("house.json: object 'Room/T1/Top/Leg': Marker.value"));
        // Rules out further errors, whatever their number.
        Assert.All(log.Errors, e => Assert.True(e.Contains("Props/Nope") || e.Contains("Marker.value"), e));
        Assert.Equal(new[] { "Room", "Yard" }, SceneManager.GetActiveScene().GetRootGameObjects().Select(r => r.name));
        Assert.Equal(new[] { "Room", "Yard" }, roots.Select(r => r.name));
        var room = roots[0].transform;
        // The failed instance still leaves an object named Gap, in its written place among its
        // siblings.
        Assert.Equal(new[] { "Lamp", "T1", "Gap", "Shed" }, room.Children.Select(c => c.gameObject.name));
        Assert.All(room.Children, c => Assert.Same(room, c.parent));
        Assert.Equal(new Vector3(1, 2, 3), room.Find("Lamp")!.position);
        var t1 = room.Find("T1")!;
        // T1 sits at x = 4 and the prefab puts Top 0.75 above it, giving (4, 0.75, 0) in world
        // space.
        Assert.Equal(new Vector3(4, 0.75f, 0), t1.Find("Top")!.position);
        Assert.Equal(1f, t1.GetComponent<Holder>()!.speedAtAwake); // woken once the build ended
        Assert.Same(t1.Find("Top"), t1.GetComponent<Holder>()!.anchor);
        var t2 = room.Find("Shed/T2")!;
        Assert.False(t2.gameObject.activeInHierarchy);
        Assert.Equal(-1f, t2.GetComponent<Holder>()!.speedAtAwake); // under a switched-off parent: asleep
        Assert.Same(roots[0].scene, t2.gameObject.scene);
    }

    [Fact]
    public void TemplateStaysAsleepOutsideScenesAndSurvivesSceneLoads()
    {
        var template = SceneFile.LoadPrefab("Props/Table")!;
        // A second request returns the same template instead of building another.
        Assert.Same(template, SceneFile.LoadPrefab("Props/Table"));
        Assert.False(template.activeInHierarchy);
        Assert.Equal(-1f, template.GetComponent<Holder>()!.speedAtAwake);
        Assert.Null(template.scene);
        // The template belongs to no scene, so a search finds nothing even with inactive objects
        // included.
        Assert.Empty(EngineObject.FindObjectsOfType<Holder>(includeInactive: true));

        SceneManager.RegisterScene("next", _ => { });
        // Changing scenes must not destroy the template, since the copy below is still made from
        // it.
        SceneManager.LoadSceneImmediate("next");
        var copy = SceneFile.InstantiatePrefab("Props/Table")!;
        Assert.False(template.IsDestroyed);
        Assert.True(copy.activeInHierarchy);
        Assert.Equal(1f, copy.GetComponent<Holder>()!.speedAtAwake);
        Assert.Same(copy.transform.Find("Top"), copy.GetComponent<Holder>()!.anchor);
        // Only the copy is found; the template stays out of searches after being copied.
        Assert.Single(EngineObject.FindObjectsOfType<Holder>(includeInactive: true));
    }

    [Fact]
    public void MissingPrefabLeavesAStandInAndLoadsTheRest()
    {
        using var log = new LogCapture();
        var roots = SceneFile.Load("""{"objects": [{"prefab": "Props/Nope", "name": "Chair", "children": [{"name": "Cushion"}]}, {"name": "Next"}]}""", "room.json");
        Assert.Contains(log.Errors, e => e.StartsWith("room.json: object 'Chair': prefab 'Props/Nope'"));
        Assert.Equal(new[] { "Chair", "Next" }, roots.Select(r => r.name));
        // Children written under the missing prefab's entry hang from the object standing in for
        // it.
        Assert.NotNull(roots[0].transform.Find("Cushion"));
    }

    [Fact]
    public void PrefabThatContainsItselfIsRefused()
    {
        // The child names the prefab it is part of, so without a check loading would recurse
        // without end.
        files["Loop"] = """{"objects": [{"name": "L", "children": [{"prefab": "Loop"}]}]}""";
        using var log = new LogCapture();
        var t = SceneFile.LoadPrefab("Loop");
        // The outer prefab is still returned, with the inner instance reported as an error.
        Assert.NotNull(t);
        Assert.Contains(log.Errors, e => e.Contains("contains an instance of itself"));
    }
}
