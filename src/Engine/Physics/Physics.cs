using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Snackhouse.Engine;

/// <summary>
/// World gravity, the layer collision matrix and the scene queries. Queries see the bodies where the last
/// fixed step (or <see cref="SyncTransforms"/>) left them; colliders added since are already in place.
/// Nothing here allocates: overlap results go into the caller's buffer.
/// </summary>
public static class Physics
{
    public const int AllLayers = -1;
    public const int IgnoreRaycastLayer = 1 << Layers.IgnoreRaycast;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);
    static Vector3 gravityValue = DefaultGravity;
    static readonly uint[] ignoreMatrix = new uint[32];

    static Physics() => ResetRegistry.Register(typeof(Physics), ResetSettings);

    static void ResetSettings()
    {
        gravityValue = DefaultGravity;
        Array.Clear(ignoreMatrix);
    }

    /// <summary>Acceleration of every body that uses gravity, in m/s²; takes effect at the next step.</summary>
    public static Vector3 gravity
    {
        get => gravityValue;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) { Log.Warning("Physics.gravity: ignored a non-finite value"); return; }
            gravityValue = value;
        }
    }

    /// <summary>Bodies on layers a and b pass through each other (and give no trigger entries) when ignore is true.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or >= 32 || layer2 is < 0 or >= 32) { Log.Warning($"Physics.IgnoreLayerCollision: layers {layer1}, {layer2} must be 0..31"); return; }
        if (ignore) { ignoreMatrix[layer1] |= 1u << layer2; ignoreMatrix[layer2] |= 1u << layer1; }
        else { ignoreMatrix[layer1] &= ~(1u << layer2); ignoreMatrix[layer2] &= ~(1u << layer1); }
        PhysicsSystem.current?.OnCollisionMatrixChanged();
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        layer1 is >= 0 and < 32 && layer2 is >= 0 and < 32 && (ignoreMatrix[layer1] & (1u << layer2)) != 0;

    internal static bool LayersIgnore(int a, int b) => (ignoreMatrix[a] & (1u << b)) != 0;

    /// <summary>Pushes transforms moved since the last step into the physics world now.</summary>
    public static void SyncTransforms() => PhysicsSystem.Current.SyncTransforms();

    // ---- rays --------------------------------------------------------------------------------

    /// <summary>The nearest collider of the mask along the ray within maxDistance. A ray starting inside a collider does not hit it.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = false) =>
        PhysicsSystem.Current.queries.Raycast(origin, direction, maxDistance, layerMask, hitTriggers, out hitInfo);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = false) =>
        PhysicsSystem.Current.queries.Raycast(origin, direction, maxDistance, layerMask, hitTriggers, out _);

    /// <summary>Whether any collider of the mask lies on the segment from start to end.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = AllLayers, bool hitTriggers = false)
    {
        var d = end - start;
        float len = d.Length();
        hitInfo = default;
        return len > 1e-6f && PhysicsSystem.Current.queries.Raycast(start, d, len, layerMask, hitTriggers, out hitInfo);
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = AllLayers, bool hitTriggers = false) =>
        Linecast(start, end, out _, layerMask, hitTriggers);

    // ---- overlaps ----------------------------------------------------------------------------

    /// <summary>Colliders of the mask touching the sphere, written from results[0]; returns how many were written (at most results.Length).</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, bool hitTriggers = true)
    {
        if (!ValidRadius(radius) || results is null) return 0;
        var sphere = SupportPrimitives.CreateSphere(radius);
        return PhysicsSystem.Current.queries.Overlap(ref sphere, JQuaternion.Identity, position, SphereBox(position, radius), results, layerMask, hitTriggers, false);
    }

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers, bool hitTriggers = true)
    {
        if (!ValidRadius(radius)) return false;
        var sphere = SupportPrimitives.CreateSphere(radius);
        return PhysicsSystem.Current.queries.Overlap(ref sphere, JQuaternion.Identity, position, SphereBox(position, radius), null, layerMask, hitTriggers, true) > 0;
    }

    /// <summary>Colliders of the mask touching the capsule whose cap centres are start and end.</summary>
    public static int OverlapCapsuleNonAlloc(Vector3 start, Vector3 end, float radius, Collider[] results, int layerMask = AllLayers, bool hitTriggers = true)
    {
        if (!ValidRadius(radius) || results is null) return 0;
        return Capsule(start, end, radius, results, layerMask, hitTriggers, false);
    }

    /// <summary>Whether any collider of the mask touches the capsule whose cap centres are start and end.</summary>
    public static bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = AllLayers, bool hitTriggers = true) =>
        ValidRadius(radius) && Capsule(start, end, radius, null, layerMask, hitTriggers, true) > 0;

    static int Capsule(Vector3 start, Vector3 end, float radius, Collider[]? results, int mask, bool triggers, bool first)
    {
        var axis = end - start;
        float len = axis.Length();
        var mid = (start + end) * 0.5f;
        var box = new JBoundingBox(Vector3.Min(start, end) - new Vector3(radius), Vector3.Max(start, end) + new Vector3(radius));
        var q = PhysicsSystem.Current.queries;
        if (len < 1e-6f)
        {
            var sphere = SupportPrimitives.CreateSphere(radius);
            return q.Overlap(ref sphere, JQuaternion.Identity, mid, box, results, mask, triggers, first);
        }
        var capsule = SupportPrimitives.CreateCapsule(radius, len * 0.5f);
        var rot = FromTo(Vector3.UnitY, axis / len);
        return q.Overlap(ref capsule, new JQuaternion(rot.X, rot.Y, rot.Z, rot.W), mid, box, results, mask, triggers, first);
    }

    /// <summary>Colliders of the mask touching the box (half extents, rotation).</summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers, bool hitTriggers = true)
    {
        if (results is null || !ValidExtents(halfExtents)) return 0;
        return Box(center, halfExtents, orientation, results, layerMask, hitTriggers, false);
    }

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results) =>
        OverlapBoxNonAlloc(center, halfExtents, results, Quaternion.Identity);

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, bool hitTriggers = true) =>
        ValidExtents(halfExtents) && Box(center, halfExtents, orientation, null, layerMask, hitTriggers, true) > 0;

    static int Box(Vector3 center, Vector3 half, Quaternion orientation, Collider[]? results, int mask, bool triggers, bool first)
    {
        var q = Quaternion.Normalize(orientation);
        var m = Matrix4x4.CreateFromQuaternion(q);
        var ext = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        var box = new JBoundingBox(center - ext, center + ext);
        var support = SupportPrimitives.CreateBox(half);
        return PhysicsSystem.Current.queries.Overlap(ref support, new JQuaternion(q.X, q.Y, q.Z, q.W), center, box, results, mask, triggers, first);
    }

    static JBoundingBox SphereBox(Vector3 p, float r) => new(p - new Vector3(r), p + new Vector3(r));

    static bool ValidRadius(float r) => r > 0f && float.IsFinite(r);
    static bool ValidExtents(Vector3 h) => h.X >= 0f && h.Y >= 0f && h.Z >= 0f && float.IsFinite(h.X + h.Y + h.Z);

    /// <summary>The shortest rotation taking unit vector a onto unit vector b.</summary>
    internal static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitZ, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }
}
