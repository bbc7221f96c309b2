/*
 * Loads the committed HUD resources through the game's own loading code and checks that they fit
 * the components that draw them. The constructor resets the world and then points the static
 * content root at the committed folder, so both happen before a test loads anything. Dispose
 * empties that root again, because it is shared state that would otherwise carry over into later
 * tests.
 */
using System.Numerics;
using Snackhouse.ContentBuilder;
using Snackhouse.Engine;
using Snackhouse.Game.Tests.Content;

namespace Snackhouse.Game.Tests.Hud;

/// <summary>The shipped HUD resources work with the HUD's components.</summary>
[Collection("World")]
public sealed class HudContentTests : IDisposable
{
    public HudContentTests()
    {
        World.Reset();
        ContentFolders.Root = ContentFixture.CommittedContent;
    }

    public void Dispose() => ContentFolders.Root = "";

    [Fact]
    public void The_flags_are_seven_pictures_in_country_order()
    {
        var flags = CountryManager.LoadFlags();
        // Compares names and order in one go: a picture's name is the enum's number, an underscore
        // and the enum's name, so a swapped pair fails as well as a missing picture.
        Assert.Equal(Enum.GetValues<Country>().Select(c => $"{(int)c}_{c}"), flags.Select(f => f.name));
        Assert.All(flags, f => Assert.Equal((HudContent.FlagWidth, HudContent.FlagHeight), (f.width, f.height)));
    }

    [Fact]
    public void The_markers_are_drawn_shapes_and_the_arrow_points_down_from_its_tip()
    {
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        var s = LocalPlayerSetting.Instance;
        foreach (var m in new[] { s.CircleObj!, s.ArrowObj! })
        {
            m.SetActive(true);
            var r = m.GetComponent<MeshRenderer>();
            Assert.NotNull(r);
            Assert.NotNull(r!.mesh);
            Assert.True(r.mesh!.vertexCount > 0);
        }
        var arrow = s.ArrowObj!.GetComponent<MeshRenderer>()!.mesh!;
        arrow.RecalculateBounds();
        // A lowest point at height zero means the mesh starts at its own origin, so placing the
        // object places that end of the arrow.
        Assert.InRange(arrow.bounds.min.Y, -0.01f, 0.01f);
        var ring = s.CircleObj!.GetComponent<MeshRenderer>()!.mesh!;
        ring.RecalculateBounds();
        Assert.True(ring.bounds.size.Y < 0.1f);
        Assert.InRange(ring.bounds.size.X, 0.8f, 1f);
        Assert.NotNull(gm);
    }

    [Fact]
    public void The_charge_bar_draws_the_scale_of_its_fill()
    {
        var bar = AssetsLoader.Load<GameObject>(ChargeUIManager.ChargeUIPath)!;
        var copy = EngineObject.Instantiate(bar, null, false);
        copy.transform.Find("fill")!.localScale = new Vector3(0.25f, 1f, 1f);
        // The fill is read only after a frame has run, which is when the child's x scale reaches
        // the label.
        World.Step(1f / 60f);
        Assert.Equal(0.25f, copy.GetComponent<WorldLabel>()!.fill, 4);
    }
}
