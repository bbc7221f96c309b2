/*
 * Pins down how DoubleMap keeps keys and values unique in both directions, and how DictTool
 * answers for an absent key.
 */
using Snackhouse.Game;

namespace Snackhouse.Game.Tests.Content;

public class DoubleMapTests
{
    [Fact]
    public void DuplicateKeyOrValueIsIgnored()
    {
        var m = new DoubleMap<string, string>();
        m.Add("a", "x");
        // The value x already belongs to a, so the whole pair is dropped and b is not stored; on
        // the next line a keeps x and y is lost.
        m.Add("b", "x");
        m.Add("a", "y");
        // A null on either side drops the pair without throwing.
        m.Add(null, "z");
        m.Add("c", null);
        Assert.Equal(new[] { "a" }, m.Keys);
        Assert.Equal("a", m.GetKeyByValue("x"));
        Assert.Null(m.GetValueByKey("b"));
        Assert.False(m.ContainsValue("y"));
        Assert.False(m.ContainsKey(null));
    }

    [Fact]
    public void RemovalTakesBothDirections()
    {
        var m = new DoubleMap<string, int>(4);
        m.Add("a", 1);
        m.Add("b", 2);
        m.RemoveByKey("a");
        m.RemoveByValue(2);
        m.RemoveByKey("nope");
        Assert.Equal(0, m.Count);
        m.Add("c", 1); // both sides are free again
        m.Add("b", 2);
        // Here c is paired with 1 and 2 with b, yet the answer is true.
        Assert.True(m.Contains("c", 2)); // a key and a value, not necessarily a pair
        var seen = new List<string>();
        m.ForEach((k, v) => seen.Add(k + v));
        // A null action is ignored, so seen stays at two entries.
        m.ForEach(null);
        Assert.Equal(m.Keys.Select(k => k + m.GetValueByKey(k)), seen); // in the key dictionary's order
        Assert.Equal(2, seen.Count);
        m.Clear();
        Assert.Empty(m.Values);
    }

    [Fact]
    public void DictToolGivesDefaultWhenAbsent()
    {
        var d = new Dictionary<string, string> { ["GamePanel"] = "UI/Panel/GamePanel" };
        Assert.Equal("UI/Panel/GamePanel", DictTool.GetValue(d, "GamePanel"));
        Assert.Null(DictTool.GetValue(d, "Nope"));
        // A null dictionary counts as an empty one.
        Assert.Null(DictTool.GetValue<string, string>(null, "GamePanel"));
    }
}
