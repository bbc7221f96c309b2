namespace Snackhouse.Game;

/// <summary>
/// How the bot plays a snack. From the children's positions and speeds it knows, for every spot of the
/// floor, how soon a child could bite there; it heads for an exit when there is one, takes a toilet or
/// a pepper when it gets there first, hides under furniture no child is near or pushing, and otherwise
/// runs for the place that keeps it longest out of reach.
/// </summary>
internal sealed class SnackPlan
{
    const float BiteReach = 0.6f;
    readonly AutoplayBot bot;
    readonly List<BaseControl> chasers = new(16);
    readonly BotVolumes boxes = new();
    bool[] hideCell = Array.Empty<bool>();
    NavMeshModifierVolume?[] hideVol = Array.Empty<NavMeshModifierVolume?>();
    float[] depth = Array.Empty<float>(), clearance = Array.Empty<float>();
    int hideVersion = -1, hideFor = -1, hideNext, hideCount, nextCount;
    const int HideChunk = 60;
    bool[] nextCell = Array.Empty<bool>();
    NavMeshModifierVolume?[] nextVol = Array.Empty<NavMeshModifierVolume?>();
    float[] nextDepth = Array.Empty<float>(), nextClear = Array.Empty<float>();

    public SnackPlan(AutoplayBot bot)
    {
        this.bot = bot;
        aheadWork = new AheadSearch(this);
    }

    // The decision under way: what was read at its start, and the stage it has reached.
    const int Done = -1, Chasers = 0, Reaches = 1, Hides = 2, Costs = 3, Ways = 4, Ahead = 5, Choose = 6;
    int stage = Done, nextChaser, searchedFrom = -1;
    bool searching, folding;
    // Where the sliced sweeps stopped: the pass and row of the reach (-1: its copy is due), the row of the way costs.
    int reachPass, reachRow, costRow;
    int start;
    float speed;
    BotSight sight;
    // Every chaser's time to each cell, kept with the cell and map version it was searched from: a chaser
    // that has not left its cell needs no new search.
    readonly List<float[]> chaserTime = new();
    readonly List<int> chaserAt = new(), chaserVersion = new();
    float[] chaserSpeed = new float[4];
    // The reach pass's copy of the threat (its own, so that the ground-first search's costs outlive a decision).
    float[] spread = Array.Empty<float>();
    // What this decision's threat map is made of, and the one the kept ground-first search ran over, per
    // chaser: the cell and map version its times were searched from and its speed (-1: left out). The
    // same makes the same map, bit for bit.
    int[] madeAt = new int[4], madeVer = new int[4], keptAt = new int[4], keptVer = new int[4];
    float[] madeSpeed = new float[4], keptSpeed = new float[4];
    int madeCount, keptCount = -1;
    // My two searches as last completed: from which cell, over which map version, and the settles they
    // took; a search from the same cell over the same costs is not run again (at = -1: none kept). The
    // way search is dropped as soon as any of its costs changes.
    int waysAt = -1, waysVersion, waysPops, aheadAt = -1, aheadVersion, aheadPops;
    float aheadSpeed;
    bool replaying;
    int replayLeft;
    // The ground-first search run ahead of its turn on a worker (BotWorkers): over its own view of my
    // map, into the same arrays; begun once the threat map is made, paid for when its turn comes.
    readonly BotGrid aheadGrid = new();
    readonly AheadSearch aheadWork;
    bool aheadEarly, aheadPaid;

    sealed class AheadSearch : BotWorkers.Work
    {
        readonly SnackPlan plan;
        public int from;
        public float speed;
        public AheadSearch(SnackPlan plan) => this.plan = plan;
        protected override void Execute()
        {
            var bot = plan.bot;
            plan.aheadGrid.Search(from, null, bot.plain, bot.plainFrom, float.MaxValue, bot.threat, 1f / speed, 0.3f);
        }
    }

    /// <summary>Starts the ground-first search on a worker, unless the one kept from the decision before still holds.</summary>
    void BeginAhead()
    {
        var grid = bot.grid;
        if (aheadAt == start && aheadVersion == grid.version && aheadSpeed == speed && SameThreat()) return;
        aheadAt = -1;
        KeepMadeOf();
        aheadGrid.Mirror(grid);
        aheadWork.from = start;
        aheadWork.speed = speed;
        aheadEarly = true;
        aheadWork.Start();
    }

