using System.Reflection;

namespace Tessaro;

/// <summary>
/// The bus. Posting delivers a record to every handler of exactly its type, synchronously and first in
/// first out; records posted by handlers are queued behind everything already queued and delivered by
/// the loop that is running, so delivery is breadth-first. A failing handler is logged and the rest
/// still hear the record. Main thread only: only the registry is guarded, against nothing but itself.
/// </summary>
/// <remarks>
/// Next to the registry the bus keeps, per record type, a copy of that type's handler set in the set's
/// order (<see cref="Receivers"/>), rebuilt inside the write lock whenever the type's set changes. A
/// post reads only that copy, without a lock. A post made while the bus is idle hands the record
/// straight to its receivers and then drains whatever they queued: the queue is empty at that moment,
/// so this is the order the queue would give, without queueing the first record's pairs.
/// </remarks>
public sealed class EventBus : IEventBus
{
    // Deep enough for a burst of cascading posts; the queue is cleared, never replaced, after each loop.
    private const int QueueCapacity = 128;

    private readonly IHandlerFindingStrategy finder;
    private readonly IMultiMap<Type, EventHandler> handlersByType;
    private readonly ReaderWriterLockSlim handlersByTypeLock;
    private readonly EventQueue eventsToDispatch;
    private readonly TypeTable<Receivers> receiversByType = new();
    private bool isDispatching;

    public EventBus()
        : this(new AttributeHandlerFinder())
    {
    }

    public EventBus(IHandlerFindingStrategy finder)
    {
        this.finder = Preconditions.CheckNotNullArgument(finder, "finder is null .");
        handlersByType = HashMultiMap<Type, EventHandler>.Create();
        handlersByTypeLock = new ReaderWriterLockSlim(LockRecursionPolicy.NoRecursion);
        eventsToDispatch = new EventQueue(QueueCapacity);
        isDispatching = false;
    }

    public void Register(object subscriber)
    {
        var found = finder.FindAllHandlers(subscriber);
        handlersByTypeLock.EnterWriteLock();
        try
        {
            handlersByType.AddAll(found);
            foreach (var eventType in found.Keys)
            {
                RefreshReceivers(eventType);
            }
        }
        catch (Exception failure)
        {
            BusLog.Error(TextOf(failure));

            // A merge that failed half-way may have added some: bring every copy in line with the registry.
            foreach (var eventType in handlersByType.Keys)
            {
                RefreshReceivers(eventType);
            }
        }
        finally
        {
            handlersByTypeLock.ExitWriteLock();
        }
    }

    public void UnRegister(object subscriber)
    {
        var found = finder.FindAllHandlers(subscriber);
        foreach (var eventType in found.Keys)
        {
            handlersByTypeLock.EnterWriteLock();
            try
            {
                var registered = handlersByType.GetSet(eventType);
                var own = found.GetSet(eventType);
                if (!registered.IsSupersetOf(own))
                {
                    throw new ArgumentException(
                        "missing event handlers for an annotated method. Is " + subscriber + " registered?");
                }

                registered.RemoveAll(own);
                RefreshReceivers(eventType);
            }
            catch (Exception failure)
            {
                BusLog.Error(TextOf(failure));
            }
            finally
            {
                handlersByTypeLock.ExitWriteLock();
            }
        }
    }

    public void Post(object @event)
    {
        Preconditions.CheckNotNullArgument(@event, "Event can not be null .");
        var receivers = receiversByType.Get(@event.GetType());
        if (receivers == null)
        {
            // Nobody hears this type: dropped without a word.
            return;
        }

        if (isDispatching)
        {
            // The receivers are fixed here: later (un)registrations do not change who gets this record.
            foreach (var handler in receivers.Handlers)
            {
                EnqueueEvent(@event, handler);
            }

            return;
        }

        // Idle: the queue is empty, so handing the record straight to its receivers is the order the
        // queue would give; what they post meanwhile is queued and drained right after.
        isDispatching = true;
        try
        {
            receivers.DeliverAll(@event);
        }
        catch (Exception failure)
        {
            BusLog.Error(TextOf(failure));
            eventsToDispatch.Clear();
        }
        finally
        {
            isDispatching = false;
        }

        if (eventsToDispatch.Count > 0)
        {
            DispatchQueuedEvents();
        }
    }

    internal static string TextOf(Exception failure) =>
        failure is TargetInvocationException { InnerException: { } inner } ? inner.Message : failure.Message;

    private void EnqueueEvent(object @event, EventHandler handler) =>
        eventsToDispatch.Enqueue(new EventWithHandler(@event, handler));

    private void DispatchQueuedEvents()
    {
        // A post from inside a handler only queues; the running loop delivers it.
        if (isDispatching)
        {
            return;
        }

        isDispatching = true;
        try
        {
            while (eventsToDispatch.TryDequeue(out var pending))
            {
                DispatchWithOutExceptionThrown(pending.Event, pending.Handler);
            }
        }
        catch (Exception failure)
        {
            BusLog.Error(TextOf(failure));
        }
        finally
        {
            // Whatever is left after a failure of the loop itself is dropped.
            eventsToDispatch.Clear();
            isDispatching = false;
        }
    }

    private static void DispatchWithOutExceptionThrown(object @event, EventHandler eventHandler)
    {
        try
        {
            eventHandler.Deliver(@event);
        }
        catch (Exception failure)
        {
            BusLog.Error(TextOf(failure));
        }
    }

    private void RefreshReceivers(Type eventType)
    {
        receiversByType.Set(eventType, Receivers.For(eventType, handlersByType.Get(eventType)));
    }
}
