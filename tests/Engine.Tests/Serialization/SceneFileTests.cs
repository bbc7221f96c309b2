/*
 * Checks how SceneFile turns object trees into JSON and back. The main test builds a tree, writes
 * it, loads it into a reset world and compares both the rewritten text and the individual values.
 * Others load hand-written JSON to check accepted value forms, the moment Awake runs, error lines
 * and the handling of unknown component types. LogCapture must be created before a load for its
 * errors to be seen, and the constructor registers this assembly so that types such as Holder can
 * be found by name.
 */
using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.Engine.Tests.Serialization;

[Collection("World")]
public class SceneFileTests
{
    public SceneFileTests()
    {
        World.Reset();
        ComponentRegistry.Register(typeof(SceneFileTests).Assembly);
    }

    /// <summary>
    /// Maps assets both ways: writing a tree needs the path of an asset, loading needs the asset at
    /// a path.
    /// </summary>
    sealed class Assets : IAssetResolver
    {
        public readonly Dictionary<string, Asset> byPath = new();
        /// <summary>
        /// An asset of another type than the one asked for counts as missing.
        /// </summary>
        public Asset? Load(string path, Type type) => byPath.TryGetValue(path, out var a) && type.IsInstanceOfType(a) ? a : null;
        /// <summary>
        /// For an asset not in the table, FirstOrDefault gives an empty pair whose Key is null.
        /// </summary>
        public string? PathOf(Asset asset) => byPath.FirstOrDefault(p => p.Value == asset).Key;
    }

    /// <summary>
    /// Runs the action between BeginBuild and EndBuild, and returns the active scene's root
    /// objects. The finally ends the build even if the action throws, so a failed test does not
    /// leave it open.
    /// </summary>
    static List<GameObject> Built(Action build)
    {
        World.BeginBuild();
        try { build(); }
        finally { World.EndBuild(); }
        return SceneManager.GetActiveScene().GetRootGameObjects().ToList();
    }

    [Fact]
    public void TreeWithReferencesRoundTrips()
    {
        var sample = new Sample { name = "s" };
        var assets = new Assets();
        assets.byPath["Samples/One"] = sample;
        SceneFile.Assets = assets;

        // Assigned inside the build action and kept so the loaded components can be told apart
        // from these originals.
        Holder a = null!, b = null!;
        var roots = Built(() =>
        {
            var (root, child, off) = SampleTree.Make();

            a = root.AddComponent<Holder>();
            b = child.AddComponent<Holder>();
            b.enabled = false;
            a.speed = 2.5f; a.count = -7; a.label = "héllo \"q\""; a.flag = true; a.mood = Mood.Sleepy;
            a.v2 = new Vector2(1, 2); a.v3 = new Vector3(3, 4, 5); a.v4 = new Vector4(6, 7, 8, 9);
            a.rot = Rotation.Euler(0, 45, 0); a.tint = new Color(0.1f, 0.2f, 0.3f, 0.4f);
            // JSON has no number for infinity, so the second weight checks that the file form
            // carries it some other way.
            a.numbers = new() { 1, 2, 3 }; a.weights = new[] { 0.5f, float.PositiveInfinity };
            a.stats = new Stats { hp = 9, tags = new() { "x", "y" }, offset = Vector3.UnitY };
            a.range = new Range2 { min = 1, max = 2 };
            a.target = off; a.peer = b; a.anchor = child.transform; a.group = new() { child, off };
            // Hidden sets a private field that must be saved, while notSaved gets 99 so that a
            // load giving 0 proves it was left out.
            a.sample = sample; a.Hidden = 4f; a.notSaved = 99;
            b.label = "peer"; b.peer = a; // a reference backwards and forwards
            child.AddComponent<Marker>().value = 11;
        });

        var json = SceneFile.Write(roots);
        // Loading starts from an emptied world, so the registration and asset resolver are set up
        // again first.
        World.Reset();
        ComponentRegistry.Register(typeof(SceneFileTests).Assembly);
        SceneFile.Assets = assets;
        using var log = new LogCapture();
        var loaded = SceneFile.Load(json, "roundtrip.json");

        Assert.Empty(log.Errors);
        // Writing the loaded tree must give the same text, which catches differences in saved data
        // that the checks below do not look at.
        Assert.Equal(json, SceneFile.Write(loaded));
        var root = Assert.Single(loaded);
        Assert.Equal(("Root", "Player", 5), (root.name, root.tag, root.layer));
        var child = root.transform.Find("Child")!;
        Assert.Equal(new Vector3(1, 2, 3), child.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), child.localScale);
        // Rotations are compared by the angle between them, with a small tolerance, as quaternion
        // components carry rounding error.
        Assert.True(Rotation.Angle(Rotation.Euler(10, 90, 0), child.localRotation) < 0.01f);
        Assert.False(root.transform.Find("Off")!.gameObject.activeSelf);
        var rt = Assert.IsType<RectTransform>(root.transform.Find("Button"));
        Assert.Equal((new Vector2(0, 1), new Vector2(300, 80), new Vector2(5, -6)), (rt.anchorMin, rt.sizeDelta, rt.anchoredPosition));

