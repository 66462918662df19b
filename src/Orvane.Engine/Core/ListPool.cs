namespace Orvane.Engine.Core;

/// <summary>Reusable scratch lists for walks over the object tree (activation, destruction, broadcasts), which may nest.</summary>
internal static class ListPool<T>
{
    private static readonly Stack<List<T>> Free = new();

    public static List<T> Rent() => Free.Count > 0 ? Free.Pop() : new List<T>();

    public static void Return(List<T> list)
    {
        list.Clear();
        Free.Push(list);
    }
}
