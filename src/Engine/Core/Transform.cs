/*
 * Keeps each object's place in the hierarchy and turns its local pose into world values on demand.
 * Setters write the local fields and call MarkDirty, which goes down the subtree raising versions
 * and flagging caches; world getters call Refresh, which climbs to the parent first and rebuilds
 * only what is flagged. World-space setters convert through the parent and end in the local
 * setters, so both views stay in step. SetParent also reports to World, which keeps the scene's
 * root list and the active state in line with the new place.
 */
using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// Position, rotation and scale relative to a parent, with ordered children. World values are
/// cached and recomputed lazily after a change anywhere up the chain.
/// </summary>
public class Transform : Component
{
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;
    Transform? parentRef;
    /// <summary>
    /// Kept in step with the parentRef of each child when parenting changes. World removes a
    /// destroyed transform from this list itself, and that transform's parentRef stays set.
    /// </summary>
    internal readonly List<Transform> children = new(0);

    /// <summary>
    /// While this is false, every ancestor's cache is current too: Refresh cleans from the top
    /// down, and a change above flags everything below.
    /// </summary>
    bool worldDirty = true;
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Quaternion worldRot = Quaternion.Identity;

    /// <summary>Bumped on every change of this transform or one above it; renderers and physics compare it.</summary>
    public int version { get; private set; }

