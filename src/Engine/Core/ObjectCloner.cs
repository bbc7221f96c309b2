namespace Snackhouse.Engine;

/// <summary>
/// Copies a game object tree: new objects and components (so constructors and field initialisers
/// run), then the saved fields, with references into the copied tree pointing at the copies.
/// Nothing wakes up until the whole copy is built.
/// </summary>
internal static class ObjectCloner
{
    public static GameObject Clone(GameObject source, Transform? parent, bool worldPositionStays,
        System.Numerics.Vector3? position = null, System.Numerics.Quaternion? rotation = null)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        World.BeginBuild();
        GameObject root;
        try
        {
            // Without a world pose to keep, the copy is made under its parent from the start.
            var under = worldPositionStays ? null : parent;
            root = CloneTree(source, under, map);
            foreach (var (src, dst) in map)
                if (src is Component sc && dst is Component dc) CopyFields(sc, dc, map);
            if (parent is not null && under is null) root.transform.SetParent(parent, worldPositionStays);
            // The pose is part of the copy, so Awake already sees it.
            if (position is { } p) root.transform.position = p;
            if (rotation is { } r) root.transform.rotation = r;
        }
        finally
        {
            World.EndBuild();
        }
        return root;
    }

    static GameObject CloneTree(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        // Lists sized to the source's: a copy never grows them.
        var dst = new GameObject(src.name, src.transform is RectTransform, parent, Math.Max(0, src.components.Count - 1))
        {
            tag = src.tag,
            layer = src.layer,
        };
        dst.activeSelfFlag = src.activeSelfFlag;
        map[src] = dst;
        map[src.transform] = dst.transform;
        dst.transform.localPosition = src.transform.localPosition;
        dst.transform.localRotation = src.transform.localRotation;
        dst.transform.localScale = src.transform.localScale;
        if (src.transform is RectTransform srt) ((RectTransform)dst.transform).CopyLayoutFrom(srt);
        if (src.transform.children.Count > 0) dst.transform.children.Capacity = src.transform.children.Count;
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var copy = dst.AddComponent(c.GetType());
            map[c] = copy;
        }
        foreach (var child in src.transform.children)
        {
            var cc = CloneTree(child.gameObject, dst.transform, map);
            cc.transform.localPosition = child.localPosition;
            cc.transform.localRotation = child.localRotation;
            cc.transform.localScale = child.localScale;
        }
        return dst;
    }

    static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        EngineObject Remap(EngineObject o) => map.TryGetValue(o, out var m) ? m : o;
        foreach (var f in SerializedFields.For(src.GetType()))
            f.SetValue(dst, SerializedFields.CopyValue(f.GetValue(src), Remap));
        if (src is Behaviour sb && dst is Behaviour db) db.enabled = sb.enabled;
    }
}
