/*
 * Groups values under keys, creating a key's set when its first value is added and dropping the
 * set when Remove takes out its last one. A key that is present therefore has at least one value,
 * provided callers do not empty the sets they are given. Lookups hand out those live sets rather
 * than copies, and nothing here locks.
 */
namespace Tessaro;

/// <summary>
/// <see cref="IMultiMap{K,V}"/> over a dictionary of hash sets. Sets use the values' own equality, so a
/// value is held at most once per key, and iterate in insertion order with freed places reused
/// most-recently-freed first (the bus's delivery order rests on that).
/// </summary>
public sealed class HashMultiMap<K, V> : IMultiMap<K, V>
    where K : notnull
{
    private readonly Dictionary<K, HashSet<V>> dictionary = new();

    private HashMultiMap()
    {
    }

    public static HashMultiMap<K, V> Create() => new();

    public IReadOnlyCollection<K> Keys => dictionary.Keys;

    public bool Add(K key, V value)
    {
        Preconditions.CheckNotNullArgument(key, "key object is null .");
        if (!dictionary.TryGetValue(key, out var set))
        {
            set = new HashSet<V>();
            dictionary.Add(key, set);
        }

        // False means an equal value was already there; the stored one stays and keeps its place
        // in the order.
        return set.Add(value);
    }

    public void AddAll(IMultiMap<K, V> map)
    {
        Preconditions.CheckNotNullArgument(map, "map is null .");
        foreach (var key in map.Keys)
        {
            var values = map.Get(key);
            if (values == null)
            {
                continue;
            }

            foreach (var value in values)
            {
                Add(key, value);
            }
        }
    }

    /// <summary>
    /// The result is the stored set itself, so adding or removing values while a caller enumerates
    /// it can break that enumeration.
    /// </summary>
    public HashSet<V>? Get(K key)
    {
        Preconditions.CheckNotNullArgument(key, "key is null .");
        return dictionary.TryGetValue(key, out var set) ? set : null;
    }

    public HashSet<V> GetSet(K key)
    {
        Preconditions.CheckNotNullArgument(key, "key is null .");
        Preconditions.CheckArgument(dictionary.TryGetValue(key, out var set), "Key is not contained.");
        return set;
    }

    public void Clear() => dictionary.Clear();

    public bool ContainsKeyValuePair(K key, V value)
    {
        Preconditions.CheckNotNullArgument(key, "key is null");
        return dictionary.TryGetValue(key, out var set) && set.Contains(value);
    }

    public bool ContainsKey(K key)
    {
        Preconditions.CheckNotNullArgument(key, "key is null .");
        return dictionary.ContainsKey(key);
    }

    /// <summary>
    /// Probes the sets one by one, so the cost grows with the number of keys.
    /// </summary>
    public bool ContainsValue(V value)
    {
        foreach (var set in dictionary.Values)
        {
            if (set.Contains(value))
            {
                return true;
            }
        }

        return false;
    }

    public bool Remove(K key, V value)
    {
        Preconditions.CheckNotNullArgument(key, "key is null");
        if (!dictionary.TryGetValue(key, out var set) || !set.Remove(value))
        {
            return false;
        }

        // Without this, ContainsKey would stay true and Get would return an empty set instead of
        // null. Adding to the key later starts a fresh set, with no freed places to reuse.
        if (set.Count == 0)
        {
            dictionary.Remove(key);
        }

        return true;
    }

    public bool RemoveAll(K key)
    {
        Preconditions.CheckNotNullArgument(key, "key is null .");
        // Detaches the whole set without emptying it: a caller still holding it keeps its values.
        return dictionary.Remove(key);
    }
}
