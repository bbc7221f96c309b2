namespace Snackhouse.Game;

/// <summary>
/// The bot's frame step: reads the level as a player sees it, decides where to go about ten times a
/// second (<see cref="ChildPlan"/> for an eater, <see cref="SnackPlan"/> for a snack), walks there over
/// its map of the floor (<see cref="BotGrid"/>) and writes the stick. It presses play once per level,
/// when its first decision is ready.
/// Thinking is time-sliced: a decision is a run of small pieces of known cost (<see cref="BotCost"/>),
/// each frame may spend <see cref="SearchBudget"/> cells' worth on them, no piece is begun that the
/// rest of the frame's allowance cannot cover, and the work under way is picked up next frame where it
/// stopped. The stick keeps to the last decision until the new one is made.
/// </summary>
public class AutoplayBot : Behaviour
{
    public int seed;
    /// <summary>Seconds between decisions; the stick follows the chosen way in between.</summary>
    public float thinkInterval = 0.1f;
    /// <summary>
    /// Thinking a frame may do, in cells a floor search settles (other work is weighed in the same
    /// cells, <see cref="BotCost"/>): cheap pieces share a frame, the rest goes on next frame.
    /// </summary>
    internal const int SearchBudget = 3000;
    /// <summary>The same allowance in <see cref="BotCost"/> units.</summary>
    internal const int Allowance = SearchBudget * BotCost.Settle;
    /// <summary>Frames the bot waits at most for its first decision before it presses play anyway.</summary>
    const int FirstThoughtFrames = 30;

    /// <summary>Replaces the press of the start screen's play button (tests without panels); none: the button is clicked.</summary>
    public static Action? PressPlay;
    /// <summary>When set, the bot logs what it decides whenever its mind changes.</summary>
    public static bool trace;

    static AutoplayBot() => ResetRegistry.Register(typeof(AutoplayBot), static () => { PressPlay = null; trace = false; updateTicks = 0; updateBytes = 0; overdraft = 0; longestThink = 0; decisions = 0; thinkingFrames = 0; searchesRun = 0; searchesKept = 0; searchesAhead = 0; });

    [NonSerialized] float wait;
    [NonSerialized] bool thinking, firstReady;
    [NonSerialized] int waitedFrames;
    [NonSerialized] BaseControl? readyFor;
    [NonSerialized] Vector2 stick;
    [NonSerialized] Scene? scene;
    [NonSerialized] int pressedFor = -1;
    [NonSerialized] internal GameManager? gm;
    [NonSerialized] internal BaseControl? me;
    [NonSerialized] internal readonly BotGrid grid = new(), chaserGrid = new();
    [NonSerialized] internal float[] penalty = Array.Empty<float>(), dist = Array.Empty<float>(), plain = Array.Empty<float>(), other = Array.Empty<float>(), threat = Array.Empty<float>();
    [NonSerialized] internal int[] from = Array.Empty<int>(), plainFrom = Array.Empty<int>(), otherFrom = Array.Empty<int>();
    [NonSerialized] internal readonly int[] path = new int[4096];
    [NonSerialized] internal int pathCount;
    [NonSerialized] internal readonly List<Vector3> toilets = new();
    /// <summary>The exits, shown or not yet: a level may open its exit during play.</summary>
    [NonSerialized] internal readonly List<ArrowWinCheck> exits = new();
    [NonSerialized] internal readonly List<CreateBuffPoint> buffPoints = new();
    [NonSerialized] internal readonly List<Vector3> seenAt = new();
    [NonSerialized] internal readonly List<NavMeshModifierVolume?> hiddenIn = new();
    [NonSerialized] internal System.Random rng = new(0);
    [NonSerialized] ChildPlan? childPlan;
    [NonSerialized] internal SnackPlan? snackPlan;

