using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// A* over the walkable cells of one surface (8 neighbours, no cutting of blocked corners), then
/// string pulling by line of sight. One shared set of scratch arrays: the engine runs on one thread.
/// </summary>
internal static class NavGridSearch
{
    static float[] g = Array.Empty<float>();
    static int[] parent = Array.Empty<int>();
    static int[] seen = Array.Empty<int>();      // stamp: g and parent valid
    static int[] closed = Array.Empty<int>();    // stamp: expanded
    static int[] heapIdx = Array.Empty<int>();
    static float[] heapKey = Array.Empty<float>();
    static int heapCount, stamp;
    static int[] chain = new int[256];
    static Vector3[] points = new Vector3[256];

    const float Diag = 1.41421356f;
    static readonly int[] dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    static readonly int[] dz = { 0, 0, 1, -1, 1, -1, 1, -1 };

    /// <summary>Nodes expanded by the last search (for the benchmark notes and tests).</summary>
    public static int lastExpanded;

    /// <summary>Grid searches run since start (straight paths are not searches); for tests and benchmarks.</summary>
    public static int searches;

    static void Ensure(int n)
    {
        if (g.Length >= n) return;
        g = new float[n]; parent = new int[n]; seen = new int[n]; closed = new int[n];
        heapIdx = new int[n + 1]; heapKey = new float[n + 1];
        stamp = 0;
    }

    /// <summary>Fills <paramref name="path"/> from a to b (both already on the surface). Returns false when a is off the surface.</summary>
    public static bool FindPath(NavMeshData d, NavSurface s, Vector3 a, Vector3 b, int areaMask, NavMeshPath path) =>
        FindPath(d, s, a, b, areaMask, path, true, out _);

    /// <summary>As above; without <paramref name="allowSearch"/> only a straight path is tried, and <paramref name="needsSearch"/> says a search was wanted.</summary>
    public static bool FindPath(NavMeshData d, NavSurface s, Vector3 a, Vector3 b, int areaMask, NavMeshPath path, bool allowSearch, out bool needsSearch)
    {
        needsSearch = false;
        path.ClearCorners();
        if (!d.CellOf(a.X, a.Z, out int ai, out int aj) || !d.Open(s, aj * d.w + ai, areaMask)) return false;
        int start = aj * d.w + ai;
        bool goalOnMesh = d.CellOf(b.X, b.Z, out int bi, out int bj) && d.Open(s, bj * d.w + bi, areaMask);

        // Common case (chases, short hops): straight line of sight.
        if (goalOnMesh && !d.Raycast(s, a, b, areaMask, out _))
        {
            path.Add(a);
            path.Add(new Vector3(b.X, d.floor[bj * d.w + bi], b.Z));
            path.status = NavMeshPathStatus.PathComplete;
            lastExpanded = 0;
            return true;
        }

        if (!allowSearch) { needsSearch = true; return false; }
        searches++;
        int n = d.w * d.h;
        Ensure(n);
        if (++stamp == int.MaxValue) { Array.Clear(seen); Array.Clear(closed); stamp = 1; }
        int goal = goalOnMesh ? bj * d.w + bi : -1;
        float gx = goalOnMesh ? bi : Math.Clamp(bi, 0, d.w - 1), gz = goalOnMesh ? bj : Math.Clamp(bj, 0, d.h - 1);
        // A goal out of reach would make the search expand every cell it can reach before it gives
        // up on the nearest one. The regions of the surface say so up front: the search then aims
        // straight at the cell of the start's region nearest the goal (the same end it would find).
        float hx = gx, hz = gz;
        int near = -1;
        if (goal < 0 || !Regions.Same(d, s, areaMask, start, goal))
        {
            near = Regions.Nearest(d, s, areaMask, start, gx, gz);
            hx = near % d.w; hz = near / d.w;
        }
        heapCount = 0;
        g[start] = 0f; parent[start] = -1; seen[start] = stamp;
        Push(start, H(start % d.w, start / d.w, hx, hz));
        int best = start;
        float bestH = H(ai, aj, gx, gz);
        int expanded = 0;
        int w = d.w;
        while (heapCount > 0)
        {
            int k = Pop();
            if (closed[k] == stamp) continue;
            closed[k] = stamp;
            expanded++;
            if (k == goal) { best = k; break; }
            int ki = k % w, kj = k / w;
            float hk = H(ki, kj, gx, gz);
            if (hk < bestH) { bestH = hk; best = k; }
            if (k == near) break; // the nearest cell there is a way to
            for (int dir = 0; dir < 8; dir++)
            {
                int ni = ki + dx[dir], nj = kj + dz[dir];
                if ((uint)ni >= (uint)w || (uint)nj >= (uint)d.h) continue;
                int nk = nj * w + ni;
                if (closed[nk] == stamp || !d.Open(s, nk, areaMask) || !d.Step(k, nk)) continue;
                float cost = 1f;
                if (dir >= 4)
                {
                    int ak = kj * w + ni, bk = nj * w + ki;
                    if (!d.Open(s, ak, areaMask) || !d.Open(s, bk, areaMask) || !d.Step(k, ak) || !d.Step(k, bk)) continue;
                    cost = Diag;
                }
                float ng = g[k] + cost;
                if (seen[nk] == stamp && ng >= g[nk]) continue;
                seen[nk] = stamp; g[nk] = ng; parent[nk] = k;
                Push(nk, ng + H(ni, nj, hx, hz));
            }
        }
        lastExpanded = expanded;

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
        return true;
    }

    static void EnsurePoints(int n)
    {
        if (points.Length < n) points = new Vector3[Math.Max(n, points.Length * 2)];
    }

    static void StringPull(NavMeshData d, NavSurface s, int areaMask, int pc, NavMeshPath path)
    {
        int anchor = 0;
        path.Add(points[0]);
        while (anchor < pc - 1)
        {
            int next = anchor + 1;
            while (next + 1 < pc && !d.Raycast(s, points[anchor], points[next + 1], areaMask, out _)) next++;
            path.Add(points[next]);
            anchor = next;
        }
    }

    static float H(int i, int j, float gi, float gj)
    {
        float x = MathF.Abs(i - gi), z = MathF.Abs(j - gj);
        return x > z ? x + (Diag - 1f) * z : z + (Diag - 1f) * x;
    }

    static void Push(int idx, float key)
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

    static int Pop()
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