    /// <summary>Waits for the ground-first search out on a worker: the map is about to change, or the arrays to be used anew.</summary>
    internal void FinishAhead() => aheadWork.Finish();

    /// <summary>Before play: the hiding spots, and room for every chaser's times, so that play allocates nothing.</summary>
    public void Prepare()
    {
        Hideouts();
        // The second view of the map for the search run ahead: its queue is made now, not in play.
        aheadGrid.Mirror(bot.grid);
        var gm = bot.gm!;
        int n = bot.grid.Count, count = 0;
        foreach (var c in gm.SnackList)
        {
            if (!IsAlive(c) || c.IsSnack || c == bot.me) continue;
            // The chasers' map too (its search buffers are the large part).
            if (count++ == 0) bot.chaserGrid.Refresh(IsAlive(c.agent) ? c.agent.agentTypeID : NavMeshBuildSettings.Child);
        }
        if (chaserSpeed.Length < count) chaserSpeed = new float[count * 2];
        Room(count);
        if (spread.Length != n) spread = new float[n];
        for (int i = 0; i < count; i++)
        {
            if (chaserTime.Count <= i) { chaserTime.Add(Array.Empty<float>()); chaserAt.Add(-1); chaserVersion.Add(-1); }
            if (chaserTime[i].Length != n) { chaserTime[i] = new float[n]; chaserAt[i] = -1; }
        }
    }

    /// <summary>Reads the level for a new decision; the work is done by <see cref="Advance"/>, one stage a frame.</summary>
    public void Begin()
    {
        var gm = bot.gm!;
        var me = bot.me!;
        var p = me.transform.position;
        stage = Done;
        FinishAhead();
        aheadEarly = false;
        if (me.IsInvincible && IsAlive(me.agent) && !me.agent.enabled) { bot.NewDecision(); bot.holdStill = true; bot.mode = "in the toilet"; return; }
        start = bot.grid.Nearest(p);
        if (start < 0) { bot.NewDecision(); bot.hasWay = false; bot.mode = "off the map"; return; }
        speed = BaseControl.baseSpeed * (me.moveComp?.MovementSpeed ?? 1f);
        sight = BotSight.Of(gm.parentCtrl);
        chasers.Clear();
        foreach (var c in gm.SnackList)
            if (IsAlive(c) && !c.IsSnack && c != me && c.gameObject.activeInHierarchy) chasers.Add(c);
        if (chaserSpeed.Length < chasers.Count) chaserSpeed = new float[chasers.Count * 2];
        Room(chasers.Count);
        if (spread.Length != bot.grid.Count) spread = new float[bot.grid.Count];
        Array.Fill(bot.threat, float.PositiveInfinity);
        bot.budget -= BotCost.Clear * bot.grid.Count;
        nextChaser = 0;
        searching = folding = false;
        stage = Chasers;
    }

    /// <summary>
    /// Works on the decision while the frame's allowance lasts: the chasers' searches, the reach of
    /// their bites, the costs of my way, my search over them, my search of the ground I reach first,
    /// then the choice. Each piece is paid for before it runs (<see cref="AutoplayBot.Afford"/>) and
    /// picks up where it stopped. True once the decision is written.
    /// </summary>
    /// <summary>The piece of the decision under way (-1: none), for the benchmarks' cost tables.</summary>
    internal int Stage => stage;
    /// <summary>The cell the last decision was searched from, and my speed then (tests).</summary>
    internal int Start => start;
    internal float Speed => speed;

