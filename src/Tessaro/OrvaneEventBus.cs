namespace Tessaro;

/// <summary>
/// The game's one bus. Every component registers, unregisters and posts through here; the bus is made
/// on first use and lives for the whole run.
/// </summary>
public static class OrvaneEventBus
{
    private static IEventBus? eventBus;

    private static IEventBus Bus => eventBus ??= new EventBus();

    public static void Register(object subscriber) => Bus.Register(subscriber);

    public static void UnRegister(object subscriber) => Bus.UnRegister(subscriber);

    public static void Post(object @event) => Bus.Post(@event);

    /// <summary>Posts a value record without boxing it (see <see cref="EventBus.Post{T}"/>); the same delivery as <see cref="Post(object)"/>.</summary>
    public static void Post<T>(T @event)
        where T : struct
    {
        if (Bus is EventBus bus)
        {
            bus.Post(@event);
        }
        else
        {
            Bus.Post(@event);
        }
    }

    /// <summary>Makes the handler copies registrations made stale now rather than at their next post (see <see cref="EventBus.PrepareDeliveries"/>).</summary>
    public static void PrepareDeliveries() => (eventBus as EventBus)?.PrepareDeliveries();

    /// <summary>
    /// Tests only: forgets the bus and every registration on it, so the next use starts a fresh one.
    /// The game never calls this.
    /// </summary>
    public static void ResetForTests() => eventBus = null;
}