        var la = root.GetComponent<Holder>()!;
        var lb = child.GetComponent<Holder>()!;
        // The loaded component must be a new one, not the object that was written.
        Assert.NotSame(a, la);
        Assert.Equal((2.5f, -7, "héllo \"q\"", true, Mood.Sleepy), (la.speed, la.count, la.label, la.flag, la.mood));
        Assert.Equal((new Vector2(1, 2), new Vector3(3, 4, 5), new Vector4(6, 7, 8, 9)), (la.v2, la.v3, la.v4));
        Assert.True(Rotation.Angle(Rotation.Euler(0, 45, 0), la.rot) < 0.01f);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), la.tint);
        Assert.Equal(new[] { 1, 2, 3 }, la.numbers);
        Assert.Equal(new[] { 0.5f, float.PositiveInfinity }, la.weights);
        Assert.Equal((9, "x,y", Vector3.UnitY), (la.stats.hp, string.Join(",", la.stats.tags), la.stats.offset));
        Assert.Equal((1f, 2f), (la.range.min, la.range.max));
        Assert.Equal(4f, la.Hidden);
        // Zero is the field's default; the 99 set before writing must not come back.
        Assert.Equal(0, la.notSaved);
        Assert.Same(sample, la.sample);
        // References point into the loaded tree, not at the originals.
        Assert.Same(root.transform.Find("Off")!.gameObject, la.target);
        Assert.Same(lb, la.peer);
        Assert.Same(la, lb.peer);
        Assert.Same(child, la.anchor);
        // Checks the order of the list as well as its references.
        Assert.Equal(new[] { child.gameObject, root.transform.Find("Off")!.gameObject }, la.group);
        Assert.False(lb.enabled);
        Assert.Equal(11, child.GetComponent<Marker>()!.value);
    }

    [Fact]
    public void AwakeSeesEveryFieldAndReferenceSet()
    {
        // A comes first and refers forward to B. Its Awake can read "later" only if waking waits
        // until B exists and has its fields.
        const string json = """
        {"objects": [
          {"id": 1, "name": "A", "components": [{"id": 2, "type": "Holder", "fields": {"speed": 3, "peer": {"ref": 3, "component": "Holder"}}}]},
          {"id": 3, "name": "B", "components": [{"id": 4, "type": "Holder", "fields": {"label": "later"}}]}
        ]}
        """;
        var roots = SceneFile.Load(json, "awake.json");
        var a = roots[0].GetComponent<Holder>()!;
        Assert.Equal(3f, a.speedAtAwake);
        Assert.Equal("later", a.peerLabelAtAwake);
        Assert.True(a.isActiveAndEnabled);
    }

    [Fact]
    public void ReadsHexColoursEulerRotationsAndComponentIds()
    {
        // Uses three value forms: a colour as hex text, a rotation as three Euler angles, and a
        // reference to the id of a component, which needs no component name beside it.
        const string json = """
        {"objects": [{"id": 1, "name": "A", "components": [
          {"id": 2, "type": "Holder", "fields": {"tint": "#FF000080", "rot": [0, 90, 0], "peer": {"ref": 3}}},
          {"id": 3, "type": "Holder", "fields": {"label": "second"}}]}]}
        """;
        using var log = new LogCapture();
        var go = SceneFile.Load(json, "misc.json")[0];
        var hs = go.GetComponents<Holder>();
        Assert.Empty(log.Errors);
        // The last hex pair is alpha: 80 is 128, so the colour is red at 128 of 255.
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), hs[0].tint);
        Assert.True(Rotation.Angle(Rotation.Euler(0, 90, 0), hs[0].rot) < 0.01f);
        Assert.Same(hs[1], hs[0].peer);
    }

    /// <summary>
    /// Each row holds one mistake. The Holder rows also set label to "ok", after the bad field, to
    /// show that reading goes on past it.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        // component entry or field value, object path expected in the error, words expected in the error
        { """{"id": 9, "type": "NoSuchThing", "fields": {"x": 1}}""", "Root/Bad", "unknown component type 'NoSuchThing'" },
        { """{"id": 9, "type": "Holder", "fields": {"speed": "fast", "label": "ok"}}""", "Root/Bad", "Holder.speed" },
        { """{"id": 9, "type": "Holder", "fields": {"nosuch": 1, "label": "ok"}}""", "Root/Bad", "Holder.nosuch: no such saved field" },
        { """{"id": 9, "type": "Holder", "fields": {"mood": "Furious", "label": "ok"}}""", "Root/Bad", "'Furious' is not a Mood" },
        { """{"id": 9, "type": "Holder", "fields": {"v3": [1, 2], "label": "ok"}}""", "Root/Bad", "Holder.v3" },
        { """{"id": 9, "type": "Holder", "fields": {"peer": {"ref": 404}, "label": "ok"}}""", "Root/Bad", "no object or component has id 404" },
        { """{"id": 9, "type": "Holder", "fields": {"sample": {"asset": "Missing/Thing"}, "label": "ok"}}""", "Root/Bad", "Missing/Thing" },
        { """{"id": 9, "type": "Holder", "fields": {"count": 4.5, "label": "ok"}}""", "Root/Bad", "Holder.count" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadContentLogsFileAndObjectAndLoadsTheRest(string component, string path, string expected)
    {
        // With three dollar signs only triple braces mark an insertion, so the JSON's own braces
        // stand as plain text. The bad component goes between good objects, so both a later
        // sibling and a later root can be checked.
        var json = $$$"""
        {"objects": [
          {"id": 1, "name": "Root", "children": [
            {"id": 2, "name": "Bad", "components": [{{{component}}}]},
            {"id": 3, "name": "Good", "components": [{"id": 4, "type": "Marker", "fields": {"value": 7}}]}]},
          {"id": 5, "name": "Second"}
        ]}
        """;
        using var log = new LogCapture();
        var roots = SceneFile.Load(json, "levels/broken.json");

        // One mistake must give exactly one line, without follow-up errors.
        var error = Assert.Single(log.Errors);
        Assert.StartsWith($"levels/broken.json: object '{path}':", error);
        Assert.Contains(expected, error);
        Assert.Equal(new[] { "Root", "Second" }, roots.Select(r => r.name));
        Assert.Equal(7, roots[0].transform.Find("Good")!.GetComponent<Marker>()!.value);
        var bad = roots[0].transform.Find("Bad")!.gameObject;
        // The row with an unknown type leaves no Holder, so the label is checked only where one
        // was built.
        if (bad.GetComponent<Holder>() is { } h) Assert.Equal("ok", h.label);
    }

    [Fact]
    public void UnknownComponentKeepsItsDataThroughAWrite()
    {
        // No FutureThing type is registered, so the loader keeps its data in an
        // UnresolvedComponent. The fields cover a number, text, a reference, a mixed list and an
        // asset.
        const string json = """
        {"objects": [{"id": 1, "name": "GM", "components": [
          {"id": 2, "type": "FutureThing", "enabled": false, "fields": {"gameTime": 25, "name": "x", "target": {"ref": 3}, "list": [1, "a", true], "mat": {"asset": "M/Wood"}}}],
          "children": [{"id": 3, "name": "DLight"}]}]}
        """;
        using var log = new LogCapture();
        var go = SceneFile.Load(json, "future.json")[0];
        var u = go.GetComponent<UnresolvedComponent>()!;
        Assert.Equal("FutureThing", u.typeName);
        Assert.False(u.enabledFlag);
        // With no declared field type to convert to, the number 25 is held as a double.
        Assert.Equal(25.0, u.fields["gameTime"]);
        // The reference is resolved to the object itself, not kept as the number 3, so it can be
        // followed into the tree.
        Assert.Same(go.transform.Find("DLight")!.gameObject, u.fields["target"]);
        // An asset is kept as its path in an AssetRef, which compares by value here.
        Assert.Equal(new AssetRef("M/Wood"), u.fields["mat"]);

        // The second load reads what the first one wrote, so any field dropped by the writer would
        // be missing from u2.
        var again = SceneFile.Load(SceneFile.Write(go), "future2.json")[0];
        var u2 = again.GetComponent<UnresolvedComponent>()!;
        // Must be the DLight of the second tree, not the one loaded first.
        Assert.Same(again.transform.Find("DLight")!.gameObject, u2.fields["target"]);
        Assert.Equal(new object[] { 1.0, "a", true }, (List<object?>)u2.fields["list"]!);
    }

    /// <summary>
    /// Covers text that is not JSON, an object whose "objects" is not an array, and a top level
    /// that is not an object.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{"objects": 3}""")]
    [InlineData("[1, 2]")]
    public void NotASceneFileBuildsNothing(string json)
    {
        using var log = new LogCapture();
        // A file rejected as a whole gives an empty result and one error instead of an exception.
        Assert.Empty(SceneFile.Load(json, "junk.json"));
        Assert.StartsWith("junk.json: not a valid scene file", Assert.Single(log.Errors));
        Assert.Equal(0, SceneManager.GetActiveScene().rootCount);
    }

    [Fact]
    public void JsonSourceLoadsThroughTheSceneManager()
    {
        var src = new JsonSceneSource();
        src.Add("room", """{"objects": [{"name": "Floor", "components": [{"type": "Holder", "fields": {"speed": 1}}]}]}""", "room.json");
        SceneManager.AddSource(src);
        SceneManager.LoadScene("room");
        // One frame is run before the checks, as the test does not rely on LoadScene having
        // switched scenes on return.
        World.Step(1 / 60f);
        Assert.Equal("room", SceneManager.GetActiveScene().name);
        var h = EngineObject.FindObjectOfType<Holder>()!;
        // Awake saw 1, not the initial -1 or the default 0, so the fields were filled before
        // waking on this route too.
        Assert.Equal(1f, h.speedAtAwake);
    }
}