    // The current way: a point to walk to, an optional exact aim at its end, and what to push there.
    [NonSerialized] internal Vector3 steer, aim;
    [NonSerialized] internal bool hasWay, direct, pushing, pushStill, holdStill;
    [NonSerialized] internal Vector3 pushCentre, keepOff;
    [NonSerialized] internal float keepOffRadius;
    [NonSerialized] internal string mode = "";
    /// <summary>What <see cref="mode"/> is about (a snack, furniture, a pick-up), for the trace.</summary>
    [NonSerialized] internal EngineObject? modeOf;
    [NonSerialized] string lastMode = "";
    [NonSerialized] EngineObject? lastOf;
    [NonSerialized] internal string detail = "";
    static readonly bool traceAll = Environment.GetEnvironmentVariable("SNACKHOUSE_BOT_TRACE_ALL") == "1";
    [NonSerialized] Vector3 stuckFrom;
    [NonSerialized] float stuckTime, unstickTime;
    [NonSerialized] Vector3 unstickDir;

    /// <summary>Stopwatch ticks spent in the bot's Update since start: the benchmarks tell the game's frame from the player's.</summary>
    internal static long updateTicks;
    /// <summary>Bytes the bot's Update allocated on this thread since start, for the same benchmarks.</summary>
    internal static long updateBytes;

    protected override void Update()
    {
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        try { Step(); }
        finally
        {
            updateTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
            updateBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
    }

    void Step()
    {
        base.Update();
        var active = SceneManager.GetActiveScene();
        if (!ReferenceEquals(active, scene) || !IsAlive(gm)) { scene = active; Gather(); }
        if (gm is null) return;
        budget = Allowance;
        me = gm.localPlayer;
        bool waiting = gm.GameSpeed <= 0f && !gm.IsGameOver;
        if (waiting && me is not null)
        {
            // Before play: the floor map, a snack's hiding spots and the first decision, made over as
            // many frames as they take, so that the level's opening moves are ready at the start.
            Prepare();
            // The character to play may be handed over while the level waits: its decision is made anew.
            if (!ReferenceEquals(readyFor, me)) { readyFor = me; firstReady = false; thinking = false; waitedFrames = 0; }
            if (!firstReady)
            {
                if (!thinking) thinking = BeginThink();
                if (thinking && Advance()) { thinking = false; Traced(); }
                firstReady = !thinking;
            }
        }
        if (waiting && pressedFor != Time.frameCount / 30 && !AutoplayScreens.ShopDue
            && (firstReady || me is null || ++waitedFrames > FirstThoughtFrames))
        {
            pressedFor = Time.frameCount / 30;
            if (PressPlay is { } press) press();
            else ClickPlay();
            wait = thinkInterval;
        }
        if (me is null || gm.IsGameOver || gm.GameSpeed <= 0f) { InputFeed.SetGamepadStick(Vector2.Zero); return; }
        Remember();
        wait -= Time.deltaTime;
        if (!thinking && wait <= 0f)
        {
            wait = thinkInterval;
            thinking = BeginThink();
        }
        if (thinking && Advance()) { thinking = false; Traced(); }
        stick = Autoplay.StickFor(Direction());
        InputFeed.SetGamepadStick(stick);
    }

    /// <summary>
    /// Waits for thinking run ahead on a worker thread (<see cref="BotWorkers"/>): the map may be about
    /// to change, or a decision dropped half way (a new level, the character handed over) must not leave
    /// it writing into arrays the next one uses.
    /// </summary>
    void JoinWork() => snackPlan?.FinishAhead();

    protected override void OnDestroy() => JoinWork();

    /// <summary>Presses the start screen's play button the way a click does, when it is up and usable.</summary>
    static void ClickPlay()
    {
        var panel = FindObjectOfType<Snackhouse.Game.MyUI.GamePanel>();
        var button = panel?.PlayButton;
        if (button is null || !button.isActiveAndEnabled || !button.IsInteractable()) return;
        button.onClick.Invoke();
    }

    void Gather()
    {
        JoinWork();
        BotWorkers.Start();
        exits.Clear(); toilets.Clear(); buffPoints.Clear(); seenAt.Clear(); hiddenIn.Clear();
        hasWay = false; mode = lastMode = "";
        thinking = false;
        firstReady = false;
        readyFor = null;
        waitedFrames = 0;
        gm = FindObjectOfType<GameManager>();
        rng = new System.Random(seed * 7919 + 17);
        if (gm is null) return;
        exits.AddRange(FindObjectsOfType<ArrowWinCheck>(includeInactive: true));
        foreach (var t in FindObjectsOfType<Transform>())
            if (t.gameObject.tag == "Toilet") toilets.Add(t.position);
        buffPoints.AddRange(FindObjectsOfType<CreateBuffPoint>());
        if (trace) Log.Info($"[bot] level {SceneManager.GetActiveScene().name}: difficulty {GameManager.abConfig.level_difficulty}, group {GameManager.abConfig.abGroup}, child time {GameManager.abConfig.childTime}");
        childPlan = new ChildPlan(this);
        snackPlan = new SnackPlan(this);
    }

    void Room(int count)
    {
        while (seenAt.Count < count) { seenAt.Add(Vector3.Zero); hiddenIn.Add(null); }
    }

    /// <summary>Where every snack was last seen, and the hiding spot it vanished into.</summary>
    void Remember()
    {
        var list = gm!.SnackList;
        Room(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!IsAlive(s) || !s.IsSnack || s == me) continue;
            if (!s.gameObject.activeInHierarchy) { hiddenIn[i] = null; continue; }
            var p = s.transform.position;
            if (s.IsShow()) { seenAt[i] = p; hiddenIn[i] = null; continue; }
            // It went out of sight where it was last seen: under the furniture there.
            if (hiddenIn[i] is null || !IsAlive(hiddenIn[i]) || !NavMeshSourceTag.VolumeModifiers.Contains(hiddenIn[i]!))
                hiddenIn[i] = NavMeshSourceTag.IsInVolumeRange(seenAt[i]) ?? NavMeshSourceTag.IsInVolumeRange(p);
        }
    }

