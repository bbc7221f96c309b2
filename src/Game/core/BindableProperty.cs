namespace Snackhouse.Game;

/// <summary>
/// A value that tells its observers when it really changes. Writing the value it already holds
/// costs only the comparison.
/// </summary>
public class BindableProperty<T>
{
    /// <summary>Called after a change; handlers read <see cref="Value"/> themselves. Replace or extend freely.</summary>
    public Action? OnChange;

    /// <summary>Called before a change, while <see cref="Value"/> still holds the old value.</summary>
    public Action? OnChangeBefore;

    T _value;

    public BindableProperty() { _value = default!; }

    /// <summary>Starts with <paramref name="value"/>; no observer is called.</summary>
    public BindableProperty(T value) { _value = value; }

    public T Value
    {
        get => _value;
        set
        {
            if (Same(_value, value)) return;
            OnChangeBefore?.Invoke();
            _value = value;
            // Read only now: an OnChangeBefore handler may have replaced OnChange.
            OnChange?.Invoke();
        }
    }

    /// <summary>Back to the type's default without telling anyone.</summary>
    public void Clear() => _value = default!;

    public override string ToString() => _value is null ? "null" : _value.ToString() ?? "null";

    public static implicit operator T(BindableProperty<T> property) => property.Value;

    // Values compare by value (float NaN equals NaN, as float.Equals has it); objects by identity,
    // so an object with its own Equals still notifies when a different instance is written.
    static bool Same(T a, T b) =>
        typeof(T).IsValueType ? EqualityComparer<T>.Default.Equals(a, b) : ReferenceEquals(a, b);
}
