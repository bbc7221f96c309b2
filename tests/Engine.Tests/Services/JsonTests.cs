/*
 * Checks the two JSON entry points: JsonUtility, which maps text to and from typed objects, and
 * Json.Parse, which returns a node tree. Record and Inner supply the field kinds that the typed
 * tests write and read. Both entry points report bad input as a FormatException whose message
 * starts with "JSON:", so callers have one exception type to handle.
 */
namespace Snackhouse.Engine.Tests.Services;

public sealed class JsonTests
{
    public enum Kind { Child, Snack }

    public sealed class Record
    {
        public string name = "";
        public int count;
        public float speed;
        public Kind kind;
        public List<int> ids = new();
        public Inner? inner;
        public int Property { get; set; }
        [NonSerialized] public int skipped;
    }

    public sealed class Inner { public bool on; }

    [Fact]
    public void PublicFieldsAndEnumNamesRoundTrip()
    {
        // The property is set as well as the fields, and its 9 must come back; skipped is marked
        // NonSerialized and must not appear in the text.
        var r = new Record { name = "小明", count = 3, speed = 1.5f, kind = Kind.Snack, ids = { 1, 2 }, inner = new Inner { on = true }, Property = 9, skipped = 4 };
        var json = JsonUtility.ToJson(r);
        Assert.DoesNotContain("skipped", json);
        Assert.Contains("\"kind\":\"Snack\"", json);
        var back = JsonUtility.FromJson<Record>(json);
        Assert.Equal(("小明", 3, 1.5f, Kind.Snack, 9), (back.name, back.count, back.speed, back.kind, back.Property));
        Assert.Equal(new[] { 1, 2 }, back.ids);
        Assert.True(back.inner!.on);
    }

    [Fact]
    public void ReadyingTheSerializerReadsAndWritesItsSampleWithoutAComplaint()
    {
        using var log = new Snackhouse.TestSupport.LogCapture();
        // Wait returns false if the task has not finished in 30 seconds, so a hang fails the test
        // instead of blocking the run.
        Assert.True(JsonUtility.Prepare().Wait(TimeSpan.FromSeconds(30)));
        Assert.DoesNotContain(log.Of(LogLevel.Warning), w => w.Contains("Sample", StringComparison.Ordinal));
    }

    [Fact]
    public void PrettyOutputIsIndentedAndReadsBack()
    {
        var json = JsonUtility.ToJson(new Inner { on = true }, pretty: true);
        Assert.Contains("\n", json);
        Assert.True(JsonUtility.FromJson<Inner>(json).on);
    }

    /// <summary>
    /// Child is 0 and Snack is 1, so the number 1 reads as Snack.
    /// </summary>
    [Theory]
    [InlineData("{\"kind\":\"Snack\"}", Kind.Snack)]
    [InlineData("{\"kind\":1}", Kind.Snack)]
    [InlineData("{\"kind\":\"Child\", }", Kind.Child)] // trailing comma
    [InlineData("{ /* note */ \"kind\":\"Snack\"}", Kind.Snack)]
    public void ReadsEnumsByNameOrNumberAndToleratesCommentsAndTrailingCommas(string json, Kind expected) =>
        Assert.Equal(expected, JsonUtility.FromJson<Record>(json).kind);

    /// <summary>
    /// The second value must occur in the message: a position for cut-off text, the field name for
    /// a wrong type or an unknown enum name. A bare null is valid JSON but is refused too.
    /// </summary>
    [Theory]
    [InlineData("{\"count\":", "line 1")]
    [InlineData("{\n\"count\": \"many\"\n}", "count")]
    [InlineData("null", "null")]
    [InlineData("", "")]
    [InlineData("{\"kind\":\"Parent\"}", "kind")]
    public void BadJsonThrowsAFormatExceptionSayingWhere(string json, string mentioned)
    {
        var e = Assert.Throws<FormatException>(() => JsonUtility.FromJson<Record>(json));
        Assert.StartsWith("JSON:", e.Message);
        Assert.Contains(mentioned, e.Message);
    }

    [Fact]
    public void ParseGivesANodeTree()
    {
        var n = Json.Parse("{\"panels\":[{\"type\":\"GamePanel\",\"path\":\"UI/GamePanel\"}],\"n\":2}");
        Assert.Equal("GamePanel", (string?)n["panels"]![0]!["type"]);
        Assert.Equal(2, (int)n["n"]!);
        // Looking up an absent key gives null rather than throwing.
        Assert.Null(n["missing"]);
    }

    /// <summary>
    /// The three rows are cut-off text, an empty array element and a bare null, which has no node
    /// to return.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":")]
    [InlineData("[1,,2]")]
    [InlineData("null")]
    public void ParseRejectsBadDocuments(string json) =>
        Assert.StartsWith("JSON:", Assert.Throws<FormatException>(() => Json.Parse(json)).Message);
}
