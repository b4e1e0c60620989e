/*
 * Writes map entries through the indexer, so the latest value wins.
 */
namespace Core.Utility;

/// <summary>Insert-or-replace for maps.</summary>
public static class QX_Utility_DictionaryUtility
{
    /// <summary>
    /// Unlike Add, a key already present does not throw.
    /// </summary>
    public static void SetOrAdd<TKey, TValue>(IDictionary<TKey, TValue> dictionary, TKey key, TValue value) =>
        dictionary[key] = value;
}
