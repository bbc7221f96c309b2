using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Snackhouse.Engine;

/// <summary>The world's proxy of one collider: the primitive placed in its body's frame.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider owner;
    /// <summary>Centre of the shape in the body frame (relative to the body's centre of mass).</summary>
    public Vector3 localCenter { get; private set; }

    public ColliderShape(Collider owner, RigidBodyShape inner, Vector3 translation, Quaternion rotation)
        : base(inner, Convert(translation), JMatrix.CreateFromQuaternion(Convert(rotation)))
    {
        this.owner = owner;
        localCenter = translation;
    }

    /// <summary>
    /// This proxy for a rebuild of its collider, placed anew in the body frame, when it is off every
    /// body and wraps the same primitive; otherwise none, and the caller makes a new one.
    /// </summary>
    public ColliderShape? Reuse(RigidBodyShape inner, Vector3 translation, Quaternion rotation)
    {
        if (RigidBody is not null || !ReferenceEquals(OriginalShape, inner)) return null;
        Translation = Convert(translation);
        Transformation = JMatrix.CreateFromQuaternion(Convert(rotation));
        localCenter = translation;
        return this;
    }

    static JVector Convert(Vector3 v) => new(v.X, v.Y, v.Z);
    static JQuaternion Convert(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public Bounds WorldBounds()
    {
        var box = WorldBoundingBox;
        Vector3 min = box.Min, max = box.Max;
        return new Bounds((min + max) * 0.5f, max - min);
    }

    public Vector3 ClosestPoint(Vector3 p)
    {
        var rb = RigidBody;
        var point = SupportPrimitives.CreatePoint();
        JQuaternion ori = rb.Orientation;
        JVector pos = rb.Position;
        JVector jp = p;
        JQuaternion id = JQuaternion.Identity;
        var self = this;
        if (NarrowPhase.Distance(point, self, id, ori, jp, pos,
                out _, out JVector onShape, out _, out float dist) && dist > 0f)
            return onShape;
        return p;
    }
}
