namespace Snackhouse.Engine;

/// <summary>
/// Copies of the lists a world walk goes over (an object's components, its children), kept on one
/// growing stack: the steps a walk calls may add or remove components and children, and may start
/// walks of their own (an OnDisable destroying another object), which push above and pop before the
/// outer walk goes on. A walk reads its entries by place, so a stack grown by an inner walk is fine.
/// Destroying a level's objects makes a few thousand of these copies; a shared pool's rent and return
/// cost more than the copies themselves.
/// </summary>
internal sealed class WalkStack<T> where T : class
{
    T?[] items = new T?[256];
    int top;

    /// <summary>Copies the list onto the stack; gives where its copy starts.</summary>
    public int Push(List<T> list)
    {
        int n = list.Count;
        if (top + n > items.Length) Array.Resize(ref items, Math.Max(items.Length * 2, top + n));
        list.CopyTo(items!, top);
        int at = top;
        top += n;
        return at;
    }

    public T this[int place] => items[place]!;

    /// <summary>Drops the copy that starts at <paramref name="at"/> (and anything above it).</summary>
    public void Pop(int at)
    {
        Array.Clear(items, at, top - at); // the stack must not keep destroyed objects alive
        top = at;
    }

    public void Clear() => Pop(0);
}