    /// <summary>Starts a decision; false when there is nothing to decide on (no floor map).</summary>
    bool BeginThink()
    {
        thinkFrames = 0;
        JoinWork();
        var agent = me!.agent;
        int type = IsAlive(agent) ? agent.agentTypeID : NavMeshBuildSettings.Child;
        bool ok = grid.Refresh(type);
        budget -= BotCost.Sample * grid.sampled;
        if (!ok) { hasWay = false; return false; }
        Size(grid.Count);
        if (me.IsSnack) snackPlan!.Begin();
        else childPlan!.Begin();
        return true;
    }

    /// <summary>While the level waits for play: the floor map and a snack's hiding spots, read before the clock runs.</summary>
    void Prepare()
    {
        JoinWork();
        Room(gm!.SnackList.Count);
        var agent = me!.agent;
        int type = IsAlive(agent) ? agent.agentTypeID : NavMeshBuildSettings.Child;
        bool ok = grid.Refresh(type);
        budget -= BotCost.Sample * grid.sampled;
        if (!ok) return;
        Size(grid.Count);
        if (me.IsSnack) snackPlan!.Prepare();
    }

    /// <summary>Runs pieces of the decision under way while this frame's <see cref="budget"/> lasts; true once it is made.</summary>
    bool Advance()
    {
        stalled = false;
        thinkingFrames++;
        thinkFrames++;
        try { return Think(); }
        finally
        {
            // During play the allowance holds by design: what a frame spent past it is kept, for the tests.
            if (gm!.GameSpeed > 0f && -budget > overdraft) overdraft = -budget;
        }
    }

