using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tessaro;

/// <summary>
/// The handlers of one record type as they stood after the last (un)registration of that type: a
/// copy of the registry's set in its iteration order, replaced whole on every change and never
/// changed in place, so a delivery that is running keeps the receivers it started with.
/// </summary>
internal abstract class Receivers
{
    protected Receivers(EventHandler[] handlers) => Handlers = handlers;

    /// <summary>The handlers in delivery order.</summary>
    public EventHandler[] Handlers { get; }

    /// <summary>
    /// Builds the list for <paramref name="eventType"/>: typed when every handler hears exactly that type
    /// (the usual case), otherwise one that goes through each handler's own delivery.
    /// </summary>
    public static Receivers? For(Type eventType, HashSet<EventHandler>? set)
    {
        if (set == null || set.Count == 0)
        {
            return null;
        }

        var handlers = new EventHandler[set.Count];
        set.CopyTo(handlers);
        foreach (var handler in handlers)
        {
            if (handler.EventType != eventType)
            {
                return new UntypedReceivers(handlers);
            }
        }

        return handlers[0].Invoker.CreateReceivers(handlers);
    }

    /// <summary>
    /// Delivers <paramref name="event"/> to every handler in order. A failing handler is logged and the
    /// next one still hears the record.
    /// </summary>
    public abstract void DeliverAll(object @event);
}

/// <summary>Handlers that all hear exactly <typeparamref name="TEvent"/>: one unboxing, one call each.</summary>
internal sealed class Receivers<TEvent> : Receivers
{
    private readonly Receiver[] receivers;

    public Receivers(EventHandler[] handlers)
        : base(handlers)
    {
        receivers = new Receiver[handlers.Length];
        for (var i = 0; i < handlers.Length; i++)
        {
            var handler = handlers[i];
            var invoker = (HandlerInvoker<TEvent>)handler.Invoker;
            receivers[i] = new Receiver(handler, handler.WeakTarget, invoker, handler.HasLifetime);
        }
    }

    /// <summary>The handlers as the delivery loop reads them.</summary>
    public Receiver[] Items => receivers;

    public override void DeliverAll(object @event) =>
        // The key is the record's exact type, so this cast always holds.
        DeliverAll((TEvent)@event);

    /// <summary>As <see cref="DeliverAll(object)"/>, for a record that was never boxed.</summary>
    public void DeliverAll(TEvent record)
    {
        // One try around the whole loop: a failing handler is logged and the loop resumes after it.
        var all = receivers;
        var next = 0;
        while (true)
        {
            try
            {
                DeliverFrom(all, ref next, record);
                return;
            }
            catch (Exception failure)
            {
                BusLog.Error(EventBus.TextOf(failure));
            }
        }
    }

    // Free of exception handling, so the loop runs in registers; progress is only written for the
    // catch above to resume from, never read back inside the loop. Passing the record by value gives
    // every handler a copy of its own.
    public static void DeliverFrom(Receiver[] all, ref int progress, TEvent record)
    {
        var i = progress;
        while ((uint)i < (uint)all.Length)
        {
            ref readonly var receiver = ref all[i];
            progress = ++i;
            if (!receiver.Target.TryGetTarget(out var subscriber)
                || (receiver.HasLifetime && Unsafe.As<ISubscriberLifetime>(subscriber).IsDestroyed))
            {
                continue;
            }

            if (receiver.Invoker.Compiled is { } compiled)
            {
                compiled.Invoke(subscriber, record);
            }
            else
            {
                CallFallback(receiver.Invoker, subscriber, record);
            }
        }
    }

    // Its own call site, so the fallbacks never show up in the profile of the compiled calls' site.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void CallFallback(HandlerInvoker<TEvent> invoker, object subscriber, TEvent record) =>
        invoker.Fallback.Invoke(subscriber, record);

    // Owner keeps the handler, and so its weak handle, alive as long as this list is in use.
    public readonly record struct Receiver(EventHandler Owner, WeakGCHandle<object> Target, HandlerInvoker<TEvent> Invoker, bool HasLifetime);
}

/// <summary>
/// For a finder that files handlers under a type other than the one they declare: each handler's
/// own delivery, which casts the record.
/// </summary>
internal sealed class UntypedReceivers(EventHandler[] handlers) : Receivers(handlers)
{
    public override void DeliverAll(object @event)
    {
        foreach (var handler in Handlers)
        {
            try
            {
                handler.Deliver(@event);
            }
            catch (Exception failure)
            {
                BusLog.Error(EventBus.TextOf(failure));
            }
        }
    }
}
