/*
 * Checks the flag and name label that floats over a snack. Each test builds a label by hand,
 * points it at a transform and steps frames, since the label fills in its texts, moves and hides
 * itself as frames run. The expected name and flag are asked from CountryManager for the same
 * character, so the tests don't depend on which country it was given.
 */
using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.Game.Tests.Hud;

[Collection("World")]
public sealed class SnackHeadUITests : IDisposable
{
    readonly HudScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Builds the label with its flag and name children. The references are set after the component
    /// is added, so they must be in place before the first frame is stepped; a null follow gives a
    /// label with nothing to follow.
    /// </summary>
    SnackHeadUI Label(Transform? follow)
    {
        var go = new GameObject("SnackHeadUI");
        var flag = new GameObject("flag");
        flag.transform.SetParent(go.transform, false);
        var name = new GameObject("name");
        name.transform.SetParent(go.transform, false);
        var ui = go.AddComponent<SnackHeadUI>();
        ui.fllowObject = follow;
        ui.countryImg = flag.AddComponent<WorldIcon>();
        ui.snackName = name.AddComponent<WorldLabel>();
        return ui;
    }

    [Fact]
    public void Shows_the_snacks_flag_and_name_and_floats_over_it()
    {
        var snack = scene.Character("Snack", new Vector3(1f, 0f, 2f), snack: true);
        var ui = Label(snack.transform);
        HudScene.Step();
        var info = CountryManager.Instance.GetInfo(snack);
        Assert.Equal(info.name, ui.snackName!.text);
        Assert.Contains(info.name, CountryManager.AllchildNameStrs);
        Assert.Same(info.countryIcon, ui.countryImg!.picture);
        Assert.NotNull(info.countryIcon);
        Assert.True(ui.countryImg.quadRenderer!.enabled);
        // The label sits 1.3 above the snack's position, and the move below shows that it is
        // placed again on later frames.
        Assert.Equal(new Vector3(1f, 1.3f, 2f), ui.transform.position);

        snack.transform.position = new Vector3(-3f, 0f, 0f);
        HudScene.Step();
        Assert.Equal(new Vector3(-3f, 1.3f, 0f), ui.transform.position);
    }

    [Fact]
    public void Goes_with_its_eaten_snack()
    {
        var snack = scene.Character("Snack", Vector3.Zero, snack: true);
        var ui = Label(snack.transform);
        HudScene.Step();
        // Being eaten is played here by switching the snack's object off, which the label notices
        // on the next frame.
        snack.gameObject.SetActive(false);
        HudScene.Step();
        Assert.False(ui.gameObject.activeSelf);
    }

    [Fact]
    public void Stays_put_when_it_may_not_follow()
    {
        var snack = scene.Character("Snack", Vector3.Zero, snack: true);
        var ui = Label(snack.transform);
        // With canFollow off the label neither moves to the snack nor hides with it, so both are
        // tried in turn.
        ui.canFollow = false;
        ui.transform.position = new Vector3(0f, 5f, 0f);
        HudScene.Step();
        snack.gameObject.SetActive(false);
        HudScene.Step();
        Assert.True(ui.gameObject.activeSelf);
        Assert.Equal(new Vector3(0f, 5f, 0f), ui.transform.position);
    }

    [Fact]
    public void Without_a_character_to_follow_it_hides_and_says_why()
    {
        // Two different cases: a transform that carries no character gives a warning and an empty
        // name, while a label with no transform at all switches itself off.
        var ui = Label(new GameObject("NotACharacter").transform);
        var lone = Label(null);
        HudScene.Step();
        Assert.Contains(scene.warnings, w => w.Contains("not a character"));
        Assert.False(lone.gameObject.activeSelf);
        Assert.Equal("", ui.snackName!.text);
    }
}
