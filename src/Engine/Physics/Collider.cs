using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// Base of the physics shapes. Without a <see cref="Rigidbody"/> on the object or above it the collider
/// is static (it still follows its transform when moved). A trigger reports entries and never pushes.
/// Switching the component off takes the shape out of the world: a body standing on it falls, and a
/// body whose only collider it was falls through the floor.
/// </summary>
public abstract class Collider : Behaviour
{
    [SerializeField] bool m_IsTrigger;

    // Physics bookkeeping, owned by PhysicsSystem.
    internal PhysicsSystem? system;
    internal PhysicsBody? body;
    // The static body of a collider without a Rigidbody, kept while the collider is switched off so
    // switching it on again (a pooled object taken) makes no new body.
    internal PhysicsBody? parked;
    internal ColliderShape? shape;
    internal int registeredIndex = -1;
    // The last primitive built for this collider and what it was built from: a body that comes back
    // (switched on again) or rebuilds for another collider reuses it instead of making a new one.
    ShapeDesc builtDesc;
    Vector3 builtScale;
    Quaternion builtRotation;
    Vector3 builtCenter;
    Jitter2.Collision.Shapes.RigidBodyShape? builtInner;
    internal ColliderShape? lastShape;

    internal Jitter2.Collision.Shapes.RigidBodyShape? BuildShape(Vector3 lossyScale, out Quaternion localRotation, out Vector3 centerLocal)
    {
        var desc = GetShapeDesc();
        if (builtInner is not null && builtScale == lossyScale && builtDesc.SameAs(desc))
        {
            localRotation = builtRotation;
            centerLocal = builtCenter;
            return builtInner;
        }
        // The last primitive is resized rather than replaced while no body holds its proxy (a rebuild
        // takes every shape off first); a proxy still on a body keeps its primitive as it is.
        var spare = lastShape is { RigidBody: not null } ? null : builtInner;
        var inner = ShapeBuilder.Build(this, desc, lossyScale, spare, out localRotation, out centerLocal);
        (builtDesc, builtScale, builtRotation, builtCenter, builtInner) = (desc, lossyScale, localRotation, centerLocal, inner);
        return inner;
    }

    /// <summary>A trigger never pushes; bodies entering it call OnTriggerEnter on both objects.</summary>
    public bool isTrigger
    {
        get => m_IsTrigger;
        set
        {
            if (m_IsTrigger == value) return;
            m_IsTrigger = value;
            system?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>The body this collider moves with, or none for a static collider.</summary>
    public Rigidbody? attachedRigidbody => body?.rigidbody;

    /// <summary>World-space axis-aligned box around the shape (empty at the transform when switched off).</summary>
    public Bounds bounds
    {
        get
        {
            body?.EnsureShapes();
            if (shape is not null) return shape.WorldBounds();
            return new Bounds(transform.position, Vector3.Zero);
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        body?.EnsureShapes();
        return shape?.ClosestPoint(position) ?? transform.position;
    }

    protected internal override void OnEnable() => World.GetSystem<PhysicsSystem>().Register(this);

    protected internal override void OnDisable() => system?.Unregister(this);

    protected internal override void OnDestroy() => PhysicsSystem.current?.DropParked(this);

    /// <summary>Rebuild the shape after a size change.</summary>
    protected void ShapeChanged() => system?.OnShapeChanged(this);

    /// <summary>The collider's shape in the space of its own transform (scale not applied), for the physics system.</summary>
    internal abstract ShapeDesc GetShapeDesc();
}
