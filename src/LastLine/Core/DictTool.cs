namespace LastLine.Core;

/// <summary>Lookups by id that give the type's default instead of throwing.</summary>
public static class DictTool
{
    /// <summary>The value under <paramref name="key"/>, or the default (null, 0) when the key is missing.</summary>
    public static TValue? GetValue<TKey, TValue>(Dictionary<TKey, TValue>? dict, TKey key) where TKey : notnull
    {
        if (dict is null || key is null) return default;
        return dict.TryGetValue(key, out var value) ? value : default;
    }
}
