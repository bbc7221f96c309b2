/*
 * Bakes box and mesh sources into a grid of floor height, clearance and area type, derives
 * walkable flags per agent type from it, and answers point, ray and movement queries on those
 * flags. The order matters: SetSources caches the sources with their bounds, Rasterize merges them
 * into the cells of a rectangle, and Erode turns those cells into flags, which the queries then
 * read. The per-cell arrays share one index, k = j * w + i, with i counting along X and j along Z.
 * A cell holds a single floor height, so stacked storeys cannot share a column.
 */
using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// A built navigation mesh: a height grid over the level's floors with one walkable surface per agent
/// type. Each cell stores its floor height, the free height above it and its area type; an agent
/// type's cell is walkable when there is floor, the free height reaches the agent's height, the area
/// is not "not walkable" and no blocked cell lies within the agent's radius.
/// </summary>
public sealed class NavMeshData
{
    internal readonly NavMeshBuildSettings settings;
    internal readonly float cell;
    internal readonly float originX, originZ;
    internal readonly int w, h;
    /// <summary>
    /// Top of the highest walkable source over the cell centre in world Y; NaN marks a cell without
    /// floor.
    /// </summary>
    internal readonly float[] floor;
    /// <summary>
    /// Free height from the floor up to the lowest obstacle above it; positive infinity when
    /// nothing is overhead, 0 when an obstacle stands on the floor.
    /// </summary>
    internal readonly float[] clearance;
    internal readonly byte[] area;
    internal readonly NavSurface[] surfaces;
    internal readonly List<NavMeshBuildSource> sources = new();
    /// <summary>
    /// Runs parallel to sources: entry i holds the bounds and resolved role of source i, so both
    /// lists must change together.
    /// </summary>
    internal readonly List<SourceBounds> sourceBounds = new();
    /// <summary>
    /// Scratch for Erode, in cells to the nearest blocked cell. Each surface overwrites it in turn,
    /// so it holds nothing of use between calls.
    /// </summary>
    float[] dist;

    /// <summary>Bumped by every build and rebuild, so agents know to re-plan.</summary>
    public int version { get; internal set; }
    public int width => w;
    public int depth => h;
    public float cellSize => cell;
    public Vector3 boundsMin => new(originX, 0f, originZ);
    /// <summary>
    /// Only X and Z carry the extent; Y is 0 in both corners, so these bounds say nothing about
    /// floor heights.
    /// </summary>
    public Vector3 boundsMax => new(originX + w * cell, 0f, originZ + h * cell);
    public int sourceCount => sources.Count;

    internal struct SourceBounds
    {
        public Vector3 min, max;
        public NavSourceRole role; // resolved: Walkable or Obstacle (ModifierBox keeps Auto)
    }

    /// <summary>
    /// The arrays start at zero, which reads as a floor at height 0 with no headroom. The whole
    /// grid therefore needs a Rasterize and then an Erode before queries mean anything.
    /// </summary>
    internal NavMeshData(NavMeshBuildSettings settings, float originX, float originZ, int w, int h)
    {
        this.settings = settings;
        cell = settings.cellSize;
        this.originX = originX;
        this.originZ = originZ;
        this.w = w;
        this.h = h;
        int n = w * h;
        floor = new float[n];
        clearance = new float[n];
        area = new byte[n];
        dist = new float[n];
        surfaces = new NavSurface[settings.agentTypes.Count];
        for (int i = 0; i < surfaces.Length; i++) surfaces[i] = new NavSurface(settings.agentTypes[i], n);
    }

    /// <summary>
    /// Linear search by id: the first match wins if ids repeat, and an unknown id gives null.
    /// </summary>
    internal NavSurface? Surface(int agentTypeID)
    {
        for (int i = 0; i < surfaces.Length; i++)
            if (surfaces[i].type.agentTypeID == agentTypeID) return surfaces[i];
        return null;
    }

    public bool HasAgentType(int agentTypeID) => Surface(agentTypeID) is not null;

    // ---- cells ------------------------------------------------------------------------------

    internal bool CellOf(float x, float z, out int i, out int j)
    {
        // Floor, not a plain cast, because a cast rounds towards zero and would put a point 0.3
        // cells left of the grid into column 0. Floor gives -1, which becomes huge as uint and
        // fails the range test.
        i = (int)MathF.Floor((x - originX) / cell);
        j = (int)MathF.Floor((z - originZ) / cell);
        return (uint)i < (uint)w && (uint)j < (uint)h;
    }

