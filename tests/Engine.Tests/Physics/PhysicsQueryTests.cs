/*
 * Checks the physics queries (rays, sphere, box and capsule tests) against answers worked out
 * independently. RandomScene makes colliders together with a plain geometric Solid for each;
 * Nearest and SphereTouches then solve the same query by trying every solid, and the results must
 * agree. Cases within a small margin of a surface are left out, since rounding could decide them
 * either way. The remaining tests use a few hand-placed boxes to pin down distance limits,
 * triggers, masks, layer names, and when moved or switched-off colliders show up in queries.
 */
using System.Numerics;
using Snackhouse.Engine;
using static Snackhouse.Engine.Tests.PhysicsTestScene;

namespace Snackhouse.Engine.Tests;

[Collection("World")]
public class PhysicsQueryTests
{
    public PhysicsQueryTests() => World.Reset();

    /// <summary>An independent description of a scene shape for brute-force checks.</summary>
    sealed record Solid(Collider collider, int kind, Vector3 center, Quaternion rot, Vector3 half, float radius, float halfLength)
    {
        // kind 0 box (half), 1 sphere (radius), 2 capsule (axis = rot × y, radius, halfLength)
        public float? Ray(Vector3 o, Vector3 d, float inflate)
        {
            // Turning and shifting the ray into the solid's own frame lets each shape be solved at
            // the origin along fixed axes. No scale is involved, so lengths are unchanged and the
            // t found is the distance in the world.
            var inv = Quaternion.Inverse(rot);
            var lo = Vector3.Transform(o - center, inv);
            var ld = Vector3.Transform(d, inv);
            switch (kind)
            {
                // A positive inflate grows the shape on every side and a negative one shrinks it,
                // which is how callers find out whether an answer hangs on a hair.
                case 0: return RayBox(lo, ld, half + new Vector3(inflate));
                case 1: return RaySphere(lo, ld, Vector3.Zero, radius + inflate);
                default:
                {
                    float r = radius + inflate;
                    // A capsule is two end spheres and the side of a cylinder between them, so its
                    // hit is the nearest of up to three.
                    float? best = null;
                    void Take(float? t) { if (t is { } v && (best is null || v < best)) best = v; }
                    Take(RaySphere(lo, ld, new Vector3(0, halfLength, 0), r));
                    Take(RaySphere(lo, ld, new Vector3(0, -halfLength, 0), r));
                    // The quadratic for an endless cylinder around y: the y parts are left out, so
                    // only the distance from the axis counts.
                    float a = ld.X * ld.X + ld.Z * ld.Z, b = 2 * (lo.X * ld.X + lo.Z * ld.Z), c = lo.X * lo.X + lo.Z * lo.Z - r * r;
                    float disc = b * b - 4 * a * c;
                    // When a is almost zero the ray runs along the axis and can only enter through
                    // an end sphere. The test also keeps the division by 2a from blowing up.
                    if (a > 1e-9f && disc >= 0)
                    {
                        float t = (-b - MathF.Sqrt(disc)) / (2 * a);
                        // The side exists only between the sphere centres. Beyond halfLength the
                        // end spheres decide.
                        if (t >= 0 && MathF.Abs(lo.Y + t * ld.Y) <= halfLength) Take(t);
                    }
                    return best;
                }
            }
        }

        public bool Contains(Vector3 p, float inflate) => SphereTouches(p, 0f, inflate);

        public bool SphereTouches(Vector3 p, float r, float inflate)
        {
            // Measured in the solid's frame: find the point of the shape nearest to p, then
            // compare its distance with r.
            var lp = Vector3.Transform(p - center, Quaternion.Inverse(rot));
            switch (kind)
            {
                case 0:
                {
                    var h = half + new Vector3(inflate);
                    // Clamping yields the nearest point of the box, or the point itself when it is
                    // inside. With r = 0 the distance is then 0, which is how Contains works.
                    var q = Vector3.Clamp(lp, -h, h);
                    return Vector3.Distance(q, lp) <= r;
                }
                case 1: return lp.Length() <= radius + inflate + r;
                default:
                {
                    // The nearest point on the capsule's axis segment. Everything within the
                    // radius of that segment belongs to the capsule.
                    var q = new Vector3(0, Math.Clamp(lp.Y, -halfLength, halfLength), 0);
                    return Vector3.Distance(q, lp) <= radius + inflate + r;
                }
            }
        }

