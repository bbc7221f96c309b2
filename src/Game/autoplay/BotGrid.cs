namespace Snackhouse.Game;

/// <summary>
/// The bot's coarse map of the floor for one walker kind: cells of <see cref="Cell"/> metres sampled
/// from the navigation mesh, rebuilt when the mesh changes (a lifted table frees its cells), and
/// cost-weighted shortest-path searches over them. Buffers are kept between searches.
/// </summary>
internal sealed class BotGrid
{
    public const float Cell = 0.25f;
    const float Diagonal = 1.41421356f;

    public int w, h;
    public float ox, oz;
    public bool[] walk = Array.Empty<bool>();
    /// <summary>
    /// Per cell, the steps a search may take out of it: bit d set when neighbour d (rows above to
    /// below, left to right) is walkable and, for a diagonal, both cells beside it are too. Kept with
    /// the map so that a search settles a cell without bounds or corner tests.
    /// </summary>
    byte[] moves = Array.Empty<byte>();
    static ReadOnlySpan<sbyte> StepI => [-1, 0, 1, -1, 1, -1, 0, 1];
    static ReadOnlySpan<sbyte> StepJ => [-1, -1, -1, 0, 0, 1, 1, 1];
    int agentType = -1, builtVersion = -1;
    NavMeshData? builtFor;

    // Search heap (lazy deletion: a cell may sit in it more than once). Key and cell side by side: a
    // sift touches one place per level instead of two.
    struct Entry { public float key; public int cell; }
    Entry[] heap = Array.Empty<Entry>();
    int heapCount;
    /// <summary>Cells taken off the queue by the search under way (or the last one) since it began: what it was charged, in <see cref="BotCost.Settle"/>s.</summary>
    public int pops;

    public int Count => w * h;
    /// <summary>Counts the rebuilds, so derived per-cell data can tell when it is stale.</summary>
    public int version;
    /// <summary>Cells the last <see cref="Refresh"/> sampled from the mesh (0 when it was up to date).</summary>
    public int sampled;

    /// <summary>Cells <see cref="Refresh"/> would sample now (none when the map is up to date), so that the work can be paid for first.</summary>
    public int ToSample(int agentTypeID)
    {
        var d = NavMesh.activeData;
        if (d is null || ReferenceEquals(d, builtFor) && builtVersion == NavMesh.version && agentType == agentTypeID) return 0;
        if (!ReferenceEquals(d, builtFor) || agentType != agentTypeID || builtVersion != NavMesh.version - 1 || NavMesh.lastChangedVersion != NavMesh.version)
            return Math.Max(1, (int)MathF.Ceiling((d.boundsMax.X - d.boundsMin.X) / Cell)) * Math.Max(1, (int)MathF.Ceiling((d.boundsMax.Z - d.boundsMin.Z) / Cell));
        var a = NavMesh.lastChangedMin; var b = NavMesh.lastChangedMax;
        int cols = (int)MathF.Floor((b.X - ox) / Cell) - (int)MathF.Floor((a.X - ox) / Cell) + 3;
        int rows = (int)MathF.Floor((b.Z - oz) / Cell) - (int)MathF.Floor((a.Z - oz) / Cell) + 3;
        return Math.Max(0, cols) * Math.Max(0, rows);
    }

