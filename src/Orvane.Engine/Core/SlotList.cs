namespace Orvane.Engine.Core;

/// <summary>
/// An ordered list that tolerates removal while it is walked: a removed item leaves a hole that is
/// squeezed out once nobody is iterating. Items are told their slot so they can remove themselves in O(1).
/// </summary>
internal sealed class SlotList<T>
    where T : class
{
    private readonly Action<T, int> _setSlot;
    private T?[] _items = new T?[64];
    private int _count;
    private int _holes;
    private int _iterating;

    public SlotList(Action<T, int> setSlot)
    {
        _setSlot = setSlot;
    }

    /// <summary>Slots in use, holes included; items added during a walk lie beyond the count read at its start.</summary>
    public int Count => _count;

    public int LiveCount => _count - _holes;

    public T? this[int slot] => _items[slot];

    public int Add(T item)
    {
        if (_iterating == 0 && _holes > 16 && _holes > _count / 2)
        {
            Compact();
        }

        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[_count] = item;
        return _count++;
    }

    public void RemoveAt(int slot)
    {
        if (_items[slot] == null)
        {
            return;
        }

        _items[slot] = null;
        _holes++;
    }

    public void BeginIteration() => _iterating++;

    public void EndIteration()
    {
        _iterating--;
        if (_iterating == 0 && _holes > 0)
        {
            Compact();
        }
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
        _iterating = 0;
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var item = _items[read];
            if (item == null)
            {
                continue;
            }

            if (write != read)
            {
                _items[write] = item;
                _setSlot(item, write);
            }

            write++;
        }

        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
