/*
 * Checks that SceneFile leaves out transform values and component fields that equal those of a
 * fresh object, and that a load still gives them back. One theory covers the transform row by row;
 * one fact fills some fields of a Holder, compares the written key names, then loads and writes
 * again. Both work on the shared World, which the constructor and Dispose reset, and the
 * constructor registers this assembly's components before any test body runs.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Snackhouse.Engine.Tests.Serialization;

/// <summary>Values a new object or component already has are left out of written files and come back the same.</summary>
[Collection("World")]
public class WrittenDefaultsTests : IDisposable
{
    public WrittenDefaultsTests()
    {
        World.Reset();
        ComponentRegistry.Register(typeof(WrittenDefaultsTests).Assembly);
    }

    public void Dispose() => World.Reset();

    // position, rotation (Euler degrees), scale -> the transform keys written
    public static TheoryData<Vector3, Vector3, Vector3, string[]> Cases => new()
    {
        { Vector3.Zero, Vector3.Zero, Vector3.One, new string[0] },
        { new(1, 0, 0), Vector3.Zero, Vector3.One, new[] { "position" } },
        { Vector3.Zero, new(0, 90, 0), Vector3.One, new[] { "rotation" } },
        { Vector3.Zero, Vector3.Zero, new(1, 2, 1), new[] { "scale" } },
        { new(0, -0.5f, 3), new(10, 20, 30), new(2, 2, 2), new[] { "position", "rotation", "scale" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_values_that_differ_are_written(Vector3 position, Vector3 euler, Vector3 scale, string[] keys)
    {
        var go = new GameObject("Box");
        go.transform.localPosition = position;
        go.transform.localRotation = Rotation.Euler(euler);
        go.transform.localScale = scale;
        var json = SceneFile.Write(go);

        var written = JsonNode.Parse(json)!["objects"]![0]!["transform"] as JsonObject;
        // When no transform is written the cast gives null, which is treated as an empty key list.
        Assert.Equal(keys, written?.Select(p => p.Key).ToArray() ?? new string[0]);

        var back = Assert.Single(SceneFile.Load(json, "t.json"));
        Assert.Equal(position, back.transform.localPosition);
        Assert.True(Quaternion.Dot(go.transform.localRotation, back.transform.localRotation) is > 0.99999f or < -0.99999f);
        Assert.Equal(scale, back.transform.localScale);
    }

    [Fact]
    public void Component_fields_at_their_fresh_value_are_left_out()
    {
        var go = new GameObject("H");
        var h = go.AddComponent<Holder>();
        // -0f == 0f is true in C#, so a plain equality test against the fresh value would drop
        // this field and lose the sign.
        h.speed = -0f;           // writes "-0", not the fresh 0
        h.count = 3;
        h.rot = Rotation.Euler(0, 30, 0);
        h.numbers = new() { 0 };  // collections are always written
        h.target = go;
        var json = SceneFile.Write(go);

        var fields = (JsonObject)JsonNode.Parse(json)!["objects"]![0]!["components"]![0]!["fields"]!;
        var written = fields.Select(p => p.Key).ToHashSet();
        // The test never assigns weights, group, stats or range, yet they must appear: being
        // untouched is not enough for a field to be left out.
        foreach (var key in new[] { "speed", "count", "rot", "numbers", "weights", "group", "stats", "range", "target" }) Assert.Contains(key, written);
        foreach (var key in new[] { "label", "flag", "mood", "v2", "v3", "tint", "peer", "anchor" }) Assert.DoesNotContain(key, written);

        var back = Assert.Single(SceneFile.Load(json, "h.json")).GetComponent<Holder>()!;
        // Checks the sign itself, because comparing with 0 would accept either zero.
        Assert.True(float.IsNegative(back.speed));
        Assert.Equal((3, "", Color.white), (back.count, back.label, back.tint));
        Assert.Equal(new[] { 0 }, back.numbers);
        // The reference must lead to the newly loaded object, not to the one that was written.
        Assert.Same(back.gameObject, back.target);
        // Writing the loaded object must give the identical text, so a load and save cycle does
        // not alter a file.
        Assert.Equal(json, SceneFile.Write(back.gameObject));
    }
}
