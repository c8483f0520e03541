namespace CocoaWorks.Game.Foundation;

/// <summary>Map look-ups that yield an empty value instead of throwing for a missing key.</summary>
public static class DicTool
{
    public static TValue? GetValue<TKey, TValue>(IReadOnlyDictionary<TKey, TValue>? map, TKey key) where TKey : notnull
    {
        if (map == null || key is null) return default;
        return map.TryGetValue(key, out var value) ? value : default;
    }

    public static TValue? GetValue<TKey, TValue>(Dictionary<TKey, TValue>? map, TKey key) where TKey : notnull =>
        GetValue((IReadOnlyDictionary<TKey, TValue>?)map, key);
}