        /// <summary>
        /// Solves t² + 2bt + cc = 0, which needs d to have length 1. From z = -5 towards +z at a
        /// sphere of radius 1: b = -5, cc = 24, disc = 1, t = 5 - 1 = 4.
        /// </summary>
        static float? RaySphere(Vector3 o, Vector3 d, Vector3 c, float r)
        {
            var m = o - c;
            float b = Vector3.Dot(m, d), cc = Vector3.Dot(m, m) - r * r;
            // Outside the sphere (cc > 0) and heading away from its centre (b > 0), so it cannot
            // be hit.
            if (cc > 0 && b > 0) return null;
            float disc = b * b - cc;
            if (disc < 0) return null;
            float t = -b - MathF.Sqrt(disc);
            // A negative entry distance means the ray starts inside the sphere, which counts as no
            // hit.
            return t < 0 ? null : t;
        }

        /// <summary>
        /// Cuts the ray by the three pairs of faces and keeps the stretch that lies between all of
        /// them.
        /// </summary>
        static float? RayBox(Vector3 o, Vector3 d, Vector3 h)
        {
            // Starting tmin at 0 drops boxes behind the ray, and gives 0 for a ray that starts
            // inside.
            float tmin = 0, tmax = float.MaxValue;
            for (int i = 0; i < 3; i++)
            {
                float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z, di = i == 0 ? d.X : i == 1 ? d.Y : d.Z, hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
                // A ray parallel to a pair of faces is either outside them for good, a miss, or
                // between them and not limited by them. Dividing by di would fail here.
                if (MathF.Abs(di) < 1e-9f) { if (oi < -hi || oi > hi) return null; continue; }
                float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
                // For a negative direction the far face comes first in the sum, so the two are
                // swapped to keep t1 as the entry.
                if (t1 > t2) (t1, t2) = (t2, t1);
                tmin = MathF.Max(tmin, t1); tmax = MathF.Min(tmax, t2);
                if (tmin > tmax) return null;
            }
            return tmin;
        }
    }

    /// <summary>
    /// Layers are drawn from these four, so the masks in the test data let some solids through and
    /// hold others back.
    /// </summary>
    static readonly int[] SceneLayers = { Layers.Default, Layers.Liftable, Layers.Wall, Layers.Snack };

