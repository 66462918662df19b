using System.Runtime.CompilerServices;

namespace Tessaro;

/// <summary>
/// A small map from a record type to a value, looked up by the type object's identity: the one lookup
/// every post makes. Open addressing over a power-of-two table; types are never removed (a removed
/// value is a null value), which keeps a probe a plain loop.
/// </summary>
internal sealed class TypeTable<TValue>
    where TValue : class
{
    private Entry[] entries = new Entry[64];
    private int count;

    public TValue? Get(Type type)
    {
        var table = entries;
        var mask = table.Length - 1;
        var index = RuntimeHelpers.GetHashCode(type) & mask;
        while (true)
        {
            ref readonly var entry = ref table[index];
            if (ReferenceEquals(entry.Type, type))
            {
                return entry.Value;
            }

            if (entry.Type is null)
            {
                return null;
            }

            index = (index + 1) & mask;
        }
    }

    public void Set(Type type, TValue? value)
    {
        var mask = entries.Length - 1;
        var index = RuntimeHelpers.GetHashCode(type) & mask;
        while (entries[index].Type is { } held)
        {
            if (ReferenceEquals(held, type))
            {
                entries[index].Value = value;
                return;
            }

            index = (index + 1) & mask;
        }

        if (value == null)
        {
            return;
        }

        entries[index] = new Entry { Type = type, Value = value };
        if (++count * 2 > entries.Length)
        {
            Grow();
        }
    }

    private void Grow()
    {
        var old = entries;
        entries = new Entry[old.Length * 2];
        count = 0;
        foreach (var entry in old)
        {
            if (entry.Type is { } type)
            {
                Set(type, entry.Value);
            }
        }
    }

    private struct Entry
    {
        public Type? Type;
        public TValue? Value;
    }
}