    public bool Advance()
    {
        var grid = bot.grid;
        int n = grid.Count;
        switch (stage)
        {
            case Done: return true;
            case Chasers:
                // A chaser whose search still holds costs only its fold.
                while (nextChaser < chasers.Count)
                {
                    if (!searching)
                    {
                        if (folding)
                        {
                            if (!bot.Afford(chaserSpeed[nextChaser] > 0f ? BotCost.Fold * n : 0)) return false;
                            Fold(nextChaser++);
                            folding = false;
                            continue;
                        }
                        // The chasers' map may be due for new samples (a lift) besides the search's start.
                        var a = chasers[nextChaser].agent;
                        int samples = bot.chaserGrid.ToSample(IsAlive(a) ? a.agentTypeID : NavMeshBuildSettings.Child);
                        if (!bot.Afford(BotCost.Clear * 2 * n + BotCost.Sample * samples)) return false;
                        folding = true;
                        if (!StartChaser(nextChaser))
                        {
                            if (chaserSpeed[nextChaser] > 0f) AutoplayBot.searchesKept++;
                            continue;
                        }
                        AutoplayBot.searchesRun++;
                        searching = true;
                    }
                    if (!bot.Slice(bot.chaserGrid)) return false;
                    searching = false;
                    chaserAt[nextChaser] = searchedFrom;
                }
                MadeOf();
                stage = Reaches;
                reachPass = 0; reachRow = -1;
                return false;
            case Reaches:
                if (!Reach()) return false;
                // The ground-first search's inputs are all made now: it can run on a worker while the
                // frames go on with the hiding spots, my way's costs and its search, and be ready by
                // the time its turn comes to be paid for.
                if (!BotWorkers.Serial) BeginAhead();
                stage = Hides;
                return false;
            case Hides:
                // The first set of hiding spots is needed whole; after a change the old one serves meanwhile.
                if (!Hideouts() && hideVersion < 0) return false;
                stage = Costs;
                costRow = 0;
                return false;
            case Costs:
                if (!WayCosts()) return false;
                stage = Ways;
                return false;
            case Ways:
                if (!searching)
                {
                    if (!bot.Afford(BotCost.Clear * 2 * n)) return false;
                    // The same cell over the same map and costs: the last search's costs and steps stand.
                    replaying = waysAt == start && waysVersion == grid.version;
                    if (replaying) replayLeft = waysPops;
                    else { waysAt = -1; grid.BeginSearch(start, bot.penalty, bot.dist, bot.from); }
                    searching = true;
                }
                if (!(replaying ? bot.Replay(ref replayLeft) : bot.Slice(grid))) return false;
                searching = false;
                Kept(replaying);
                if (!replaying) { waysAt = start; waysVersion = grid.version; waysPops = grid.pops; }
                stage = Ahead;
                return false;
            case Ahead:
                // Ground I reach well before any child, by ways that stay ahead of them all.
                if (!searching)
                {
                    if (!bot.Afford(BotCost.Clear * 2 * n)) return false;
                    aheadPaid = aheadEarly;
                    if (aheadEarly)
                    {
                        // Run ahead of its turn: paid for as the search itself, a frame's allowance at a time.
                        replaying = false;
                        aheadEarly = false;
                        aheadWork.Finish();
                        replayLeft = aheadGrid.pops;
                    }
                    else
                    {
                        replaying = aheadAt == start && aheadVersion == grid.version && aheadSpeed == speed && SameThreat();
                        if (replaying) replayLeft = aheadPops;
                        else { aheadAt = -1; KeepMadeOf(); grid.BeginSearch(start, null, bot.plain, bot.plainFrom, float.MaxValue, bot.threat, 1f / speed, 0.3f); }
                    }
                    searching = true;
                }
                if (!(replaying || aheadPaid ? bot.Replay(ref replayLeft) : bot.Slice(grid))) return false;
                searching = false;
                Kept(replaying);
                if (!replaying) { aheadAt = start; aheadVersion = grid.version; aheadPops = aheadPaid ? aheadGrid.pops : grid.pops; aheadSpeed = speed; }
                if (aheadPaid) AutoplayBot.searchesAhead++;
                stage = Choose;
                return false;
            default:
                // Three passes over the map, a look at the furniture under each hiding cell, and the way there.
                int cost = BotCost.Scan * 3 * n + 2 * hideCount * (NavMeshSourceTag.VolumeModifiers.Count + chasers.Count);
                if (!bot.Afford(cost, BotCost.WayRays(NavMesh.activeData?.cellSize ?? 0.1f))) return false;
                Decide();
                stage = Done;
                return true;
        }
    }

