/*
 * Drives ChargeUIManager with ChargeState and ChargeValue broadcasts and reads the outcome from
 * two parallel lists, ChargeUIList for the bars and fillList for their fill nodes. A test builds
 * the characters and the manager, runs frames until the bars exist, then broadcasts and asserts.
 * The index in a message counts children and skips snacks, so it is not an index into the level's
 * SnackList. Handlers run inside the broadcast, so visibility, position and scale can be read
 * without another frame.
 */
using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.Game.Tests.Hud;

/// <summary>
/// HudScene replaces global state (the World and the asset provider), so these tests must not
/// overlap with others that do the same; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection("World")]
public sealed class ChargeUIManagerTests : IDisposable
{
    readonly HudScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>Two children around a snack, in that start order, and the manager; two frames run.</summary>
    ChargeUIManager Level(int children = 2)
    {
        scene.Character("Child0", new Vector3(0, 0, 0));
        scene.Character("Snack", new Vector3(1, 0, 0), snack: true);
        // Starts at 1 because Child0 already exists. With two children SnackList holds Child0,
        // Snack, Child1, so Child1 is entry 2 there but owns bar 1.
        for (int i = 1; i < children; i++) scene.Character("Child" + i, new Vector3(2 * i, 0, 0));
        var m = new GameObject("ChargeUIManager").AddComponent<ChargeUIManager>();
        HudScene.Step(2);
        return m;
    }

    static void State(int index, bool on, Vector3 at) => Messenger.Broadcast(ConstDefine.Listener.ChargeState, index, on, at);
    static void Value(int index, float v, Vector3 at) => Messenger.Broadcast(ConstDefine.Listener.ChargeValue, index, v, at);

    [Fact]
    public void One_hidden_empty_bar_per_child_after_the_characters_have_joined()
    {
        scene.Character("Child0", Vector3.Zero);
        var m = new GameObject("ChargeUIManager").AddComponent<ChargeUIManager>();
        HudScene.Step(1);
        // No bars after the first frame: building them then would miss Child1, which joins below
        // and must still get a bar.
        Assert.Empty(m.ChargeUIList);
        scene.Character("Snack", Vector3.One, snack: true);
        scene.Character("Child1", Vector3.One * 2);
        HudScene.Step(1);

        Assert.Equal(2, m.ChargeUIList.Count);
        Assert.Equal(2, m.fillList.Count);
        Assert.All(m.ChargeUIList, b => Assert.False(b.activeSelf));
        Assert.All(m.fillList, f => Assert.Equal(0f, f!.localScale.X));
        Assert.Equal("fill", m.fillList[1]!.name);
        Assert.Same(m.ChargeUIList[1].transform, m.fillList[1]!.parent);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_bar_is_shown_placed_filled_and_hidden_by_its_index(int index)
    {
        var m = Level(children: 3);
        var at = new Vector3(1.5f, 0.8f, -2f);

        State(index, true, at);
        for (int i = 0; i < 3; i++) Assert.Equal(i == index, m.ChargeUIList[i].activeSelf);
        Assert.Equal(at, m.ChargeUIList[index].transform.position);

        var moved = at + new Vector3(0.3f, 0f, 0f);
        Value(index, 0.5f, moved);
        // The label's fill is checked after a frame has run; the scale and position are already
        // set by the broadcast.
        HudScene.Step(1);
        Assert.Equal(0.5f, m.fillList[index]!.localScale.X);
        Assert.Equal(moved, m.ChargeUIList[index].transform.position);
        // The bar draws the fill's horizontal scale.
        Assert.Equal(0.5f, m.ChargeUIList[index].GetComponent<WorldLabel>()!.fill, 4);
        for (int i = 0; i < 3; i++) if (i != index) Assert.Equal(0f, m.fillList[i]!.localScale.X);

        // The zero position sent with the hide message must be ignored, so the bar stays at its
        // last place.
        State(index, false, Vector3.Zero);
        Assert.False(m.ChargeUIList[index].activeSelf);
        Assert.Equal(moved, m.ChargeUIList[index].transform.position);
    }

    [Fact]
    public void A_lifting_child_drives_its_bar()
    {
        var m = Level(children: 2);
        var child = (HudCharacter)scene.gm.SnackList[2];
        State(1, true, child.transform.position + new Vector3(0, 0.8f, 0.2f));
        // Values replace each other: 0.25, 0.5, 0.75, 1 ends at 1, where adding them up would give
        // 2.5.
        for (int f = 1; f <= 4; f++) Value(1, f * 0.25f, child.transform.position);
        Assert.True(m.ChargeUIList[1].activeSelf);
        Assert.Equal(1f, m.fillList[1]!.localScale.X);
        Assert.False(m.ChargeUIList[0].activeSelf);
    }

    [Fact]
    public void An_index_beyond_the_bars_is_reported_once_and_changes_nothing()
    {
        var m = Level(children: 1);
        State(3, true, Vector3.One);
        Value(3, 0.5f, Vector3.One);
        Value(-1, 0.5f, Vector3.One);
        // Three bad messages, above and below the range and of both kinds, share a single warning.
        Assert.Single(scene.warnings, w => w.Contains("charge bar"));
        Assert.False(m.ChargeUIList[0].activeSelf);
        Assert.Equal(0f, m.fillList[0]!.localScale.X);
    }

    [Fact]
    public void A_bar_without_a_fill_node_is_still_shown_and_placed()
    {
        // The node has to go before Level runs, because the bars are made from this template.
        EngineObject.DestroyImmediate(scene.templates["ChargeUI"].transform.Find("fill")!.gameObject);
        var m = Level(children: 1);
        Value(0, 0.7f, new Vector3(0, 1, 0));
        State(0, true, new Vector3(0, 1, 0));
        // The missing fill keeps its place as a null entry, so both lists still line up by index.
        Assert.Null(m.fillList[0]);
        Assert.True(m.ChargeUIList[0].activeSelf);
        Assert.Contains(scene.warnings, w => w.Contains("\"fill\""));
    }

    [Fact]
    public void A_disabled_manager_stops_listening()
    {
        var m = Level(children: 1);
        m.enabled = false;
        State(0, true, Vector3.One);
        Assert.False(m.ChargeUIList[0].activeSelf);
        m.enabled = true; // listening starts only in the start pass
        State(0, true, Vector3.One);
        Assert.False(m.ChargeUIList[0].activeSelf);
    }

    [Fact]
    public void Without_the_bar_template_the_level_runs_on_without_bars()
    {
        scene.templates.Remove("ChargeUI");
        var m = Level(children: 1);
        State(0, true, Vector3.One);
        Value(0, 0.5f, Vector3.One);
        Assert.Empty(m.ChargeUIList);
        Assert.Contains(scene.errors, e => e.Contains("ChargeUI"));
    }
}
