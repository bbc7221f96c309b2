namespace Snackhouse.Engine;

/// <summary>
/// The connected regions of one surface's walkable cells (same moves as the path search, taken
/// both ways), labelled once per mesh version and area mask and kept on the surface. Two cells in
/// different regions have no path between them, so a search for one can skip straight to the
/// nearest cell it can reach. Labelling a large grid takes a while, so it can be done in slices
/// (<see cref="Advance"/>) across frames; <see cref="Ensure"/> finishes it at once.
/// </summary>
internal static class Regions
{
    // Neighbour offsets: the four sides, then the diagonals (constant data, no static state).
    static ReadOnlySpan<int> dx => [1, -1, 0, 0, 1, 1, -1, -1];
    static ReadOnlySpan<int> dz => [0, 0, 1, -1, 1, -1, 1, -1];

    /// <summary>Cells whose labels cost one unit of a navigation budget (one unit = one cell a path search expands).</summary>
    public const int CellsPerUnit = 3;

    /// <summary>Sizes the surface's label arrays for the grid now, so no labelling allocates them later.</summary>
    public static void Reserve(NavMeshData d, NavSurface s)
    {
        int n = d.w * d.h;
        if (s.regionLabel.Length < n) { s.regionLabel = new int[n]; s.labelStack = new int[n]; s.labelVersion = -1; }
    }

    public static bool Ready(NavMeshData d, NavSurface s, int areaMask) => s.regionVersion == d.version && s.regionMask == areaMask;

    public static bool Same(NavMeshData d, NavSurface s, int areaMask, int a, int b)
    {
        var label = Ensure(d, s, areaMask);
        return label[a] != 0 && label[a] == label[b];
    }

    /// <summary>The cell of <paramref name="start"/>'s region nearest (octile) to (gx, gz); the first in cell order on a tie.</summary>
    public static int Nearest(NavMeshData d, NavSurface s, int areaMask, int start, float gx, float gz)
    {
        var label = Ensure(d, s, areaMask);
        int mine = label[start], w = d.w, h = d.h;
        // Rings of cells around the goal, nearest first: a cell on ring r is at least r away, so once
        // r passes the best distance found no farther ring can do better. An unreachable goal (on a
        // table, behind a wall) usually has its region a few cells off: a few rings, not the grid.
        int ci = (int)gx, cj = (int)gz;
        int best = start;
        float bestH = H(start % w - gx, start / w - gz);
        int rings = Math.Max(Math.Max(ci, w - 1 - ci), Math.Max(cj, h - 1 - cj));
        for (int r = 0; r <= rings && r <= bestH; r++)
        {
            for (int dj = -r; dj <= r; dj++)
            {
                int j = cj + dj;
                if ((uint)j >= (uint)h) continue;
                bool edgeRow = dj == -r || dj == r;
                for (int di = -r; di <= r; di += edgeRow || r == 0 ? 1 : 2 * r)
                {
                    int i = ci + di;
                    if ((uint)i >= (uint)w) continue;
                    int k = j * w + i;
                    if (label[k] != mine) continue;
                    float hh = H(i - gx, j - gz);
                    if (hh < bestH || hh == bestH && k < best) { bestH = hh; best = k; }
                }
            }
        }
        return best;
    }

    static float H(float x, float z)
    {
        x = MathF.Abs(x); z = MathF.Abs(z);
        return x > z ? x + 0.41421356f * z : z + 0.41421356f * x;
    }

    /// <summary>The labels for the mesh's current version, finished now if they were not.</summary>
    public static int[] Ensure(NavMeshData d, NavSurface s, int areaMask)
    {
        int budget = int.MaxValue;
        Advance(d, s, areaMask, ref budget);
        return s.regionLabel;
    }