    /// <summary>Costs of my own way: close to where a child gets first, and in the parent's eyes.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    bool WayCosts()
    {
        var grid = bot.grid;
        var pen = bot.penalty;
        if (AutoplayBot.trace && costRow == 0)
        {
            bot.detail = $"threat {bot.threat[start]:0.00}";
            foreach (var c in chasers) bot.detail += $" {c.name}{AutoplayBot.Fmt(c.transform.position)} v{c.agent?.speed:0.0}";
        }
        for (; costRow < grid.h; costRow++)
        {
            // Paid for as if every cell were in the parent's area; what the row did not need goes back.
            int worst = (BotCost.WayCost + BotCost.NearWay) * grid.w, used = BotCost.WayCost * grid.w;
            if (!bot.Afford(worst)) return false;
            bool same = true;
            var walk = grid.walk;
            var threat = bot.threat;
            // The row's cell centres as Center gives them, without a division per cell.
            float cz = grid.oz + (costRow + 0.5f) * BotGrid.Cell;
            // A row well clear of the parent's area along z has no cell in it (the slack dwarfs any rounding).
            bool nearRow = sight.active && MathF.Abs(cz - sight.areaPoint.Z) < sight.areaRadius + 0.9f + 0.05f;
            for (int k = costRow * grid.w, end = k + grid.w, i = 0; k < end; k++, i++)
            {
                float v = 0f;
                if (walk[k])
                {
                    float t = threat[k];
                    if (t < 1.2f) v += 20f * (1.2f - t);
                    var c = new Vector3(grid.ox + (i + 0.5f) * BotGrid.Cell, 0f, cz);
                    if (nearRow && sight.InReach(c))
                    {
                        used += BotCost.NearWay;
                        float dp = BotGrid.Flat(c - sight.pos).Length();
                        if (dp < 1.5f) v += 10f;
                        else if (dp < sight.viewRadius && sight.Sees(c, 0.3f, 0f, lineOfSight: false)) v += 2f;
                    }
                }
                // Compared as bits: the same bits search the same.
                same &= BitConverter.SingleToInt32Bits(v) == BitConverter.SingleToInt32Bits(pen[k]);
                pen[k] = v;
            }
            if (!same) waysAt = -1;
            bot.budget += worst - used;
        }
        return true;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void Decide()
    {
        var gm = bot.gm!;
        var me = bot.me!;
        var grid = bot.grid;
        var p = me.transform.position;
        bot.NewDecision();
        if (OpenExit(p) is { } exit)
        {
            // The exit wins at once, but only by a way no child cuts; else wait for one, hidden.
            int k = grid.Nearest(exit, 6);
            if (k >= 0 && !float.IsPositiveInfinity(bot.plain[k])) { bot.mode = "exit"; bot.WayTo(k, exit, bot.plain, bot.plainFrom); return; }
        }

        float now = bot.threat[start];
        // A toilet gives a protected life and time out of reach: take one when it can be reached first.
        var jump = me.GetComponent<JumpToToilet>();
        if (jump is not null && jump.isActiveAndEnabled && !me.IsDirty && bot.toilets.Count > 0)
        {
            int bestK = -1; float bt = float.MaxValue; Vector3 at = default;
            foreach (var toilet in bot.toilets)
            {
                int k = NearCell(toilet, 1.2f);
                if (k < 0) continue;
                float tMe = bot.dist[k] / speed;
                if (bot.threat[k] < tMe + 0.6f || tMe > 6f) continue;
                if (tMe < bt) { bt = tMe; bestK = k; at = toilet; }
            }
            if (bestK >= 0) { bot.mode = "toilet"; bot.WayTo(bestK, at); return; }
        }
        if (me.PlayerHealth < 2)
        {
            foreach (var bp in bot.buffPoints)
            {
                if (!IsAlive(bp) || !IsAlive(bp.curBuff) || !bp.curBuff.activeInHierarchy || bp.curBuff.GetComponent<PepperTriggerBuff>() is null) continue;
                var at = bp.curBuff.transform.position;
                int k = grid.Nearest(at, 4);
                if (k < 0 || float.IsPositiveInfinity(bot.dist[k])) continue;
                float tMe = bot.dist[k] / speed;
                if (bot.threat[k] < tMe + 0.5f || tMe > 4f) continue;
                bot.mode = "pepper"; bot.WayTo(k, at); return;
            }
        }

        // Under furniture nobody can bite or grab a snack; only a lift uncovers it. Stay until then.
        var here = NavMeshSourceTag.IsInVolumeRange(p);
        // Nearly lifted, and more than one child at hand: the one that does not lift bites at once.
        bool leave = here is not null && Lifting(here, p);
        if (here is not null && here.area != NavMeshSourceTag.IgnoredArea && (me.IsHiding || now > 0.8f) && !leave)
        {
            int deep = Deepest(here);
            if (deep < 0 || deep == start || BotGrid.Flat(grid.Center(deep) - p).Length() < 0.2f) { bot.holdStill = true; bot.mode = "hide"; return; }
            bot.mode = "hide deeper"; bot.WayTo(deep); return;
        }

        // Out in the open: only ground I reach well before any child counts, and only by ways that stay ahead.
        int goal = -1;
        float best = float.MinValue;
        for (int k = 0; k < grid.Count; k++)
        {
            if (!hideCell[k] || float.IsPositiveInfinity(bot.plain[k]) || depth[k] < 0.1f) continue;
            float tMe = bot.plain[k] / speed;
            if (!SafeHide(hideVol[k])) continue;
            float score = MathF.Min(bot.threat[k], 4f) - 0.6f * tMe + 0.8f * depth[k];
            if (score > best) { best = score; goal = k; }
        }
        if (goal >= 0) { bot.mode = "go hide"; bot.WayTo(goal, null, bot.plain, bot.plainFrom); return; }
        // No hiding spot to be had: the farthest run that stays ahead, in open ground.
        for (int k = 0; k < grid.Count; k++)
        {
            if (float.IsPositiveInfinity(bot.plain[k])) continue;
            float tMe = bot.plain[k] / speed;
            float score = MathF.Min(tMe, 2.5f) + 0.6f * MathF.Min(clearance[k], 1.5f) + 0.3f * MathF.Min(bot.threat[k] - tMe, 2f);
            if (score > best) { best = score; goal = k; }
        }
        bot.mode = "run";
        if (goal < 0 || goal == start) { bot.mode = "cornered"; bot.WayTo(Away(start)); return; }
        bot.WayTo(goal, null, bot.plain, bot.plainFrom);
    }

    /// <summary>A child pushes <paramref name="v"/> past half way while another stands within biting reach of the spot.</summary>
    bool Lifting(NavMeshModifierVolume v, Vector3 p)
    {
        var tag = v.GetComponent<NavMeshSourceTag>();
        if (tag is null || v.area != NavMeshSourceTag.LiftableArea || tag.timer < 0.5f * tag.MaxTimer) return false;
        var c = ChildPlan.Centre(v, out float hx, out float hz);
        bool pushed = false;
        int near = 0;
        foreach (var ch in chasers)
        {
            var q = ch.transform.position;
            if (ch.IsCharge.Value && BotGrid.Flat(q - c).Length() < MathF.Max(hx, hz) + 1.2f) pushed = true;
            if (BotGrid.Flat(q - p).Length() < 1.4f) near++;
        }
        return pushed && near >= 2;
    }

    /// <summary>The reachable cell of <paramref name="v"/> farthest inside it.</summary>
    int Deepest(NavMeshModifierVolume v)
    {
        int best = -1;
        float bd = -1f;
        for (int k = 0; k < bot.grid.Count; k++)
        {
            if (hideVol[k] != v || float.IsPositiveInfinity(bot.dist[k])) continue;
            if (depth[k] > bd + 1e-3f || MathF.Abs(depth[k] - bd) <= 1e-3f && bot.dist[k] < bot.dist[best]) { bd = depth[k]; best = k; }
        }
        return best;
    }

    /// <summary>
    /// Starts the search of chaser <paramref name="i"/>'s times to every cell; false when none is needed:
    /// the last one, from the same cell of the same map, still holds (or the chaser is off the map).
    /// </summary>
    bool StartChaser(int i)
    {
        var c = chasers[i];
        var grid = bot.grid;
        var cg = bot.chaserGrid;
        var a = c.agent;
        int type = IsAlive(a) ? a.agentTypeID : NavMeshBuildSettings.Child;
        while (chaserTime.Count <= i) { chaserTime.Add(Array.Empty<float>()); chaserAt.Add(-1); chaserVersion.Add(-1); }
        chaserSpeed[i] = -1f;
        // Paid for with the start of the search.
        bool ok = cg.Refresh(type);
        if (!ok || cg.w != grid.w || cg.h != grid.h) return false;
        int k0 = cg.Nearest(c.transform.position);
        if (k0 < 0) return false;
        chaserSpeed[i] = MathF.Max(IsAlive(a) ? a.speed : 2.5f, 1f);
        var times = chaserTime[i];
        // The key holds the agent type through the map's version: a slot may change hands.
        if (times.Length == grid.Count && chaserAt[i] == k0 && chaserVersion[i] == cg.version) return false;
        if (times.Length != grid.Count) chaserTime[i] = times = new float[grid.Count];
        cg.BeginSearch(k0, null, times, bot.otherFrom, 30f);
        // Marked stale until the search completes.
        chaserAt[i] = -1; chaserVersion[i] = cg.version;
        searchedFrom = k0;
        return true;
    }

    void Room(int count)
    {
        if (madeAt.Length >= count) return;
        int m = count * 2;
        madeAt = new int[m]; madeVer = new int[m]; keptAt = new int[m]; keptVer = new int[m];
        madeSpeed = new float[m]; keptSpeed = new float[m];
        keptCount = -1;
        aheadAt = -1;
    }

    /// <summary>Notes what this decision's threat map is made of: per chaser, where its times were searched from and its speed.</summary>
    void MadeOf()
    {
        madeCount = chasers.Count;
        for (int i = 0; i < madeCount; i++)
        {
            bool used = chaserSpeed[i] > 0f;
            madeAt[i] = used ? chaserAt[i] : -1;
            madeVer[i] = used ? chaserVersion[i] : -1;
            madeSpeed[i] = used ? chaserSpeed[i] : -1f;
        }
    }

    /// <summary>Whether this decision's threat map is made as the one the kept ground-first search ran over.</summary>
    bool SameThreat()
    {
        if (madeCount != keptCount) return false;
        for (int i = 0; i < madeCount; i++)
            if (madeAt[i] != keptAt[i] || madeVer[i] != keptVer[i] || madeSpeed[i] != keptSpeed[i]) return false;
        return true;
    }

    void KeepMadeOf()
    {
        (madeAt, keptAt) = (keptAt, madeAt); (madeVer, keptVer) = (keptVer, madeVer); (madeSpeed, keptSpeed) = (keptSpeed, madeSpeed);
        keptCount = madeCount;
        // A stale chaser's times are not a map to keep.
        for (int i = 0; i < keptCount; i++) if (keptSpeed[i] > 0f && keptAt[i] < 0) keptCount = -1;
    }

    static void Kept(bool kept)
    {
        if (kept) AutoplayBot.searchesKept++;
        else AutoplayBot.searchesRun++;
    }

    /// <summary>Folds chaser <paramref name="i"/>'s times into <see cref="AutoplayBot.threat"/>: the soonest a child could reach each cell.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void Fold(int i)
    {
        float sp = chaserSpeed[i];
        if (sp <= 0f) return;
        var times = chaserTime[i];
        var th = bot.threat;
        for (int k = 0; k < th.Length; k++)
        {
            float t = times[k] / sp;
            if (t < th[k]) th[k] = t;
        }
    }

    /// <summary>A child bites from a little way off, also at the edge of ground it cannot enter (under a table).</summary>
    bool Reach()
    {
        var grid = bot.grid;
        var th = bot.threat;
        int passes = (int)MathF.Ceiling(BiteReach / BotGrid.Cell);
        for (; reachPass < passes; reachPass++, reachRow = -1)
        {
            if (reachRow < 0)
            {
                if (!bot.Afford(BotCost.Clear * th.Length)) return false;
                Array.Copy(th, spread, th.Length);
                reachRow = 0;
            }
            for (; reachRow < grid.h; reachRow++)
            {
                if (!bot.Afford(BotCost.Reach * grid.w)) return false;
                ReachRow(reachRow);
            }
        }
        return true;
    }

    /// <summary>One row of a reach pass: each cell takes the soonest of itself and its four neighbours in the pass's copy.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void ReachRow(int j)
    {
        var grid = bot.grid;
        int w = grid.w;
        var src = spread;
        var row = src.AsSpan(j * w, w);
        var dst = bot.threat.AsSpan(j * w, w);
        row.CopyTo(dst);
        if (j > 0) MinInto(dst, src.AsSpan((j - 1) * w, w));
        if (j < grid.h - 1) MinInto(dst, src.AsSpan((j + 1) * w, w));
        if (w > 1)
        {
            MinInto(dst[..(w - 1)], row[1..]);
            MinInto(dst[1..], row[..(w - 1)]);
        }
    }

    /// <summary><paramref name="into"/>[i] = min(<paramref name="into"/>[i], <paramref name="b"/>[i]), a vector at a time.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static void MinInto(Span<float> into, ReadOnlySpan<float> b)
    {
        int i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated)
        {
            int lanes = System.Numerics.Vector<float>.Count;
            for (; i + lanes <= into.Length; i += lanes)
            {
                var v = System.Numerics.Vector.Min(new System.Numerics.Vector<float>(into[i..]), new System.Numerics.Vector<float>(b[i..]));
                v.CopyTo(into[i..]);
            }
        }
        for (; i < into.Length; i++) into[i] = MathF.Min(into[i], b[i]);
    }

