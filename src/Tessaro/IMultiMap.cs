namespace Tessaro;

/// <summary>
/// A map from a key to a set of values. A key is present only once a value was added under it.
/// <see cref="Get"/> and <see cref="GetSet"/> hand out the concrete live set so callers can iterate it
/// without boxing its enumerator.
/// </summary>
public interface IMultiMap<K, V>
    where K : notnull
{
    /// <summary>The keys that hold a set.</summary>
    IReadOnlyCollection<K> Keys { get; }

    /// <summary>Adds <paramref name="value"/> to the key's set, creating the set on first use.</summary>
    /// <returns>False when the value was already in the key's set.</returns>
    bool Add(K key, V value);

    /// <summary>Adds every (key, value) pair of <paramref name="map"/> with <see cref="Add"/>.</summary>
    void AddAll(IMultiMap<K, V> map);

    /// <summary>The key's set, or null when the key was never added.</summary>
    HashSet<V>? Get(K key);

    /// <summary>The key's live set; the key must be present.</summary>
    HashSet<V> GetSet(K key);

    void Clear();

    bool ContainsKeyValuePair(K key, V value);

    bool ContainsKey(K key);

    bool ContainsValue(V value);

    /// <summary>Removes one value; the key goes once its set is empty.</summary>
    bool Remove(K key, V value);

    /// <summary>Drops the key and its whole set.</summary>
    bool RemoveAll(K key);
}
