namespace Snackhouse.Game;

/// <summary>
/// How the bot plays an eater. It keeps out of the parent's sight inside the parent's area (a cost on
/// the floor map), runs from the parent when it has been seen, and otherwise takes the cheapest of:
/// a snack in view, the furniture a snack was seen hiding under (pushed from the side the snack would
/// run to), a weapon or speed pick-up nearby. Weapons make the parent harmless: it is stunned on contact.
/// </summary>
internal sealed class ChildPlan
{
    const float BodyCentre = 0.5f;
    const float SeenCost = 8f;
    readonly AutoplayBot bot;
    readonly List<NavMeshModifierVolume> counted = new(64);
    float fleeUntil = float.MinValue;
    EngineObject? last;
    int skipped = -1;
    Vector3 skippedAt;

    public ChildPlan(AutoplayBot bot) => this.bot = bot;

    // The decision under way: what was read at its start, and the stage it has reached.
    int stage = Done;
    const int Done = -1, Watching = 0, Ways = 1, Chase = 2, Choose = 3, Plain = 4, Parent = 5, Flight = 6;
    // The cell the costs of the parent's eyes have reached.
    int watchK;
    int start;
    float speed;
    BotSight sight;
    bool armed, threat;
    Vector3 p;
    // What the unweighted searches were last run from (cell, map version): the same start gives the same ways.
    int plainAt = -1, plainVersion = -1, otherAt = -1, otherVersion = -1, pc = -1;
    bool searching;

    /// <summary>Reads the level for a new decision; the work is done by <see cref="Advance"/>, one stage a frame.</summary>
    public void Begin()
    {
        var gm = bot.gm!;
        var me = bot.me!;
        p = me.transform.position;
        start = bot.grid.Nearest(p);
        if (start < 0) { bot.NewDecision(); bot.hasWay = false; bot.mode = "off the map"; stage = Done; return; }
        speed = BaseControl.baseSpeed * (me.moveComp?.MovementSpeed ?? 1f);
        sight = BotSight.Of(gm.parentCtrl);
        armed = me is ChildControl cc && cc.IsHammer.Value && cc.HammerTimer.DurationTime - cc.HammerTimer.timer > 0.8f;
        // The parent spanks only the plain child; the other eaters it leaves alone.
        threat = sight.active && !armed && me is ChildControl;
        searching = false;
        watchK = 0;
        stage = Watching;
    }

    /// <summary>
    /// Works on the decision while the frame's allowance lasts: the costs of the parent's eyes, the
    /// search over them, then either the choice of what to do or, when the parent runs for me, the two
    /// searches of a flight and its choice. Each piece is paid for before it runs
    /// (<see cref="AutoplayBot.Afford"/>) and picks up where it stopped. True once the decision is written.
    /// </summary>
    /// <summary>The piece of the decision under way (-1: none), for the benchmarks' cost tables.</summary>
    internal int Stage => stage;