    /// <summary>
    /// Keeps the hiding spots (the furniture over each cell, how deep inside it) and the room to run up to
    /// date with the map, cell by cell as the frame's allowance lasts. The first map is read whole (over
    /// as many frames as it takes); after a change (a lifted table) the new one is built aside,
    /// <see cref="HideChunk"/> cells a decision, and the old one serves until it is ready. True when up to date.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal bool Hideouts()
    {
        var grid = bot.grid;
        int n = grid.Count;
        if (hideVersion == grid.version && hideCell.Length == n) return true;
        bool first = hideCell.Length != n || hideVersion < 0;
        // Both sets at once, before play: a rebuild during play allocates nothing.
        if (nextCell.Length != n) { nextCell = new bool[n]; nextVol = new NavMeshModifierVolume?[n]; nextDepth = new float[n]; nextClear = new float[n]; }
        if (hideCell.Length != n) { hideCell = new bool[n]; hideVol = new NavMeshModifierVolume?[n]; depth = new float[n]; clearance = new float[n]; hideVersion = -1; }
        if (hideFor != grid.version) { hideFor = grid.version; hideNext = 0; nextCount = 0; }
        int end = first ? n : Math.Min(n, hideNext + HideChunk);
        if (!bot.Afford(BotCost.Box * NavMeshSourceTag.VolumeModifiers.Count + BotCost.Clear * n)) return false;
        boxes.Read();
        if (!grid.CountWalls()) bot.budget += BotCost.Clear * n;
        int perCell = BotCost.Hideout + BotCost.BoxTest * boxes.Count;
        for (; hideNext < end; hideNext++)
        {
            int k = hideNext;
            if (!bot.Afford(grid.walk[k] ? perCell : BotCost.Clear)) { boxes.Forget(); return false; }
            var v = grid.walk[k] ? boxes.Find(grid.Center(k)) : null;
            nextVol[k] = v;
            nextCell[k] = v is not null;
            nextDepth[k] = 0f;
            if (v is not null)
            {
                nextCount++;
                var c = ChildPlan.Centre(v, out float hx, out float hz);
                var q = grid.Center(k);
                nextDepth[k] = MathF.Min(hx - MathF.Abs(q.X - c.X), hz - MathF.Abs(q.Z - c.Z));
            }
            nextClear[k] = Clearance(k);
        }
        boxes.Forget();
        if (hideNext < n) return false;
        (hideCell, nextCell) = (nextCell, hideCell);
        (hideVol, nextVol) = (nextVol, hideVol);
        (depth, nextDepth) = (nextDepth, depth);
        (clearance, nextClear) = (nextClear, clearance);
        hideCount = nextCount;
        hideVersion = grid.version;
        return true;
    }

