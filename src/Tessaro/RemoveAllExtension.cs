namespace Tessaro;

public static class RemoveAllExtension
{
    /// <summary>Removes each item of <paramref name="itemsToRemove"/> from the set, one by one.</summary>
    public static void RemoveAll<T>(this ISet<T> setToRemoveFrom, IEnumerable<T> itemsToRemove)
    {
        Preconditions.CheckNotNullArgument(setToRemoveFrom, "set is null .");
        Preconditions.CheckNotNullArgument(itemsToRemove, "items are null .");
        if (ReferenceEquals(setToRemoveFrom, itemsToRemove))
        {
            // Removing a set from itself would change it under its own enumerator.
            setToRemoveFrom.Clear();
            return;
        }

        foreach (var item in itemsToRemove)
        {
            setToRemoveFrom.Remove(item);
        }
    }
}
