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
/// a warming loop asks each handler's invoker for its call. From then on the list is settled: it holds
/// the subscribers' weak handles in order, cut into runs of neighbours that use the same call (eight
/// components of one class are one run), and the settled loop hands each run to its call, whose loop
/// calls the handler directly. Both loops are kept out of line so the time their callers are compiled
/// does not decide how they are compiled.
/// </remarks>
internal sealed class Receivers<TEvent> : Receivers
{
    private readonly HandlerInvoker<TEvent>[] invokers;
    private readonly WeakGCHandle<object>[] targets;
    private readonly Run[] runs;
    private bool settled;

    // The compiler's finished count when the list last looked for new calls: no new ones since, no look.
    private int lookedAt = -1;

    public Receivers(EventHandler[] handlers)
        : base(handlers)
    {
        invokers = new HandlerInvoker<TEvent>[handlers.Length];
        targets = new WeakGCHandle<object>[handlers.Length];
        runs = new Run[handlers.Length];
        for (var i = 0; i < handlers.Length; i++)
        {
            invokers[i] = (HandlerInvoker<TEvent>)handlers[i].Invoker;
            targets[i] = handlers[i].WeakTarget;
        }

        TrySettle();
    }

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
        foreach (var invoker in invokers)
        {
            if (!invoker.IsSettled)
            {
                return false;
            }
        }

        // Only ever read once settled, so a delivery that is running never sees them half made.
        for (var i = runs.Length - 1; i >= 0; i--)
        {
            var call = invokers[i].DeliveryCallFor(Handlers[i]);
            var end = i + 1 < runs.Length && ReferenceEquals(runs[i + 1].Call, call) ? runs[i + 1].End : i + 1;
            runs[i] = new Run(call, end);
        }

        settled = true;
        return true;
    }

    public override void DeliverAll(object @event)
    {
        // The key is the record's exact type, so this cast always holds. The loop of DeliverAll(TEvent)
        // again rather than a call to it: a boxed post makes one call fewer.
        var record = (TEvent)@event;
        var next = 0;
        while (true)
        {
            try
            {
                if (settled)
                {
                    DeliverFrom(this, ref next, record);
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
                    DeliverFrom(this, ref next, record);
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
    /// The settled loop, from the subscriber at <paramref name="progress"/> on: each run to its call, a
    /// lone subscriber (a run of one, the usual case where each class hears a record once) straight to
    /// the call. Free of exception handling, so it runs in registers; progress is written past each
    /// subscriber before its handler runs, for the caller's catch to resume from.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void DeliverFrom(Receivers<TEvent> list, ref int progress, TEvent record)
    {
        var all = list.runs;
        var handles = list.targets;
        var i = progress;
        while ((uint)i < (uint)all.Length && (uint)i < (uint)handles.Length)
        {
            ref readonly var run = ref all[i];
            if (run.End == i + 1)
            {
                var handle = handles[i];
                progress = ++i;
                if (handle.TryGetTarget(out var subscriber))
                {
                    run.Call.Invoke(subscriber, record);
                }
            }
            else
            {
                run.Call.DeliverRun(handles, i, run.End, ref progress, record);
                i = run.End;
            }
        }
    }

    // The warming loop: each call asked of its invoker, and each subscriber tested here.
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
    /// For the subscriber at the same place: the call that delivers to it, and the end of the run of
    /// subscribers from here on that share that call. The handles stay valid as long as their
    /// <see cref="EventHandler"/>s, which <see cref="Receivers.Handlers"/> keeps.
    /// </summary>
    private readonly record struct Run(HandlerCall<TEvent> Call, int End);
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
