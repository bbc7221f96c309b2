/*
 * Tests two visibility decisions: Frustum.Intersects, which culls boxes outside the view, and
 * XRayOccluders.MayHide, which tells whether something drawn earlier may cover a part. Both work
 * from a view-projection matrix that ViewProj builds from a camera made by SlantCamera.
 * XRayOccluders is used frame by frame: Begin takes the camera, Add collects the boxes drawn, and
 * MayHide then answers for any number of parts. Cameras are world objects, hence the reset and the
 * shared collection.
 */
using System.Numerics;
using Snackhouse.Engine.RaylibBackend;

namespace Snackhouse.Engine.Tests.Rendering;

/// <summary>The renderer's culling and "may a wall hide this part" tests, against the game's camera slant.</summary>
[Collection("World")]
public class XRayOcclusionTests
{
    /// <summary>
    /// Clears the cameras made by the previous case.
    /// </summary>
    public XRayOcclusionTests() => World.Reset();

    /// <summary>
    /// The camera stands at height 5.5 and Z = 3.4, pitched down 55 degrees and turned 180, so it
    /// looks towards negative Z. In the cases below, a smaller Z therefore means farther away.
    /// </summary>
    static Camera SlantCamera(bool orthographic = false)
    {
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 5.5f, 3.4f);
        cam.transform.rotation = Rotation.Euler(55f, 180f, 0f);
        cam.orthographic = orthographic;
        return cam;
    }

    /// <summary>
    /// View first, then projection, following the row-vector order of System.Numerics; swapping
    /// them would give a meaningless matrix. The aspect is width over height of a portrait screen.
    /// </summary>
    static Matrix4x4 ViewProj(Camera cam) => cam.worldToCameraMatrix * cam.Projection(540f / 960f);

    /// <summary>
    /// The last three numbers are full sizes, not half sizes: a part at Y = 0.42 with height 0.84
    /// stands exactly on Y = 0.
    /// </summary>
    static Bounds Box(float x, float y, float z, float sx, float sy, float sz) => new(new Vector3(x, y, z), new Vector3(sx, sy, sz));

    /// <summary>
    /// The large floor has its corners outside the view although its middle is seen, so a test that
    /// only looked for visible corners would wrongly drop it.
    /// </summary>
    public static TheoryData<string, Bounds, bool> FrustumCases => new()
    {
        { "in front, on the floor", Box(0f, 0.4f, -0.5f, 0.4f, 0.8f, 0.4f), true },
        { "behind the camera", Box(0f, 5.5f, 8f, 1f, 1f, 1f), false },
        { "far off to the side", Box(40f, 0f, 0f, 1f, 1f, 1f), false },
        { "beyond the far plane", Box(0f, -600f, -1000f, 1f, 1f, 1f), false },
        { "a floor larger than the view", Box(0f, 0f, 0f, 100f, 0f, 100f), true },
    };

    [Theory]
    [MemberData(nameof(FrustumCases))]
    public void FrustumKeepsWhatTheCameraSees(string what, Bounds box, bool seen)
    {
        var cam = SlantCamera();
        var f = Frustum.FromViewProjection(ViewProj(cam));
        Assert.True(f.Intersects(box) == seen, what);
        // Cross-check against the camera's own projection of the centre when it is seen.
        if (seen)
        {
            var vp = cam.WorldToViewportPoint(box.center);
            // A positive Z means the centre lies in front of the camera.
            Assert.True(vp.Z > 0f, what);
        }
    }

    /// <summary>
    /// The floor has no thickness and lies at Y = 0, so whether a part can be hidden by it turns on
    /// the part's lowest point.
    /// </summary>
    static readonly Bounds Floor = Box(0f, 0f, 0f, 10f, 0f, 12f);
    static readonly Bounds HidingWall = Box(1.35f, 1.2f, -0.35f, 2f, 2.4f, 0.2f);
    static readonly Bounds BackWall = Box(0f, 1.2f, -3.2f, 6f, 2.4f, 0.2f);
    static readonly Bounds SmallCrateLeft = Box(-2f, 0.25f, 1.5f, 0.5f, 0.5f, 0.5f);
    /// <summary>
    /// Spans Z from -1.6 to 8.4 and Y from -1 to 7, so the camera is inside it. Corners behind the
    /// eye have no usable screen position, and the answer must then be the cautious one.
    /// </summary>
    static readonly Bounds ReachesBehindCamera = Box(0f, 3f, 3.4f, 0.5f, 8f, 10f);

    /// <summary>
    /// The second row lowers the part's centre by 0.02, putting its foot at Y = -0.02; that is
    /// enough for the floor to count as a possible cover.
    /// </summary>
    public static TheoryData<string, Bounds[], Bounds, bool> OcclusionCases => new()
    {
        { "standing on the floor: the floor cannot be in front", new[] { Floor }, Box(1.2f, 0.42f, -1.3f, 0.5f, 0.84f, 0.4f), false },
        { "a foot that dips below the floor", new[] { Floor }, Box(1.2f, 0.4f, -1.3f, 0.5f, 0.84f, 0.4f), true },
        { "behind the hiding wall", new[] { Floor, HidingWall }, Box(1.2f, 0.42f, -1.3f, 0.5f, 0.84f, 0.4f), true },
        { "in front of the back wall", new[] { Floor, BackWall }, Box(0f, 0.42f, 0f, 0.5f, 0.84f, 0.4f), false },
        { "a crate apart on screen", new[] { SmallCrateLeft }, Box(1.2f, 0.42f, -1.3f, 0.5f, 0.84f, 0.4f), false },
        { "a tall crate between the camera and the part", new[] { Box(1.2f, 1.5f, 0f, 0.6f, 3f, 0.6f) }, Box(1.2f, 0.42f, -1.3f, 0.5f, 0.84f, 0.4f), true },
        { "an occluder reaching behind the camera", new[] { ReachesBehindCamera }, Box(0f, 0.42f, 0f, 0.5f, 0.84f, 0.4f), true },
        { "nothing drawn before", Array.Empty<Bounds>(), Box(0f, 0.42f, 0f, 0.5f, 0.84f, 0.4f), false },
    };

    [Theory]
    [MemberData(nameof(OcclusionCases))]
    public void OnlyPartsSomethingMayCoverNeedASilhouette(string what, Bounds[] occluders, Bounds part, bool mayHide)
    {
        // Both projections must agree, although depth and screen position are worked out
        // differently for each.
        foreach (bool ortho in new[] { false, true })
        {
            if (ortho && what.Contains("behind the camera")) continue; // no "behind" for a parallel projection
            var cam = SlantCamera(ortho);
            var o = new XRayOccluders();
            // Begin has to come before Add, as it sets the camera against which the occluders and
            // parts are judged.
            o.Begin(ViewProj(cam), cam.transform.position, cam.transform.forward, ortho);
            foreach (var b in occluders) o.Add(b);
            Assert.True(o.MayHide(part) == mayHide, $"{what} ({(ortho ? "orthographic" : "perspective")})");
        }
    }

    [Fact]
    public void PartsAskedInTurnEachGetTheirOwnAnswer()
    {
        // The occluders' screen rectangles are worked out once a frame, on the first question that needs them.
        var cam = SlantCamera();
        var o = new XRayOccluders();
        o.Begin(ViewProj(cam), cam.transform.position, cam.transform.forward, false);
        o.Add(Floor);
        o.Add(Box(1.2f, 1.5f, 0f, 0.6f, 3f, 0.6f));
        var behindCrate = Box(1.2f, 0.42f, -1.3f, 0.5f, 0.84f, 0.4f);
        var farLeft = Box(-3f, 0.42f, -1.3f, 0.5f, 0.84f, 0.4f);
        Assert.True(o.MayHide(behindCrate));
        Assert.False(o.MayHide(farLeft));
        // Asked again after a different part, to show that the stored rectangles are not altered
        // by a question.
        Assert.True(o.MayHide(behindCrate));
        // A new frame from the other side: nothing stands between the camera and either part.
        var back = new GameObject("back").AddComponent<Camera>();
        back.transform.position = new Vector3(0f, 5.5f, -6f);
        back.transform.rotation = Rotation.Euler(55f, 0f, 0f);
        // The same object is reused, so Begin must drop the previous occluders and their stored
        // rectangles. From Z = -6 the part at -1.3 is nearer than the crate at 0; rectangles kept
        // from the first frame would still report it hidden.
        o.Begin(ViewProj(back), back.transform.position, back.transform.forward, false);
        o.Add(Floor);
        o.Add(Box(1.2f, 1.5f, 0f, 0.6f, 3f, 0.6f));
        Assert.False(o.MayHide(behindCrate));
    }

    [Fact]
    public void ManyOccludersGrowTheListWithoutLosingAny()
    {
        var cam = SlantCamera();
        var o = new XRayOccluders();
        o.Begin(ViewProj(cam), cam.transform.position, cam.transform.forward, false);
        for (int i = 0; i < 600; i++) o.Add(Box(-30f + i * 0.1f, 0.2f, 30f, 0.05f, 0.05f, 0.05f)); // behind the camera's back, far away
        // Added last, after the list has had to grow, and the one box here that covers the part;
        // losing it would turn the final answer to false.
        o.Add(HidingWall);
        // Boxes behind the camera are counted too, so Add stores them instead of filtering them
        // out.
        Assert.Equal(601, o.Count);
        Assert.True(o.MayHide(Box(1.2f, 0.42f, -1.3f, 0.5f, 0.84f, 0.4f)));
    }
}