    public bool Advance()
    {
        var gm = bot.gm!;
        var grid = bot.grid;
        switch (stage)
        {
            case Done: return true;
            case Watching:
                if (!Penalties(sight, threat)) return false;
                if (!bot.Afford(BotCost.Watch * HazardCells())) return false;
                Hazards();
                stage = Ways;
                return false;
            case Ways:
                if (!searching)
                {
                    if (!bot.Afford(BotCost.Clear * 2 * grid.Count)) return false;
                    if (AutoplayBot.trace)
                        bot.detail = $"live {gm.LiveSnakeCount()} parent {(sight.active ? AutoplayBot.Fmt(sight.pos) + $" d{BotGrid.Flat(sight.pos - p).Length():0.0}" + (sight.Sees(p, BodyCentre) ? " SEES" : "") : "-")}{(armed ? " armed" : "")}";
                    grid.BeginSearch(start, bot.penalty, bot.dist, bot.from);
                    searching = true;
                }
                if (!bot.Slice(grid)) return false;
                searching = false;
                stage = Chase;
                return false;
            case Chase:
            {
                // Its eyes on me, and on every snack nearer to it.
                if (!bot.Afford(BotCost.SightRay * (1 + gm.SnackList.Count))) return false;
                // Once the parent runs for me, keep running a little while: turning back at once walks into it.
                float now = gm.GameTimer.timer;
                if (threat && sight.InReach(p) && Chased(sight, p, gm.SnackList)) fleeUntil = now + 0.8f;
                // While its legs are stopped (throwing, stunned, after a spank) it catches nobody.
                bool canCatch = IsAlive(gm.parentCtrl) && gm.parentCtrl.agent is { enabled: true };
                // A flight takes two more searches: from me on plain ground, and from the parent.
                stage = threat && canCatch && now < fleeUntil && sight.InReach(p, 1.2f) ? Plain : Choose;
                return false;
            }
            case Choose:
                if (!bot.Afford(DecideCost(), BotCost.WayRays(NavMesh.activeData?.cellSize ?? 0.1f))) return false;
                Decide();
                stage = Done;
                return true;
            case Plain:
                if (!searching)
                {
                    if (plainAt == start && plainVersion == grid.version) { stage = Parent; return false; }
                    if (!bot.Afford(BotCost.Clear * 2 * grid.Count)) return false;
                    grid.BeginSearch(start, null, bot.plain, bot.plainFrom);
                    plainAt = -1;
                    searching = true;
                }
                if (!bot.Slice(grid)) return false;
                searching = false;
                plainAt = start; plainVersion = grid.version;
                stage = Parent;
                return false;
            case Parent:
                if (!searching)
                {
                    pc = grid.Nearest(sight.pos);
                    if (pc < 0)
                    {
                        if (!bot.Afford(BotCost.Clear * grid.Count)) return false;
                        Array.Fill(bot.other, float.PositiveInfinity); otherAt = -1; stage = Flight; return false;
                    }
                    if (otherAt == pc && otherVersion == grid.version) { stage = Flight; return false; }
                    if (!bot.Afford(BotCost.Clear * 2 * grid.Count)) return false;
                    grid.BeginSearch(pc, null, bot.other, bot.otherFrom);
                    otherAt = -1;
                    searching = true;
                }
                if (!bot.Slice(grid)) return false;
                searching = false;
                otherAt = pc; otherVersion = grid.version;
                stage = Flight;
                return false;
            default:
                // The flight's pass over the map, or the whole choice when there is no flight to be had.
                if (!bot.Afford(BotCost.Scan * 2 * grid.Count + DecideCost(), BotCost.WayRays(NavMesh.activeData?.cellSize ?? 0.1f))) return false;
                if (Flee(sight, start, speed)) last = null;
                else Decide();
                stage = Done;
                return true;
        }
    }

    /// <summary>
    /// The most <see cref="Decide"/> can cost but its ways' rays: passes over the map (a wait by each
    /// heavy piece of furniture a snack hides under, a lurk and a calm spot), a guess of where each
    /// snack in view will be met, and a look around each hiding place.
    /// </summary>
    int DecideCost()
    {
        var list = bot.gm!.SnackList;
        int hidden = 0;
        for (int i = 0; i < bot.hiddenIn.Count; i++) if (bot.hiddenIn[i] is not null) hidden++;
        return BotCost.Scan * bot.grid.Count * (2 + hidden) + BotCost.Intercept * (list.Count + hidden + bot.buffPoints.Count);
    }

    /// <summary>Cells the hazards' costs are laid over (a disc round each deadly snack).</summary>
    int HazardCells() => 64 * bot.gm!.SnackList.Count;

