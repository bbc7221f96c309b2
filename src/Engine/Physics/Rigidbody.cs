using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// Puts the colliders of its object and children under physics control. A kinematic body follows its
/// transform (and pushes dynamic bodies); a dynamic body is moved by gravity, forces and contacts and
/// writes its pose back to the transform after every fixed step. Forces are gathered and applied at the
/// start of the next step, after a change of <see cref="isKinematic"/>, so "switch to dynamic, then push"
/// and "push, then switch" in the same frame both fly.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    [SerializeField] float m_Mass = 1f;
    [SerializeField] bool m_IsKinematic;
    [SerializeField] bool m_UseGravity = true;
    [SerializeField] float m_Drag;
    [SerializeField] float m_AngularDrag = 0.05f;
    [SerializeField] RigidbodyConstraints m_Constraints;

    internal PhysicsSystem? system;
    internal PhysicsBody? body;
    /// <summary>The body kept while this is switched off, taken up again when it comes back on.</summary>
    internal PhysicsBody? parked;
    internal Vector3 pendingVelocity, pendingAngularVelocity, pendingTorque;

    public float mass
    {
        get => m_Mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) { Log.Warning($"Rigidbody on '{name}': mass {value} is not a positive number; kept {m_Mass}"); return; }
            m_Mass = value;
            body?.ApplyMass();
        }
    }

    public bool isKinematic
    {
        get => m_IsKinematic;
        set
        {
            if (m_IsKinematic == value) return;
            m_IsKinematic = value;
            body?.ApplyMotionType();
        }
    }

    public bool useGravity
    {
        get => m_UseGravity;
        set { m_UseGravity = value; body?.ApplySettings(); }
    }

    /// <summary>Linear drag per second (0 = none).</summary>
    public float drag
    {
        get => m_Drag;
        set { m_Drag = MathF.Max(0f, value); body?.ApplySettings(); }
    }

    public float angularDrag
    {
        get => m_AngularDrag;
        set { m_AngularDrag = MathF.Max(0f, value); body?.ApplySettings(); }
    }

    public RigidbodyConstraints constraints
    {
        get => m_Constraints;
        set { m_Constraints = value; body?.ApplySettings(); }
    }

    public bool freezeRotation
    {
        get => (m_Constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? m_Constraints | RigidbodyConstraints.FreezeRotation : m_Constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Linear velocity in m/s (zero for a kinematic body, which follows its transform).</summary>
    public Vector3 velocity
    {
        get => body?.Velocity ?? Vector3.Zero;
        set => body?.SetVelocity(value);
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 angularVelocity
    {
        get => body?.AngularVelocity ?? Vector3.Zero;
        set => body?.SetAngularVelocity(value);
    }

    /// <summary>Pose of the body as the last physics step left it (the transform's when not simulated yet).</summary>
    public Vector3 position => body?.TransformPosition ?? transform.position;
    public Quaternion rotation => body?.Orientation ?? transform.rotation;
    public Vector3 worldCenterOfMass => body?.Position ?? transform.position;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) { Log.Warning($"Rigidbody on '{name}': ignored a non-finite force"); return; }
        float step = Time.fixedDeltaTime;
        pendingVelocity += mode switch
        {
            ForceMode.Force => force * (step / m_Mass),
            ForceMode.Acceleration => force * step,
            ForceMode.Impulse => force / m_Mass,
            _ => force,
        };
        WakeUp();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force at a world point: also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - worldCenterOfMass, force), mode);
    }

    /// <summary>Torque in world axes; Force/Impulse modes go through the inertia, the others change the angular velocity directly.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque)) { Log.Warning($"Rigidbody on '{name}': ignored a non-finite torque"); return; }
        float step = Time.fixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Impulse: pendingTorque += step > 0f ? torque / step : Vector3.Zero; break;
            case ForceMode.Acceleration: pendingAngularVelocity += torque * step; break;
            default: pendingAngularVelocity += torque; break;
        }
        WakeUp();
    }

    /// <summary>Moves the body to a position at the next step (kinematic bodies push what is in the way).</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) { Log.Warning($"Rigidbody on '{name}': ignored a non-finite position"); return; }
        transform.position = position;
    }

    public void MoveRotation(Quaternion rotation) => transform.rotation = rotation;

    public bool IsSleeping() => body is not null && !body.IsAwake;
    public void WakeUp() => body?.Wake();
    public void Sleep() => body?.Sleep();

    protected internal override void OnEnable() => World.GetSystem<PhysicsSystem>().Register(this);

    protected internal override void OnDisable() => system?.Unregister(this);

    protected internal override void OnDestroy() => PhysicsSystem.current?.DropParked(this);

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
