using System.Diagnostics;

namespace Snackhouse.Engine;

/// <summary>
/// The process-wide runtime: live behaviours, the frame loop, deferred destruction and the engine
/// systems. Everything runs on one thread; <see cref="Step"/> is one frame.
/// </summary>
public static partial class World
{
    internal static readonly Stopwatch realClock = Stopwatch.StartNew();

    static readonly List<EngineSystem> systems = new();
    static readonly Dictionary<Type, EngineSystem> systemByType = new();
    // Phases walk this copy: a system created during a phase (a timer callback starting the first
    // tween) joins from the next phase on instead of shifting the loop and running one system twice.
    static EngineSystem[] systemArray = Array.Empty<EngineSystem>();

    static readonly SlotList updateList = new(0), lateList = new(1), fixedList = new(2);
    // Room for a busy frame from the start (they keep their room across resets): objects made, switched
    // on and destroyed in play seldom grow them.
    static readonly List<Behaviour> startQueue = new(256);
    static readonly List<EngineObject> destroyQueue = new(256);
    static readonly List<(EngineObject obj, float at)> delayedDestroys = new(64);

    static int buildDepth;
    static readonly List<GameObject> builtRoots = new(64);
    static readonly List<Behaviour> pendingBehaviours = new(256);
    static float fixedAccumulator;

    /// <summary>Steps of the frame never run more fixed steps than this, so a long hitch cannot snowball.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    internal static bool IsBuilding => buildDepth > 0;

    public static int SystemCount => systems.Count;

    /// <summary>The system of that type, created and registered on first use.</summary>
    public static T GetSystem<T>() where T : EngineSystem, new()
    {
        if (systemByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        AddSystem(created);
        return created;
    }

    public static T? TryGetSystem<T>() where T : EngineSystem =>
        systemByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Registers a system instance (for example a renderer picked by the app).</summary>
    public static void AddSystem(EngineSystem system)
    {
        if (systemByType.ContainsKey(system.GetType())) throw new InvalidOperationException($"{system.GetType().Name} is already registered");
        systemByType[system.GetType()] = system;
        int i = 0;
        while (i < systems.Count && systems[i].Order <= system.Order) i++;
        systems.Insert(i, system);
        systemArray = systems.ToArray();
    }

    public static void RemoveSystem(EngineSystem system)
    {
        if (systemByType.Remove(system.GetType())) { systems.Remove(system); systemArray = systems.ToArray(); }
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public static void Step(float unscaledDelta)
    {
        StepUpdate(unscaledDelta);
        StepDraw();
    }

    /// <summary>
    /// The frame up to its drawing: time, scene load, starts, fixed steps, updates and late updates.
    /// <see cref="StepDraw"/> finishes it; the two always alternate. Split so a window can run a
    /// frame's update while the GPU still shows the frame before it.
    /// </summary>
    public static void StepUpdate(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        Time.frameCount++;
        Time.unscaledDeltaTime = unscaledDelta;
        Time.unscaledTime += unscaledDelta;
        Time.deltaTime = unscaledDelta * Time.timeScale;
        Time.time += Time.deltaTime;

        var probe = Probe;
        Timed(probe, FramePhase.SceneLoad, typeof(SceneManager), SceneManager.ProcessPendingLoad);
        RunSystems(probe, FramePhase.Early, static s => s.EarlyUpdate());
        Timed(probe, FramePhase.Starts, typeof(Behaviour), RunStarts);

        fixedAccumulator += Time.deltaTime;
        int steps = 0;
        float frameDelta = Time.deltaTime;
        while (fixedAccumulator >= Time.fixedDeltaTime && Time.fixedDeltaTime > 0f)
        {
            fixedAccumulator -= Time.fixedDeltaTime;
            if (++steps > MaxFixedStepsPerFrame) { fixedAccumulator = 0f; break; }
            Time.fixedTime += Time.fixedDeltaTime;
            Time.deltaTime = Time.fixedDeltaTime;
            fixedList.Run(static b => b.FixedUpdate(), probe, FramePhase.Fixed);
            RunFixedSystems(probe, Time.fixedDeltaTime);
        }
        Time.deltaTime = frameDelta;

        updateList.Run(static b => b.Update(), probe, FramePhase.Update);
        RunSystems(probe, FramePhase.Update, static s => s.Update());
        lateList.Run(static b => b.LateUpdate(), probe, FramePhase.Late);
        RunSystems(probe, FramePhase.Late, static s => s.LateUpdate());
    }

    /// <summary>The rest of the frame <see cref="StepUpdate"/> began: drawing, end of frame, destroys.</summary>
    public static void StepDraw()
    {
        var probe = Probe;
        RunSystems(probe, FramePhase.Render, static s => s.Render());
        RunSystems(probe, FramePhase.EndOfFrame, static s => s.EndOfFrame());
        Timed(probe, FramePhase.Destroy, typeof(EngineObject), ProcessDelayedDestroys);
        Timed(probe, FramePhase.Destroy, typeof(EngineObject), ProcessDestroyQueue);
        updateList.Compact(); lateList.Compact(); fixedList.Compact();
    }

    static void Guard(EngineSystem s, Action<EngineSystem> a)
    {
        try { a(s); }
        catch (Exception e) { Log.Exception(e, s.GetType().Name); }
    }

    static void FixedUpdateGuarded(this EngineSystem s, float dt)
    {
        try { s.FixedUpdate(dt); }
        catch (Exception e) { Log.Exception(e, s.GetType().Name); }
    }

    static void RunStarts()
    {
        int n = startQueue.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var b = startQueue[i];
            b.startQueued = false;
            if (b.destroyed || b.started || !b.enabledState) continue;
            b.started = true;
            Invoke(b, static x => x.Start(), "Start");
        }
        startQueue.RemoveRange(0, n);
    }

    internal static void Invoke(Behaviour b, Action<Behaviour> step, string what)
    {
        try { step(b); }
        catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.{what} on '{b.gameObject.name}'"); }
    }

    // ---- object lifecycle -------------------------------------------------------------------

    internal static void OnObjectCreated(GameObject go)
    {
        var parent = go.transform.parent;
        if (parent is null) SceneManager.AddRoot(go);
        // In a build, only an object whose parent is awake waits for the build's end on its own: one
        // made under a parent of the same build (not awake yet) wakes with that parent's subtree.
        if (buildDepth > 0) { if (parent is null || parent.gameObject.activeInHierarchyFlag) builtRoots.Add(go); }
        else RefreshActivation(go);
    }

    internal static void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        if (buildDepth > 0) { pendingBehaviours.Add(b); return; }
        if (c.gameObject.activeInHierarchyFlag)
        {
            b.awoken = true;
            Invoke(b, static x => x.Awake(), "Awake");
            RefreshBehaviour(b);
        }
    }

