namespace Tessaro;

/// <summary>Lists the handlers a subscriber declares.</summary>
public interface IHandlerFindingStrategy
{
    /// <summary>
    /// Returns a new map from each record type the subscriber handles to its handlers for that type, each
    /// bound to <paramref name="source"/>.
    /// </summary>
    IMultiMap<Type, EventHandler> FindAllHandlers(object source);
}
