using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>Small allocation-free helpers over the widget tree shared by input routing and drawing.</summary>
public static class UITree
{
    /// <summary>The first enabled component of type T on the object, or null.</summary>
    public static T? GetEnabled<T>(GameObject go) where T : class
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed || c is not T t) continue;
            if (c is Behaviour b && !b.enabled) continue;
            return t;
        }
        return null;
    }

    /// <summary>The nearest object, from <paramref name="go"/> upwards, with an active handler of type T.</summary>
    public static GameObject? FindHandlerObject<T>(GameObject? go) where T : class
    {
        for (var t = go?.transform; t is not null; t = t.parent)
        {
            var list = t.gameObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T && list[i] is Behaviour b && b.isActiveAndEnabled) return t.gameObject;
        }
        return null;
    }

    /// <summary>Point-in-quad for the four world corners of a node (any rotation).</summary>
    public static bool Contains(RectTransform rt, Vector2 p)
    {
        rt.GetWorldCorners(out var a, out var b, out var c, out var d);
        float s0 = Cross(b - a, p - a), s1 = Cross(c - b, p - b), s2 = Cross(d - c, p - c), s3 = Cross(a - d, p - d);
        bool neg = s0 < 0 || s1 < 0 || s2 < 0 || s3 < 0;
        bool pos = s0 > 0 || s1 > 0 || s2 > 0 || s3 > 0;
        return !(neg && pos);
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    /// <summary>True when the node clips its children (an enabled Mask or RectMask2D).</summary>
    public static bool Clips(GameObject go) => GetEnabled<Mask>(go) is not null || GetEnabled<RectMask2D>(go) is not null;

    /// <summary>Alpha of the canvas groups from the node upwards (stops at ignoreParentGroups).</summary>
    public static float GroupAlpha(Transform node)
    {
        float a = 1f;
        for (var t = node; t is not null; t = t.parent)
        {
            var g = GetEnabled<CanvasGroup>(t.gameObject);
            if (g is null) continue;
            a *= g.alpha;
            if (g.ignoreParentGroups) break;
        }
        return a;
    }

    /// <summary>Whether canvas groups from the node upwards let presses through to it.</summary>
    public static bool GroupsBlockRaycasts(Transform node)
    {
        for (var t = node; t is not null; t = t.parent)
        {
            var g = GetEnabled<CanvasGroup>(t.gameObject);
            if (g is null) continue;
            if (!g.blocksRaycasts) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    /// <summary>Whether canvas groups from the node upwards leave widgets interactable.</summary>
    public static bool GroupsAllowInteraction(Transform node)
    {
        for (var t = node; t is not null; t = t.parent)
        {
            var g = GetEnabled<CanvasGroup>(t.gameObject);
            if (g is null) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }
}