    /// <summary>Room to run: metres to the nearest cell that cannot be walked (a few rings are enough).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    float Clearance(int k)
    {
        var grid = bot.grid;
        if (!grid.walk[k]) return 0f;
        int ci = k % grid.w, cj = k / grid.w;
        float best = 1.5f;
        // Ring by ring outward: a ring farther out than the nearest wall found cannot hold a nearer one.
        for (int r = 1; r <= 6 && best > r * BotGrid.Cell; r++)
        {
            // No wall within r cells: none on ring r.
            if (!grid.WallsIn(ci - r, cj - r, ci + r, cj + r)) continue;
            int i0 = Math.Max(0, ci - r), i1 = Math.Min(grid.w - 1, ci + r);
            for (int j = Math.Max(0, cj - r); j <= Math.Min(grid.h - 1, cj + r); j++)
            {
                if (j == cj - r || j == cj + r)
                    for (int i = i0; i <= i1; i++) best = Nearer(best, i, j, ci, cj);
                else
                {
                    if (ci - r >= 0) best = Nearer(best, ci - r, j, ci, cj);
                    if (ci + r < grid.w) best = Nearer(best, ci + r, j, ci, cj);
                }
            }
        }
        if (ci < 6 || cj < 6 || ci >= grid.w - 6 || cj >= grid.h - 6) best = MathF.Min(best, MathF.Min(MathF.Min(ci, cj), MathF.Min(grid.w - 1 - ci, grid.h - 1 - cj)) * BotGrid.Cell);
        return best;
    }

