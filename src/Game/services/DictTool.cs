namespace Snackhouse.Game;

public static class DictTool
{
    /// <summary>The value under <paramref name="key"/>, or the type's default when absent (or no dictionary).</summary>
    public static TValue? GetValue<TKey, TValue>(Dictionary<TKey, TValue>? dictionary, TKey key) where TKey : notnull =>
        dictionary is not null && key is not null && dictionary.TryGetValue(key, out var v) ? v : default;
}
