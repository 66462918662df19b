namespace Tessaro;

/// <summary>One pending delivery: a posted record and the handler it is addressed to.</summary>
public readonly struct EventWithHandler
{
    public EventWithHandler(object @event, EventHandler handler)
    {
        Event = Preconditions.CheckNotNull(@event, "Event object is null.");
        Handler = Preconditions.CheckNotNull(handler, "EventHandler is null.");
    }

    public object Event { get; }

    public EventHandler Handler { get; }
}
