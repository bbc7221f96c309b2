/*
 * Adding and removing build a new array instead of changing the current one, so Invoke can walk
 * the array it took at the start. Changes made by a listener therefore count from the next Invoke.
 * An exception from a listener skips the remaining ones and reaches the caller.
 */
namespace Snackhouse.Engine;

/// <summary>A list of listeners taking one argument (a toggle's bool, a joystick's vector, a field's text).</summary>
public sealed class UIEvent<T>
{
    Action<T>[] listeners = Array.Empty<Action<T>>();

    public int listenerCount => listeners.Length;

    public void AddListener(Action<T> listener)
    {
        if (listener is null) { Log.Error("UIEvent.AddListener: listener is null"); return; }
        var a = new Action<T>[listeners.Length + 1];
        listeners.CopyTo(a, 0);
        a[^1] = listener;
        listeners = a;
    }

    public void RemoveListener(Action<T> listener)
    {
        // Of duplicate registrations, only the latest is removed.
        int i = Array.LastIndexOf(listeners, listener);
        if (i < 0) return;
        var a = new Action<T>[listeners.Length - 1];
        Array.Copy(listeners, 0, a, 0, i);
        Array.Copy(listeners, i + 1, a, i, listeners.Length - i - 1);
        listeners = a;
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var l = listeners;
        for (int i = 0; i < l.Length; i++) l[i](value);
    }
}
