namespace Orvane.Engine.Core;

/// <summary>
/// The component and child lists of destroyed objects, kept for the objects made next: a scene load
/// destroys the old scene's objects just before it builds the new one, so the new scene's lists come
/// from the old one's instead of from the heap. Holds at most <see cref="Capacity"/> lists.
/// </summary>
internal static class OwnedListPool<T>
{
    public const int Capacity = 4096;

    // Made at its full size, so the stack never grows while scenes come and go.
    private static readonly Stack<List<T>> Free = new(Capacity);

    public static List<T> Rent() => Free.Count > 0 ? Free.Pop() : new List<T>();

    /// <summary>Takes back a list nothing refers to any more.</summary>
    public static void Return(List<T> list)
    {
        list.Clear();
        if (Free.Count < Capacity)
        {
            Free.Push(list);
        }
    }
}