    float Nearer(float best, int i, int j, int ci, int cj)
    {
        if (bot.grid.walk[j * bot.grid.w + i]) return best;
        float d = MathF.Sqrt((i - ci) * (i - ci) + (j - cj) * (j - cj)) * BotGrid.Cell;
        return d < best ? d : best;
    }

    /// <summary>No child pushes this furniture or stands right by it.</summary>
    bool SafeHide(NavMeshModifierVolume? v)
    {
        if (v is null || !IsAlive(v) || !NavMeshSourceTag.VolumeModifiers.Contains(v)) return false;
        var c = ChildPlan.Centre(v, out float hx, out float hz);
        float reach = MathF.Max(hx, hz) + 1.2f;
        foreach (var ch in chasers)
        {
            float d = BotGrid.Flat(ch.transform.position - c).Length();
            if (d < reach && ch.IsCharge.Value) return false;
            if (d < MathF.Max(hx, hz) + 0.5f) return false;
        }
        return true;
    }

    int NearCell(Vector3 at, float radius)
    {
        var grid = bot.grid;
        int best = -1;
        float bs = float.MaxValue;
        int r = (int)MathF.Ceiling(radius / BotGrid.Cell);
        int ck = grid.CellOf(at);
        if (ck < 0) return -1;
        int ci = ck % grid.w, cj = ck / grid.w;
        for (int j = Math.Max(0, cj - r); j <= Math.Min(grid.h - 1, cj + r); j++)
            for (int i = Math.Max(0, ci - r); i <= Math.Min(grid.w - 1, ci + r); i++)
            {
                int k = j * grid.w + i;
                if (float.IsPositiveInfinity(bot.dist[k]) || BotGrid.Flat(grid.Center(k) - at).Length() > radius) continue;
                if (bot.dist[k] < bs) { bs = bot.dist[k]; best = k; }
            }
        return best;
    }

