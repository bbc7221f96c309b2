/*
 * Checks which lifecycle calls a behaviour gets, in what order and in which frame, as objects are
 * created, enabled, reparented, built and destroyed. Probe writes its steps to one static journal,
 * which LifecycleTests clears before each test, reads through J and compares with an exact
 * sequence after World.Step. Callbacks on Probe let a test change the world in the middle of a
 * pass. SystemPhaseTests puts a similar question to engine systems, using counters. Both classes
 * reset the static World first and share the "World" collection, so they do not run in parallel.
 */
using Snackhouse.Engine;

namespace Snackhouse.Engine.Tests.Core;

/// <summary>Records every lifecycle step into a shared journal as "name.Step".</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Static, so steps of several probes land in one list in the order they were called. Tests
    /// that read it must clear it first.
    /// </summary>
    public static readonly List<string> Journal = new();
    /// <summary>
    /// Each callback runs after its own step is journaled, so whatever it sets off appears behind
    /// that step.
    /// </summary>
    public Action<Probe>? onUpdate, onAwake, onStart;
    public int updates, lateUpdates, fixedUpdates;

    void Log(string step) => Journal.Add($"{gameObject.name}.{step}");
    protected internal override void Awake() { Log("Awake"); onAwake?.Invoke(this); }
    protected internal override void OnEnable() => Log("OnEnable");
    protected internal override void Start() { Log("Start"); onStart?.Invoke(this); }
    /// <summary>
    /// Counted but not journaled: the number of fixed steps depends on the frame time, so the
    /// expected sequences leave them out.
    /// </summary>
    protected internal override void FixedUpdate() => fixedUpdates++;
    protected internal override void Update() { updates++; Log("Update"); onUpdate?.Invoke(this); }
    protected internal override void LateUpdate() { lateUpdates++; Log("LateUpdate"); }
    protected internal override void OnDisable() => Log("OnDisable");
    protected internal override void OnDestroy() => Log("OnDestroy");
}

[Collection("World")]
public class LifecycleTests
{
    const float Dt = 1f / 60f;

    public LifecycleTests()
    {
        World.Reset();
        Log.WriteToConsole = false;
        Probe.Journal.Clear();
    }

    static List<string> J => Probe.Journal;

