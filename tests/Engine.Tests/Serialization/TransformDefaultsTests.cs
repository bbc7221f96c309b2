/*
 * Checks by a round trip through SceneFile that a GameObject's local position, rotation and scale
 * are written only where they differ from zero, zero and one, and that loading restores them. Each
 * row of Cases goes to the one theory, which builds an object, writes it, inspects the JSON and
 * loads it back. The world is shared static state, so it is reset around every case.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Snackhouse.Engine.Tests.Serialization;

/// <summary>Transform values a new object already has are left out of written files and come back the same.</summary>
[Collection("World")]
public class TransformDefaultsTests : IDisposable
{
    public TransformDefaultsTests() => World.Reset();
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
        // A missing transform object counts as no keys. The arrays are compared in order, so
        // position, rotation, scale is also the required key order.
        Assert.Equal(keys, written?.Select(p => p.Key).ToArray() ?? new string[0]);

        var back = Assert.Single(SceneFile.Load(json, "t.json"));
        Assert.Equal(position, back.transform.localPosition);
        // A quaternion and its negation are the same rotation, so a dot product near either 1 or
        // -1 passes.
        Assert.True(Quaternion.Dot(go.transform.localRotation, back.transform.localRotation) is > 0.99999f or < -0.99999f);
        Assert.Equal(scale, back.transform.localScale);
    }
}