    /// <summary>
    /// Brings the map up to date with the active mesh; false when there is none. Marked for full
    /// optimisation from its first call, as are the samples and steps it takes: after a lift it samples
    /// a hundred cells or so, a few times a level, and left to tiering that ran at several times what
    /// it is charged (100-300 us a chaser's frame on levels 4 and 38).
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public bool Refresh(int agentTypeID)
    {
        var d = NavMesh.activeData;
        sampled = 0;
        if (d is null) return false;
        if (ReferenceEquals(d, builtFor) && builtVersion == NavMesh.version && agentType == agentTypeID) return true;
        bool sameShape = ReferenceEquals(d, builtFor);
        // One rebuild since the map was made (a lifted table): only the cells in the area it changed
        // can differ, so only those are sampled again instead of the whole floor.
        bool oneChange = sameShape && agentType == agentTypeID && builtVersion == NavMesh.version - 1
            && NavMesh.lastChangedVersion == NavMesh.version;
        int i0 = 0, j0 = 0, i1 = int.MaxValue, j1 = int.MaxValue;
        if (oneChange)
        {
            // Centres within a cell of the area: a sample looks only a few centimetres around its centre.
            var a = NavMesh.lastChangedMin; var b = NavMesh.lastChangedMax;
            i0 = (int)MathF.Floor((a.X - ox) / Cell) - 1; j0 = (int)MathF.Floor((a.Z - oz) / Cell) - 1;
            i1 = (int)MathF.Floor((b.X - ox) / Cell) + 1; j1 = (int)MathF.Floor((b.Z - oz) / Cell) + 1;
        }
        builtFor = d;
        builtVersion = NavMesh.version;
        agentType = agentTypeID;
        var min = d.boundsMin; var max = d.boundsMax;
        if (!sameShape)
        {
            ox = min.X; oz = min.Z;
            w = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / Cell));
            h = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / Cell));
            walk = new bool[w * h];
            moves = new byte[w * h];
            heapCount = 0;
            heap = new Entry[w * h * 8 + 8];
        }
        version++;
        var filter = new NavMeshQueryFilter(agentTypeID, NavMesh.AllAreas);
        for (int j = Math.Max(0, j0); j < h && j <= j1; j++)
            for (int i = Math.Max(0, i0); i < w && i <= i1; i++)
            {
                var c = new Vector3(ox + (i + 0.5f) * Cell, 0f, oz + (j + 0.5f) * Cell);
                walk[j * w + i] = NavMesh.SamplePosition(c, out var hit, 0.08f, filter) && Flat(hit.position - c).LengthSquared() < 0.01f;
                sampled++;
            }
        // A cell's steps depend on its neighbours: the ring around the sampled area is redone too.
        int mi1 = Math.Min(w - 1, i1 < w ? i1 + 1 : w), mj1 = Math.Min(h - 1, j1 < h ? j1 + 1 : h);
        for (int j = Math.Max(0, j0 - 1); j <= mj1; j++)
            for (int i = Math.Max(0, i0 - 1); i <= mi1; i++)
                moves[j * w + i] = Moves(i, j);
        return true;
    }

    /// <summary>
    /// Makes this map a second view of <paramref name="of"/> for a search of its own (its own queue,
    /// the same cells and moves, shared): two searches over one map may then run side by side. Valid
    /// until <paramref name="of"/> is refreshed; the queue is made only when the map's size changes.
    /// </summary>
    public void Mirror(BotGrid of)
    {
        w = of.w; h = of.h; ox = of.ox; oz = of.oz;
        walk = of.walk; moves = of.moves;
        version = of.version;
        if (heap.Length != of.heap.Length) { heap = new Entry[of.heap.Length]; heapCount = 0; }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    byte Moves(int i, int j)
    {
        int m = 0;
        for (int d = 0; d < 8; d++)
        {
            int ni = i + StepI[d], nj = j + StepJ[d];
            if ((uint)ni >= (uint)w || (uint)nj >= (uint)h || !walk[nj * w + ni]) continue;
            // No cutting past a blocked corner.
            if (StepI[d] != 0 && StepJ[d] != 0 && (!walk[j * w + ni] || !walk[nj * w + i])) continue;
            m |= 1 << d;
        }
        return (byte)m;
    }

    // Unwalkable cells counted over every rectangle from the corner: (w + 1) x (h + 1), built per map version.
    int[] walls = Array.Empty<int>();
    int wallsVersion = -1;

    /// <summary>Counts the unwalkable cells of the map as it stands, so <see cref="WallsIn"/> answers at once; a pass over the map, true when it was needed.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public bool CountWalls()
    {
        if (wallsVersion == version && walls.Length == (w + 1) * (h + 1)) return false;
        if (walls.Length != (w + 1) * (h + 1)) walls = new int[(w + 1) * (h + 1)];
        int stride = w + 1;
        for (int j = 0; j < h; j++)
        {
            int row = 0;
            for (int i = 0; i < w; i++)
            {
                if (!walk[j * w + i]) row++;
                walls[(j + 1) * stride + i + 1] = walls[j * stride + i + 1] + row;
            }
        }
        wallsVersion = version;
        return true;
    }

    /// <summary>Whether any cell of columns <paramref name="i0"/>..<paramref name="i1"/>, rows <paramref name="j0"/>..<paramref name="j1"/> (clipped to the map) cannot be walked; needs <see cref="CountWalls"/>.</summary>
    public bool WallsIn(int i0, int j0, int i1, int j1)
    {
        i0 = Math.Max(0, i0); j0 = Math.Max(0, j0); i1 = Math.Min(w - 1, i1); j1 = Math.Min(h - 1, j1);
        if (i0 > i1 || j0 > j1) return false;
        int stride = w + 1;
        return walls[(j1 + 1) * stride + i1 + 1] - walls[j0 * stride + i1 + 1] - walls[(j1 + 1) * stride + i0] + walls[j0 * stride + i0] > 0;
    }

    public bool IsBuiltFor(int agentTypeID) => agentType == agentTypeID && builtFor is not null;

    public int CellOf(Vector3 p)
    {
        int i = (int)MathF.Floor((p.X - ox) / Cell), j = (int)MathF.Floor((p.Z - oz) / Cell);
        return (uint)i < (uint)w && (uint)j < (uint)h ? j * w + i : -1;
    }

    public Vector3 Center(int k) => new(ox + (k % w + 0.5f) * Cell, 0f, oz + (k / w + 0.5f) * Cell);

    /// <summary>The walkable cell nearest to <paramref name="p"/> within <paramref name="maxRings"/> cells, or −1.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public int Nearest(Vector3 p, int maxRings = 8)
    {
        int ci = (int)MathF.Floor((p.X - ox) / Cell), cj = (int)MathF.Floor((p.Z - oz) / Cell);
        int best = -1; float bd = float.MaxValue;
        for (int r = 0; r <= maxRings; r++)
        {
            for (int dj = -r; dj <= r; dj++)
            {
                int j = cj + dj;
                if ((uint)j >= (uint)h) continue;
                bool edge = dj == -r || dj == r;
                for (int di = -r; di <= r; di += edge ? 1 : Math.Max(1, 2 * r))
                {
                    int i = ci + di;
                    if ((uint)i >= (uint)w) continue;
                    int k = j * w + i;
                    if (!walk[k]) continue;
                    float d = Flat(Center(k) - p).LengthSquared();
                    if (d < bd) { bd = d; best = k; }
                }
            }
            if (best >= 0 && r >= 1) return best;
        }
        return best;
    }

    /// <summary>
    /// Cheapest ways from <paramref name="start"/> to every cell: <paramref name="dist"/> gets the cost
    /// (metres, each step weighted by 1 + the penalty of the cell entered), <paramref name="from"/> the
    /// previous cell. Unreached cells keep +∞. Stops early past <paramref name="limit"/>.
    /// </summary>
    public void Search(int start, float[]? penalty, float[] dist, int[] from, float limit = float.MaxValue) =>
        Search(start, penalty, dist, from, limit, null, 0f, 0f);

    /// <summary>
    /// As above, entering only cells reached while cost × <paramref name="gateScale"/> +
    /// <paramref name="gateMargin"/> stays below <paramref name="gate"/> (ground reached before a chaser).
    /// </summary>
    public void Search(int start, float[]? penalty, float[] dist, int[] from, float limit, float[]? gate, float gateScale, float gateMargin)
    {
        BeginSearch(start, penalty, dist, from, limit, gate, gateScale, gateMargin);
        int all = int.MaxValue;
        RunSearch(ref all);
    }

    // The search under way (one per map at a time): it can be run a slice at a time, over several frames.
    float[]? sPenalty, sGate;
    float[] sDist = Array.Empty<float>();
    int[] sFrom = Array.Empty<int>();
    float sLimit, sScale, sMargin;

    /// <summary>Starts the search <see cref="Search(int, float[], float[], int[], float, float[], float, float)"/> describes; <see cref="RunSearch"/> carries it out.</summary>
    public void BeginSearch(int start, float[]? penalty, float[] dist, int[] from, float limit = float.MaxValue, float[]? gate = null, float gateScale = 0f, float gateMargin = 0f)
    {
        int n = w * h;
        Array.Fill(dist, float.PositiveInfinity, 0, n);
        Array.Fill(from, -1, 0, n);
        heapCount = 0;
        pops = 0;
        sPenalty = penalty; sGate = gate; sDist = dist; sFrom = from;
        sLimit = limit; sScale = gateScale; sMargin = gateMargin;
        if ((uint)start >= (uint)n) return;
        dist[start] = 0f;
        Push(start, 0f);
    }

    /// <summary>Settles cells of the search under way while <paramref name="budget"/> lasts, <see cref="BotCost.Settle"/> units a cell; true once it is complete.</summary>
    public bool RunSearch(ref int budget)
    {
        bool done = sPenalty is null
            ? (sGate is null ? Run<Plain, Open>(ref budget) : Run<Plain, Gated>(ref budget))
            : (sGate is null ? Run<Weighted, Open>(ref budget) : Run<Weighted, Gated>(ref budget));
        if (done) sPenalty = sGate = null;
        return done;
    }

    // The kinds of search, as type arguments: each gets its own loop with no per-step tests of what it is.
    interface IStepCost { static abstract float Of(float length, float[]? penalty, int cell); }
    struct Plain : IStepCost { public static float Of(float length, float[]? penalty, int cell) => length; }
    struct Weighted : IStepCost { public static float Of(float length, float[]? penalty, int cell) => length * (1f + penalty![cell]); }
    interface IGate { static abstract bool Lets(float cost, float[]? gate, int cell, float scale, float margin); }
    struct Open : IGate { public static bool Lets(float cost, float[]? gate, int cell, float scale, float margin) => true; }
    struct Gated : IGate { public static bool Lets(float cost, float[]? gate, int cell, float scale, float margin) => cost * scale + margin < gate![cell]; }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    bool Run<TCost, TGate>(ref int budget) where TCost : struct, IStepCost where TGate : struct, IGate
    {
        var dist = sDist; var from = sFrom; var penalty = sPenalty; var gate = sGate;
        var moves = this.moves;
        int w = this.w;
        float limit = sLimit, scale = sScale, margin = sMargin;
        // Neighbour offsets and step lengths in the bit order of moves.
        Span<int> offset = [-w - 1, -w, -w + 1, -1, 1, w - 1, w, w + 1];
        const float D = Cell * Diagonal;
        ReadOnlySpan<float> length = [D, Cell, D, Cell, Cell, D, Cell, D];
        int left = budget;
        while (heapCount > 0)
        {
            if (left < BotCost.Settle) { budget = left; return false; }
            left -= BotCost.Settle;
            pops++;
            Pop(out int k, out float key);
            if (key > dist[k]) continue;
            if (key > limit) { heapCount = 0; break; }
            for (uint m = moves[k]; m != 0; m &= m - 1)
            {
                int d = System.Numerics.BitOperations.TrailingZeroCount(m);
                int nk = k + offset[d];
                float nd = key + TCost.Of(length[d], penalty, nk);
                if (nd < dist[nk] && TGate.Lets(nd, gate, nk, scale, margin))
                {
                    dist[nk] = nd;
                    from[nk] = k;
                    if (heapCount < heap.Length) Push(nk, nd);
                }
            }
        }
        budget = left;
        return true;
    }

    /// <summary>Writes the cells from <paramref name="start"/> to <paramref name="goal"/> into <paramref name="path"/>; gives their count (0: no way).</summary>
    public int Trace(int goal, int[] from, float[] dist, int[] path)
    {
        if (goal < 0 || float.IsPositiveInfinity(dist[goal])) return 0;
        int count = 0;
        for (int k = goal; k >= 0 && count < path.Length; k = from[k]) path[count++] = k;
        Array.Reverse(path, 0, count);
        return count;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    void Push(int cell, float key)
    {
        var heap = this.heap;
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heap[p].key <= key) break;
            heap[i] = heap[p];
            i = p;
        }
        heap[i].key = key; heap[i].cell = cell;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void Pop(out int cell, out float key)
    {
        var heap = this.heap;
        cell = heap[0].cell; key = heap[0].key;
        int n = --heapCount;
        if (n == 0) return;
        var last = heap[n];
        // The hole goes down the smaller children to the bottom, then the last entry climbs back while
        // the entry above is not below it: the same place the usual sift gives (it stops above the first
        // child not below the last entry), with one test a level on the way down instead of two.
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= n) break;
            // The smaller child, by arithmetic rather than a branch: which one it is is a coin toss.
            int c = l;
            if (l + 1 < n) c += System.Runtime.CompilerServices.Unsafe.BitCast<bool, byte>(heap[l + 1].key < heap[l].key);
            heap[i] = heap[c];
            i = c;
        }
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heap[p].key < last.key) break;
            heap[i] = heap[p];
            i = p;
        }
        heap[i] = last;
    }

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
