/*
 * Checks the camera's projections, the choice of the main camera, and the list of live renderers.
 * Make builds a camera tagged MainCamera from a position and Euler angles in degrees; the tests
 * then project points whose place on the screen can be worked out by hand. Screen size is static
 * state that some tests set for themselves, before they project. Screen points carry the distance
 * along the view in Z, which lets them be turned back into world points.
 */
using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.Engine.Tests.Rendering;

[Collection("World")]
public class CameraTests
{
    public CameraTests() => World.Reset();

    static Camera Make(Vector3 pos, Vector3 euler)
    {
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = pos;
        cam.transform.rotation = Rotation.Euler(euler);
        return cam;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void WorldToScreenPointAtTwoSizes(int w, int h)
    {
        // One tall and one wide screen show that the field of view is vertical. At 90 degrees and
        // distance 5 the half height is 5 and the half width 5 times the aspect: at 1280 by 720
        // that is about 8.89. Half of that width lands at viewport x 0.5 + 0.25 = 0.75.
        Screen.width = w; Screen.height = h;
        var cam = Make(Vector3.Zero, Vector3.Zero);
        cam.fieldOfView = 90f;
        // Straight ahead: the centre, z is the distance.
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.Equal(w / 2f, centre.X, 2); Assert.Equal(h / 2f, centre.Y, 2); Assert.Equal(5f, centre.Z, 4);
        // 45 degrees up at fov 90: the top edge. Right is +x (left-handed), screen y grows upward.
        var top = cam.WorldToScreenPoint(new Vector3(0, 5, 5));
        Assert.Equal(h, top.Y, 1);
        float aspect = (float)w / h;
        var right = cam.WorldToScreenPoint(new Vector3(5 * aspect, 0, 5));
        Assert.Equal(w, right.X, 1);
        Assert.Equal(0.75f, cam.WorldToViewportPoint(new Vector3(2.5f * aspect, 0, 5)).X, 3);
    }

    [Fact]
    public void TheGameSlantLooksDownAndBack()
    {
        var target = new Vector3(1, 0, 2);
        // From this offset the target lies about 58.3 degrees below the horizontal, while the
        // camera is pitched down 55. It therefore appears a little below the middle, and the Y
        // range leaves room for that.
        var cam = Make(target + new Vector3(0, 5.5f, 3.4f), new Vector3(55, 180, 0));
        var p = cam.WorldToViewportPoint(target);
        Assert.InRange(p.X, 0.49f, 0.51f);
        Assert.InRange(p.Y, 0.3f, 0.7f);
        Assert.True(p.Z > 0);
        // The camera faces -z: world +x is on the left of the picture.
        Assert.True(cam.WorldToViewportPoint(target + Vector3.UnitX).X < p.X);
    }

    [Fact]
    public void ScreenPointToRayGoesBackThroughThePoint()
    {
        var cam = Make(new Vector3(0, 6, 4), new Vector3(55, 180, 0));
        var world = new Vector3(0.7f, 0.3f, -1.1f);
        var sp = cam.WorldToScreenPoint(world);
        // The ray is checked by direction: the dot product of two unit vectors nears 1 when they
        // agree. ScreenToWorldPoint also needs the depth in sp.Z to return to the very point and
        // not just to its line of sight.
        var ray = cam.ScreenPointToRay(sp);
        var toPoint = Vector3.Normalize(world - ray.origin);
        Assert.True(Vector3.Dot(toPoint, ray.direction) > 0.99999f);
        Assert.True(Vector3.Distance(cam.ScreenToWorldPoint(sp), world) < 1e-3f);
    }

    [Fact]
    public void OrthographicSizeIsHalfTheHeight()
    {
        Screen.width = 500; Screen.height = 1000;
        var cam = Make(Vector3.Zero, Vector3.Zero);
        cam.orthographic = true; cam.orthographicSize = 4f;
        // Size 4 means 8 units over 1000 pixels, or 125 a unit. Height 4 is then 500 above the
        // centre, the top edge, and x 2 is 250 right of the centre at 250, the right edge. Depth
        // 10 plays no part.
        Assert.Equal(1000f, cam.WorldToScreenPoint(new Vector3(0, 4, 10)).Y, 2);
        Assert.Equal(500f, cam.WorldToScreenPoint(new Vector3(2, 0, 10)).X, 2);
    }

    [Fact]
    public void MainPrefersTheTaggedCameraAndFollowsEnabling()
    {
        var other = new GameObject("other").AddComponent<Camera>();
        // An untagged camera serves as main while no tagged one is enabled, and takes over again
        // when the tagged one is disabled. With neither left the result is null.
        Assert.Same(other, Camera.main);
        var tagged = Make(Vector3.Zero, Vector3.Zero);
        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        Assert.Same(other, Camera.main);
        other.gameObject.SetActive(false);
        Assert.Null(Camera.main);
    }

    [Fact]
    public void TargetTextureSetsThePixelSize()
    {
        var cam = Make(Vector3.Zero, Vector3.Zero);
        // The camera must report the texture's size here, not the screen's.
        cam.targetTexture = RenderTexture.GetNamed("RenderTexture/ModelTexture0", 300, 200);
        Assert.Equal((300, 200), (cam.pixelWidth, cam.pixelHeight));
    }

    [Fact]
    public void RenderersAreListedOnlyWhileEnabledAndActive()
    {
        var r = new GameObject("r").AddComponent<MeshRenderer>();
        Assert.Contains(r, Renderer.Live);
        r.enabled = false;
        Assert.DoesNotContain(r, Renderer.Live);
        r.enabled = true;
        r.gameObject.SetActive(false);
        Assert.DoesNotContain(r, Renderer.Live);
        r.gameObject.SetActive(true);
        EngineObject.Destroy(r.gameObject);
        // Destroy takes effect during the step, so the list is checked after it. The renderer was
        // active again before that, so its absence is due to the destroy.
        World.Step(0.016f);
        Assert.DoesNotContain(r, Renderer.Live);
    }
}