    bool Think()
    {
        while (true)
        {
            bool snack = me!.IsSnack;
            var probe = StageProbe;
            int stage = probe is null ? 0 : (snack ? snackPlan!.Stage : childPlan!.Stage);
            int b0 = budget;
            long t0 = probe is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
            bool done = snack ? snackPlan!.Advance() : childPlan!.Advance();
            probe?.Record(snack, stage, System.Diagnostics.Stopwatch.GetTimestamp() - t0, b0 - budget);
            if (done)
            {
                decisions++;
                if (gm!.GameSpeed > 0f && thinkFrames > longestThink) longestThink = thinkFrames;
                thinkFrames = 0;
                return true;
            }
            if (stalled) return false;
        }
    }

    /// <summary>What is left of this frame's thinking, in <see cref="BotCost"/> units.</summary>
    [NonSerialized] internal int budget;
    /// <summary>Set when a piece of work found the rest of the frame's allowance too small: the decision goes on next frame.</summary>
    [NonSerialized] bool stalled;

    /// <summary>
    /// Takes <paramref name="cost"/> units for a piece of work that is about to run, when what is left
    /// covers it and <paramref name="reserve"/> besides (work the piece charges itself as it goes); false,
    /// and the decision waits for the next frame, when not. A fresh frame's allowance takes any one
    /// piece: no piece is larger than the allowance, and the work must go on.
    /// </summary>
    internal bool Afford(int cost, int reserve = 0)
    {
        if (cost + reserve > budget && budget < Allowance) { stalled = true; return false; }
        budget -= cost;
        return true;
    }

    /// <summary>Runs a slice of <paramref name="g"/>'s search under way; true once complete, else the frame's allowance is spent.</summary>
    internal bool Slice(BotGrid g)
    {
        if (g.RunSearch(ref budget)) return true;
        stalled = true;
        return false;
    }

    /// <summary>
    /// Charges a search whose result is kept from the last decision (its inputs are unchanged) as the
    /// search itself would be charged, <paramref name="left"/> settles still to go, a frame's allowance
    /// at a time: the decisions keep their pace, and a seed plays the same, only the work is not done again.
    /// True once all is paid.
    /// </summary>
    internal bool Replay(ref int left)
    {
        if (left > 0 && budget >= BotCost.Settle)
        {
            int take = Math.Min(left, budget / BotCost.Settle);
            budget -= take * BotCost.Settle;
            left -= take;
        }
        if (left == 0) return true;
        stalled = true;
        return false;
    }

    /// <summary>Floor searches of a snack's decisions run, and kept from the decision before (benchmarks).</summary>
    internal static long searchesRun, searchesKept;
    /// <summary>Of those run, the ones run ahead of their turn on a worker thread (<see cref="BotWorkers"/>).</summary>
    internal static long searchesAhead;

    /// <summary>Reads the per-piece costs of the bot's thinking (benchmarks): plan, stage, Stopwatch ticks, units charged.</summary>
    internal interface IStageProbe { void Record(bool snack, int stage, long ticks, int units); }
    /// <summary>Set by a benchmark for as long as it reads the costs; outlives world resets.</summary>
    internal static IStageProbe? StageProbe;
    /// <summary>Decisions made, and frames spent making them, since start (benchmarks).</summary>
    internal static long decisions, thinkingFrames;
    /// <summary>Since the last reset, during play: the most units a frame spent past the allowance, and the most frames one decision took.</summary>
    internal static int overdraft, longestThink;
    [NonSerialized] int thinkFrames;

    /// <summary>Clears the current way's extras just before a plan writes its new decision.</summary>
    internal void NewDecision()
    {
        holdStill = false; direct = false; pushing = false; pushStill = false;
        modeOf = null;
    }

    void Traced()
    {
        if (trace && (mode != lastMode || !ReferenceEquals(modeOf, lastOf) || traceAll))
        {
            var of = modeOf is Component c ? (c.transform.parent is { } up && c is NavMeshModifierVolume ? up.name : c.name) : modeOf?.name;
            Log.Info($"[bot] t={gm!.GameTimer.timer:0.00} {mode} {of} at {Fmt(me!.transform.position)} steer {Fmt(steer)} {detail}");
            lastMode = mode;
            lastOf = modeOf;
        }
    }