    /// <summary>
    /// Undoes k = j * w + i: with w = 10, k = 23 is column 3, row 2. Y is NaN where the cell has no
    /// floor.
    /// </summary>
    internal Vector3 CellCenter(int k) => new(originX + (k % w + 0.5f) * cell, floor[k], originZ + (k / w + 0.5f) * cell);

    /// <summary>
    /// Each area type owns one bit of the mask: area 3 passes when bit 8 is set. This is why Apply
    /// keeps areas within 0 to 31.
    /// </summary>
    internal static bool AreaOk(int areaMask, byte a) => (areaMask & (1 << a)) != 0;

    internal bool Open(NavSurface s, int k, int areaMask) => s.walk[k] != 0 && AreaOk(areaMask, area[k]);

    /// <summary>
    /// A NaN floor makes the comparison false, so a cell without floor connects to nothing.
    /// </summary>
    internal bool Step(int a, int b) => MathF.Abs(floor[a] - floor[b]) <= settings.stepHeight;

    // ---- build ------------------------------------------------------------------------------

    internal void SetSources(IReadOnlyList<NavMeshBuildSource> list)
    {
        sources.Clear();
        sourceBounds.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            sources.Add(list[i]);
            sourceBounds.Add(ComputeBounds(list[i], settings));
        }
    }

    /// <summary>
    /// World box of a source, plus its role with Auto settled. A mesh with no vertices keeps its
    /// minimum above its maximum, so Rasterize finds no cells for it.
    /// </summary>
    internal static SourceBounds ComputeBounds(in NavMeshBuildSource s, NavMeshBuildSettings settings)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        if (s.shape == NavMeshBuildSourceShape.Mesh)
        {
            if (s.mesh is not null)
                foreach (var v in s.mesh.vertices)
                {
                    var p = Vector3.Transform(v, s.transform);
                    min = Vector3.Min(min, p); max = Vector3.Max(max, p);
                }
        }
        else
        {
            var e = s.size * 0.5f;
            for (int c = 0; c < 8; c++)
            {
                // The three bits of c pick the signs of a corner: c = 5 is (+X, -Y, +Z). All eight
                // are transformed because a rotated box can have any of them as its extreme.
                var p = Vector3.Transform(new Vector3((c & 1) != 0 ? e.X : -e.X, (c & 2) != 0 ? e.Y : -e.Y, (c & 4) != 0 ? e.Z : -e.Z), s.transform);
                min = Vector3.Min(min, p); max = Vector3.Max(max, p);
            }
        }
        var role = s.role;
        // Passes 0 and 1 of Rasterize select by role, so leaving a modifier on Auto keeps it from
        // acting as floor or obstacle. For other Auto sources the top is measured from world Y 0:
        // with the default limits of 0.3, a slab 0.1 thick with its top at 0.1 is floor, while one
        // at 0.75 is an obstacle. An upper storey's floor thus needs an explicit Walkable role.
        if (s.shape == NavMeshBuildSourceShape.ModifierBox) role = NavSourceRole.Auto;
        else if (role == NavSourceRole.Auto)
            role = max.Y - min.Y <= settings.floorMaxThickness && max.Y <= settings.floorMaxHeight ? NavSourceRole.Walkable : NavSourceRole.Obstacle;
        if (role == NavSourceRole.Obstacle)
        {
            // Obstacles cover every cell they touch, not just the cells whose centre they cover.
            float m = settings.cellSize * 0.501f;
            min.X -= m; min.Z -= m; max.X += m; max.Z += m;
        }
        return new SourceBounds { min = min, max = max, role = role };
    }

    /// <summary>Recomputes the cells of [i0,i1)×[j0,j1) from the sources, then the surfaces around it.</summary>
    // Runs only when the mesh changes, too rarely for tiered compilation to optimise it before a
    // rebuild in play would run it slow: compiled optimised from the start.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal void Rasterize(int i0, int j0, int i1, int j1)
    {
        // Writes floor, clearance and area only; the walkable flags stay as they were until Erode
        // runs over the area.
        i0 = Math.Max(i0, 0); j0 = Math.Max(j0, 0); i1 = Math.Min(i1, w); j1 = Math.Min(j1, h);
        if (i0 >= i1 || j0 >= j1) return;
        for (int j = j0; j < j1; j++)
        {
            int row = j * w;
            for (int i = i0; i < i1; i++)
            {
                // Cells hold only the merged result, so one source cannot be taken out again. The
                // rectangle is wiped and every source touching it is replayed.
                floor[row + i] = float.NaN;
                clearance[row + i] = float.PositiveInfinity;
                area[row + i] = 0;
            }
        }
        // Floors go first because obstacles and modifiers are judged by their height relative to
        // the finished floor; in Apply both are ignored where the floor is still NaN.
        for (int pass = 0; pass < 3; pass++)
        {
            for (int s = 0; s < sources.Count; s++)
            {
                var b = sourceBounds[s];
                var src = sources[s];
                bool want = pass switch
                {
                    0 => b.role == NavSourceRole.Walkable,
                    1 => b.role == NavSourceRole.Obstacle,
                    _ => src.shape == NavMeshBuildSourceShape.ModifierBox,
                };
                if (!want) continue;
                // Cuts the work down to the cells under the source's bounds, with an exclusive
                // end. With origin 0 and cell 0.1, bounds from 0.28 to 0.42 give columns 2 up to
                // but not including 5.
                int si0 = Math.Max(i0, (int)MathF.Floor((b.min.X - originX) / cell));
                int si1 = Math.Min(i1, (int)MathF.Floor((b.max.X - originX) / cell) + 1);
                int sj0 = Math.Max(j0, (int)MathF.Floor((b.min.Z - originZ) / cell));
                int sj1 = Math.Min(j1, (int)MathF.Floor((b.max.Z - originZ) / cell) + 1);
                if (si0 >= si1 || sj0 >= sj1) continue;
                if (src.shape == NavMeshBuildSourceShape.Mesh) RasterMesh(src, pass, si0, sj0, si1, sj1);
                else RasterBox(src, pass, si0, sj0, si1, sj1);
            }
        }
    }

    void RasterBox(in NavMeshBuildSource src, int pass, int i0, int j0, int i1, int j1)
    {
        // Each cell is tested by a vertical line through its centre, clipped against the box in
        // the box's own space, so rotated and tilted boxes work too. A transform that cannot be
        // inverted, such as one with zero scale, adds nothing.
        if (!Matrix4x4.Invert(src.transform, out var inv)) return;
        var e = src.size * 0.5f;
        // With origin 0 and cell 0.1, a box from x = 0.28 to 0.42 covers just the centre at 0.35.
        // Grown to about 0.23 to 0.47, it also takes the centres at 0.25 and 0.45, the cells it
        // only partly overlaps.
        if (pass == 1) { e.X += cell * 0.501f; e.Z += cell * 0.501f; } // see ComputeBounds; a hair more so faces on cell edges count
        // Local point of the world column (x, y, z) = x*r1 + y*r2 + z*r3 + r4 (row-vector matrices).
        var r1 = new Vector3(inv.M11, inv.M12, inv.M13);
        var r2 = new Vector3(inv.M21, inv.M22, inv.M23);
        var r3 = new Vector3(inv.M31, inv.M32, inv.M33);
        var r4 = new Vector3(inv.M41, inv.M42, inv.M43);
        for (int j = j0; j < j1; j++)
        {
            float z = originZ + (j + 0.5f) * cell;
            for (int i = i0; i < i1; i++)
            {
                float x = originX + (i + 0.5f) * cell;
                // The column's local point at world height 0. Moving up one metre adds r2, so the
                // t0 and t1 that come out of the clipping are world heights: where the column
                // enters and leaves the box.
                var p0 = x * r1 + z * r3 + r4;
                float t0 = float.NegativeInfinity, t1 = float.PositiveInfinity;
                if (!Slab(p0.X, r2.X, e.X, ref t0, ref t1) || !Slab(p0.Y, r2.Y, e.Y, ref t0, ref t1) || !Slab(p0.Z, r2.Z, e.Z, ref t0, ref t1)) continue;
                Apply(j * w + i, pass, t0, t1, src.area);
            }
        }
    }

    /// <summary>
    /// Narrows t0..t1 to the part of the line p + t * d within -half..half on one axis, and returns
    /// false once nothing is left. An upright box 1 m high centred at height 1 has p = -1, d = 1,
    /// half = 0.5, which gives 0.5 to 1.5.
    /// </summary>
    static bool Slab(float p, float d, float half, ref float t0, ref float t1)
    {
        // A line parallel to the faces is inside or outside for its whole length; dividing by d
        // would blow up, and the range needs no change.
        if (MathF.Abs(d) < 1e-9f) return p >= -half && p <= half;
        float a = (-half - p) / d, b = (half - p) / d;
        // A negative d, as in a box turned upside down, meets the upper face first.
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    static float[] rasterLo = Array.Empty<float>(), rasterHi = Array.Empty<float>();
    /// <summary>
    /// Kept for its initializer, which registers the reset along with the setup of the static
    /// arrays. The registered action swaps both for empty ones, and the next RasterMesh allocates
    /// again.
    /// </summary>
    static readonly bool scratchResetRegistered = RegisterScratchReset();

    static bool RegisterScratchReset()
    {
        ResetRegistry.Register(typeof(NavMeshData), static () => rasterLo = rasterHi = Array.Empty<float>());
        return true;
    }

    /// <summary>
    /// Keeps the lowest and highest surface found in each column and passes that span on as solid.
    /// Surfaces at 0.4 and 1.2 over the same cell count as filled from 0.4 to 1.2, so a gap between
    /// them is lost.
    /// </summary>
    void RasterMesh(in NavMeshBuildSource src, int pass, int i0, int j0, int i1, int j1)
    {
        var mesh = src.mesh;
        if (mesh is null) return;
        int cw = i1 - i0, ch = j1 - j0;
        // Shared scratch (one thread builds): a rebuild after a lift allocates nothing here.
        if (rasterLo.Length < cw * ch) { rasterLo = new float[cw * ch]; rasterHi = new float[cw * ch]; }
        // The arrays may be larger than this job and hold old values, so only the first cw * ch
        // entries are reset and read.
        var lo = rasterLo; var hi = rasterHi;
        Array.Fill(lo, float.PositiveInfinity, 0, cw * ch);
        Array.Fill(hi, float.NegativeInfinity, 0, cw * ch);
        var v = mesh.vertices; var idx = mesh.indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            // The uint comparison catches negative indices as well as those past the end; such a
            // triangle is skipped and the rest of the mesh still counts.
            if ((uint)idx[t] >= (uint)v.Length || (uint)idx[t + 1] >= (uint)v.Length || (uint)idx[t + 2] >= (uint)v.Length) continue;
            var a = Vector3.Transform(v[idx[t]], src.transform);
            var b = Vector3.Transform(v[idx[t + 1]], src.transform);
            var c = Vector3.Transform(v[idx[t + 2]], src.transform);
            // Twice the signed area of the triangle seen from above. The weights below are divided
            // by it, so the winding order makes no difference.
            float den = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            if (MathF.Abs(den) < 1e-12f) continue; // vertical triangle: no column crosses it
            int ti0 = Math.Max(i0, (int)MathF.Floor((MathF.Min(a.X, MathF.Min(b.X, c.X)) - originX) / cell));
            int ti1 = Math.Min(i1, (int)MathF.Floor((MathF.Max(a.X, MathF.Max(b.X, c.X)) - originX) / cell) + 1);
            int tj0 = Math.Max(j0, (int)MathF.Floor((MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) - originZ) / cell));
            int tj1 = Math.Min(j1, (int)MathF.Floor((MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) - originZ) / cell) + 1);
            for (int j = tj0; j < tj1; j++)
            {
                float z = originZ + (j + 0.5f) * cell;
                for (int i = ti0; i < ti1; i++)
                {
                    float x = originX + (i + 0.5f) * cell;
                    // Weights of the three corners at the cell centre, summing to 1. All are
                    // non-negative inside the triangle, and the same weights blend the corner
                    // heights into y.
                    float l1 = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / den;
                    float l2 = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / den;
                    float l3 = 1f - l1 - l2;
                    // The small tolerance keeps a centre lying on an edge shared by two triangles
                    // from being rejected by both through rounding, which would leave a hole.
                    if (l1 < -1e-5f || l2 < -1e-5f || l3 < -1e-5f) continue;
                    float y = l1 * a.Y + l2 * b.Y + l3 * c.Y;
                    int q = (j - j0) * cw + (i - i0);
                    if (y < lo[q]) lo[q] = y;
                    if (y > hi[q]) hi[q] = y;
                }
            }
        }
        for (int j = j0; j < j1; j++)
            for (int i = i0; i < i1; i++)
            {
                int q = (j - j0) * cw + (i - i0);
                // Columns no triangle crossed still have lo at plus and hi at minus infinity, and
                // fail this test.
                if (lo[q] <= hi[q]) Apply(j * w + i, pass, lo[q], hi[q], src.area);
            }
    }

    /// <summary>
    /// Merges one source's vertical span y0..y1 into a cell; what it does depends on the pass.
    /// </summary>
    void Apply(int k, int pass, float y0, float y1, int modArea)
    {
        float f = floor[k];
        switch (pass)
        {
            case 0:
                // The highest top wins, so the order of the walkable sources does not matter.
                if (float.IsNaN(f) || y1 > f) floor[k] = y1;
                break;
            case 1:
                // An obstacle whose top is within step height of the floor, or below it, is walked
                // over and takes no headroom.
                if (float.IsNaN(f) || y1 <= f + settings.stepHeight) return;
                // The gap under the obstacle, or 0 if it reaches down to the floor. An underside
                // at 0.6 over a floor at 0 leaves 0.6: enough for the default snack type at 0.55,
                // too low for the child at 1.0.
                float free = MathF.Max(0f, y0 - f);
                if (free < clearance[k]) clearance[k] = free;
                break;
            default:
                // The modifier's span must come within step height of the floor, so one placed
                // well above or below leaves the area alone.
                if (float.IsNaN(f) || y0 > f + settings.stepHeight || y1 < f - settings.stepHeight) return;
                byte a = (byte)Math.Clamp(modArea, 0, 31);
                if (a > area[k]) area[k] = a; // overlapping modifiers: the higher area wins
                break;
        }
    }

    /// <summary>Recomputes the walkable flags of every surface in [i0,i1)×[j0,j1) (already clamped by the caller or not).</summary>
    // Runs only when the mesh changes, too rarely for tiered compilation to optimise it before a
    // rebuild in play would run it slow: compiled optimised from the start.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal void Erode(int i0, int j0, int i1, int j1)
    {
        // Flags are written only inside the rectangle, but a changed cell affects flags up to an
        // agent radius away. After a partial Rasterize, the rectangle given here has to be wider
        // by that much.
        i0 = Math.Max(i0, 0); j0 = Math.Max(j0, 0); i1 = Math.Min(i1, w); j1 = Math.Min(j1, h);
        if (i0 >= i1 || j0 >= j1) return;
        const float Diag = 1.41421356f;
        foreach (var s in surfaces)
        {
            // Distances run between cell centres, while a blocked cell begins half a cell before
            // its own centre, hence the added half. Radius 0.25 with cell 0.1 needs 3 cells.
            float need = (s.type.radius + cell * 0.5f) / cell; // in cells, from a blocked cell centre
            int m = (int)MathF.Ceiling(need) + 1;
            // Looks past the rectangle by more than the needed distance, so blocked cells just
            // outside it still count.
            int a0 = Math.Max(0, i0 - m), b0 = Math.Max(0, j0 - m), a1 = Math.Min(w, i1 + m), b1 = Math.Min(h, j1 + m);
            float ht = s.type.height;
            for (int j = b0; j < b1; j++)
            {
                int row = j * w;
                for (int i = a0; i < a1; i++)
                {
                    int k = row + i;
                    bool open = !float.IsNaN(floor[k]) && clearance[k] >= ht && area[k] != NavMesh.NotWalkableArea;
                    // Blocked cells seed the distance field with 0; open ones start at a value far
                    // above any real distance.
                    dist[k] = open ? 1e9f : 0f;
                }
            }
            // Two sweeps spread the distances: this one from the left and the row before, the next
            // from the right and the row after. Straight steps cost 1 and diagonal ones 1.414, so
            // an offset of (2, 1) measures 2.414 rather than the exact 2.236.
            for (int j = b0; j < b1; j++)
                for (int i = a0; i < a1; i++)
                {
                    int k = j * w + i;
                    float d = dist[k];
                    if (d == 0f) continue;
                    if (i > a0) d = MathF.Min(d, dist[k - 1] + 1f);
                    if (j > b0)
                    {
                        d = MathF.Min(d, dist[k - w] + 1f);
                        if (i > a0) d = MathF.Min(d, dist[k - w - 1] + Diag);
                        if (i + 1 < a1) d = MathF.Min(d, dist[k - w + 1] + Diag);
                    }
                    dist[k] = d;
                }
            for (int j = b1 - 1; j >= b0; j--)
                for (int i = a1 - 1; i >= a0; i--)
                {
                    int k = j * w + i;
                    float d = dist[k];
                    if (d == 0f) continue;
                    if (i + 1 < a1) d = MathF.Min(d, dist[k + 1] + 1f);
                    if (j + 1 < b1)
                    {
                        d = MathF.Min(d, dist[k + w] + 1f);
                        if (i + 1 < a1) d = MathF.Min(d, dist[k + w + 1] + Diag);
                        if (i > a0) d = MathF.Min(d, dist[k + w - 1] + Diag);
                    }
                    dist[k] = d;
                }
            // Cells next to the grid edge border on nothing: the edge is a wall.
            for (int j = j0; j < j1; j++)
                for (int i = i0; i < i1; i++)
                {
                    int k = j * w + i;
                    // Treats the grid as ringed by blocked cells: column 0 is 1 away from the
                    // edge, so with a need of 3 the outer two columns and rows stay closed. The
                    // small slack on the next line absorbs rounding when the distance equals the
                    // need.
                    float d = MathF.Min(dist[k], MathF.Min(MathF.Min(i + 1, w - i), MathF.Min(j + 1, h - j)));
                    s.walk[k] = d >= need - 1e-4f ? (byte)1 : (byte)0;
                }
        }
    }

    // ---- queries ----------------------------------------------------------------------------

    /// <summary>Nearest walkable point of the surface within <paramref name="maxDistance"/> (3D).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal bool Sample(NavSurface s, Vector3 pos, float maxDistance, int areaMask, out NavMeshHit hit)
    {
        hit = default;
        // Written as a negation so that a NaN distance is refused too. A Y that is not finite
        // needs no test, since no distance made from it is below best.
        if (!(maxDistance >= 0f) || !float.IsFinite(pos.X) || !float.IsFinite(pos.Z)) return false;
        int ci = (int)MathF.Floor((pos.X - originX) / cell);
        int cj = (int)MathF.Floor((pos.Z - originZ) / cell);
        int rings = (int)MathF.Ceiling(maxDistance / cell) + 1;
        // Rings beyond the far side of the grid hold no cells, so a large maxDistance does not add
        // empty loops.
        rings = Math.Min(rings, Math.Max(w, h) + Math.Max(Math.Abs(ci), Math.Abs(cj)));
        float best = float.PositiveInfinity;
        int bestK = -1;
        Vector3 bestP = default;
        for (int r = 0; r <= rings; r++)
        {
            // Nothing on this ring can be nearer than (r - 1) cells horizontally.
            float ringMin = (r - 1) * cell;
            // The first open cell is not final because distance is 3D: a floor 1 m below pos loses
            // to one at its level a few cells away. The search ends once a whole ring must be
            // farther than the best.
            if (ringMin > best || ringMin > maxDistance) break;
            for (int dj = -r; dj <= r; dj++)
            {
                int j = cj + dj;
                if ((uint)j >= (uint)h) continue;
                bool edgeRow = dj == -r || dj == r;
                // Top and bottom rows of the ring are walked in full; rows between have only their
                // two end cells on it, so di jumps from -r to r.
                for (int di = -r; di <= r; di += edgeRow ? 1 : 2 * r)
                {
                    int i = ci + di;
                    if ((uint)i < (uint)w)
                    {
                        int k = j * w + i;
                        if (Open(s, k, areaMask))
                        {
                            float x0 = originX + i * cell, z0 = originZ + j * cell;
                            // The closest point of the cell's square. When pos is outside, it is
                            // pulled in by 0.0001 so that it does not land in the neighbouring
                            // cell.
                            var p = new Vector3(Inside(pos.X, x0, cell), floor[k], Inside(pos.Z, z0, cell));
                            float d = Vector3.Distance(p, pos);
                            if (d < best) { best = d; bestK = k; bestP = p; }
                        }
                    }
                    if (r == 0) break;
                }
            }
        }
        if (bestK < 0 || best > maxDistance) return false;
        hit = new NavMeshHit { position = bestP, normal = Vector3.UnitY, distance = best, mask = 1 << area[bestK], hit = true };
        return true;
    }

    // A coordinate pulled just inside [lo, lo + size]; one already inside stays exact.
    static float Inside(float v, float lo, float size) =>
        v < lo ? lo + 1e-4f : v > lo + size ? lo + size - 1e-4f : v;

    /// <summary>
    /// Walks the cells under the segment a→b. Returns true when the segment leaves walkable space
    /// (hit.position is the last walkable point), false when it reaches b.
    /// </summary>
    internal bool Raycast(NavSurface s, Vector3 a, Vector3 b, int areaMask, out NavMeshHit hit)
    {
        hit = default;
        // A start off the grid or on a closed cell counts as blocked at once, with distance 0.
        if (!CellOf(a.X, a.Z, out int i, out int j) || !Open(s, j * w + i, areaMask))
        {
            hit = new NavMeshHit { position = a, distance = 0f, hit = true, normal = Vector3.UnitY };
            return true;
        }
        float gx = (a.X - originX) / cell, gz = (a.Z - originZ) / cell;
        float dx = (b.X - a.X) / cell, dz = (b.Z - a.Z) / cell;
        int ti = (int)MathF.Floor((b.X - originX) / cell), tj = (int)MathF.Floor((b.Z - originZ) / cell);
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        // Progress is measured as a fraction of the segment: tdx is what one cell width costs, tmx
        // where the next X border is crossed. Going from 2.5 to 6.5 in cell units gives tdx = 0.25
        // and a first tmx of 0.125. An axis without movement gets infinity and is never chosen.
        float tdx = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tmx = dx != 0 ? ((sx > 0 ? i + 1 - gx : gx - i) * tdx) : float.PositiveInfinity;
        float tmz = dz != 0 ? ((sz > 0 ? j + 1 - gz : gz - j) * tdz) : float.PositiveInfinity;
        int k = j * w + i;
        // The walk crosses one border per cell of difference on each axis. The limit ends it
        // should rounding carry it past the target cell.
        int guard = Math.Abs(ti - i) + Math.Abs(tj - j) + 2;
        // The arrays and the step limit read once: rays are cast by the dozen per path and per decision.
        var walk = s.walk;
        var area = this.area;
        var floor = this.floor;
        float stepHeight = settings.stepHeight;
        while ((i != ti || j != tj) && guard-- > 0)
        {
            float t;
            int ni = i, nj = j;
            if (MathF.Abs(tmx - tmz) < 1e-6f)
            {
                // Through a corner: both side cells must be open too.
                t = tmx;
                if (!Enter(walk, area, floor, stepHeight, k, i + sx, j, areaMask) || !Enter(walk, area, floor, stepHeight, k, i, j + sz, areaMask)) return Blocked(a, b, t, out hit);
                ni = i + sx; nj = j + sz;
                tmx += tdx; tmz += tdz;
            }
            else if (tmx < tmz) { t = tmx; ni = i + sx; tmx += tdx; }
            else { t = tmz; nj = j + sz; tmz += tdz; }
            // The next border lies beyond b, so the segment ends in the current cell even if
            // rounding put the target cell elsewhere.
            if (t > 1f) break;
            if (!Enter(walk, area, floor, stepHeight, k, ni, nj, areaMask)) return Blocked(a, b, t, out hit);
            i = ni; j = nj; k = j * w + i;
        }
        // The height comes from the last cell's floor, while distance is measured to b as passed
        // in.
        hit = new NavMeshHit { position = new Vector3(b.X, floor[k], b.Z), distance = Vector3.Distance(a, b), hit = false, normal = Vector3.UnitY, mask = 1 << area[k] };
        return false;
    }

    /// <summary>
    /// Tells whether a ray may go from cell from to (i, j): inside the grid, walkable, area
    /// allowed, and the floors no more than a step apart.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    bool Enter(byte[] walk, byte[] area, float[] floor, float stepHeight, int from, int i, int j, int areaMask)
    {
        if ((uint)i >= (uint)w || (uint)j >= (uint)h) return false;
        int k = j * w + i;
        return walk[k] != 0 && AreaOk(areaMask, area[k]) && MathF.Abs(floor[from] - floor[k]) <= stepHeight;
    }

    static bool Blocked(Vector3 a, Vector3 b, float t, out NavMeshHit hit)
    {
        // Backs off slightly so the point stays on the near side of the border.
        t = MathF.Max(0f, t - 1e-4f);
        var p = Vector3.Lerp(a, b, t);
        var d = b - a;
        // The normal points back along the ray in plan, not square to the wall. A ray with no
        // horizontal part has no such direction, normalizes to NaN and gets straight up instead.
        var n = Vector3.Normalize(new Vector3(-d.X, 0f, -d.Z));
        hit = new NavMeshHit { position = p, distance = Vector3.Distance(a, p), hit = true, normal = float.IsFinite(n.X) ? n : Vector3.UnitY };
        return true;
    }

    /// <summary>
    /// Moves from <paramref name="p"/> by <paramref name="delta"/> without leaving walkable cells: a blocked
    /// step keeps the part along the wall, so movement slides along edges.
    /// </summary>
    internal Vector3 Move(NavSurface s, Vector3 p, Vector3 delta, int areaMask)
    {
        // Outside the grid there is no floor to follow, so p comes back unchanged. The starting
        // cell need not be open: TryStand accepts staying in it, which lets a walker caught in a
        // closed cell step out to an open one.
        if (!CellOf(p.X, p.Z, out int ci, out int cj)) return p;
        int k = cj * w + ci;
        float len = MathF.Sqrt(delta.X * delta.X + delta.Z * delta.Z);
        // Too short to move, or NaN; the point is still set on the floor. The Y of delta is not
        // used.
        if (!(len > 1e-7f)) return new Vector3(p.X, floor[k], p.Z);
        // Steps stay below half a cell so that none jumps over a blocked cell: 0.2 m with cell 0.1
        // gives 5 steps of 0.04. The cap on the next line bounds the work for huge moves.
        int steps = (int)MathF.Ceiling(len / (cell * 0.45f));
        if (steps > 4096) steps = 4096;
        float sx = delta.X / steps, sz = delta.Z / steps;
        float x = p.X, z = p.Z;
        for (int n = 0; n < steps; n++)
        {
            if (TryStand(s, ref k, x + sx, z + sz, areaMask)) { x += sx; z += sz; continue; }
            // The axis with the larger share of the step is tried first, so a slide keeps as much
            // of the motion as it can.
            bool xFirst = MathF.Abs(sx) >= MathF.Abs(sz);
            if (xFirst)
            {
                if (sx != 0 && TryStand(s, ref k, x + sx, z, areaMask)) { x += sx; continue; }
                if (sz != 0 && TryStand(s, ref k, x, z + sz, areaMask)) { z += sz; continue; }
            }
            else
            {
                if (sz != 0 && TryStand(s, ref k, x, z + sz, areaMask)) { z += sz; continue; }
                if (sx != 0 && TryStand(s, ref k, x + sx, z, areaMask)) { x += sx; continue; }
            }
            // With both axes blocked, the remaining steps are the same and would fail too.
            break;
        }
        return new Vector3(x, floor[k], z);
    }

    /// <summary>
    /// Changes k only on success, so after a refused step the caller can try another direction from
    /// the same cell.
    /// </summary>
    bool TryStand(NavSurface s, ref int k, float x, float z, int areaMask)
    {
        if (!CellOf(x, z, out int i, out int j)) return false;
        int nk = j * w + i;
        if (nk == k) return true;
        if (!Open(s, nk, areaMask) || !Step(k, nk)) return false;
        k = nk;
        return true;
    }

    /// <summary>
    /// Looks at X and Z only; the height of p plays no part.
    /// </summary>
    internal bool IsOnSurface(NavSurface s, Vector3 p, int areaMask) =>
        CellOf(p.X, p.Z, out int i, out int j) && Open(s, j * w + i, areaMask);

    /// <summary>
    /// NaN means either outside the grid or a cell without floor. Walkable flags are not consulted.
    /// </summary>
    internal float FloorAt(Vector3 p) => CellOf(p.X, p.Z, out int i, out int j) ? floor[j * w + i] : float.NaN;
}
