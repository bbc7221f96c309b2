using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Snackhouse.Engine;

/// <summary>
/// The physics world behind <see cref="Collider"/>, <see cref="Rigidbody"/>, <see cref="HingeJoint"/> and
/// <see cref="Physics"/>: one fixed step per engine fixed step (50 Hz), single-threaded and deterministic.
/// Each step: follow moved transforms, apply gathered forces, simulate, write dynamic poses back,
/// then report trigger entries. Steps and queries allocate nothing once warmed up.
/// </summary>
public sealed class PhysicsSystem : EngineSystem
{
    internal readonly JWorld world;
    internal static PhysicsSystem? current;

    readonly List<PhysicsBody> bodies = new(512);
    readonly List<PhysicsBody> moving = new(64);
    readonly List<HingeJoint> joints = new();
    readonly List<Collider> scratchColliders = new();
    internal readonly List<(RigidBodyShape? inner, Vector3 pos, Quaternion rot)> buildScratch = new();
    // Bodies whose shapes wait to be built, in the order they asked (a scene's wake fills it; the first
    // step, query or pose read builds them).
    internal readonly List<PhysicsBody> pendingShapes = new(512);
    readonly TriggerTracker triggers;
    internal readonly QueryEngine queries;

    /// <summary>Fixed steps simulated since the system was created.</summary>
    public int StepCount { get; private set; }
    public int BodyCount => bodies.Count;
    public int DynamicBodyCount { get { int n = 0; foreach (var b in moving) if (b.IsDynamic) n++; return n; } }

