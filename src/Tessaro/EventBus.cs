using System.Reflection;

namespace Tessaro;

/// <summary>
/// The bus. Posting delivers a record to every handler of exactly its type, synchronously and first in
/// first out; records posted by handlers are queued behind everything already queued and delivered by
/// the loop that is running, so delivery is breadth-first. A failing handler is logged and the rest
/// still hear the record. Main thread only: only the registry is guarded, against nothing but itself.
/// </summary>
public sealed class EventBus : IEventBus
{
    // Deep enough for a burst of cascading posts; the queue is cleared, never replaced, after each loop.
    private const int QueueCapacity = 128;

    private readonly IHandlerFindingStrategy finder;
    private readonly IMultiMap<Type, EventHandler> handlersByType;
    private readonly ReaderWriterLockSlim handlersByTypeLock;
    private readonly Queue<EventWithHandler> eventsToDispatch;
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
        eventsToDispatch = new Queue<EventWithHandler>(QueueCapacity);
        isDispatching = false;
    }

    public void Register(object subscriber)
    {
        var found = finder.FindAllHandlers(subscriber);
        handlersByTypeLock.EnterWriteLock();
        try
        {
            handlersByType.AddAll(found);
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
        var handlers = handlersByType.Get(@event.GetType());
        if (handlers != null)
        {
            // The receivers are fixed here: later (un)registrations do not change who gets this record.
            foreach (var handler in handlers)
            {
                EnqueueEvent(@event, handler);
            }
        }

        DispatchQueuedEvents();
    }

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

    private static string TextOf(Exception failure) =>
        failure is TargetInvocationException { InnerException: { } inner } ? inner.Message : failure.Message;
}
