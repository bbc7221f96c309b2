namespace Snackhouse.Engine;

/// <summary>
/// The connected regions of one surface's walkable cells (same moves as the path search, taken
/// both ways), labelled once per mesh version and area mask. Two cells in different regions have
/// no path between them, so a search for one can skip straight to the nearest cell it can reach.
/// </summary>
internal static class Regions
{
    static int[] label = Array.Empty<int>();
    static int[] stack = Array.Empty<int>();
    static NavMeshData? forData;
    static NavSurface? forSurface;
    static int forVersion = -1, forMask;

    static readonly int[] dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    static readonly int[] dz = { 0, 0, 1, -1, 1, -1, 1, -1 };

    // A reset drops the labels and the mesh they were made for (which it must not keep alive).
    static Regions() => ResetRegistry.Register(typeof(Regions), static () =>
    {
        label = stack = Array.Empty<int>();
        forData = null;
        forSurface = null;
        forVersion = -1;
    });

    public static bool Same(NavMeshData d, NavSurface s, int areaMask, int a, int b)
    {
        Ensure(d, s, areaMask);
        return label[a] != 0 && label[a] == label[b];
    }

    /// <summary>The cell of <paramref name="start"/>'s region nearest (octile) to (gx, gz); the first in cell order on a tie.</summary>
    public static int Nearest(NavMeshData d, NavSurface s, int areaMask, int start, float gx, float gz)
    {
        Ensure(d, s, areaMask);
        int mine = label[start], w = d.w, n = w * d.h;
        int best = start;
        float bestH = float.MaxValue;
        for (int k = 0; k < n; k++)
        {
            if (label[k] != mine) continue;
            float x = MathF.Abs(k % w - gx), z = MathF.Abs(k / w - gz);
            float h = x > z ? x + 0.41421356f * z : z + 0.41421356f * x;
            if (h < bestH) { bestH = h; best = k; }
        }
        return best;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static void Ensure(NavMeshData d, NavSurface s, int areaMask)
    {
        if (ReferenceEquals(forData, d) && ReferenceEquals(forSurface, s) && forVersion == d.version && forMask == areaMask) return;
        int w = d.w, h = d.h, n = w * h;
        if (label.Length < n) { label = new int[n]; stack = new int[n]; }
        Array.Clear(label, 0, n);
        int next = 0;
        for (int seed = 0; seed < n; seed++)
        {
            if (label[seed] != 0 || !d.Open(s, seed, areaMask)) continue;
            int id = ++next, top = 0;
            label[seed] = id;
            stack[top++] = seed;
            while (top > 0)
            {
                int k = stack[--top];
                int ki = k % w, kj = k / w;
                for (int dir = 0; dir < 8; dir++)
                {
                    int ni = ki + dx[dir], nj = kj + dz[dir];
                    if ((uint)ni >= (uint)w || (uint)nj >= (uint)h) continue;
                    int nk = nj * w + ni;
                    if (label[nk] != 0 || !d.Open(s, nk, areaMask)) continue;
                    if (!CanMove(d, s, areaMask, k, nk, ki, kj, ni, nj) && !CanMove(d, s, areaMask, nk, k, ni, nj, ki, kj)) continue;
                    label[nk] = id;
                    stack[top++] = nk;
                }
            }
        }
        forData = d; forSurface = s; forVersion = d.version; forMask = areaMask;
    }

    // The path search's move rule: a step small enough, and a diagonal only past two open, reachable sides.
    static bool CanMove(NavMeshData d, NavSurface s, int areaMask, int k, int nk, int ki, int kj, int ni, int nj)
    {
        if (!d.Step(k, nk)) return false;
        if (ki == ni || kj == nj) return true;
        int w = d.w, ak = kj * w + ni, bk = nj * w + ki;
        return d.Open(s, ak, areaMask) && d.Open(s, bk, areaMask) && d.Step(k, ak) && d.Step(k, bk);
    }
}
