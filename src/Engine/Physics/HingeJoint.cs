using System.Numerics;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Snackhouse.Engine;

/// <summary>
/// Hinges this object's <see cref="Rigidbody"/> to <see cref="connectedBody"/> (or to the world when none)
/// at <see cref="anchor"/> about <see cref="axis"/>, both in this object's local space, as they stand when
/// the joint is made (at the first physics step after it is enabled and both bodies exist). A chain of
/// hinged bodies makes a swing.
/// </summary>
public sealed class HingeJoint : Behaviour
{
    public Rigidbody? connectedBody;
    public Vector3 anchor;
    public Vector3 axis = Vector3.UnitX;

    JHinge? joint;
    PhysicsBody? own, other;
    bool otherIsWorld;

    /// <summary>True while the joint is in the physics world.</summary>
    public bool isConnected => joint is not null;

    protected internal override void OnEnable() => World.GetSystem<PhysicsSystem>().Register(this);

    protected internal override void OnDisable() => PhysicsSystem.current?.Unregister(this);

    internal void Refresh(PhysicsSystem system)
    {
        var rb = GetComponent<Rigidbody>();
        var mine = rb?.body;
        var theirs = connectedBody is not null && EngineObject.IsAlive(connectedBody) ? connectedBody.body : null;
        bool wantWorld = connectedBody is null;
        if (joint is not null && mine == own && (wantWorld ? otherIsWorld : theirs == other)) return;
        Release(system);
        if (mine is null || (!wantWorld && theirs is null) || mine == theirs) return;
        var a = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitX;
        Vector3 center = transform.TransformPoint(anchor);
        Vector3 worldAxis = Vector3.Normalize(transform.TransformDirection(a));
        var body2 = wantWorld ? system.world.NullBody : theirs!.body;
        joint = new JHinge(system.world, mine.body, body2, center, worldAxis);
        own = mine;
        other = theirs;
        otherIsWorld = wantWorld;
    }

    internal void OnBodyRemoved(PhysicsBody pb)
    {
        if (joint is not null && (pb == own || pb == other)) ReleaseJoint();
    }

    internal void Release(PhysicsSystem system) => ReleaseJoint();

    void ReleaseJoint()
    {
        if (joint is null) return;
        try { joint.Remove(); } catch (Exception e) { Log.Exception(e, "HingeJoint"); }
        joint = null; own = null; other = null;
    }
}
