using System.Runtime.CompilerServices;

namespace Tessaro;

/// <summary>
/// A small map from a record type to a value, looked up by the type's runtime handle, which a boxed
/// record yields with one load: the one lookup every boxed post makes. Open addressing over a
/// power-of-two table; types are never removed (a removed value is a null value), which keeps a probe
/// a plain loop.
/// </summary>
internal sealed class TypeTable<TValue>
    where TValue : class
{
    private Entry[] entries = new Entry[64];
    private int count;

    public TValue? Get(Type type) => Get(type.TypeHandle.Value);

    /// <summary>The value for the exact type of <paramref name="instance"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public TValue? GetFor(object instance) => Get(HandleOf(instance));

    public void Set(Type type, TValue? value)
    {
        var key = type.TypeHandle.Value;
        var mask = entries.Length - 1;
        var index = IndexOf(key, mask);
        while (entries[index].Key is var held and not 0)
        {
            if (held == key)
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

        entries[index] = new Entry { Key = key, Value = value };
        if (++count * 2 > entries.Length)
        {
            Grow();
        }
    }

    private TValue? Get(nint key)
    {
        var table = entries;
        var mask = table.Length - 1;
        var index = IndexOf(key, mask);
        while (true)
        {
            ref readonly var entry = ref table[index];
            if (entry.Key == key)
            {
                return entry.Value;
            }

            if (entry.Key == 0)
            {
                return null;
            }

            index = (index + 1) & mask;
        }
    }

    // The object's type handle is the word in front of its first field (its method table, which is what
    // a type's TypeHandle.Value names): read there, as the runtime itself does. Asking for the handle
    // through Type.GetTypeHandle costs a call into the runtime for the Type on every boxed post.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static nint HandleOf(object instance) =>
        Unsafe.Add(ref Unsafe.As<byte, nint>(ref Unsafe.As<RawObject>(instance).FirstByte), -1);

    private sealed class RawObject
    {
        public byte FirstByte;
    }

    // Handles are aligned addresses: drop the low bits that never vary, mix in some higher ones.
    private static int IndexOf(nint key, int mask) => (int)((key >> 3) ^ (key >> 11)) & mask;

    private void Grow()
    {
        var old = entries;
        entries = new Entry[old.Length * 2];
        count = 0;
        foreach (var entry in old)
        {
            if (entry.Key != 0)
            {
                Insert(entry.Key, entry.Value);
            }
        }
    }

    private void Insert(nint key, TValue? value)
    {
        var mask = entries.Length - 1;
        var index = IndexOf(key, mask);
        while (entries[index].Key != 0)
        {
            index = (index + 1) & mask;
        }

        entries[index] = new Entry { Key = key, Value = value };
        count++;
    }

    private struct Entry
    {
        public nint Key;
        public TValue? Value;
    }
}