    internal static void OnReparented(GameObject go, bool wasRoot, Transform? newParent)
    {
        if (wasRoot && newParent is not null) SceneManager.RemoveRoot(go);
        else if (!wasRoot && newParent is null) SceneManager.AddRoot(go);
    }

    /// <summary>
    /// Objects created inside a build scope (scene loads, Instantiate) get their fields set before
    /// any Awake; the scope's end wakes every new root that is active.
    /// </summary>
    public static void BeginBuild() => buildDepth++;

    public static void EndBuild()
    {
        if (buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild");
        if (--buildDepth > 0) return;
        // Objects in creation order: a parent wakes its subtree, later entries are then no-ops. The
        // lists are walked from copies on the walk stacks (a wake may build again, and fill them anew).
        int objectsAt = builtWalk.Push(builtRoots), objectCount = builtRoots.Count;
        int behavioursAt = pendingWalk.Push(pendingBehaviours), behaviourCount = pendingBehaviours.Count;
        builtRoots.Clear();
        pendingBehaviours.Clear();
        try
        {
            for (int i = 0; i < objectCount; i++)
            {
                var go = builtWalk[objectsAt + i];
                if (!go.destroyed) RefreshActivation(go);
            }
            // Components added or toggled during the build on objects that were already awake.
            for (int i = 0; i < behaviourCount; i++)
            {
                var b = pendingWalk[behavioursAt + i];
                if (b.destroyed || !b.gameObject.activeInHierarchyFlag) continue;
                if (!b.awoken)
                {
                    b.awoken = true;
                    Invoke(b, static x => x.Awake(), "Awake");
                }
                RefreshBehaviour(b);
            }
        }
        finally
        {
            builtWalk.Pop(objectsAt);
            pendingWalk.Pop(behavioursAt);
        }
        // The build's bodies, asked for while it woke (several times over for some), made in one pass.
        PhysicsSystem.current?.BuildPendingShapes();
    }

    internal static void RefreshActivation(GameObject go)
    {
        if (go.destroyed) return;
        if (buildDepth > 0) { builtRoots.Add(go); return; } // settled when the build ends
        var p = go.transform.parent;
        bool desired = go.activeSelfFlag && (p is null || p.gameObject.activeInHierarchyFlag);
        if (desired == go.activeInHierarchyFlag) return;
        go.activeInHierarchyFlag = desired;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed) continue;
            if (desired && !b.awoken)
            {
                b.awoken = true;
                Invoke(b, static x => x.Awake(), "Awake");
            }
            if (!desired && b.coroutineCount > 0) CoroutineSystem.StopAllOf(b);
            RefreshBehaviour(b);
            if (go.activeInHierarchyFlag != desired || go.destroyed) return; // a step changed things under us
        }
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            RefreshActivation(kids[i].gameObject);
            if (go.activeInHierarchyFlag != desired || go.destroyed) return;
        }
    }

    internal static void RefreshBehaviour(Behaviour b)
    {
        if (buildDepth > 0 && !b.destroyed) { pendingBehaviours.Add(b); return; }
        bool desired = b.enabled && !b.destroyed && b.awoken && b.gameObject.activeInHierarchyFlag;
        if (desired == b.enabledState) return;
        b.enabledState = desired;
        if (desired)
        {
            if (b.kind.HasUpdate) updateList.Add(b, ref b.updateSlot);
            if (b.kind.HasLateUpdate) lateList.Add(b, ref b.lateSlot);
            if (b.kind.HasFixedUpdate) fixedList.Add(b, ref b.fixedSlot);
            if (!b.started && !b.startQueued) { b.startQueued = true; startQueue.Add(b); }
            Invoke(b, static x => x.OnEnable(), "OnEnable");
        }
        else
        {
            updateList.Remove(ref b.updateSlot);
            lateList.Remove(ref b.lateSlot);
            fixedList.Remove(ref b.fixedSlot);
            Invoke(b, static x => x.OnDisable(), "OnDisable");
        }
    }

    // ---- destruction ------------------------------------------------------------------------

    internal static void QueueDestroy(EngineObject o)
    {
        if (o.destroyQueued) return;
        o.destroyQueued = true;
        destroyQueue.Add(o);
    }

    internal static void DestroyLater(EngineObject o, float delay) => delayedDestroys.Add((o, Time.time + delay));

    static void ProcessDelayedDestroys()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (o, at) = delayedDestroys[i];
            if (o.destroyed) { delayedDestroys.RemoveAt(i); continue; }
            if (Time.time >= at) { delayedDestroys.RemoveAt(i); QueueDestroy(o); }
        }
    }

    static void ProcessDestroyQueue()
    {
        if (pendingGives.Count > 0) ProcessPendingGives();
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    internal static void DestroyNow(EngineObject o)
    {
        if (o.destroyed) return;
        switch (o)
        {
            case GameObject go: DestroyObject(go); break;
            case Transform t: DestroyObject(t.gameObject); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    static void DestroyObject(GameObject go)
    {
        if (go.destroyed) return;
        // Disable the whole subtree first (OnDisable), then OnDestroy, children before parents.
        go.activeSelfFlag = false;
        ForceInactive(go);
        MarkDestroyed(go);
        var parent = go.transform.parent;
        if (parent is not null) parent.children.RemoveReference(go.transform);
        else SceneManager.RemoveRoot(go);
    }

    // The walks below run over copies, since the steps they call may add or remove components and
    // children; the copies sit on the walk stacks, so destroying an object in play allocates nothing for them.
    static readonly WalkStack<Component> componentWalk = new();
    static readonly WalkStack<Transform> childWalk = new();
    static readonly WalkStack<GameObject> builtWalk = new();
    static readonly WalkStack<Behaviour> pendingWalk = new();

    static void ForceInactive(GameObject go)
    {
        if (go.activeInHierarchyFlag)
        {
            go.activeInHierarchyFlag = false;
            int at = componentWalk.Push(go.components), n = go.components.Count;
            try
            {
                for (int i = 0; i < n; i++)
                    if (componentWalk[at + i] is Behaviour b)
                    {
                        if (b.coroutineCount > 0) CoroutineSystem.StopAllOf(b);
                        RefreshBehaviour(b);
                    }
            }
            finally { componentWalk.Pop(at); }
        }
        int kidsAt = childWalk.Push(go.transform.children), k = go.transform.children.Count;
        try
        {
            for (int i = 0; i < k; i++) ForceInactive(childWalk[kidsAt + i].gameObject);
        }
        finally { childWalk.Pop(kidsAt); }
    }

    static void MarkDestroyed(GameObject go)
    {
        int kidsAt = childWalk.Push(go.transform.children), k = go.transform.children.Count;
        try
        {
            for (int i = 0; i < k; i++) MarkDestroyed(childWalk[kidsAt + i].gameObject);
        }
        finally { childWalk.Pop(kidsAt); }
        int at = componentWalk.Push(go.components), n = go.components.Count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = componentWalk[at + i];
                if (c.destroyed) continue;
                c.destroyed = true;
                if (c is Behaviour cb && cb.coroutineCount > 0) CoroutineSystem.StopAllOf(cb);
                if (c is Behaviour b && b.awoken) Invoke(b, static x => x.OnDestroy(), "OnDestroy");
            }
        }
        finally { componentWalk.Pop(at); }
        go.destroyed = true;
    }

    static void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            bool wasEnabled = b.enabledState;
            b.destroyed = true;
            if (b.coroutineCount > 0) CoroutineSystem.StopAllOf(b);
            if (wasEnabled)
            {
                b.enabledState = false;
                updateList.Remove(ref b.updateSlot);
                lateList.Remove(ref b.lateSlot);
                fixedList.Remove(ref b.fixedSlot);
                Invoke(b, static x => x.OnDisable(), "OnDisable");
            }
            if (b.awoken) Invoke(b, static x => x.OnDestroy(), "OnDestroy");
        }
        c.destroyed = true;
        c.gameObject.components.RemoveReference(c);
    }

    /// <summary>
    /// Back to a fresh process: every object destroyed, systems dropped, time and scenes reset,
    /// then every reset of <see cref="ResetRegistry"/> for the rest of the process-wide state.
    /// </summary>
    public static void Reset()
    {
        foreach (var root in SceneManager.AllRoots())
        {
            try { DestroyObject(root); } catch (Exception e) { Log.Exception(e, "reset"); }
        }
        foreach (var s in systems.ToArray())
        {
            try { s.Shutdown(); } catch (Exception e) { Log.Exception(e, "reset"); }
        }
        systems.Clear();
        systemByType.Clear();
        systemArray = Array.Empty<EngineSystem>();
        updateList.Clear(); lateList.Clear(); fixedList.Clear();
        startQueue.Clear();
        destroyQueue.Clear();
        delayedDestroys.Clear();
        pendingGives.Clear();
        builtRoots.Clear();
        pendingBehaviours.Clear();
        componentWalk.Clear();
        childWalk.Clear();
        builtWalk.Clear();
        pendingWalk.Clear();
        buildDepth = 0;
        fixedAccumulator = 0f;
        Time.Reset();
        SceneManager.Reset();
        ResetRegistry.ResetAll();
    }

    /// <summary>A list of behaviours that tolerates additions and removals while it is being walked.</summary>
    sealed class SlotList
    {
        Behaviour?[] items = new Behaviour?[64];
        int count, holes;
        readonly int which; // 0 update, 1 late update, 2 fixed update: which slot field of the behaviour is ours

        public SlotList(int which) { this.which = which; }

        public void Add(Behaviour b, ref int slot)
        {
            if (slot >= 0) return;
            if (count == items.Length) Array.Resize(ref items, count * 2);
            slot = count;
            items[count++] = b;
        }

        public void Remove(ref int slot)
        {
            if (slot < 0) return;
            items[slot] = null;
            slot = -1;
            holes++;
        }

        public void Run(Action<Behaviour> step, IFrameProbe? probe, FramePhase phase)
        {
            int n = count; // behaviours added during the pass wait for the next frame
            for (int i = 0; i < n; i++)
            {
                var b = items[i];
                if (b is null || !b.started || !b.enabledState) continue;
                long t0 = probe is null ? 0 : Stopwatch.GetTimestamp();
                try { step(b); }
                catch (Exception e) { Log.Exception(e, $"{b.GetType().Name} on '{b.gameObject.name}'"); }
                probe?.Record(phase, b.GetType(), Stopwatch.GetTimestamp() - t0);
            }
        }

        public void Compact()
        {
            if (holes == 0) return;
            int w = 0;
            for (int r = 0; r < count; r++)
            {
                var b = items[r];
                if (b is null) continue;
                items[w] = b;
                switch (which)
                {
                    case 0: b.updateSlot = w; break;
                    case 1: b.lateSlot = w; break;
                    default: b.fixedSlot = w; break;
                }
                w++;
            }
            Array.Clear(items, w, count - w);
            count = w;
            holes = 0;
        }

        public void Clear() { Array.Clear(items, 0, count); count = 0; holes = 0; }
    }
}