    /// <summary>
    /// Labels on from where the last slice stopped, spending up to <paramref name="budget"/> units
    /// (<see cref="CellsPerUnit"/> cells each). True when the labels are ready.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static bool Advance(NavMeshData d, NavSurface s, int areaMask, ref int budget)
    {
        if (Ready(d, s, areaMask)) return true;
        int w = d.w, h = d.h, n = w * h;
        if (s.labelVersion != d.version || s.labelMask != areaMask || s.regionLabel.Length < n)
        {
            // A fresh labelling (a new mesh version): the old labels are no longer valid.
            if (s.regionLabel.Length < n) { s.regionLabel = new int[n]; s.labelStack = new int[n]; }
            Array.Clear(s.regionLabel, 0, n);
            s.regionVersion = -1;
            s.labelVersion = d.version; s.labelMask = areaMask;
            s.labelSeed = 0; s.labelTop = 0; s.labelNext = 0;
        }
        var label = s.regionLabel;
        var stack = s.labelStack;
        // The mesh's arrays and the move rule's terms read once: the flood below is the hot loop of a
        // rebuild's aftermath (every surface relabelled, a frame's leftover budget at a time).
        var walk = s.walk;
        var area = d.area;
        var floor = d.floor;
        float stepHeight = d.settings.stepHeight;
        int seed = s.labelSeed, top = s.labelTop, next = s.labelNext;
        long cells = budget >= int.MaxValue / CellsPerUnit ? long.MaxValue : (long)budget * CellsPerUnit;
        long used = 0;
        while (used < cells)
        {
            if (top == 0)
            {
                // The next unlabelled open cell seeds a new region.
                while (seed < n && (label[seed] != 0 || !Open(walk, area, areaMask, seed))) { seed++; used++; }
                if (seed >= n) break;
                label[seed] = ++next;
                stack[top++] = seed;
            }
            int id = next;
            while (top > 0 && used < cells)
            {
                int k = stack[--top];
                used++;
                int ki = k % w, kj = k / w;
                // Away from the edges every neighbour is on the grid: no bounds to test.
                bool inner = (uint)(ki - 1) < (uint)(w - 2) && (uint)(kj - 1) < (uint)(h - 2);
                float fk = floor[k];
                for (int dir = 0; dir < 8; dir++)
                {
                    int ni = ki + dx[dir], nj = kj + dz[dir];
                    if (!inner && ((uint)ni >= (uint)w || (uint)nj >= (uint)h)) continue;
                    int nk = nj * w + ni;
                    if (label[nk] != 0 || !Open(walk, area, areaMask, nk)) continue;
                    float fn = floor[nk];
                    // A step is the same both ways; a diagonal needs both sides open, and a small
                    // enough step to them from one end or the other (the move taken either way).
                    if (!(MathF.Abs(fk - fn) <= stepHeight)) continue;
                    if (dir >= 4)
                    {
                        int ak = kj * w + ni, bk = nj * w + ki;
                        if (!Open(walk, area, areaMask, ak) || !Open(walk, area, areaMask, bk)) continue;
                        float fa = floor[ak], fb = floor[bk];
                        bool fromK = MathF.Abs(fk - fa) <= stepHeight && MathF.Abs(fk - fb) <= stepHeight;
                        if (!fromK && !(MathF.Abs(fn - fb) <= stepHeight && MathF.Abs(fn - fa) <= stepHeight)) continue;
                    }
                    label[nk] = id;
                    stack[top++] = nk;
                }
            }
        }
        s.labelSeed = seed; s.labelTop = top; s.labelNext = next;
        if (budget != int.MaxValue) budget -= (int)Math.Min(budget, (used + CellsPerUnit - 1) / CellsPerUnit);
        if (top > 0 || seed < n) return false;
        s.regionVersion = d.version; s.regionMask = areaMask;
        return true;
    }

    // NavMeshData.Open over arrays already in hand.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static bool Open(byte[] walk, byte[] area, int areaMask, int k) => walk[k] != 0 && NavMeshData.AreaOk(areaMask, area[k]);

}