    /// <summary>The neighbouring cell that is slowest for the children to reach.</summary>
    int Away(int start)
    {
        var grid = bot.grid;
        int best = start;
        float bt = bot.threat[start];
        int si = start % grid.w, sj = start / grid.w;
        for (int j = Math.Max(0, sj - 3); j <= Math.Min(grid.h - 1, sj + 3); j++)
            for (int i = Math.Max(0, si - 3); i <= Math.Min(grid.w - 1, si + 3); i++)
            {
                int k = j * grid.w + i;
                if (float.IsPositiveInfinity(bot.dist[k])) continue;
                if (bot.threat[k] > bt) { bt = bot.threat[k]; best = k; }
            }
        return best;
    }

    /// <summary>The nearest exit in view (shown in the level), or none.</summary>
    Vector3? OpenExit(Vector3 p)
    {
        bool found = false;
        Vector3 best = default;
        float bd = float.MaxValue;
        foreach (var e in bot.exits)
        {
            if (!IsAlive(e) || !e.gameObject.activeInHierarchy) continue;
            var q = e.transform.position;
            float d = BotGrid.Flat(q - p).LengthSquared();
            if (d < bd) { bd = d; best = q; found = true; }
        }
        return found ? best : null;
    }

    static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? o) => EngineObject.IsAlive(o);
}