    [Fact]
    public void FullLifecycleRunsInOrder()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, J);
        // Awake and OnEnable already ran inside AddComponent; Start waits for the first frame and
        // comes just before the first Update.
        World.Step(Dt);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, J);
        J.Clear();
        // Destroy only schedules the end. The object still gets a whole frame of Update and
        // LateUpdate, then OnDisable and OnDestroy when that frame closes.
        EngineObject.Destroy(go);
        Assert.False(go.IsDestroyed);               // still usable this frame
        Assert.NotNull(go.GetComponent<Probe>());
        World.Step(Dt);
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, J);
        Assert.True(go.IsDestroyed);
        Assert.False(EngineObject.IsAlive(go));
    }

    [Fact]
    public void ObjectCreatedDuringUpdateStartsNextFrame()
    {
        var spawner = new GameObject("s").AddComponent<Probe>();
        Probe? spawned = null;
        spawner.onUpdate = p =>
        {
            // The callback fires every frame, so without this check the second frame would spawn
            // another "n" and add its entries to the journal.
            if (spawned is null) spawned = new GameObject("n").AddComponent<Probe>();
        };
        World.Step(Dt);
        Assert.NotNull(spawned);
        Assert.Equal(0, spawned!.updates);
        Assert.Equal(0, spawned.lateUpdates);          // not in the late pass of its creation frame
        Assert.DoesNotContain("n.Start", J);
        World.Step(Dt);
        // The spawner's own steps are interleaved with these, so only entries of "n" are compared.
        var n = J.Where(s => s.StartsWith("n.")).ToArray();
        Assert.Equal(new[] { "n.Awake", "n.OnEnable", "n.Start", "n.Update", "n.LateUpdate" }, n);
    }

    [Fact]
    public void DisablingAndDestroyingDuringUpdateTakeEffectInOrder()
    {
        var a = new GameObject("a").AddComponent<Probe>();
        var b = new GameObject("b").AddComponent<Probe>();
        var c = new GameObject("c").AddComponent<Probe>();
        World.Step(Dt);
        J.Clear();
        // a was created first and updates first, so both changes land before b and c have had
        // their turn in the same pass.
        a.onUpdate = _ => { b.enabled = false; EngineObject.Destroy(c.gameObject); };
        World.Step(Dt);
        // b is disabled at once and skipped; c still updates this frame and goes at its end.
        Assert.Equal(new[] { "a.Update", "b.OnDisable", "c.Update", "a.LateUpdate", "c.LateUpdate", "c.OnDisable", "c.OnDestroy" }, J);
        // Left in place, the callback would disable b again in the next frame.
        a.onUpdate = null;
        J.Clear();
        b.enabled = true;
        Assert.Equal(new[] { "b.OnEnable" }, J);
        J.Clear();
        World.Step(Dt);
        Assert.Equal(new[] { "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, J); // Start ran once only
    }

    [Fact]
    public void EnabledDuringUpdateIsNotUpdatedInThatPass()
    {
        var a = new GameObject("a").AddComponent<Probe>();
        var b = new GameObject("b").AddComponent<Probe>();
        b.enabled = false;
        World.Step(Dt);
        // b comes after a in update order, yet must not join a pass already under way; its Start
        // and first Update come a frame later.
        a.onUpdate = _ => b.enabled = true;
        World.Step(Dt);
        Assert.Equal(0, b.updates);
        World.Step(Dt);
        Assert.Equal(1, b.updates);
        Assert.Single(J, "b.Start");
    }

    [Fact]
    public void AwakeRunsOnceForDisabledBehaviourAndOnEnableWaits()
    {
        var go = new GameObject("a");
        // Switched off before the component is added, since AddComponent on an active object wakes
        // it at once.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.enabled = false;
        Assert.Empty(J);                                  // inactive object: nothing yet
        go.SetActive(true);
        Assert.Equal(new[] { "a.Awake" }, J);             // awake even though disabled
        // A second activation must neither repeat Awake nor call OnEnable while the behaviour
        // itself is disabled.
        go.SetActive(false);
        go.SetActive(true);
        World.Step(Dt);
        Assert.Equal(new[] { "a.Awake" }, J);
        // OnEnable needs both an active object and an enabled behaviour, and Start has been held
        // back until now as well.
        p.enabled = true;
        World.Step(Dt);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, J);
    }

    [Fact]
    public void SubtreeActivationCascadesAndRespectsInactiveChildren()
    {
        var root = new GameObject("r");
        var child = new GameObject("c");
        var grand = new GameObject("g");
        var off = new GameObject("off");
        child.transform.SetParent(root.transform);
        grand.transform.SetParent(child.transform);
        off.transform.SetParent(root.transform);
        off.SetActive(false);
        root.SetActive(false);
        // Components are added while the tree is off, so all waking comes from the single
        // SetActive call on the root. "off" stays silent throughout because its own flag is false.
        foreach (var go in new[] { root, child, grand, off }) go.AddComponent<Probe>();
        Assert.Empty(J);
        root.SetActive(true);
        // Parents go before children, and each object finishes Awake and OnEnable before the next
        // one begins.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "c.Awake", "c.OnEnable", "g.Awake", "g.OnEnable" }, J);
        Assert.True(grand.activeInHierarchy);
        Assert.False(off.activeInHierarchy);
        J.Clear();
        root.SetActive(false);
        Assert.Equal(new[] { "r.OnDisable", "c.OnDisable", "g.OnDisable" }, J);
        Assert.False(grand.activeInHierarchy);
        // Switching off the root leaves the descendants' own flags alone; only activeInHierarchy,
        // which also depends on the ancestors, changes.
        Assert.True(grand.activeSelf);
        World.Step(Dt);
        Assert.Equal(0, grand.GetComponent<Probe>()!.updates);
    }

    [Fact]
    public void ReparentingUnderInactiveParentDeactivates()
    {
        var hidden = new GameObject("h");
        hidden.SetActive(false);
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        J.Clear();
        // Moving an object re-evaluates its active state under the new parent, so OnDisable runs
        // although nobody called SetActive on it.
        go.transform.SetParent(hidden.transform);
        Assert.False(go.activeInHierarchy);
        Assert.Equal(new[] { "a.OnDisable" }, J);
        go.transform.SetParent(null);
        Assert.True(go.activeInHierarchy);
    }

    [Fact]
    public void DestroyedChildrenGoBeforeParents()
    {
        var root = new GameObject("r");
        var child = new GameObject("c");
        child.transform.SetParent(root.transform);
        root.AddComponent<Probe>();
        child.AddComponent<Probe>();
        J.Clear();
        EngineObject.Destroy(root);
        World.Step(0f);
        // The zero-length frame still runs its normal steps before the destruction at its end.
        // They are dropped here; the "Update" suffix matches LateUpdate too.
        J.RemoveAll(s => s.EndsWith("Update") || s.EndsWith("Start"));
        // The two walks run in opposite directions: the whole tree is disabled parent first, then
        // destroyed child first.
        Assert.Equal(new[] { "r.OnDisable", "c.OnDisable", "c.OnDestroy", "r.OnDestroy" }, J);
        Assert.True(child.IsDestroyed);
    }

    /// <summary>
    /// Counts instead of journaling, because building strings and growing a list would allocate and
    /// spoil the byte count.
    /// </summary>
    sealed class Quiet : Behaviour
    {
        public int steps;
        protected internal override void Update() => steps++;
        protected internal override void OnDisable() => steps++;
    }

    [Fact]
    public void DestroyingATreeInPlayAllocatesNothingOnceAFirstOneWentTheSameWay()
    {
        static GameObject Tree(string name)
        {
            var root = new GameObject(name);
            for (int i = 0; i < 3; i++)
            {
                var child = new GameObject(name + i);
                child.transform.SetParent(root.transform);
                child.AddComponent<Quiet>();
            }
            root.AddComponent<Quiet>();
            return root;
        }
        // Both trees exist before measuring, as building one allocates. Destroying the first takes
        // the one-time allocations of this path, so the second shows the lasting cost.
        var first = Tree("first");
        var second = Tree("second");
        World.Step(Dt);
        EngineObject.Destroy(first);
        World.Step(Dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        EngineObject.Destroy(second);
        World.Step(Dt);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // A destroyed transform still lists its children, which lets the test reach them here.
        Assert.True(second.IsDestroyed && second.transform.GetChild(2).gameObject.IsDestroyed);
        Assert.True(bytes == 0, $"{bytes} B to destroy an object with three children");
    }

    [Fact]
    public void DestroyingAComponentKeepsTheObject()
    {
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        // Destroying a component is deferred like destroying an object, so GetComponent still
        // finds it until the frame ends.
        EngineObject.Destroy(p);
        Assert.Same(p, go.GetComponent<Probe>());
        World.Step(Dt);
        Assert.True(p.IsDestroyed);
        Assert.False(go.IsDestroyed);
        Assert.Null(go.GetComponent<Probe>());
    }

    [Fact]
    public void DelayedDestroyWaitsForGameTime()
    {
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.5f);
        // 20 frames of 0.02 s make 0.4 s, short of the 0.5 s delay; six more make 0.52 s, one
        // frame past it to absorb rounding.
        for (int i = 0; i < 20; i++) World.Step(0.02f);
        Assert.False(go.IsDestroyed);
        for (int i = 0; i < 6; i++) World.Step(0.02f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void ExceptionInStepIsLoggedAndFrameGoesOn()
    {
        var bad = new GameObject("bad").AddComponent<Probe>();
        var good = new GameObject("good").AddComponent<Probe>();
        // bad was created first, so it throws before good has its turn; good.updates being 1 shows
        // that the pass went on.
        bad.onUpdate = _ => throw new InvalidOperationException("boom");
        int errors = Engine.Log.ErrorCount;
        World.Step(Dt);
        Assert.Equal(1, good.updates);
        Assert.Equal(errors + 1, Engine.Log.ErrorCount);
    }

    /// <summary>
    /// atEnd lists the steps journaled by EndBuild, and onceParentIsOn those that follow when the
    /// switched-off parent "q" is activated. An empty string means that no step may run.
    /// </summary>
    [Theory]
    [InlineData("under an awake parent", "c.Awake c.OnEnable", "")]
    [InlineData("under a parent of the same build", "r.Awake r.OnEnable c.Awake c.OnEnable", "")]
    [InlineData("under a switched-off parent", "", "c.Awake c.OnEnable")]
    [InlineData("moved under an awake parent in the build", "c.Awake c.OnEnable", "")]
    public void ObjectsMadeInABuildWakeAtItsEndWhereTheirParentIs(string where, string atEnd, string onceParentIsOn)
    {
        var awake = new GameObject("p");
        var off = new GameObject("q");
        off.SetActive(false);
        J.Clear();
        World.BeginBuild();
        GameObject child;
        switch (where)
        {
            case "under an awake parent": child = new GameObject("c", false, awake.transform); break;
            case "under a switched-off parent": child = new GameObject("c", false, off.transform); break;
            default:
            {
                var root = new GameObject("r");
                root.AddComponent<Probe>();
                child = new GameObject("c", false, root.transform);
                // The default branch serves two cases. In the moved case the root is switched off
                // and the child leaves for the awake "p", so "r" never wakes while "c" does: the
                // parent at the end of the build decides, not the one it was made under.
                if (where != "under a parent of the same build")
                {
                    root.SetActive(false);
                    child.transform.SetParent(awake.transform, false);
                }
                break;
            }
        }
        child.AddComponent<Probe>();
        Assert.Empty(J); // nothing wakes inside the build
        World.EndBuild();
        Assert.Equal(atEnd, string.Join(" ", J));
        J.Clear();
        // Done in every case: a child that is not under "q" must not wake a second time.
        off.SetActive(true);
        Assert.Equal(onceParentIsOn, string.Join(" ", J));
    }

    [Fact]
    public void FixedUpdateRunsPerFixedStep()
    {
        var p = new GameObject("a").AddComponent<Probe>();
        World.Step(0f);             // Start
        World.Step(0.05f);          // 2 steps, 0.01 carried
        Assert.Equal(2, p.fixedUpdates);
        // The carried 0.01 s and this 0.01 s fill one more step of 0.02 s.
        World.Step(0.01f);
        Assert.Equal(3, p.fixedUpdates);
    }
}

/// <summary>
/// Checks that a system created in the middle of a phase leaves that phase's run undisturbed.
/// </summary>
[Collection("World")]
public class SystemPhaseTests
{
    sealed class Late : EngineSystem
    {
        public int updates;
        public override int Order => 500;
        /// <summary>
        /// The first call creates Early, whose order of -500 sorts before this running system at
        /// 500. Were it inserted into the list being walked, Late would move back one place and be
        /// visited twice.
        /// </summary>
        public override void Update() { updates++; World.GetSystem<Early>(); }
    }

    sealed class Early : EngineSystem
    {
        public int updates;
        public override int Order => -500;
        public override void Update() => updates++;
    }

    public SystemPhaseTests() { World.Reset(); Log.WriteToConsole = false; }

    [Fact]
    public void SystemCreatedDuringAPhaseDoesNotMakeAnotherRunTwice()
    {
        var late = World.GetSystem<Late>();
        World.Step(0.1f);
        Assert.Equal(1, late.updates);
        // Late already created this system during the step, so the call only fetches it, with no
        // update so far.
        Assert.Equal(0, World.GetSystem<Early>().updates);   // joins from the next phase
        World.Step(0.1f);
        Assert.Equal(2, late.updates);
        Assert.Equal(1, World.GetSystem<Early>().updates);
    }
}
