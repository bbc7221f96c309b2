/*
 * Checks the tags that props carry for the navigation build: which static lists a tag's modifier
 * box enters, how the lookups search them, and how a liftable table is pushed, flung and disposed
 * of. The lists are shared by the whole process, so each test starts from a world reset and builds
 * its own props through the PropScene helpers. Enabling a tag puts its box in the lists and
 * disabling takes it out. Frames run only through Step or Seconds, so an assertion without one
 * before it checks an immediate effect.
 */
using System.Numerics;
using Snackhouse.Engine;
using static Snackhouse.Game.Tests.Props.PropScene;

namespace Snackhouse.Game.Tests.Props;

[Collection("World")]
public class NavMeshSourceTagTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, inline data rows included, so the reset runs
    /// before every one and keeps tags of an earlier case out of the static lists.
    /// </summary>
    public NavMeshSourceTagTests() => World.Reset();

    // A hiding box at (2, 0, 3), 2 wide and 4 deep.
    [Theory]
    [InlineData(2f, 0f, 3f, true)]      // centre
    [InlineData(3f, 0f, 3f, true)]      // east edge
    [InlineData(1f, 0f, 1f, true)]      // south-west corner
    [InlineData(3f, 0f, 5f, true)]      // north-east corner
    [InlineData(2f, 50f, 3f, true)]     // far above: height is ignored
    [InlineData(2f, -9f, 3f, true)]     // below too
    [InlineData(3.01f, 0f, 3f, false)]
    [InlineData(2f, 0f, 0.99f, false)]
    public void HidingBoxIsAFlatRectangleWithItsEdges(float x, float y, float z, bool inside)
    {
        var tag = Tag("Bed", new Vector3(2, 0, 3), new Vector3(2, 1, 4), area: 0);
        var hit = NavMeshSourceTag.IsInVolumeRange(new Vector3(x, y, z));
        if (inside) Assert.Same(tag.volumes, hit);
        else Assert.Null(hit);
    }

    [Theory]
    [InlineData(0.95f, 0.95f, true)]   // in the unrotated square, outside the turned one
    [InlineData(1.3f, 0f, false)]      // inside the turned one, outside the unrotated square
    public void RotationOfTheBoxIsIgnored(float x, float z, bool inside)
    {
        // The unrotated square reaches 1 on each axis. Turned by 45 degrees it would hold points
        // with |x| + |z| up to about 1.414: (0.95, 0.95) sums to 1.9 and falls out, (1.3, 0) falls
        // in. Each row therefore gives the opposite answer if rotation is ever applied.
        Tag("Sofa", Vector3.Zero, new Vector3(2, 1, 2), area: 4, rot: Rotation.Euler(0, 45, 0));
        Assert.Equal(inside, NavMeshSourceTag.IsInVolumeRange(new Vector3(x, 0, z)) is not null);
    }

    [Fact]
    public void ScaleWidensTheBoxButNotItsCentreOffset()
    {
        Tag("Wardrobe", Vector3.Zero, new Vector3(1, 1, 1), area: 0, scale: new Vector3(4, 1, 2), center: new Vector3(1, 0, 0));
        // centre at x = 1 (offset unscaled), half extents 2 on x and 1 on z
        Assert.NotNull(NavMeshSourceTag.IsInVolumeRange(new Vector3(3f, 0, 1f)));
        // This corner and the miss at 3.1 pin the offset down: scaled by 4 it would put the box at
        // x 2 to 6, which still holds 3, but also 3.1, and loses -1.
        Assert.NotNull(NavMeshSourceTag.IsInVolumeRange(new Vector3(-1f, 0, -1f)));
        Assert.Null(NavMeshSourceTag.IsInVolumeRange(new Vector3(3.1f, 0, 0)));
        Assert.Null(NavMeshSourceTag.IsInVolumeRange(new Vector3(0, 0, 1.1f)));
    }

    [Fact]
    public void AreaOneNeverHidesAndIsNeverATarget()
    {
        Tag("Rug", Vector3.Zero, new Vector3(4, 1, 4), area: NavMeshSourceTag.IgnoredArea);
        Assert.Null(NavMeshSourceTag.IsInVolumeRange(Vector3.Zero));
        Assert.Empty(NavMeshSourceTag.collList);
        Assert.Null(NavMeshSourceTag.FindNearCollPosition(Vector3.One));
        Assert.Null(NavMeshSourceTag.FindGreaterCollPosition(Vector3.One, 0f));
        Assert.Single(NavMeshSourceTag.VolumeModifiers);   // still part of the navigation build
    }

    [Fact]
    public void OverlappingBoxesGiveTheFirstEnabled()
    {
        var first = Tag("A", Vector3.Zero, new Vector3(2, 1, 2), area: 0);
        var second = Tag("B", Vector3.Zero, new Vector3(4, 1, 4), area: 0);
        Assert.Same(first.volumes, NavMeshSourceTag.IsInVolumeRange(Vector3.Zero));
        // Disabling takes the box out of the list and enabling appends it at the end, so the
        // lookup follows the order of the latest enabling, not of creation.
        first.enabled = false;
        Assert.Same(second.volumes, NavMeshSourceTag.IsInVolumeRange(Vector3.Zero));
        first.enabled = true;   // re-enabled: now behind the other
        Assert.Same(second.volumes, NavMeshSourceTag.IsInVolumeRange(Vector3.Zero));
    }

    [Fact]
    public void SearchesFindTheNearestSpotAndTheNearestBeyondAMinimum()
    {
        // Distances from the origin are 1, 3 and 6, plus 0.5 for the ignored tag, which would win
        // the first search if area 1 were not left out.
        Tag("Near", new Vector3(1, 0, 0), Vector3.One, area: 0);
        Tag("Mid", new Vector3(0, 0, 3), Vector3.One, area: 3 + 1);
        Tag("Far", new Vector3(-6, 0, 0), Vector3.One, area: 0);
        Tag("Ignored", new Vector3(0.5f, 0, 0), Vector3.One, area: 1);

        Assert.Equal(new Vector3(1, 0, 0), NavMeshSourceTag.FindNearCollPosition(Vector3.Zero));
        Assert.Equal(new Vector3(0, 0, 3), NavMeshSourceTag.FindGreaterCollPosition(Vector3.Zero, 1f));
        Assert.Equal(new Vector3(-6, 0, 0), NavMeshSourceTag.FindGreaterCollPosition(Vector3.Zero, 3f));
        Assert.Null(NavMeshSourceTag.FindGreaterCollPosition(Vector3.Zero, 6f));   // "farther than", not "at least"
    }

    [Fact]
    public void EquallyNearSpotsKeepTheFirst()
    {
        Tag("East", new Vector3(2, 0, 0), Vector3.One, area: 0);
        Tag("West", new Vector3(-2, 0, 0), Vector3.One, area: 0);
        // Both lie 2 away, so a later spot must be strictly closer to replace the one already
        // found.
        Assert.Equal(new Vector3(2, 0, 0), NavMeshSourceTag.FindNearCollPosition(Vector3.Zero));
    }

    [Fact]
    public void LiftingATableUncoversTheSnackAtOnce()
    {
        Floor();
        var tag = Table(new Vector3(0, 0.35f, 0));
        var under = new Vector3(0.2f, 0, 0.1f);
        Step();
        Assert.Same(tag.volumes, NavMeshSourceTag.IsInVolumeRange(under));

        tag.enabled = false;   // what a child does in the frame the lift completes
        // No frame runs between the disabling and this query, so the box has to leave the list
        // within the assignment; waiting for the next update would keep the snack hidden.
        Assert.Null(NavMeshSourceTag.IsInVolumeRange(under));
        Assert.DoesNotContain(tag.volumes!, NavMeshSourceTag.collList);
    }

    /// <summary>Pushes a tag every frame while <see cref="pushing"/> is set, as a child does.</summary>
    sealed class Pusher : Behaviour
    {
        public NavMeshSourceTag? pushed;
        public bool pushing;
        public float lastProgress;
        protected override void Update() { if (pushing && pushed is not null) lastProgress = pushed.OnUpdateTime(transform); }
    }

    [Fact]
    public void PushTimeAddsUpOverPauses()
    {
        var tag = Table(new Vector3(0, 0.35f, 0));
        var pusher = new GameObject("child").AddComponent<Pusher>();
        pusher.pushed = tag;

        pusher.pushing = true;
        Seconds(0.7f);
        Assert.False(tag.IsAtTime());
        // A full push takes 1.2 s, so 0.7 s gives about 0.583. The tolerance of 0.01 stands for
        // 0.012 s, less than one frame of 1/60 s, so a lost or doubled frame fails.
        Assert.InRange(pusher.lastProgress, 0.7f / 1.2f - 0.01f, 0.7f / 1.2f + 0.01f);

        pusher.pushing = false;
        Seconds(1f);
        Assert.InRange(tag.timer, 0.69f, 0.71f);   // never reset

        pusher.pushing = true;
        // 0.7 s and 0.5 s make the full 1.2 s only if the first part outlived the pause.
        Seconds(0.5f);
        Assert.True(tag.IsAtTime());
    }

    [Fact]
    public void ADisabledTagMakesNoProgress()
    {
        var tag = Table(new Vector3(0, 0.35f, 0));
        tag.enabled = false;
        Step();
        Assert.Equal(0f, tag.OnUpdateTime(null));
        Assert.Equal(0f, tag.timer);
    }

    [Fact]
    public void InitPutsTheLiftableOnItsLayerAndMakesAHullWhenItHasNoCollider()
    {
        var withCollider = Table(new Vector3(3, 0.35f, 0));
        Assert.Equal(Layers.Liftable, withCollider.parent!.layer);
        Assert.IsType<BoxCollider>(withCollider.coll);

        // This table has a rendered mesh but no collider, so the tag puts a mesh collider on the
        // parent, not on its own object. A box hull needs its eight corners, hence the minimum. No
        // frame has run: it all happens while the tag is activated.
        var bare = Table(new Vector3(-3, 0.35f, 0), withCollider: false);
        Assert.IsType<MeshCollider>(bare.coll);
        Assert.Same(bare.parent, bare.coll!.gameObject);
        Assert.True(((MeshCollider)bare.coll).vertices.Length >= 8);
    }

    [Fact]
    public void ALiftableWithoutParentIsReportedAndHarmless()
    {
        // Capturing must start before the tag is built, since the warning is logged while Tag
        // activates it.
        using var log = new LogCapture();
        var tag = Tag("Orphan", Vector3.Zero, Vector3.One, area: NavMeshSourceTag.LiftableArea);
        Assert.Null(tag.parent);
        Assert.Contains(log.lines, l => l.level == LogLevel.Warning && l.text.Contains("Orphan"));
        Assert.Null(tag.AddForce(Vector3.UnitY * 100f));
        Step();
    }

    [Fact]
    public void FlingThrowsTheTableAndDisposesOfItFourSecondsLater()
    {
        Floor();
        var tag = Table(new Vector3(0, 0.36f, 0));
        // Set before the fling, because the body gets its mass from here when AddForce creates it.
        tag.Mass = 2.5f;
        var table = tag.parent!;
        Step();

        var body = tag.AddForce(Vector3.UnitY * 225f);
        Assert.NotNull(body);
        Assert.Same(table, body!.gameObject);
        Assert.Equal(2.5f, body.mass);
        Assert.False(tag.enabled);
        Assert.Equal(Layers.Default, tag.gameObject.layer);
        Assert.Same(body, tag.AddForce(Vector3.UnitY));   // a second fling reuses the body

        Seconds(0.2f);
        Assert.True(table.transform.position.Y > 0.5f, $"table at {table.transform.position}");

        // Disposal has two stages: the collider is already off at 2.1 s while the table is still
        // active, and the whole object is inactive by 4.1 s. The extra 0.1 s keeps the checks
        // clear of frame rounding.
        Seconds(1.9f);   // 2.1 s
        Assert.False(tag.coll!.enabled);
        Assert.True(table.activeSelf);
        Seconds(2f);     // 4.1 s
        Assert.False(table.activeSelf);
    }

    [Fact]
    public void AddForceOnADestroyedTagDoesNothing()
    {
        var tag = Table(new Vector3(0, 0.35f, 0));
        var table = tag.parent!;
        EngineObject.Destroy(tag.gameObject);
        Step();
        Assert.Null(tag.AddForce(Vector3.UnitY * 225f));
        Assert.Null(table.GetComponent<Rigidbody>());
    }

    [Fact]
    public void CollectGivesStableMeshSourcesAndPlacedModifierBoxes()
    {
        var tag = Tag("Chair", new Vector3(1, 0, 2), new Vector3(1, 2, 3), area: 5,
            rot: Rotation.Euler(0, 90, 0), scale: new Vector3(2, 1, -1), center: new Vector3(0, 0, 1),
            build: go =>
            {
                var seat = new GameObject("seat");
                seat.transform.SetParent(go.transform, false);
                seat.AddComponent<MeshRenderer>().mesh = MeshBuilder.Box(Vector3.One);
            });

        var sources = new List<NavMeshBuildSource> { default };   // Collect clears
        NavMeshSourceTag.Collect(sources);
        var again = new List<NavMeshBuildSource>();
        NavMeshSourceTag.Collect(again);
        Assert.Single(sources);
        Assert.Equal(NavMeshBuildSourceShape.Mesh, sources[0].shape);
        Assert.Equal(sources[0], again[0]);   // same mesh object: a rebuild sees no change

        // Unlike Collect this appends, so the mesh stays at index 0 and the box follows at 1.
        NavMeshSourceTag.CollectModifierVolumes(sources);
        Assert.Equal(2, sources.Count);
        var m = sources[1];
        Assert.Equal(NavMeshBuildSourceShape.ModifierBox, m.shape);
        Assert.Equal(5, m.area);
        Assert.Equal(new Vector3(2, 2, 3), m.size);   // |scale| per axis
        var centre = m.transform.Translation;
        // TransformPoint scales the offset too, by -1 on z here, before turning and moving it. The
        // build box thus applies the rotation and scale to the offset, which the flat hit test
        // ignores.
        var expected = tag.transform.TransformPoint(new Vector3(0, 0, 1));
        Assert.True(Vector3.Distance(expected, centre) < 1e-4f, $"{centre} vs {expected}");

        tag.enabled = false;
        NavMeshSourceTag.Collect(sources);
        Assert.Empty(sources);
    }

    [Fact]
    public void UnloadingALevelEmptiesTheRegistries()
    {
        SceneManager.RegisterScene("TagLevel", _ => { Table(Vector3.Zero); Tag("Bed", Vector3.One, Vector3.One, 0); });
        SceneManager.RegisterScene("Empty", _ => { });
        SceneManager.LoadSceneImmediate("TagLevel");
        // Counted first, so that the empty lists afterwards come from the unloading and not from
        // tags that never registered.
        Assert.Equal(2, NavMeshSourceTag.VolumeModifiers.Count);
        SceneManager.LoadSceneImmediate("Empty");
        Assert.Empty(NavMeshSourceTag.VolumeModifiers);
        Assert.Empty(NavMeshSourceTag.collList);
        Assert.Empty(NavMeshSourceTag.m_Meshes);
    }
}
