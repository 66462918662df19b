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

    /// <summary>
    /// Whether every handler's call is final (see <see cref="HandlerInvoker{TEvent}.IsSettled"/>), taking
    /// up the calls made since the last look. Only a settled list is delivered through the bus's fast path.
    /// </summary>
    public virtual bool TrySettle() => true;
}

/// <summary>Handlers that all hear exactly <typeparamref name="TEvent"/>: one unboxing, one call each.</summary>
/// <remarks>
/// Delivery runs one of two loops. Until every handler's compiled call is made (or known never to be),
/// a warming loop asks each handler's invoker for its call. From then on the settled loop calls what
/// the list copied, at one call site per record type that only settled calls have ever reached: the
/// JIT's profile of that site then names the compiled class of the type's dominant handler, and the
/// handler is inlined behind a type test. Both loops are kept out of line so neither's profile, nor
/// the time its callers are compiled, depends on when the compiled calls arrive.
/// </remarks>
internal sealed class Receivers<TEvent> : Receivers
{
    private readonly Receiver[] receivers;
    private readonly HandlerInvoker<TEvent>[] invokers;
    private bool settled;

    // The compiler's finished count when the list last looked for new calls: no new ones since, no look.
    private int lookedAt = -1;

    public Receivers(EventHandler[] handlers)
        : base(handlers)
    {
        receivers = new Receiver[handlers.Length];
        invokers = new HandlerInvoker<TEvent>[handlers.Length];
        for (var i = 0; i < handlers.Length; i++)
        {
            var handler = handlers[i];
            var invoker = (HandlerInvoker<TEvent>)handler.Invoker;
            invokers[i] = invoker;
            receivers[i] = new Receiver(handler.WeakTarget, invoker.Call);
        }

        TrySettle();
    }

    /// <summary>The handlers as the settled loop reads them.</summary>
    public Receiver[] Items => receivers;

    public bool IsSettled => settled;

    public override bool TrySettle()
    {
        if (settled)
        {
            return true;
        }

        var finished = HandlerCallCompiler.Finished;
        if (finished == lookedAt)
        {
            return false;
        }

        lookedAt = finished;
        var all = true;
        for (var i = 0; i < invokers.Length; i++)
        {
            if (invokers[i].IsSettled)
            {
                // The same handler, called the faster way: a delivery that is running may pick it up.
                receivers[i].Call = invokers[i].DeliveryCallFor(Handlers[i]);
            }
            else
            {
                all = false;
            }
        }

        settled = all;
        return all;
    }

    public override void DeliverAll(object @event) =>
        // The key is the record's exact type, so this cast always holds.
        DeliverAll((TEvent)@event);

    /// <summary>As <see cref="DeliverAll(object)"/>, for a record that was never boxed.</summary>
    public void DeliverAll(TEvent record)
    {
        // One try around the whole loop: a failing handler is logged and the loop resumes after it.
        var next = 0;
        while (true)
        {
            try
            {
                if (settled)
                {
                    DeliverFrom(receivers, ref next, record);
                }
                else
                {
                    DeliverWarmingFrom(Handlers, invokers, ref next, record);
                }

                return;
            }
            catch (Exception failure)
            {
                BusLog.Error(EventBus.TextOf(failure));
            }
        }
    }

    /// <summary>
    /// The settled loop. Free of exception handling, so it runs in registers; progress is only written
    /// for the caller's catch to resume from, never read back inside the loop. Passing the record by
    /// value gives every handler a copy of its own. Per handler: the subscriber out of its weak handle,
    /// and the call, which itself skips a destroyed subscriber (see
    /// <see cref="HandlerInvoker{TEvent}.DeliveryCallFor"/>): nothing in the loop but the call needs
    /// the registers that the call may use.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void DeliverFrom(Receiver[] all, ref int progress, TEvent record)
    {
        var i = progress;
        while ((uint)i < (uint)all.Length)
        {
            ref readonly var receiver = ref all[i];
            progress = ++i;
            if (receiver.Target.TryGetTarget(out var subscriber))
            {
                receiver.Call.Invoke(subscriber, record);
            }
        }
    }

    // The warming loop: the same as the settled one, but each call is asked of its invoker, and at a
    // call site of its own.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DeliverWarmingFrom(EventHandler[] handlers, HandlerInvoker<TEvent>[] invokers, ref int progress, TEvent record)
    {
        var i = progress;
        while ((uint)i < (uint)handlers.Length)
        {
            var handler = handlers[i];
            var invoker = invokers[i];
            progress = ++i;
            if (!handler.WeakTarget.TryGetTarget(out var subscriber)
                || (handler.HasLifetime && Unsafe.As<ISubscriberLifetime>(subscriber).IsDestroyed))
            {
                continue;
            }

            invoker.Call.Invoke(subscriber, record);
        }
    }

    /// <summary>
    /// One handler as the loops read it. Its <see cref="EventHandler"/> (in <see cref="Receivers.Handlers"/>)
    /// keeps the weak handle alive as long as the list is in use. Two words, so the loop steps by a shift.
    /// </summary>
    public struct Receiver(WeakGCHandle<object> target, HandlerCall<TEvent> call)
    {
        public readonly WeakGCHandle<object> Target = target;

        // Final once the list is settled; until then the warming loop asks the invoker instead.
        public HandlerCall<TEvent> Call = call;
    }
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
