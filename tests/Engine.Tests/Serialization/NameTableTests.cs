/*
 * Checks that NameTable.Current.Get returns the decoded text of a JSON string element, and the
 * same string instance for repeated text.
 */
using System.Text.Json;

namespace Snackhouse.Engine.Tests.Serialization;

public class NameTableTests
{
    [Theory]
    [InlineData("\"Cube\"", "Cube")]
    [InlineData("\"\"", "")]
    [InlineData("\"招牌/灯\"", "招牌/灯")]
    [InlineData("\"a\\\"b\\\\c\\u0041\"", "a\"b\\cA")] // escapes are decoded, not copied
    [InlineData("\"Mat/Standard/E6F1F5FF\"", "Mat/Standard/E6F1F5FF")]
    public void Gives_the_text_of_the_string(string json, string text)
    {
        using var doc = JsonDocument.Parse(json);
        Assert.Equal(text, NameTable.Current.Get(doc.RootElement));
    }

    [Fact]
    public void Long_texts_read_whole_and_repeats_share_one_string()
    {
        // The text is 303 characters with a distinct tail, so a cut-off result would fail the
        // comparison.
        var longText = new string('x', 300) + "end";
        using var doc = JsonDocument.Parse($"[\"{longText}\", \"Lamp\", \"Lamp\"]");
        var items = doc.RootElement.EnumerateArray().ToArray();
        Assert.Equal(longText, NameTable.Current.Get(items[0]));
        // Compares instances, so equal text in two separate strings would fail.
        Assert.Same(NameTable.Current.Get(items[1]), NameTable.Current.Get(items[2]));
    }
}