    void Size(int n)
    {
        if (dist.Length == n) return;
        penalty = new float[n]; dist = new float[n]; plain = new float[n]; other = new float[n]; threat = new float[n];
        from = new int[n]; plainFrom = new int[n]; otherFrom = new int[n];
    }

    /// <summary>Takes the way to <paramref name="goal"/> from the last search from the character (<see cref="dist"/>, <see cref="from"/>).</summary>
    internal void WayTo(int goal, Vector3? exact = null) => WayTo(goal, exact, dist, from);

    internal void WayTo(int goal, Vector3? exact, float[] costs, int[] steps)
    {
        pathCount = grid.Trace(goal, steps, costs, path);
        var p = me!.transform.position;
        aim = exact ?? (goal >= 0 ? grid.Center(goal) : p);
        if (pathCount == 0) { hasWay = exact is not null; steer = aim; direct = exact is not null; return; }
        hasWay = true;
        // Straight for the aim when nothing stands between.
        if (exact is { } x && BotGrid.Flat(x - p).Length() < 2.5f && Clear(p, x)) { direct = true; steer = x; return; }
        steer = grid.Center(path[pathCount - 1]);
        // The farthest point along the way that can be walked to straight.
        int last = Math.Min(pathCount - 1, 14);
        for (int i = last; i >= 1; i--)
        {
            var c = grid.Center(path[i]);
            if (Clear(p, c)) { steer = c; return; }
        }
        if (pathCount > 1) steer = grid.Center(path[1]);
    }

    internal bool Clear(Vector3 a, Vector3 b)
    {
        // Charged by length: the ray walks the navigation cells under it.
        float cell = NavMesh.activeData?.cellSize ?? 0.1f;
        budget -= BotCost.Ray + BotCost.RayStep * (int)((MathF.Abs(b.X - a.X) + MathF.Abs(b.Z - a.Z)) / MathF.Max(cell, 0.01f));
        var agent = me!.agent;
        var filter = new NavMeshQueryFilter(IsAlive(agent) ? agent.agentTypeID : 0, NavMesh.AllAreas);
        return !NavMesh.Raycast(a, b, out _, filter);
    }

    Vector3 Direction()
    {
        var p = me!.transform.position;
        var agent = me.agent;
        bool moving = IsAlive(agent) && agent.enabled;
        if (holdStill || !hasWay) { stuckTime = 0f; return Vector3.Zero; }
        Vector3 d;
        if (unstickTime > 0f) { unstickTime -= Time.deltaTime; return unstickDir; }
        if (pushing)
        {
            d = pushCentre - p;
            // Up to the container, but never within biting distance of what stands by it.
            if (pushStill && BotGrid.Flat(p - keepOff).Length() < keepOffRadius) { stuckTime = 0f; return Vector3.Zero; }
        }
        else if (direct) d = aim - p;
        else
        {
            d = steer - p;
            if (BotGrid.Flat(d).Length() < 0.15f) { wait = 0f; d = aim - p; }
        }
        d = BotGrid.Flat(d);
        if (d.LengthSquared() < 0.0004f) return Vector3.Zero;
        // Walking into a wall: a short step aside frees the way.
        if (moving && !pushing && !me.IsCharge.Value)
        {
            stuckTime += Time.deltaTime;
            if (stuckTime > 0.5f)
            {
                if (BotGrid.Flat(p - stuckFrom).Length() < 0.1f)
                {
                    float a = (float)rng.NextDouble() * MathF.Tau;
                    unstickDir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                    unstickTime = 0.25f;
                }
                stuckTime = 0f;
                stuckFrom = p;
            }
        }
        else { stuckTime = 0f; stuckFrom = p; }
        return Vector3.Normalize(d);
    }

    internal static string Fmt(Vector3 v) => $"({v.X:0.0},{v.Z:0.0})";
}
