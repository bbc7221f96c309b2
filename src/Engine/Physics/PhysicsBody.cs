using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Snackhouse.Engine;

/// <summary>
/// One body of the physics world: either a static body for one collider without a Rigidbody, or the body
/// of a <see cref="Engine.Rigidbody"/> with every collider under it. The world body sits at the centre of
/// mass; the transform's origin is <see cref="com"/> away from it in body space.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly PhysicsSystem system;
    public readonly JBody body;
    public readonly Rigidbody? rigidbody;
    public readonly List<Collider> colliders = new(1);
    public Vector3 com;
    public int syncedVersion = int.MinValue;
    Vector3 syncedScale;
    public int index = -1;

    public PhysicsBody(PhysicsSystem system, Rigidbody? rigidbody, Transform owner)
    {
        this.system = system;
        this.rigidbody = rigidbody;
        this.owner = owner;
        body = system.TakeWorldBody();
        body.Tag = this;
        body.Damping = (0f, 0f);
        if (rigidbody is null) body.MotionType = MotionType.Static;
        else { ApplyMotionType(); ApplySettings(); }
    }

    /// <summary>
    /// Set while the shapes wait to be rebuilt (<see cref="PhysicsSystem.BuildPendingShapes"/>): a body
    /// whose collider settings change several times in a row (a character setting up its capsule in
    /// Awake) is built once, at its final pose, before anything reads it.
    /// </summary>
    public bool shapesPending;

    /// <summary>Asks for the shapes to be rebuilt before the next step or query, or read of this body's pose.</summary>
    public void RequestShapes()
    {
        if (shapesPending) return;
        shapesPending = true;
        system.pendingShapes.Add(this);
    }

    /// <summary>Builds this body's shapes now if a rebuild waits.</summary>
    public void EnsureShapes()
    {
        if (shapesPending) RebuildShapes();
    }

    /// <summary>The transform whose pose this body takes and gives back.</summary>
    public readonly Transform owner;

    public bool IsDynamic => rigidbody is not null && !rigidbody.isKinematic;
    public bool IsAwake => body.IsActive;

    public Vector3 Position { get { EnsureShapes(); return body.Position; } }
    public Quaternion Orientation { get { EnsureShapes(); return body.Orientation; } }
    public Vector3 TransformPosition => Position - Vector3.Transform(com, Orientation);
    public Vector3 Velocity => IsDynamic ? body.Velocity : Vector3.Zero;
    public Vector3 AngularVelocity => IsDynamic ? body.AngularVelocity : Vector3.Zero;

    public void SetVelocity(Vector3 v)
    {
        if (!IsDynamic) return;
        body.Velocity = v;
        Wake();
    }

    public void SetAngularVelocity(Vector3 v)
    {
        if (!IsDynamic) return;
        body.AngularVelocity = v;
        Wake();
    }

    public void Wake() => body.SetActivationState(true);
    public void Sleep() { if (IsDynamic) body.SetActivationState(false); }

    public void ApplyMotionType()
    {
        if (rigidbody is null) return;
        var type = rigidbody.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType == type) return;
        body.MotionType = type;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        ApplyMass();
        syncedVersion = int.MinValue; // take the transform's pose at the next step
        body.ClearContactCache();
        Wake();
    }

    public void ApplyMass()
    {
        if (rigidbody is null || body.MotionType != MotionType.Dynamic && body.MotionType != MotionType.Kinematic) return;
        body.SetMassInertia(rigidbody.mass);
    }

    public void ApplySettings()
    {
        if (rigidbody is null) return;
        float dt = Time.fixedDeltaTime > 0f ? Time.fixedDeltaTime : 0.02f;
        body.AffectedByGravity = rigidbody.useGravity;
        body.Damping = (DampingFor(rigidbody.drag, dt), DampingFor(rigidbody.angularDrag, dt));
        var c = rigidbody.constraints;
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        body.AllowedMotion = m;
    }

    static float DampingFor(float drag, float dt) => Math.Clamp(1f - 1f / (1f + drag * dt), 0f, 1f);

    // ---- shapes ------------------------------------------------------------------------------

    /// <summary>Rebuilds every shape from the colliders' current settings and poses relative to the owner.</summary>
    public void RebuildShapes()
    {
        shapesPending = false;
        for (int i = body.Shapes.Count - 1; i >= 0; i--)
            body.RemoveShape(body.Shapes[i], MassInertiaUpdateMode.Preserve);
        foreach (var c in colliders) c.shape = null;

        var ownerPos = owner.position;
        var ownerRot = owner.rotation;
        var inv = Quaternion.Inverse(ownerRot);
        syncedScale = owner.lossyScale;

        // First pass: primitives and where they sit relative to the owner, for the centre of mass.
        var built = system.buildScratch;
        built.Clear();
        Vector3 weighted = Vector3.Zero;
        float total = 0f;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var t = c.transform;
            var inner = c.BuildShape(t.lossyScale, out var localRot, out var centerLocal);
            var centerWorld = t.TransformPoint(centerLocal);
            var posInOwner = Vector3.Transform(centerWorld - ownerPos, inv);
            var rotInOwner = Quaternion.Normalize(inv * t.rotation * localRot);
            built.Add((inner, posInOwner, rotInOwner));
            // Only a Rigidbody's shapes weigh anything: a static body's centre stays at the owner.
            if (inner is null || rigidbody is null) continue;
            inner.CalculateMassInertia(out _, out _, out float m);
            weighted += posInOwner * m;
            total += m;
        }
        com = rigidbody is not null && total > 0f ? weighted / total : Vector3.Zero;

        // The pose first, while the body holds no shapes: each shape then enters the broadphase tree
        // once, where it stays, instead of being inserted at the old pose and moved twice.
        SetPoseFromOwner();
        for (int i = 0; i < colliders.Count; i++)
        {
            var (inner, pos, rot) = built[i];
            if (inner is null) continue;
            var shape = colliders[i].lastShape?.Reuse(inner, pos - com, rot) ?? new ColliderShape(colliders[i], inner, pos - com, rot);
            colliders[i].shape = colliders[i].lastShape = shape;
            try { body.AddShape(shape, MassInertiaUpdateMode.Preserve); }
            catch (Exception e) { colliders[i].shape = null; Log.Warning($"collider on '{colliders[i].name}' has no usable shape: {e.Message}"); }
        }
        built.Clear();

        if (rigidbody is not null) body.SetMassInertia(rigidbody.mass);
        // Taking the shapes off dropped the body's contacts with them: no cache is left to clear.
        Wake();
    }

    /// <summary>
    /// Puts a switched-off Rigidbody's body aside: its shapes leave the world and it stops moving, but it
    /// stays in the world to be taken up again by <see cref="Unpark"/> when the Rigidbody comes back on.
    /// </summary>
    public void Park()
    {
        shapesPending = false;
        for (int i = body.Shapes.Count - 1; i >= 0; i--)
            body.RemoveShape(body.Shapes[i], MassInertiaUpdateMode.Preserve);
        body.ClearContactCache();
        body.MotionType = MotionType.Static;
        colliders.Clear();
    }

    /// <summary>Takes a parked body up again with the Rigidbody's current settings (the shapes follow with <see cref="RebuildShapes"/>).</summary>
    public void Unpark()
    {
        ApplyMotionType();
        ApplySettings();
        syncedVersion = int.MinValue;
    }

    /// <summary>Takes one collider's shape off the body, leaving the others and the mass as they are.</summary>
    public void RemoveShape(ColliderShape shape)
    {
        if (shape.RigidBody == body) body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
    }

    /// <summary>Places the world body where the owner transform stands.</summary>
    public void SetPoseFromOwner()
    {
        var rot = owner.rotation;
        var pos = owner.position + Vector3.Transform(com, rot);
        // Each set moves the body in the broadphase tree; a walker that only moved keeps its orientation.
        if ((Vector3)body.Position != pos) body.Position = pos;
        if ((Quaternion)body.Orientation != rot) body.Orientation = rot;
        syncedVersion = owner.version;
    }

    /// <summary>Before a step: follow transforms that game code moved.</summary>
    public void SyncFromTransform()
    {
        if (shapesPending) { RebuildShapes(); return; }
        if (owner.version == syncedVersion) return;
        var scale = owner.lossyScale;
        if (scale != syncedScale) { RebuildShapes(); return; }
        SetPoseFromOwner();
    }

    /// <summary>After a step: dynamic bodies move their transforms.</summary>
    public void WriteBack()
    {
        if (!IsDynamic || !body.IsActive) return;
        Quaternion rot = body.Orientation;
        Vector3 pos = body.Position;
        owner.SetPositionAndRotation(pos - Vector3.Transform(com, rot), rot);
        syncedVersion = owner.version;
    }

    /// <summary>Wakes every body touching this one (before a shape under them goes away).</summary>
    public void WakeTouching()
    {
        foreach (var arbiter in body.Contacts)
        {
            var other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType == MotionType.Dynamic) other.SetActivationState(true);
        }
    }
}
