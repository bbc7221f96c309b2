namespace Snackhouse.Engine;

/// <summary>Something a system keeps in a <see cref="MemberList{T}"/>; it remembers its own slot.</summary>
internal interface ISystemMember
{
    int SystemIndex { get; set; }
}

/// <summary>
/// The members a system steps every frame: add and remove in constant time (removal moves the last
/// member into the freed slot), walked by index without allocation.
/// </summary>
internal sealed class MemberList<T> where T : class, ISystemMember
{
    readonly List<T> items = new();

    public int Count => items.Count;
    public T this[int i] => items[i];

    public void Add(T m)
    {
        if (m.SystemIndex >= 0) return;
        m.SystemIndex = items.Count;
        items.Add(m);
    }

    public void Remove(T m)
    {
        int i = m.SystemIndex;
        if (i < 0 || i >= items.Count || items[i] != m) return;
        int last = items.Count - 1;
        items[i] = items[last];
        items[i].SystemIndex = i;
        items.RemoveAt(last);
        m.SystemIndex = -1;
    }

    public void Clear()
    {
        foreach (var m in items) m.SystemIndex = -1;
        items.Clear();
    }
}
