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
    readonly List<BaseControl> chasers = new();
    bool[] hideCell = Array.Empty<bool>();
    NavMeshModifierVolume?[] hideVol = Array.Empty<NavMeshModifierVolume?>();
    int hideVersion = -1;

    public SnackPlan(AutoplayBot bot) => this.bot = bot;

    public void Think()
    {
        var gm = bot.gm!;
        var me = bot.me!;
        var grid = bot.grid;
        var p = me.transform.position;
        if (me.IsInvincible && IsAlive(me.agent) && !me.agent.enabled) { bot.holdStill = true; bot.mode = "in the toilet"; return; }
        int start = grid.Nearest(p);
        if (start < 0) { bot.hasWay = false; bot.mode = "off the map"; return; }
        float speed = BaseControl.baseSpeed * (me.moveComp?.MovementSpeed ?? 1f);
        var sight = BotSight.Of(gm.parentCtrl);
        Threats(gm, me);
        Hideouts();

        // Costs of my own way: close to where a child gets first, and in the parent's eyes.
        var pen = bot.penalty;
        for (int k = 0; k < grid.Count; k++)
        {
            pen[k] = 0f;
            if (!grid.walk[k]) continue;
            float t = bot.threat[k];
            if (t < 1.2f) pen[k] += 20f * (1.2f - t);
            if (sight.active && sight.InReach(grid.Center(k)))
            {
                var c = grid.Center(k);
                float dp = BotGrid.Flat(c - sight.pos).Length();
                if (dp < 1.5f) pen[k] += 10f;
                else if (dp < sight.viewRadius && sight.Sees(c, 0.3f, 0f, lineOfSight: false)) pen[k] += 2f;
            }
        }
        grid.Search(start, pen, bot.dist, bot.from);

        if (bot.exits.Count > 0)
        {
            var exit = Nearest(p, bot.exits);
            int k = grid.Nearest(exit, 6);
            if (k >= 0 && !float.IsPositiveInfinity(bot.dist[k])) { bot.mode = "exit"; bot.WayTo(k, exit); return; }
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

        // Hidden and nobody coming: stay put.
        if (me.IsHiding && now > 1.4f && SafeHide(hideVol[start])) { bot.holdStill = true; bot.mode = "hide"; return; }

        int goal = -1;
        float best = float.MinValue;
        for (int k = 0; k < grid.Count; k++)
        {
            if (float.IsPositiveInfinity(bot.dist[k])) continue;
            float tMe = bot.dist[k] / speed;
            float t = bot.threat[k];
            // Only where I get before any child.
            if (t - tMe < 0.25f && k != start) continue;
            float score = MathF.Min(t, 4f) - 0.3f * tMe;
            if (hideCell[k] && SafeHide(hideVol[k]) && t > 1.2f) score += 1.2f;
            if (score > best) { best = score; goal = k; }
        }
        if (goal < 0) goal = start;
        bot.mode = hideCell[goal] ? "go hide" : "run";
        if (goal == start && !hideCell[goal]) { bot.WayTo(Away(start)); return; }
        bot.WayTo(goal);
    }

    /// <summary>For every cell, the soonest a child could bite a snack standing there (+∞: never).</summary>
    void Threats(GameManager gm, BaseControl me)
    {
        chasers.Clear();
        foreach (var c in gm.SnackList)
            if (IsAlive(c) && !c.IsSnack && c != me && c.gameObject.activeInHierarchy) chasers.Add(c);
        var grid = bot.grid;
        var th = bot.threat;
        Array.Fill(th, float.PositiveInfinity);
        foreach (var c in chasers)
        {
            var a = c.agent;
            int type = IsAlive(a) ? a.agentTypeID : NavMeshBuildSettings.Child;
            if (!bot.chaserGrid.Refresh(type) || bot.chaserGrid.w != grid.w || bot.chaserGrid.h != grid.h) continue;
            int k0 = bot.chaserGrid.Nearest(c.transform.position);
            if (k0 < 0) continue;
            bot.chaserGrid.Search(k0, null, bot.other, bot.otherFrom, 30f);
            float sp = MathF.Max(IsAlive(a) ? a.speed : 2.5f, 1f);
            for (int k = 0; k < th.Length; k++)
            {
                float t = bot.other[k] / sp;
                if (t < th[k]) th[k] = t;
            }
        }
        // A child bites from a little way off, also at the edge of ground it cannot enter (under a table).
        int passes = (int)MathF.Ceiling(BiteReach / BotGrid.Cell);
        for (int pass = 0; pass < passes; pass++)
        {
            Array.Copy(th, bot.plain, th.Length);
            for (int j = 0; j < grid.h; j++)
                for (int i = 0; i < grid.w; i++)
                {
                    int k = j * grid.w + i;
                    float m = bot.plain[k];
                    if (i > 0) m = MathF.Min(m, bot.plain[k - 1]);
                    if (i < grid.w - 1) m = MathF.Min(m, bot.plain[k + 1]);
                    if (j > 0) m = MathF.Min(m, bot.plain[k - grid.w]);
                    if (j < grid.h - 1) m = MathF.Min(m, bot.plain[k + grid.w]);
                    th[k] = m;
                }
        }
    }

    void Hideouts()
    {
        var grid = bot.grid;
        if (hideVersion == grid.version && hideCell.Length == grid.Count) return;
        hideVersion = grid.version;
        if (hideCell.Length != grid.Count) { hideCell = new bool[grid.Count]; hideVol = new NavMeshModifierVolume?[grid.Count]; }
        for (int k = 0; k < grid.Count; k++)
        {
            var v = grid.walk[k] ? NavMeshSourceTag.IsInVolumeRange(grid.Center(k)) : null;
            hideVol[k] = v;
            hideCell[k] = v is not null;
        }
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

    static Vector3 Nearest(Vector3 p, List<Vector3> pts)
    {
        var best = pts[0];
        float bd = float.MaxValue;
        foreach (var q in pts)
        {
            float d = BotGrid.Flat(q - p).LengthSquared();
            if (d < bd) { bd = d; best = q; }
        }
        return best;
    }

    static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? o) => EngineObject.IsAlive(o);
}
