namespace Snackhouse.Game;

/// <summary>A one-to-one map: two dictionaries (key to value and value to key) always changed together.</summary>
public class DoubleMap<K, V> where K : notnull where V : notnull
{
    readonly Dictionary<K, V> kv;
    readonly Dictionary<V, K> vk;

    public DoubleMap()
    {
        kv = new Dictionary<K, V>();
        vk = new Dictionary<V, K>();
    }

    public DoubleMap(int capacity)
    {
        kv = new Dictionary<K, V>(capacity);
        vk = new Dictionary<V, K>(capacity);
    }

    public int Count => kv.Count;

    /// <summary>Ignored when either side is null or already in the map.</summary>
    public void Add(K? key, V? value)
    {
        if (key is null || value is null || kv.ContainsKey(key) || vk.ContainsKey(value)) return;
        kv.Add(key, value);
        vk.Add(value, key);
    }

    public V? GetValueByKey(K? key) => key is not null && kv.TryGetValue(key, out var v) ? v : default;
    public K? GetKeyByValue(V? value) => value is not null && vk.TryGetValue(value, out var k) ? k : default;

    public void RemoveByKey(K? key)
    {
        if (key is null || !kv.Remove(key, out var v)) return;
        vk.Remove(v);
    }

    public void RemoveByValue(V? value)
    {
        if (value is null || !vk.Remove(value, out var k)) return;
        kv.Remove(k);
    }

    public void Clear()
    {
        kv.Clear();
        vk.Clear();
    }

    public bool ContainsKey(K? key) => key is not null && kv.ContainsKey(key);
    public bool ContainsValue(V? value) => value is not null && vk.ContainsKey(value);

    /// <summary>True when the key is a key and the value is a value, paired or not.</summary>
    public bool Contains(K? key, V? value) => ContainsKey(key) && ContainsValue(value);

    public List<K> Keys => new(kv.Keys);
    public List<V> Values => new(kv.Values);

    public void ForEach(Action<K, V>? action)
    {
        if (action is null) return;
        foreach (var (k, v) in kv) action(k, v);
    }
}
