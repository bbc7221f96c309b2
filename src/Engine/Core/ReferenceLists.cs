namespace Snackhouse.Engine;

/// <summary>
/// Look-ups by reference in lists of engine objects. <see cref="List{T}.IndexOf(T)"/> and
/// <see cref="List{T}.Remove(T)"/> go through <c>EqualityComparer&lt;T&gt;.Default</c>, which the runtime
/// makes for each element type on its first use: in play, that first use is an allocation. Engine
/// objects compare by reference anyway, so these give the same answers without the comparer.
/// </summary>
public static class ReferenceLists
{
    public static int IndexOfReference<T>(this List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    public static bool RemoveReference<T>(this List<T> list, T item) where T : class
    {
        int i = list.IndexOfReference(item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }
}
