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
    int agentType = -1, builtVersion = -1;
    NavMeshData? builtFor;

    // Search heap (lazy deletion: a cell may sit in it more than once).
    int[] heapCell = Array.Empty<int>();
    float[] heapKey = Array.Empty<float>();
    int heapCount;

    public int Count => w * h;
    /// <summary>Counts the rebuilds, so derived per-cell data can tell when it is stale.</summary>
    public int version;

    /// <summary>Brings the map up to date with the active mesh; false when there is none.</summary>
    public bool Refresh(int agentTypeID)
    {
        var d = NavMesh.activeData;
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
            heapCount = 0;
            heapCell = new int[w * h * 8 + 8];
            heapKey = new float[heapCell.Length];
        }
        version++;
        var filter = new NavMeshQueryFilter(agentTypeID, NavMesh.AllAreas);
        for (int j = Math.Max(0, j0); j < h && j <= j1; j++)
            for (int i = Math.Max(0, i0); i < w && i <= i1; i++)
            {
                var c = new Vector3(ox + (i + 0.5f) * Cell, 0f, oz + (j + 0.5f) * Cell);
                walk[j * w + i] = NavMesh.SamplePosition(c, out var hit, 0.08f, filter) && Flat(hit.position - c).LengthSquared() < 0.01f;
            }
        return true;
    }

    public bool IsBuiltFor(int agentTypeID) => agentType == agentTypeID && builtFor is not null;

    public int CellOf(Vector3 p)
    {
        int i = (int)MathF.Floor((p.X - ox) / Cell), j = (int)MathF.Floor((p.Z - oz) / Cell);
        return (uint)i < (uint)w && (uint)j < (uint)h ? j * w + i : -1;
    }

    public Vector3 Center(int k) => new(ox + (k % w + 0.5f) * Cell, 0f, oz + (k / w + 0.5f) * Cell);

    /// <summary>The walkable cell nearest to <paramref name="p"/> within <paramref name="maxRings"/> cells, or −1.</summary>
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
        sPenalty = penalty; sGate = gate; sDist = dist; sFrom = from;
        sLimit = limit; sScale = gateScale; sMargin = gateMargin;
        if ((uint)start >= (uint)n) return;
        dist[start] = 0f;
        Push(start, 0f);
    }

    /// <summary>Settles cells of the search under way while <paramref name="budget"/> lasts, one unit a cell; true once it is complete.</summary>
    public bool RunSearch(ref int budget)
    {
        var dist = sDist; var from = sFrom; var penalty = sPenalty; var gate = sGate;
        while (heapCount > 0)
        {
            if (budget-- <= 0) return false;
            Pop(out int k, out float key);
            if (key > dist[k]) continue;
            if (key > sLimit) { heapCount = 0; break; }
            int i = k % w, j = k / w;
            for (int dj = -1; dj <= 1; dj++)
            {
                int nj = j + dj;
                if ((uint)nj >= (uint)h) continue;
                for (int di = -1; di <= 1; di++)
                {
                    if (di == 0 && dj == 0) continue;
                    int ni = i + di;
                    if ((uint)ni >= (uint)w) continue;
                    int nk = nj * w + ni;
                    if (!walk[nk]) continue;
                    float step = Cell;
                    if (di != 0 && dj != 0)
                    {
                        // No cutting past a blocked corner.
                        if (!walk[j * w + ni] || !walk[nj * w + i]) continue;
                        step = Cell * Diagonal;
                    }
                    float nd = key + step * (1f + (penalty is null ? 0f : penalty[nk]));
                    if (nd < dist[nk] && (gate is null || nd * sScale + sMargin < gate[nk]))
                    {
                        dist[nk] = nd;
                        from[nk] = k;
                        if (heapCount < heapCell.Length) Push(nk, nd);
                    }
                }
            }
        }
        sPenalty = sGate = null;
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

    void Push(int cell, float key)
    {
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapKey[p] <= key) break;
            heapCell[i] = heapCell[p]; heapKey[i] = heapKey[p];
            i = p;
        }
        heapCell[i] = cell; heapKey[i] = key;
    }

    void Pop(out int cell, out float key)
    {
        cell = heapCell[0]; key = heapKey[0];
        int lastCell = heapCell[--heapCount]; float lastKey = heapKey[heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= heapCount) break;
            int r = l + 1;
            int c = r < heapCount && heapKey[r] < heapKey[l] ? r : l;
            if (heapKey[c] >= lastKey) break;
            heapCell[i] = heapCell[c]; heapKey[i] = heapKey[c];
            i = c;
        }
        if (heapCount > 0) { heapCell[i] = lastCell; heapKey[i] = lastKey; }
    }

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
