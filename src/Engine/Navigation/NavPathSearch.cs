using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// A* over the walkable cells of one surface (8 neighbours, no cutting of blocked corners), then
/// string pulling by line of sight, that can stop after a number of expanded cells and go on later:
/// a long search is spread over frames instead of landing in one. Each instance owns its scratch
/// arrays, so a search in flight survives other searches run meanwhile.
/// </summary>
internal sealed class NavPathSearch
{
    float[] g = Array.Empty<float>();
    int[] parent = Array.Empty<int>();
    int[] seen = Array.Empty<int>();      // stamp: g and parent valid
    int[] closed = Array.Empty<int>();    // stamp: expanded
    int[] heapIdx = Array.Empty<int>();
    float[] heapKey = Array.Empty<float>();
    int heapCount, stamp;
    int[] chain = new int[256];
    Vector3[] points = new Vector3[256];

    const float Diag = 1.41421356f;
    // Neighbour offsets: the four sides, then the diagonals (constant data, no static state).
    static ReadOnlySpan<int> dx => [1, -1, 0, 0, 1, 1, -1, -1];
    static ReadOnlySpan<int> dz => [0, 0, 1, -1, 1, -1, 1, -1];

    // The search in flight.
    NavMeshData? data;
    NavSurface? surface;
    int version, areaMask, goal, near, best, expanded, ai, aj;
    float gx, gz, hx, hz, bestH;
    Vector3 a, b;

    /// <summary>A search was begun and has not finished yet.</summary>
    public bool Running => data is not null;
    /// <summary>Cells the last finished search expanded.</summary>
    public int lastExpanded;
    public Vector3 target => b;

    /// <summary>
    /// Starts a search from a to b (a on the surface). False when a is off the surface. With
    /// <paramref name="useRegions"/> a goal in another region is known to be out of reach up front
    /// and the search aims at the nearest cell it can reach; without, it finds that out by expanding.
    /// </summary>
    public bool Begin(NavMeshData d, NavSurface s, Vector3 from, Vector3 to, int mask, bool useRegions)
    {
        data = null;
        if (!d.CellOf(from.X, from.Z, out ai, out aj) || !d.Open(s, aj * d.w + ai, mask)) return false;
        int start = aj * d.w + ai;
        bool goalOnMesh = d.CellOf(to.X, to.Z, out int bi, out int bj) && d.Open(s, bj * d.w + bi, mask);
        int n = d.w * d.h;
        Ensure(n);
        if (++stamp == int.MaxValue) { Array.Clear(seen); Array.Clear(closed); stamp = 1; }
        goal = goalOnMesh ? bj * d.w + bi : -1;
        gx = goalOnMesh ? bi : Math.Clamp(bi, 0, d.w - 1);
        gz = goalOnMesh ? bj : Math.Clamp(bj, 0, d.h - 1);
        // A goal out of reach would make the search expand every cell it can reach before it gives
        // up on the nearest one. The regions of the surface say so up front: the search then aims
        // straight at the cell of the start's region nearest the goal (the same end it would find).
        hx = gx; hz = gz;
        near = -1;
        if (useRegions && (goal < 0 || !Regions.Same(d, s, mask, start, goal)))
        {
            near = Regions.Nearest(d, s, mask, start, gx, gz);
            hx = near % d.w; hz = near / d.w;
        }
        heapCount = 0;
        g[start] = 0f; parent[start] = -1; seen[start] = stamp;
        Push(start, H(ai, aj, hx, hz));
        best = start;
        bestH = H(ai, aj, gx, gz);
        expanded = 0;
        data = d; surface = s; version = d.version; areaMask = mask; a = from; b = to;
        return true;
    }

    /// <summary>Drops the search in flight.</summary>
    public void Cancel() => data = null;