    public Transform? parent
    {
        get => parentRef;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentRef is not null) t = t.parentRef;
            return t;
        }
    }

    public int childCount => children.Count;

    /// <summary>
    /// Room for <paramref name="extra"/> more children than it has now, for a holder that takes objects in
    /// play (a hand holding food): parenting them there then allocates nothing.
    /// </summary>
    public void ReserveChildren(int extra)
    {
        int want = children.Count + Math.Max(0, extra);
        // Growing only when short means a later call with a smaller number never gives room back;
        // with 3 children and extra 5 the capacity becomes at least 8.
        if (children.Capacity < want) children.Capacity = want;
    }
    public Transform GetChild(int index) => children[index];
    /// <summary>
    /// A live view, not a copy: reparenting a child inside a foreach over it breaks the
    /// enumeration.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public Vector3 localPosition { get => localPos; set { localPos = value; MarkDirty(); } }
    public Quaternion localRotation { get => localRot; set { localRot = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; MarkDirty(); } }
    public Vector3 localEulerAngles { get => Rotation.ToEuler(localRot); set => localRotation = Rotation.Euler(value); }

    public Vector3 position
    {
        get { Refresh(); return localToWorld.Translation; }
        set => localPosition = parentRef is null ? value : parentRef.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        // World rotation is parent * local, so the parent's inverse goes on the left to solve for
        // local.
        set => localRotation = parentRef is null ? value : Quaternion.Inverse(parentRef.rotation) * value;
    }

    public Vector3 eulerAngles { get => Rotation.ToEuler(rotation); set => rotation = Rotation.Euler(value); }

    /// <summary>
    /// Multiplies the scales up the chain axis by axis and ignores rotations, so under a rotated,
    /// unevenly scaled parent it only approximates the matrix's real scale.
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScl;
            for (var p = parentRef; p is not null; p = p.parentRef) s *= p.localScl;
            return s;
        }
    }

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return localToWorld; } }

    public Vector3 forward
    {
        get => Vector3.Transform(VectorMath.Forward, rotation);
        set => rotation = Rotation.LookRotation(value);
    }
    public Vector3 up => Vector3.Transform(VectorMath.Up, rotation);
    public Vector3 right => Vector3.Transform(VectorMath.Right, rotation);

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    public Vector3 TransformPoint(Vector3 p) { Refresh(); return Vector3.Transform(p, localToWorld); }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Refresh();
        // A zero scale on the chain leaves the matrix without an inverse; then only the
        // translation is undone, so the result stays finite.
        return Matrix4x4.Invert(localToWorld, out var inv) ? Vector3.Transform(p, inv) : p - localToWorld.Translation;
    }

    /// <summary>
    /// Rotation only: neither scale nor position enters, so the vector keeps its length, unlike in
    /// TransformPoint.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Rotation.Euler(eulerDegrees);
        // The right-hand factor of a quaternion product acts first: q on the left turns about the
        // world axes, q on the right about the transform's own axes.
        if (worldSpace) rotation = q * rotation;
        else localRotation = localRot * q;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, VectorMath.Up);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - position;
        // A target closer than about 0.000001 units gives no usable direction, so the rotation is
        // left alone.
        if (dir.LengthSquared() > 1e-12f) rotation = Rotation.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentRef) return;
        // Climbs from the new parent before anything is changed, so a refused call leaves the
        // hierarchy intact. A loop would make the walks up the chain endless.
        for (var p = newParent; p is not null; p = p.parentRef)
            if (p == this) throw new InvalidOperationException("a transform cannot become its own descendant");

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Must be read while parentRef still names the old parent, since these getters work
        // through it.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        var wasRoot = parentRef is null;
        parentRef?.children.Remove(this);
        parentRef = newParent;
        newParent?.children.Add(this);
        World.OnReparented(gameObject, wasRoot, newParent);

        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            localPos = newParent is null ? wp : newParent.InverseTransformPoint(wp);
            localRot = newParent is null ? wr : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
            // Divides out the new parent's scale: world scale 6 under a parent of 2 gives local 3.
            // On an axis where the parent's scale is zero, the world scale is taken as it is.
            localScl = new Vector3(ps.X != 0 ? ws.X / ps.X : ws.X, ps.Y != 0 ? ws.Y / ps.Y : ws.Y, ps.Z != 0 ? ws.Z / ps.Z : ws.Z);
        }
        MarkDirty();
        // Comes last because it may run Awake, OnEnable or OnDisable, which should see the final
        // pose. Inside a build scope it is only queued.
        World.RefreshActivation(gameObject);
    }

    /// <summary>A new transform's first parent, before its object is known to the world.</summary>
    internal void AttachUnder(Transform parent)
    {
        // Local values are kept and read relative to the parent from now on. There is no loop
        // check, no removal from an earlier parent and no call to World, so it suits only a
        // transform that has no parent yet.
        parentRef = parent;
        parent.children.Add(this);
        MarkDirty();
    }

    public int GetSiblingIndex() => parentRef is null ? gameObject.scene?.roots.IndexOf(gameObject) ?? 0 : parentRef.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        // The order of scene roots is not changed here; for a root the call does nothing.
        if (parentRef is null) return;
        var list = parentRef.children;
        list.Remove(this);
        // The index counts places after the removal: moving A to 2 in A, B, C leaves B, C, then
        // gives B, C, A. Clamping lets int.MaxValue mean last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // Walks the path a '/'-separated name at a time, without splitting it into new strings.
        var t = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            var kids = t.children;
            // The first child with the name wins and the walk never backs up: with two children
            // "arm", "arm/hand" is sought only in the first.
            for (int i = 0; i < kids.Count; i++)
                if (part.SequenceEqual(kids[i].gameObject.name)) { next = kids[i]; break; }
            if (next is null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Depth-first search of the whole subtree for a name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.gameObject.name == name) return c;
            // Each child's whole subtree is searched before its next sibling, so a deep match can
            // come ahead of a shallower one.
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentRef)
            if (t == other) return true;
        return false;
    }

    void MarkDirty()
    {
        version++;
        // Even when already flagged, the children must be visited, because their versions have to
        // rise with every change.
        if (worldDirty) { MarkChildrenDirty(); return; }
        worldDirty = true;
        MarkChildrenDirty();
    }

    void MarkChildrenDirty()
    {
        var list = children;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            c.version++;
            // A leaf that is already dirty needs only its version raised; one with children is
            // entered again so that the versions below it rise too.
            if (!c.worldDirty || c.children.Count > 0) { c.worldDirty = true; c.MarkChildrenDirty(); }
        }
    }

    void Refresh()
    {
        if (!worldDirty) return;
        // System.Numerics uses row vectors, so the leftmost factor applies first: scale, then
        // rotation, then translation, and after those the parent's matrix.
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parentRef is null)
        {
            localToWorld = local;
            worldRot = localRot;
        }
        else
        {
            parentRef.Refresh();
            localToWorld = local * parentRef.localToWorld;
            // Rotation is carried separately because it can't be read cleanly from a matrix with
            // uneven scale; normalizing stops rounding errors from building up down a long chain.
            worldRot = Quaternion.Normalize(parentRef.worldRot * localRot);
        }
        worldDirty = false;
    }
}