    /// <summary>Picks the cheapest thing to do from the search over the parent's eyes, and writes the way there.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void Decide()
    {
        var gm = bot.gm!;
        var me = bot.me!;
        var grid = bot.grid;
        bot.NewDecision();
        p = me.transform.position;
        // The cheapest thing to do, in seconds.
        float best = float.MaxValue;
        int goal = -1;
        EngineObject? pick = null;
        skipped = -1;
        Vector3? exact = null;
        Vector3 push = default;
        bool isPush = false;
        string what = "";
        var list = gm.SnackList;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!Edible(s, gm) || !s.IsShow() || s.IsInvincible) continue;
            var sp = s.transform.position;
            // Where it will be when I get there: on its way to the hiding spot it runs for.
            var at = Intercept(s, sp, p, speed, list, out float late);
            int k = grid.Nearest(at, 4);
            if (k < 0 || float.IsPositiveInfinity(bot.dist[k])) continue;
            if (Watched(k)) { Skipped(k, at); continue; }
            float t = bot.dist[k] / speed + late + (s.PlayerHealth >= 2 ? 2.3f : 0f) + (s.IsDirty ? 1f : 0f) - Keep(s);
            if (t < best)
            {
                best = t; goal = k; isPush = false; what = late > 0f ? "follow" : "eat"; pick = s;
                exact = at;
            }
        }
        counted.Clear();
        for (int i = 0; i < list.Count && i < bot.hiddenIn.Count; i++)
        {
            var vol = bot.hiddenIn[i];
            var s = list[i];
            if (vol is null || !IsAlive(vol) || counted.Contains(vol) || !Edible(s, gm) || s.IsShow()) continue;
            counted.Add(vol);
            int under = 0;
            for (int j = i; j < list.Count && j < bot.hiddenIn.Count; j++)
                if (bot.hiddenIn[j] == vol && Edible(list[j], gm) && !list[j].IsShow()) under++;
            var tag = vol.GetComponent<NavMeshSourceTag>();
            var c = Centre(vol, out float hx, out float hz);
            if (vol.area == NavMeshSourceTag.LiftableArea && tag is not null && tag.enabled)
            {
                int k = PushCell(c, hx, hz, p);
                if (k < 0) continue;
                if (Watched(k)) { Skipped(k, c); continue; }
                float t = bot.dist[k] / speed + MathF.Max(0f, tag.MaxTimer - tag.timer) + 0.8f - 0.6f * (under - 1) - Keep(vol);
                if (t < best) { best = t; goal = k; isPush = true; push = c; exact = null; what = "push"; pick = vol; }
            }
            else
            {
                // Too heavy to lift: wait off to the side until the snack comes out.
                int k = WaitCell(c);
                if (k < 0) continue;
                float t = bot.dist[k] / speed + 5f - Keep(vol);
                if (t < best) { best = t; goal = k; isPush = false; exact = null; what = "wait by"; pick = vol; }
            }
        }
        // The bottle must not be bitten, but smashing the container it stands in takes it out of play.
        bool trap = false;
        if (me is AnimalControl)
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                if (!IsAlive(s) || !s.IsSnack || s.gameObject.name != "Bottle" || !s.gameObject.activeInHierarchy) continue;
                var box = EaterSteps.BreakableOf(s);
                var tag = box is null || !box.canBreak ? null : box.GetComponentInChildren<NavMeshSourceTag>();
                var vol = tag?.nmmv;
                if (tag is null || vol is null || !tag.enabled) continue;
                var c = Centre(vol, out float hx, out float hz);
                int k = SmashCell(c, hx, hz, s.transform.position);
                if (k < 0) continue;
                // Food first: it runs, the bottle does not.
                float t = bot.dist[k] / speed + MathF.Max(0f, tag.MaxTimer - tag.timer) + (goal >= 0 ? 4f : 0f) - Keep(vol);
                if (t < best) { best = t; goal = k; isPush = true; trap = true; push = c; exact = null; what = "smash"; pick = vol; bot.keepOff = s.transform.position; }
            }
        foreach (var bp in bot.buffPoints)
        {
            if (!IsAlive(bp) || !IsAlive(bp.curBuff) || !bp.curBuff.activeInHierarchy) continue;
            float bonus;
            if (bp.curBuff.GetComponent<HammerTriggerBuff>() is not null)
            {
                if (me is not ChildControl || !sight.active || armed) continue;
                bonus = 3f;
            }
            else if (bp.curBuff.GetComponent<SpeedTriggerBuff>() is not null)
            {
                if (me.GetComponent<BuffableEntity>() is null) continue;
                bonus = 1.5f;
            }
            else continue;
            var bpos = bp.curBuff.transform.position;
            int k = grid.Nearest(bpos, 4);
            if (k < 0 || float.IsPositiveInfinity(bot.dist[k]) || bot.dist[k] > 7f || Watched(k)) continue;
            float t = bot.dist[k] / speed - bonus - Keep(bp.curBuff);
            if (t < best) { best = t; goal = k; isPush = false; exact = bpos; what = "take"; pick = bp.curBuff; }
        }

        if (goal < 0 && skipped >= 0)
        {
            // Everything worth doing is under the parent's eyes: wait close by, out of them.
            goal = Lurk(skippedAt, speed);
            what = "lurk";
        }
        if (goal < 0)
        {
            // Nothing to do: stand where the parent does not look.
            if (bot.penalty[start] <= 0f) { bot.holdStill = true; bot.hasWay = false; bot.mode = "idle"; return; }
            goal = Calmest(start);
            what = "step aside";
        }
        bot.mode = what;
        bot.modeOf = pick;
        last = pick;
        bot.WayTo(goal, exact);
        if (isPush)
        {
            bot.pushCentre = push;
            bool there = BotGrid.Flat(grid.Center(goal) - p).Length() < 0.45f || me.IsCharge.Value && BotGrid.Flat(push - p).Length() < 1.6f;
            bot.pushing = there;
            // Walking into the container would bring the bottle within biting distance: face it and stand.
            bot.pushStill = trap && there;
            bot.keepOffRadius = 1.0f;
        }
    }

    /// <summary>A spot from which the animal's probe reaches the container while the bottle stays out of biting reach.</summary>
    int SmashCell(Vector3 c, float hx, float hz, Vector3 bottle)
    {
        var grid = bot.grid;
        int best = -1;
        float bs = float.MaxValue;
        int i0 = (int)MathF.Floor((c.X - hx - 1.3f - grid.ox) / BotGrid.Cell), i1 = (int)MathF.Floor((c.X + hx + 1.3f - grid.ox) / BotGrid.Cell);
        int j0 = (int)MathF.Floor((c.Z - hz - 1.3f - grid.oz) / BotGrid.Cell), j1 = (int)MathF.Floor((c.Z + hz + 1.3f - grid.oz) / BotGrid.Cell);
        for (int j = Math.Max(0, j0); j <= Math.Min(grid.h - 1, j1); j++)
            for (int i = Math.Max(0, i0); i <= Math.Min(grid.w - 1, i1); i++)
            {
                int k = j * grid.w + i;
                if (!grid.walk[k] || float.IsPositiveInfinity(bot.dist[k]) || bot.penalty[k] >= 100f) continue;
                var q = grid.Center(k);
                if (BotGrid.Flat(q - bottle).Length() < 1.0f) continue;
                var to = BotGrid.Flat(c - q);
                float d = to.Length();
                if (d < 0.5f) continue;
                // The probe: 0.6 m ahead, 0.4 m round.
                var probe = q + to / d * 0.6f;
                float gx = MathF.Max(0f, MathF.Abs(probe.X - c.X) - hx), gz = MathF.Max(0f, MathF.Abs(probe.Z - c.Z) - hz);
                if (gx * gx + gz * gz > 0.35f * 0.35f) continue;
                if (bot.dist[k] < bs) { bs = bot.dist[k]; best = k; }
            }
        return best;
    }

    /// <summary>
    /// The point to run for to catch snack <paramref name="s"/>: it runs for the nearest free hiding spot
    /// once I am near, so the first point of that run I reach before it; else the edge of the spot
    /// (<paramref name="late"/> &gt; 0 then: it will be hidden by the time I am there).
    /// </summary>
    Vector3 Intercept(BaseControl s, Vector3 sp, Vector3 me, float speed, List<BaseControl> list, out float late)
    {
        late = 0f;
        var a = s.agent;
        float sSpeed = IsAlive(a) ? MathF.Max(a.speed, 0.5f) : 2.5f;
        var spot = FleeSpot(sp, list);
        if (spot is not { } d)
        {
            var v = IsAlive(a) && a.enabled ? BotGrid.Flat(a.velocity) : Vector3.Zero;
            return sp + v * MathF.Min(BotGrid.Flat(sp - me).Length() / speed, 0.5f);
        }
        var seg = BotGrid.Flat(d - sp);
        float len = seg.Length();
        if (len < 0.05f) return sp;
        var dir = seg / len;
        // It is hidden once inside the spot's footprint.
        float stop = len;
        var vol = NavMeshSourceTag.IsInVolumeRange(d);
        if (vol is not null)
        {
            Centre(vol, out float hx, out float hz);
            float ex = MathF.Abs(dir.X) > 1e-4f ? hx / MathF.Abs(dir.X) : float.MaxValue;
            float ez = MathF.Abs(dir.Z) > 1e-4f ? hz / MathF.Abs(dir.Z) : float.MaxValue;
            stop = MathF.Max(0f, len - MathF.Min(ex, ez));
        }
        var grid = bot.grid;
        const int Steps = 10;
        for (int i = 0; i <= Steps; i++)
        {
            float u = stop * i / Steps;
            var x = sp + dir * u;
            int k = grid.Nearest(x, 3);
            if (k < 0 || float.IsPositiveInfinity(bot.dist[k])) continue;
            // The snack starts off a little after it notices me.
            if (bot.dist[k] / speed <= u / sSpeed + 0.15f) return x;
        }
        late = 1.5f;
        return sp + dir * stop;
    }

    /// <summary>The hiding spot a fleeing snack at <paramref name="sp"/> runs for: the nearest, or the next one when another snack hides there.</summary>
    static Vector3? FleeSpot(Vector3 sp, List<BaseControl> list)
    {
        var near = NavMeshSourceTag.FindNearCollPosition(sp);
        if (near is not Vector3 spot) return null;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (!IsAlive(o) || !o.IsSnack || !o.IsHiding || Vector3.Distance(o.transform.position, spot) > 0.4f) continue;
            if (NavMeshSourceTag.FindGreaterCollPosition(sp, Vector3.Distance(spot, sp) + 0.1f) is Vector3 other) spot = other;
            break;
        }
        return spot;
    }

    void Skipped(int k, Vector3 at)
    {
        if (skipped >= 0 && bot.dist[k] >= bot.dist[skipped]) return;
        skipped = k;
        skippedAt = at;
    }

    /// <summary>An unwatched spot near <paramref name="at"/>, not far to walk.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    int Lurk(Vector3 at, float speed)
    {
        int best = -1;
        float bs = float.MaxValue;
        for (int k = 0; k < bot.grid.Count; k++)
        {
            if (float.IsPositiveInfinity(bot.dist[k]) || bot.penalty[k] >= 1f) continue;
            float score = BotGrid.Flat(bot.grid.Center(k) - at).Length() + 0.5f * bot.dist[k] / speed;
            if (score < bs) { bs = score; best = k; }
        }
        return best;
    }

    /// <summary>A head start for what I was already doing, so that two near-equal choices do not take turns.</summary>
    float Keep(EngineObject o) => ReferenceEquals(o, last) ? 0.6f : 0f;

    /// <summary>The parent looks at this spot from inside its area right now: going there starts a chase.</summary>
    bool Watched(int k) => bot.penalty[k] >= SeenCost;

    static bool Edible(BaseControl s, GameManager gm)
    {
        if (!IsAlive(s) || !s.IsSnack || s.IsLocalPlayer.Value || !s.gameObject.activeInHierarchy || s.BeEat) return false;
        if (s.gameObject.name == "Bottle") return false;
        if (s.IsDirty && gm.eatDirtyDead) return false;
        if (s is SnackControl sc && sc.isThrowing) return false;
        return true;
    }

    /// <summary>The parent is after me: right by me, or it sees me and runs my way (a snack nearer to it keeps it busy).</summary>
    bool Chased(in BotSight sight, Vector3 p, List<BaseControl> list)
    {
        var to = BotGrid.Flat(p - sight.pos);
        float dp = to.Length();
        // Standing at the edge of its area it can come no nearer.
        bool canCome = BotGrid.Flat(sight.pos - sight.areaPoint).Length() < sight.areaRadius - 0.05f;
        var v0 = BotGrid.Flat(sight.velocity);
        bool coming = v0.LengthSquared() > 0.25f && Vector3.Dot(Vector3.Normalize(v0), to / MathF.Max(dp, 1e-3f)) > 0.5f;
        if (dp < 1.6f) return canCome && coming || dp < 1.0f;
        if (!canCome) return false;
        if (!sight.Sees(p, BodyCentre)) return false;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!IsAlive(s) || !s.IsSnack || !s.gameObject.activeInHierarchy) continue;
            var sp = s.transform.position;
            if (BotGrid.Flat(sp - sight.pos).Length() + 0.5f < dp && sight.Sees(sp, 0.3f)) return false;
        }
        if (dp < 2.5f) return true;
        var v = BotGrid.Flat(sight.velocity);
        return v.Length() > sight.walkSpeed + 0.3f && Vector3.Dot(Vector3.Normalize(v), to / dp) > 0.7f;
    }

    /// <summary>The costs of standing in the parent's eyes and reach, cell by cell from where the last slice stopped; true once all are laid.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    bool Penalties(in BotSight sight, bool threat)
    {
        var grid = bot.grid;
        var pen = bot.penalty;
        int n = grid.Count;
        while (watchK < n)
        {
            // A row at a time, paid for as if every cell were in the parent's area; rays are paid one by one.
            int end = Math.Min(n, (watchK / grid.w + 1) * grid.w);
            int worst = (BotCost.Watch + BotCost.Near) * (end - watchK), used = 0;
            if (!bot.Afford(worst)) return false;
            for (; watchK < end; watchK++)
            {
                int k = watchK;
                used += BotCost.Watch;
                pen[k] = 0f;
                if (!grid.walk[k]) continue;
                var c = grid.Center(k);
                if (threat && sight.InReach(c))
                {
                    used += BotCost.Near;
                    float dp = BotGrid.Flat(c - sight.pos).Length();
                    bool inView = dp < sight.viewRadius + 0.5f && sight.Sees(c, BodyCentre, 0.4f, lineOfSight: false);
                    // Unpaid, the cell is laid again next frame.
                    if (inView && !bot.Afford(BotCost.SightRay)) { bot.budget += worst - used; return false; }
                    if (dp < 2.2f) pen[k] += 25f * (2.2f - dp);
                    if (inView && sight.Sees(c, BodyCentre, 0.4f)) pen[k] += SeenCost;
                }
            }
            bot.budget += worst - used;
        }
        return true;
    }

    /// <summary>Things that end the level when touched: the bottle, a dirty snack where eating one is deadly.</summary>
    void Hazards()
    {
        var gm = bot.gm!;
        var list = gm.SnackList;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!IsAlive(s) || !s.IsSnack || !s.gameObject.activeInHierarchy) continue;
            bool deadly = s.gameObject.name == "Bottle" || s.IsDirty && gm.eatDirtyDead;
            if (!deadly) continue;
            Around(s.transform.position, 0.95f, 300f);
        }
    }

    void Around(Vector3 at, float radius, float cost)
    {
        var grid = bot.grid;
        int r = (int)MathF.Ceiling(radius / BotGrid.Cell);
        int ck = grid.CellOf(at);
        if (ck < 0) return;
        int ci = ck % grid.w, cj = ck / grid.w;
        for (int j = Math.Max(0, cj - r); j <= Math.Min(grid.h - 1, cj + r); j++)
            for (int i = Math.Max(0, ci - r); i <= Math.Min(grid.w - 1, ci + r); i++)
            {
                int k = j * grid.w + i;
                if (BotGrid.Flat(grid.Center(k) - at).Length() <= radius) bot.penalty[k] += cost;
            }
    }

    /// <summary>Runs out of the parent's reach, or keeps ahead of a slower parent; false when neither can be done.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    bool Flee(in BotSight sight, int start, float speed)
    {
        var grid = bot.grid;
        float run = MathF.Max(sight.runSpeed, 0.1f);
        int bestSafe = -1, bestAny = -1;
        float safeScore = float.MaxValue, anyScore = float.MinValue;
        for (int k = 0; k < grid.Count; k++)
        {
            if (float.IsPositiveInfinity(bot.plain[k])) continue;
            float tMe = bot.plain[k] / speed;
            float tP = bot.other[k] / run;
            float margin = tP - tMe;
            var c = grid.Center(k);
            if (!sight.InReach(c, 1.1f) && margin > 0.3f)
            {
                if (tMe < safeScore) { safeScore = tMe; bestSafe = k; }
            }
            else
            {
                float score = MathF.Min(margin, 3f) + 0.05f * MathF.Min(bot.other[k], 20f);
                if (score > anyScore) { anyScore = score; bestAny = k; }
            }
        }
        // A faster parent cannot be outrun in the open: better go on and keep off its way.
        if (bestSafe < 0 && sight.runSpeed >= 0.95f * speed) return false;
        int goal = bestSafe >= 0 ? bestSafe : bestAny;
        if (goal < 0) return false;
        bot.NewDecision();
        bot.mode = bestSafe >= 0 ? "flee out of reach" : "flee";
        bot.WayTo(goal);
        return true;
    }

    /// <summary>A free spot 0.15–0.55 m off the furniture's edge, on the side the hidden snack would run to, cheap to reach.</summary>
    int PushCell(Vector3 c, float hx, float hz, Vector3 me)
    {
        var grid = bot.grid;
        // The snack runs for the nearest other hiding spot; standing on that side meets it on its way.
        Vector3 run = Vector3.Zero;
        float nd = float.MaxValue;
        foreach (var v in NavMeshSourceTag.collList)
        {
            if (!IsAlive(v)) continue;
            var q = v.transform.position;
            float d = BotGrid.Flat(q - c).Length();
            if (d < 0.3f || d >= nd) continue;
            nd = d; run = BotGrid.Flat(q - c) / d;
        }
        int best = -1;
        float bs = float.MaxValue;
        int i0 = (int)MathF.Floor((c.X - hx - 0.7f - grid.ox) / BotGrid.Cell), i1 = (int)MathF.Floor((c.X + hx + 0.7f - grid.ox) / BotGrid.Cell);
        int j0 = (int)MathF.Floor((c.Z - hz - 0.7f - grid.oz) / BotGrid.Cell), j1 = (int)MathF.Floor((c.Z + hz + 0.7f - grid.oz) / BotGrid.Cell);
        for (int j = Math.Max(0, j0); j <= Math.Min(grid.h - 1, j1); j++)
            for (int i = Math.Max(0, i0); i <= Math.Min(grid.w - 1, i1); i++)
            {
                int k = j * grid.w + i;
                if (!grid.walk[k] || float.IsPositiveInfinity(bot.dist[k])) continue;
                var q = grid.Center(k);
                float gx = MathF.Max(0f, MathF.Abs(q.X - c.X) - hx), gz = MathF.Max(0f, MathF.Abs(q.Z - c.Z) - hz);
                float gap = MathF.Sqrt(gx * gx + gz * gz);
                if (gap < 0.1f || gap > 0.55f) continue;
                var dir = BotGrid.Flat(q - c);
                float side = run == Vector3.Zero || dir.LengthSquared() < 1e-6f ? 0f : 1f - Vector3.Dot(Vector3.Normalize(dir), run);
                float score = bot.dist[k] + 1.2f * side + 2f * gap;
                if (score < bs) { bs = score; best = k; }
            }
        _ = me;
        return best;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    int WaitCell(Vector3 c)
    {
        var grid = bot.grid;
        int best = -1;
        float bs = float.MaxValue;
        for (int k = 0; k < grid.Count; k++)
        {
            if (float.IsPositiveInfinity(bot.dist[k])) continue;
            float d = BotGrid.Flat(grid.Center(k) - c).Length();
            if (d < 4.3f || d > 5.5f) continue;
            if (bot.dist[k] < bs) { bs = bot.dist[k]; best = k; }
        }
        return best;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    int Calmest(int start)
    {
        int best = start;
        float bs = float.MaxValue;
        for (int k = 0; k < bot.grid.Count; k++)
        {
            if (float.IsPositiveInfinity(bot.dist[k]) || bot.penalty[k] > 0f) continue;
            if (bot.dist[k] < bs) { bs = bot.dist[k]; best = k; }
        }
        return best;
    }

    internal static Vector3 Centre(NavMeshModifierVolume v, out float hx, out float hz)
    {
        var t = v.transform;
        var s = t.lossyScale;
        hx = v.size.X * MathF.Abs(s.X) / 2f;
        hz = v.size.Z * MathF.Abs(s.Z) / 2f;
        var c = t.position + v.center;
        return new Vector3(c.X, 0f, c.Z);
    }

    static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? o) => EngineObject.IsAlive(o);
}