    /// <summary>
    /// Expands up to <paramref name="budget"/> cells (less what it used is left in it). True when the
    /// search is done and <paramref name="path"/> holds its result; false while it goes on, or when the
    /// mesh changed under it (then <see cref="Running"/> is false: begin again).
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public bool Continue(ref int budget, NavMeshPath path)
    {
        var d = data;
        var s = surface;
        if (d is null || s is null) return false;
        if (d.version != version) { data = null; return false; }
        int w = d.w, h = d.h, mask = areaMask;
        // The mesh's arrays and the move rule's terms read once: this loop is the navigation budget's hot path.
        var walk = s.walk;
        var area = d.area;
        var floor = d.floor;
        float stepHeight = d.settings.stepHeight;
        var closed = this.closed;
        var seen = this.seen;
        var g = this.g;
        var parent = this.parent;
        int stamp = this.stamp;
        bool done = false;
        while (budget > 0)
        {
            if (heapCount == 0) { done = true; break; }
            int k = Pop();
            if (closed[k] == stamp) continue;
            closed[k] = stamp;
            expanded++;
            budget--;
            if (k == goal) { best = k; done = true; break; }
            int ki = k % w, kj = k / w;
            float hk = H(ki, kj, gx, gz);
            if (hk < bestH) { bestH = hk; best = k; }
            if (k == near) { done = true; break; } // the nearest cell there is a way to
            // Away from the edges every neighbour is on the grid: no bounds to test.
            bool inner = (uint)(ki - 1) < (uint)(w - 2) && (uint)(kj - 1) < (uint)(h - 2);
            float fk = floor[k], gk = g[k];
            for (int dir = 0; dir < 8; dir++)
            {
                int ni = ki + dx[dir], nj = kj + dz[dir];
                if (!inner && ((uint)ni >= (uint)w || (uint)nj >= (uint)h)) continue;
                int nk = nj * w + ni;
                if (closed[nk] == stamp || !Open(walk, area, mask, nk) || !(MathF.Abs(fk - floor[nk]) <= stepHeight)) continue;
                float cost = 1f;
                if (dir >= 4)
                {
                    int ak = kj * w + ni, bk = nj * w + ki;
                    if (!Open(walk, area, mask, ak) || !Open(walk, area, mask, bk)
                        || !(MathF.Abs(fk - floor[ak]) <= stepHeight) || !(MathF.Abs(fk - floor[bk]) <= stepHeight)) continue;
                    cost = Diag;
                }
                float ng = gk + cost;
                if (seen[nk] == stamp && ng >= g[nk]) continue;
                seen[nk] = stamp; g[nk] = ng; parent[nk] = k;
                Push(nk, ng + H(ni, nj, hx, hz));
            }
        }
        if (!done && heapCount == 0) done = true;
        if (!done) return false;
        Finish(d, s, path);
        data = null;
        return true;
    }

    void Finish(NavMeshData d, NavSurface s, NavMeshPath path)
    {
        lastExpanded = expanded;
        NavGridSearch.expandedTotal += expanded;
        path.ClearCorners();
        bool complete = best == goal;
        int len = 0;
        for (int c = best; c >= 0; c = parent[c])
        {
            if (len == chain.Length) Array.Resize(ref chain, len * 2);
            chain[len++] = c;
        }
        // points: a, the cell centres after the start cell, and the exact goal when it was reached.
        int pc = 0;
        EnsurePoints(len + 2);
        points[pc++] = a;
        for (int c = len - 2; c >= 0; c--) points[pc++] = d.CellCenter(chain[c]);
        if (complete)
        {
            var end = new Vector3(b.X, d.floor[goal], b.Z);
            if (pc > 1) points[pc - 1] = end; else points[pc++] = end;
        }
        else if (pc == 1) points[pc++] = a; // nothing better than where we stand
        StringPull(d, s, areaMask, pc, path);
        path.status = complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
    }

    /// <summary>Sizes the scratch arrays for a grid of <paramref name="n"/> cells now, so no search allocates them later.</summary>
    public void Reserve(int n) => Ensure(n);

    void Ensure(int n)
    {
        if (g.Length >= n) return;
        g = new float[n]; parent = new int[n]; seen = new int[n]; closed = new int[n];
        heapIdx = new int[n + 1]; heapKey = new float[n + 1];
        stamp = 0;
    }

    void EnsurePoints(int n)
    {
        if (points.Length < n) points = new Vector3[Math.Max(n, points.Length * 2)];
    }

    void StringPull(NavMeshData d, NavSurface s, int mask, int pc, NavMeshPath path)
    {
        int anchor = 0;
        path.Add(points[0]);
        while (anchor < pc - 1)
        {
            int next = anchor + 1;
            while (next + 1 < pc && !d.Raycast(s, points[anchor], points[next + 1], mask, out _)) next++;
            path.Add(points[next]);
            anchor = next;
        }
    }

    // NavMeshData.Open over arrays already in hand.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static bool Open(byte[] walk, byte[] area, int areaMask, int k) => walk[k] != 0 && NavMeshData.AreaOk(areaMask, area[k]);

    static float H(int i, int j, float gi, float gj)
    {
        float x = MathF.Abs(i - gi), z = MathF.Abs(j - gj);
        return x > z ? x + (Diag - 1f) * z : z + (Diag - 1f) * x;
    }

    void Push(int idx, float key)
    {
        int c = ++heapCount;
        if (c >= heapIdx.Length)
        {
            Array.Resize(ref heapIdx, heapIdx.Length * 2);
            Array.Resize(ref heapKey, heapKey.Length * 2);
        }
        while (c > 1)
        {
            int p = c >> 1;
            if (heapKey[p] <= key) break;
            heapKey[c] = heapKey[p]; heapIdx[c] = heapIdx[p];
            c = p;
        }
        heapKey[c] = key; heapIdx[c] = idx;
    }

    int Pop()
    {
        int top = heapIdx[1];
        float key = heapKey[heapCount];
        int idx = heapIdx[heapCount];
        heapCount--;
        int c = 1;
        while (true)
        {
            int l = c << 1;
            if (l > heapCount) break;
            if (l + 1 <= heapCount && heapKey[l + 1] < heapKey[l]) l++;
            if (heapKey[l] >= key) break;
            heapKey[c] = heapKey[l]; heapIdx[c] = heapIdx[l];
            c = l;
        }
        heapKey[c] = key; heapIdx[c] = idx;
        return top;
    }
}