    public PhysicsSystem()
    {
        world = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = Physics.gravity,
            SubstepCount = 2,
        };
        world.BroadPhaseFilter = new LayerFilter();
        JitterWarmup.World(world, 512, 256);
        triggers = new TriggerTracker(this);
        queries = new QueryEngine(this);
        current = this;
    }

    internal static PhysicsSystem Current => current ?? World.GetSystem<PhysicsSystem>();

    public override void FixedUpdate(float dt) => Simulate(dt);

    public override void Shutdown()
    {
        if (current == this) current = null;
        world.Dispose();
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds (the frame loop calls this at 50 Hz).</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        JitterWarmup.Thread();
        SyncTransforms();
        for (int i = 0; i < moving.Count; i++) ApplyPending(moving[i]);
        for (int i = 0; i < joints.Count; i++) joints[i].Refresh(this);
        world.Gravity = Physics.gravity;
        world.Step(dt, false);
        for (int i = 0; i < moving.Count; i++) moving[i].WriteBack();
        StepCount++;
        triggers.Update(moving);
    }

    /// <summary>Moves the world's bodies to where game code put their transforms.</summary>
    public void SyncTransforms()
    {
        BuildPendingShapes();
        for (int i = 0; i < bodies.Count; i++) bodies[i].SyncFromTransform();
    }

    /// <summary>
    /// Builds the shapes of every body that asked for a rebuild since the last call, each once at its
    /// owner's current pose. Runs before every step and query, so what game code added or resized is
    /// in the world whenever anything looks.
    /// </summary>
    internal void BuildPendingShapes()
    {
        var list = pendingShapes;
        if (list.Count == 0) return;
        for (int i = 0; i < list.Count; i++)
        {
            var pb = list[i];
            if (pb.shapesPending && pb.index >= 0) pb.RebuildShapes();
        }
        list.Clear();
    }

    /// <summary>A world body for a new <see cref="PhysicsBody"/>, its lists sized for play.</summary>
    internal Jitter2.Dynamics.RigidBody TakeWorldBody()
    {
        if (spareBodies.TryPop(out var kept)) return kept;
        var body = world.CreateRigidBody();
        JitterWarmup.Body(body, 16);
        return body;
    }

    static void ApplyPending(PhysicsBody b)
    {
        var rb = b.rigidbody!;
        if (b.IsDynamic)
        {
            if (rb.pendingVelocity != Vector3.Zero) b.body.Velocity = (Vector3)b.body.Velocity + rb.pendingVelocity;
            if (rb.pendingAngularVelocity != Vector3.Zero) b.body.AngularVelocity = (Vector3)b.body.AngularVelocity + rb.pendingAngularVelocity;
            if (rb.pendingTorque != Vector3.Zero) b.body.Torque = rb.pendingTorque;
        }
        rb.pendingVelocity = rb.pendingAngularVelocity = rb.pendingTorque = Vector3.Zero;
    }

    // ---- colliders -------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.system is not null) return;
        c.system = this;
        var rb = FindRigidbody(c.transform, null);
        if (rb?.body is { } pb) Attach(c, pb);
        // Its Rigidbody comes on in this same pass (the object is being switched on) and gathers it then:
        // a static body made now would only be thrown away a moment later.
        else if (RigidbodyComingOn(c.transform)) { }
        else
        {
            var sb = c.parked is { } kept && kept.system == this ? kept : new PhysicsBody(this, null, c.transform);
            c.parked = null;
            sb.syncedVersion = int.MinValue; // take the transform's pose at the next step
            Attach(c, AddBody(sb));
        }
    }

    internal void Unregister(Collider c)
    {
        if (c.system != this) return;
        Detach(c);
        c.system = null;
        triggers.Forget(c);
    }

    void Attach(Collider c, PhysicsBody pb)
    {
        c.body = pb;
        pb.colliders.Add(c);
        pb.RequestShapes();
    }

    void Detach(Collider c)
    {
        var pb = c.body;
        if (pb is null) return;
        // Switched off before its shapes were first built (an object a pool makes ahead and puts away):
        // built now, so the primitives exist when it comes back in play and its rebuild there makes nothing.
        if (!c.IsDestroyed) pb.EnsureShapes();
        pb.WakeTouching();
        pb.colliders.Remove(c);
        var shape = c.shape;
        c.body = null;
        c.shape = null;
        if (pb.rigidbody is null)
        {
            // Switched off, not destroyed: the static body waits, without shapes, for the collider to come back.
            if (c.IsDestroyed || pb.colliders.Count > 0) RemoveBody(pb);
            else { TakeOut(pb); pb.Park(); c.parked = pb; }
        }
        // The body goes off with this collider (the object is switched off): only the shape leaves.
        else if (!StaysOn(pb.rigidbody)) { if (shape is not null) pb.RemoveShape(shape); }
        else pb.RequestShapes(); // the rebuild drops the body's contacts and wakes it: it falls if nothing else holds it
    }

    /// <summary>
    /// Whether <paramref name="b"/> stays on once the activation change now running is done: switched on,
    /// not destroyed, and its object and every object above it active by their own setting.
    /// </summary>
    static bool StaysOn(Behaviour b)
    {
        if (!b.enabled || b.IsDestroyed) return false;
        for (Transform? t = b.transform; t is not null; t = t.parent)
            if (!t.gameObject.activeSelf || t.gameObject.IsDestroyed) return false;
        return true;
    }

    /// <summary>A switched-on Rigidbody at or above <paramref name="t"/> that has no body yet but will get one in this pass.</summary>
    static bool RigidbodyComingOn(Transform? t)
    {
        for (; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.system is null && StaysOn(rb)) return true;
        }
        return false;
    }

    internal void OnShapeChanged(Collider c)
    {
        if (c.system != this || c.body is null) return;
        c.body.WakeTouching();
        c.body.RequestShapes();
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c.system != this || c.body is null) return;
        c.body.WakeTouching();
        c.body.body.ClearContactCache();
        c.body.Wake();
    }

    // ---- rigid bodies ----------------------------------------------------------------------

    internal void Register(Rigidbody rb)
    {
        if (rb.system is not null) return;
        rb.system = this;
        var pb = rb.parked;
        if (pb is not null && pb.system == this) { rb.parked = null; pb.Unpark(); }
        else pb = new PhysicsBody(this, rb, rb.transform);
        rb.body = pb;
        AddBody(pb);
        moving.Add(pb);
        // Colliders below that now belong to this body move over from their old ones.
        rb.gameObject.GetComponentsInChildren(scratchColliders);
        foreach (var c in scratchColliders)
        {
            if (c.system != this || c.body == pb) continue;
            if (FindRigidbody(c.transform, null) != rb) continue;
            DetachKeepRegistered(c);
            c.body = pb;
            pb.colliders.Add(c);
        }
        scratchColliders.Clear();
        pb.RequestShapes();
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.system != this || rb.body is null) return;
        var pb = rb.body;
        if (!rb.IsDestroyed) pb.EnsureShapes(); // as for a collider switched off before its first build
        pb.WakeTouching();
        scratchColliders.Clear();
        scratchColliders.AddRange(pb.colliders);
        pb.colliders.Clear();
        moving.Remove(pb);
        if (rb.IsDestroyed) RemoveBody(pb);
        else
        {
            // Switched off, not destroyed: the body waits for the Rigidbody to come back on.
            TakeOut(pb);
            pb.Park();
            rb.parked = pb;
        }
        rb.body = null;
        rb.system = null;
        foreach (var c in scratchColliders)
        {
            c.body = null; c.shape = null;
            // Going off with the object: its own switch-off finds it without a body and has nothing to do.
            if (!StaysOn(c)) continue;
            var other = FindRigidbody(c.transform, rb);
            if (other?.body is { } ob) Attach(c, ob);
            else Attach(c, AddBody(new PhysicsBody(this, null, c.transform)));
        }
        scratchColliders.Clear();
    }

    void DetachKeepRegistered(Collider c)
    {
        var old = c.body;
        if (old is null) return;
        old.colliders.Remove(c);
        c.body = null; c.shape = null;
        if (old.rigidbody is null) RemoveBody(old);
        else old.RequestShapes();
    }

    static Rigidbody? FindRigidbody(Transform? t, Rigidbody? except)
    {
        for (; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb != except && rb.body is not null) return rb;
        }
        return null;
    }

    PhysicsBody AddBody(PhysicsBody pb)
    {
        pb.index = bodies.Count;
        bodies.Add(pb);
        return pb;
    }

    void RemoveBody(PhysicsBody pb)
    {
        TakeOut(pb);
        Release(pb.body);
    }

    /// <summary>A destroyed collider's parked static body leaves the world for good.</summary>
    internal void DropParked(Collider c)
    {
        var pb = c.parked;
        c.parked = null;
        if (pb is not null && pb.system == this) Release(pb.body);
    }

    /// <summary>A destroyed Rigidbody's parked body leaves the world for good.</summary>
    internal void DropParked(Rigidbody rb)
    {
        var pb = rb.parked;
        rb.parked = null;
        if (pb is not null && pb.system == this) Release(pb.body);
    }

    // World bodies no PhysicsBody uses any more, kept static and without shapes for the next new
    // ones: a level's bodies go when it is left and the next level's take them up, so a load neither
    // removes nor makes (nor sizes) a world body for each. Kept bodies sleep and cost a step nothing.
    readonly Stack<Jitter2.Dynamics.RigidBody> spareBodies = new(MaxSpareBodies);
    const int MaxSpareBodies = 512;

    /// <summary>World bodies kept for new ones (in the world, static, without shapes, in no step list).</summary>
    internal int SpareBodyCount => spareBodies.Count;

    /// <summary>A world body of a PhysicsBody that is gone: kept for the next one when it is plain, else removed.</summary>
    void Release(Jitter2.Dynamics.RigidBody body)
    {
        body.Tag = null;
        if (spareBodies.Count >= MaxSpareBodies || body.Constraints.Count > 0) { world.Remove(body); return; }
        for (int i = body.Shapes.Count - 1; i >= 0; i--)
            body.RemoveShape(body.Shapes[i], Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
        // Static while kept (a new Rigidbody's body sets its motion, axes, gravity and damping anew).
        body.MotionType = Jitter2.Dynamics.MotionType.Static;
        spareBodies.Push(body);
    }

    /// <summary>Out of the step's lists (the world body itself stays).</summary>
    void TakeOut(PhysicsBody pb)
    {
        int i = pb.index;
        if (i >= 0 && i < bodies.Count && bodies[i] == pb)
        {
            var last = bodies[^1];
            bodies[i] = last;
            last.index = i;
            bodies.RemoveAt(bodies.Count - 1);
        }
        pb.index = -1;
        pb.shapesPending = false; // out of the world's lists: nothing to build (coming back asks again)
        foreach (var j in joints) j.OnBodyRemoved(pb);
    }

    internal void OnCollisionMatrixChanged()
    {
        foreach (var b in moving)
        {
            b.body.ClearContactCache();
            b.Wake();
        }
    }

    // ---- joints ----------------------------------------------------------------------------

    internal void Register(HingeJoint j) { if (!joints.Contains(j)) joints.Add(j); }

    internal void Unregister(HingeJoint j)
    {
        joints.Remove(j);
        j.Release(this);
    }

    /// <summary>Skips pairs that must not touch: triggers, switched-off shapes and ignored layer pairs.</summary>
    sealed class LayerFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
            var ca = a.owner; var cb = b.owner;
            if (ca.isTrigger || cb.isTrigger) return false;
            return !Physics.LayersIgnore(ca.gameObject.layer, cb.gameObject.layer);
        }
    }
}