    static List<Solid> RandomScene(int seed, int count)
    {
        // The seed fixes the whole scene, as long as the draws keep their order. One draw added or
        // moved changes every object after it.
        var rng = new System.Random(seed);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        Quaternion RandRot() => Quaternion.Normalize(new Quaternion(R(-1, 1), R(-1, 1), R(-1, 1), R(-1, 1)));
        var list = new List<Solid>();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject($"s{i}") { layer = SceneLayers[rng.Next(SceneLayers.Length)] };
            var pos = new Vector3(R(-8, 8), R(-8, 8), R(-8, 8));
            var rot = RandRot();
            go.transform.SetPositionAndRotation(pos, rot);
            // This picks which collider to build and differs from Solid.kind: 2 and 3 both build
            // capsules, and 4 builds a hull that is described as a box.
            int kind = rng.Next(5);
            Collider c;
            switch (kind)
            {
                case 0: // box with non-uniform scale and an offset centre
                {
                    var b = go.AddComponent<BoxCollider>();
                    var scale = new Vector3(R(0.5f, 2f), R(0.5f, 2f), R(0.5f, 2f));
                    go.transform.localScale = scale;
                    b.size = new Vector3(R(0.3f, 2f), R(0.3f, 2f), R(0.3f, 2f));
                    b.center = new Vector3(R(-0.5f, 0.5f), R(-0.5f, 0.5f), R(-0.5f, 0.5f));
                    // TransformPoint applies the scale to the offset centre too, so localScale
                    // must be set before this line. A size of 1 at scale 2 gives a half extent of
                    // 1.
                    list.Add(new Solid(b, 0, go.transform.TransformPoint(b.center), rot, b.size * scale / 2, 0, 0));
                    c = b; break;
                }
                case 1:
                {
                    var s = go.AddComponent<SphereCollider>();
                    s.radius = R(0.2f, 1.5f);
                    s.center = new Vector3(R(-0.5f, 0.5f), 0, 0);
                    // Only the box case sets a scale, so the radius can be taken as it is.
                    list.Add(new Solid(s, 1, go.transform.TransformPoint(s.center), rot, default, s.radius, 0));
                    c = s; break;
                }
                case 2: case 3: // capsule along a random axis
                {
                    var cap = go.AddComponent<CapsuleCollider>();
                    cap.radius = R(0.2f, 0.8f);
                    // At least 0.2 more than the two caps, so the straight part never shrinks to
                    // nothing and halfLength stays positive.
                    cap.height = R(2 * cap.radius + 0.2f, 4f);
                    cap.direction = rng.Next(3);
                    cap.center = new Vector3(0, R(-0.5f, 0.5f), 0);
                    var axisLocal = cap.direction == 0 ? Vector3.UnitX : cap.direction == 1 ? Vector3.UnitY : Vector3.UnitZ;
                    // The right-hand rotation acts first: y is turned to the capsule's local axis,
                    // then the object's rotation is applied.
                    var axisRot = rot * FromTo(Vector3.UnitY, axisLocal);
                    // Height includes both caps: a height of 3 with radius 0.5 leaves 3 ÷ 2 - 0.5
                    // = 1 from the centre to each sphere centre.
                    list.Add(new Solid(cap, 2, go.transform.TransformPoint(cap.center), axisRot, default, cap.radius, cap.height / 2 - cap.radius));
                    c = cap; break;
                }
                default: // convex hull of a box's corners
                {
                    var m = go.AddComponent<MeshCollider>();
                    var h = new Vector3(R(0.3f, 1.2f), R(0.3f, 1.2f), R(0.3f, 1.2f));
                    var off = new Vector3(R(-1, 1), R(-1, 1), R(-1, 1));
                    var verts = new Vector3[8];
                    // Each bit of k picks the sign on one axis, so 0 to 7 gives all eight corners:
                    // k = 5 is +x, -y, +z.
                    for (int k = 0; k < 8; k++)
                        verts[k] = off + new Vector3((k & 1) == 0 ? -h.X : h.X, (k & 2) == 0 ? -h.Y : h.Y, (k & 4) == 0 ? -h.Z : h.Z);
                    m.vertices = verts;
                    // The hull of these corners is exactly a box, so the box formulas can check
                    // the convex mesh path.
                    list.Add(new Solid(m, 0, go.transform.TransformPoint(off), rot, h, 0, 0));
                    c = m; break;
                }
            }
            c.isTrigger = rng.Next(6) == 0;
        }
        return list;
    }

    /// <summary>
    /// Shortest turn from a to b, both of length 1 and not opposite. Equal vectors have no cross
    /// product to normalise, hence the early return. From y to x it is 90 degrees about -z.
    /// </summary>
    static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        if (a == b) return Quaternion.Identity;
        var axis = Vector3.Normalize(Vector3.Cross(a, b));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1, 1)));
    }

    static bool Passes(Solid s, int mask, bool triggers) => (mask & (1 << s.collider.gameObject.layer)) != 0 && (triggers || !s.collider.isTrigger);

    /// <summary>
    /// The reference answer for a ray: the closest solid that passes the filter, with its distance,
    /// or null and float.MaxValue when there is none.
    /// </summary>
    static (Solid? solid, float dist) Nearest(List<Solid> scene, Vector3 o, Vector3 d, float inflate, int mask, bool triggers)
    {
        Solid? best = null; float bestT = float.MaxValue;
        foreach (var s in scene)
        {
            if (!Passes(s, mask, triggers)) continue;
            // The sign is reversed on purpose: a grown solid is skipped only if the origin is well
            // inside it, a shrunk one already when the origin is near its surface. The two calls
            // thus lean towards a hit and towards a miss.
            if (s.Contains(o, -inflate)) continue; // rays do not hit what they start in
            if (s.Ray(o, d, inflate) is { } t && t < bestT) { bestT = t; best = s; }
        }
        return (best, bestT);
    }

    [Theory]
    [InlineData(1, Physics.AllLayers, false)]
    [InlineData(2, Physics.AllLayers, true)]
    [InlineData(3, (1 << Layers.Wall) | (1 << Layers.Snack), false)]
    [InlineData(4, 1 << Layers.Liftable, true)]
    public void RaycastFindsTheSameNearestHitAsBruteForce(int seed, int mask, bool hitTriggers)
    {
        var scene = RandomScene(seed, 40);
        // The rays have their own generator, so changing how many are cast does not alter the
        // scene.
        var rng = new System.Random(seed * 7919);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        const float eps = 2e-3f;
        int checkedRays = 0, hits = 0;
        for (int i = 0; i < 400; i++)
        {
            // Origins range wider than the object positions (12 against 8), so rays start outside,
            // among and inside the solids.
            var o = new Vector3(R(-12, 12), R(-12, 12), R(-12, 12));
            var d = Vector3.Normalize(new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)));
            // The same ray against slightly smaller, slightly larger and exact shapes. Only if all
            // three name the same solid, or none, is the answer clear enough to hold the engine
            // to.
            var (inner, _) = Nearest(scene, o, d, -eps, mask, hitTriggers);
            var (outer, outerT) = Nearest(scene, o, d, eps, mask, hitTriggers);
            var (exact, exactT) = Nearest(scene, o, d, 0, mask, hitTriggers);
            if (inner != outer || inner != exact) continue; // grazing or too close to call
            // An origin within eps of a surface is dropped as well, since whether the ray starts
            // inside decides if that solid can be hit.
            if (scene.Any(s => Passes(s, mask, hitTriggers) && s.Contains(o, eps) != s.Contains(o, -eps))) continue;
            checkedRays++;
            bool got = Physics.Raycast(o, d, out var hit, float.PositiveInfinity, mask, hitTriggers);
            if ((exact is not null) != got)
            {
                // The solid behind the engine's hit, null if it hit nothing, so that the message
                // can show what the formulas say about it.
                var hs = scene.FirstOrDefault(x => x.collider == hit.collider);
                Assert.Fail($"ray {i} o={o} d={d}: brute {(exact is null ? "miss" : exact.collider.name)}, engine {hit.collider?.name} kind {hs?.kind} {hit.collider?.GetType().Name} at {hit.distance} inside={hs?.Contains(o, 0)} bruteT={hs?.Ray(o, d, 0)}");
            }
            if (exact is null) continue;
            hits++;
            Assert.Same(exact.collider, hit.collider);
            Assert.InRange(hit.distance, exactT - 1e-2f, exactT + 1e-2f);
            Assert.True(Vector3.Distance(hit.point, o + d * exactT) < 2e-2f);
            Assert.InRange(hit.normal.Length(), 0.99f, 1.01f);
            Assert.True(Vector3.Dot(hit.normal, d) < 0f, "the normal faces the ray");
            Assert.Same(exact.collider.transform, hit.transform);
        }
        // Guards the skips above: if too many of the 400 rays were dropped, the comparison would
        // pass without testing much.
        Assert.True(checkedRays > 300, $"only {checkedRays} rays were unambiguous");
        Assert.True(hits > 5, $"only {hits} rays hit");
    }

    [Theory]
    [InlineData(11, Physics.AllLayers, true)]
    [InlineData(12, Physics.AllLayers, false)]
    [InlineData(13, 1 << Layers.Snack, true)]
    [InlineData(14, (1 << Layers.Default) | (1 << Layers.Wall), true)]
    public void SphereOverlapMatchesBruteForce(int seed, int mask, bool hitTriggers)
    {
        var scene = RandomScene(seed, 40);
        var rng = new System.Random(seed * 104729);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        // Larger than the 40 colliders of the scene, so the buffer cannot fill up and a missing
        // collider is a real miss.
        var results = new Collider[64];
        const float eps = 2e-3f;
        int nonEmpty = 0;
        for (int i = 0; i < 300; i++)
        {
            var p = new Vector3(R(-10, 10), R(-10, 10), R(-10, 10));
            float r = R(0.1f, 3f);
            int n = Physics.OverlapSphereNonAlloc(p, r, results, mask, hitTriggers);
            var got = results.Take(n).ToHashSet();
            Assert.Equal(n, got.Count); // no duplicates
            foreach (var s in scene)
            {
                // A solid touched even when shrunk must be reported, and one not touched even when
                // grown must not be. Between the two either answer is accepted.
                bool surely = Passes(s, mask, hitTriggers) && s.SphereTouches(p, r, -eps);
                bool maybe = Passes(s, mask, hitTriggers) && s.SphereTouches(p, r, eps);
                if (surely) Assert.Contains(s.collider, got);
                if (!maybe) Assert.DoesNotContain(s.collider, got);
            }
            // The yes-or-no query must agree with the one that lists colliders, under the same
            // mask and trigger setting.
            Assert.Equal(n > 0, Physics.CheckSphere(p, r, mask, hitTriggers));
            if (n > 0) nonEmpty++;
        }
        Assert.True(nonEmpty > 20, $"only {nonEmpty} overlaps found anything");
    }

    [Fact]
    public void OverlapFillsOnlyTheCallersBufferAndReportsHowManyItWrote()
    {
        // Five boxes at x = 0 to 0.4, all touching the sphere, so a buffer of three is too small
        // for them.
        for (int i = 0; i < 5; i++) Box(new Vector3(i * 0.1f, 0, 0), Vector3.One);
        var small = new Collider[3];
        Assert.Equal(3, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, small));
        Assert.All(small, c => Assert.NotNull(c));
        // No room and a negative radius both give 0 rather than an exception.
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, Array.Empty<Collider>()));
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(Vector3.Zero, -1f, small));
    }

    [Theory]
    [InlineData(4.9f, false)]
    [InlineData(5.1f, true)]
    [InlineData(float.PositiveInfinity, true)]
    public void RaycastStopsAtMaxDistance(float maxDistance, bool hits)
    {
        var wall = Box(new Vector3(0, 0, 5.5f), new Vector3(4, 4, 1), Layers.Wall); // near face at z = 5
        // The direction is three units long, yet the limit and the reported distance of 5 are in
        // world units: the length of the direction does not count.
        bool got = Physics.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, out var hit, maxDistance);
        Assert.Equal(hits, got);
        Assert.Equal(hits, Physics.Raycast(Vector3.Zero, Vector3.UnitZ, maxDistance));
        if (!hits) return;
        Assert.Same(wall, hit.collider);
        Assert.Equal(5f, hit.distance, 2);
        Assert.True(Vector3.Distance(hit.normal, -Vector3.UnitZ) < 1e-3f);
    }

    [Fact]
    public void RaySkipsTheColliderItStartsIn()
    {
        // The ray starts at the centre of this box, which reaches to z = 1, and must pass out of
        // it to the next one, whose near face is at 4.5.
        var inside = Box(Vector3.Zero, new Vector3(2, 2, 2));
        var beyond = Box(new Vector3(0, 0, 5), Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(beyond, hit.collider);
        Assert.NotSame(inside, hit.collider);
    }

    [Fact]
    public void RaycastIgnoresTriggersUnlessAsked()
    {
        // The trigger stands in front, so the two casts differ only if the flag is respected.
        var trigger = Box(new Vector3(0, 0, 2), Vector3.One, trigger: true);
        var solid = Box(new Vector3(0, 0, 4), Vector3.One);
        Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var a);
        Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var b, hitTriggers: true);
        Assert.Same(solid, a.collider);
        Assert.Same(trigger, b.collider);
    }

    [Fact]
    public void ZeroOrInvalidRaysHitNothing()
    {
        Box(Vector3.Zero, Vector3.One);
        // A direction of zero, an origin that is not a number and a reach of zero are each
        // answered with no hit. The last two rays otherwise point straight at the box.
        Assert.False(Physics.Raycast(new Vector3(0, 0, -5), Vector3.Zero));
        Assert.False(Physics.Raycast(new Vector3(float.NaN, 0, -5), Vector3.UnitZ));
        Assert.False(Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 0f));
    }

    [Theory]
    [InlineData(0.0f, 0.5f, false)]   // probe beside the wall with room to spare
    [InlineData(0.45f, 0.5f, true)]   // the capsule's radius reaches the wall
    public void CheckCapsuleSeesWallsOfTheMask(float x, float radius, bool blocked)
    {
        Box(new Vector3(1.5f, 1, 0), new Vector3(1, 2, 4), Layers.Wall); // face at x = 1
        Box(new Vector3(-1.5f, 1, 0), new Vector3(1, 2, 4), Layers.Default); // not in the mask
        int mask = LayerMask.GetMask("Liftable", "Wall");
        // 258 is 256 + 2, that is bits 8 and 1.
        Assert.Equal(258, mask);
        // With x + 0.1 as its axis, the capsule reaches 0.1 + 0.5 = 0.6 in the first row, short of
        // the face at 1, and 0.55 + 0.5 = 1.05 in the second, just past it.
        Assert.Equal(blocked, Physics.CheckCapsule(new Vector3(x + 0.1f, 0, 0), new Vector3(x + 0.1f, 1.4f, 0), radius, mask));
    }

    [Fact]
    public void StaticColliderMovedByGameCodeIsFoundWhereItNowIs()
    {
        var box = Box(Vector3.Zero, Vector3.One);
        box.transform.position = new Vector3(10, 0, 0);
        // Queries use the physics side's poses, so a moved static collider has to be synced before
        // it is looked for. Further down a step does the same job.
        Physics.SyncTransforms();
        Assert.False(Physics.CheckSphere(Vector3.Zero, 0.2f));
        Assert.True(Physics.CheckSphere(new Vector3(10, 0, 0), 0.2f));
        box.transform.position = new Vector3(0, 0, 10);
        Steps(1);
        Assert.True(Physics.CheckSphere(new Vector3(0, 0, 10), 0.2f));
    }

    [Fact]
    public void SwitchedOffAndInactiveCollidersAreNotFound()
    {
        var a = Box(Vector3.Zero, Vector3.One);
        // Neither sync nor step follows these switches: turning a collider or its object off or on
        // must show in the very next query.
        a.enabled = false;
        Assert.False(Physics.CheckSphere(Vector3.Zero, 0.2f));
        a.enabled = true;
        Assert.True(Physics.CheckSphere(Vector3.Zero, 0.2f));
        a.gameObject.SetActive(false);
        Assert.False(Physics.CheckSphere(Vector3.Zero, 0.2f));
    }

    [Fact]
    public void OverlapBoxRespectsRotation()
    {
        Box(new Vector3(1.2f, 0, 0), new Vector3(0.2f, 0.2f, 0.2f));
        var results = new Collider[4];
        // A 2 × 0.2 × 0.2 bar along z misses the box at x = 1.2; turned 90° about y it reaches it.
        Assert.Equal(0, Physics.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(0.1f, 0.1f, 1.2f), results, Quaternion.Identity));
        // The size is given as half extents, so the turned bar reaches x = 1.2, past the box's
        // near face at 1.1. Unturned it ends at x = 0.1.
        Assert.Equal(1, Physics.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(0.1f, 0.1f, 1.2f), results, Rotation.Euler(0, 90, 0)));
    }

    [Fact]
    public void LayerNamesAndMasks()
    {
        Assert.Equal(10, LayerMask.NameToLayer("Ground"));
        Assert.Equal("Parent", LayerMask.LayerToName(12));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        // A layer number beyond the 32 bits of a mask has no name and gives an empty string.
        Assert.Equal("", LayerMask.LayerToName(40));
        Assert.Equal((1 << 9) | (1 << 11), LayerMask.GetMask("Snack", "Character"));
        // An unknown name adds no bit, and the names that are known still count.
        Assert.Equal(1 << 9, LayerMask.GetMask("Snack", "Nope"));
        LayerMask.SetLayerName(20, "Furniture");
        Assert.Equal(20, LayerMask.NameToLayer("Furniture"));
        // Names set at run time last until the world is reset, so they do not leak into the next
        // test.
        World.Reset();
        Assert.Equal(-1, LayerMask.NameToLayer("Furniture"));
    }

    [Fact]
    public void ColliderBoundsFollowScaleAndCentre()
    {
        var b = Box(new Vector3(1, 2, 3), new Vector3(2, 2, 2));
        b.center = new Vector3(0, 1, 0);
        b.transform.localScale = new Vector3(2, 1, 1);
        Physics.SyncTransforms();
        var bounds = b.bounds;
        // The offset is scaled along with the object, but y has scale 1, so the centre is (1, 2 +
        // 1, 3). The size doubles on x only.
        Assert.True(Vector3.Distance(bounds.center, new Vector3(1, 3, 3)) < 1e-3f, $"{bounds.center}");
        Assert.True(Vector3.Distance(bounds.size, new Vector3(4, 2, 2)) < 0.05f, $"{bounds.size}");
    }

    [Fact]
    public void InstantiatedCopyKeepsShapeTriggerFlagAndLayer()
    {
        var original = Box(Vector3.Zero, new Vector3(2, 2, 2), Layers.Liftable, trigger: true);
        var copy = EngineObject.Instantiate(original.gameObject, new Vector3(10, 0, 0), Quaternion.Identity);
        var c = copy.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(2, 2, 2), c.size);
        Assert.True(c.isTrigger);
        Physics.SyncTransforms();
        // The copy reaches from x = 9 to 11, so 10.9 is inside only if the size of 2 was copied; a
        // box of size 1 would end at 10.5. Unlike rays, this check finds triggers unless told not
        // to, which the next line uses to prove the flag came along.
        Assert.True(Physics.CheckSphere(new Vector3(10.9f, 0, 0), 0.05f, 1 << Layers.Liftable));
        Assert.False(Physics.CheckSphere(new Vector3(10.9f, 0, 0), 0.05f, 1 << Layers.Liftable, hitTriggers: false));
    }
}
