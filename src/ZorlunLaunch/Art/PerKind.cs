/*
 * Calls a factory once for each kind when it is built, then serves the results from an array
 * indexed by the enum's number.
 */
using System.Collections;
using ZorlunLaunch.Identity;

namespace ZorlunLaunch.Art;

/// <summary>One entry for every kind of character, looked up by <see cref="ZorlunType"/>.</summary>
public sealed class PerKind<T> : IReadOnlyList<T>
{
    private readonly T[] _items;

    internal PerKind(Func<ZorlunType, T> make)
    {
        var kinds = Enum.GetValues<ZorlunType>();
        _items = new T[kinds.Length];
        foreach (var kind in kinds)
        {
            // The kind's number is its slot, so the numbers must run from 0 without gaps.
            _items[(int)kind] = make(kind);
        }
    }

    public int Count => _items.Length;

    /// <summary>
    /// As a uint, -1 becomes a huge number, so one comparison rejects both ends.
    /// </summary>
    public T this[ZorlunType type] =>
        (uint)type < (uint)_items.Length
            ? _items[(int)type]
            : throw new ArgumentOutOfRangeException(nameof(type), type, $"There is no kind of character number {(int)type}.");

    public T this[int index] => this[(ZorlunType)index];

    public IEnumerator<T> GetEnumerator() => ((IEnumerable<T>)_items).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
