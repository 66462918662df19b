using System.Reflection;
using System.Runtime.CompilerServices;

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
/// A value record's copy is found through a static per record type (the game has one bus), a boxed
/// one's by the type handle in the box; each handler is called through its compiled call, so the
/// JIT can inline a type's dominant handler into the loop; subscribers are read from weak handles.
/// A copy takes the fast path only once all its handlers' compiled calls are in (see
/// <see cref="Receivers{TEvent}"/>); until then its posts take the slow path and a warming loop.
/// </remarks>
public sealed class EventBus : IEventBus
{
    // Deep enough for a burst of cascading posts; the queue is cleared, never replaced, after each loop.
    private const int QueueCapacity = 128;

    private static int lastId;

    private readonly IHandlerFindingStrategy finder;
    private readonly IMultiMap<Type, EventHandler> handlersByType;
    private readonly ReaderWriterLockSlim handlersByTypeLock;
    private readonly EventQueue eventsToDispatch;
    private readonly TypeTable<ReceiverSlot> receiversByType = new();
    private readonly EventHandler probe = EventHandler.Probe();
    private readonly int id = Interlocked.Increment(ref lastId);

    // Slots of types posted before whose copy went stale since: made again by PrepareDeliveries.
    private readonly List<ReceiverSlot> staleSlots = new();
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
        if (finder is AttributeHandlerFinder)
        {
            RegisterMarked(subscriber);
            return;
        }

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
            // Even a merge that failed half-way may have added some.
            foreach (var eventType in handlersByType.Keys)
            {
                MarkStale(eventType);
            }

            handlersByTypeLock.ExitWriteLock();
        }
    }

    public void UnRegister(object subscriber)
    {
        if (finder is AttributeHandlerFinder)
        {
            UnRegisterMarked(subscriber);
            return;
        }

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
                MarkStale(eventType);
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
        var slot = receiversByType.GetFor(@event);
        if (slot?.Current is { } current && !isDispatching)
        {
            // The usual case, as in Post<T>: idle, and the type's list is current.
            isDispatching = true;
            try
            {
                current.DeliverAll(@event);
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

            if (eventsToDispatch.Count != 0)
            {
                DispatchQueuedEvents();
            }

            return;
        }

        var receivers = slot?.Get(handlersByType);
        if (receivers == null)
        {
            // Nobody hears this type (never registered, or all unregistered): dropped without a word.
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

    /// <summary>
    /// <see cref="Post(object)"/> for a record that is a value: the same delivery, but the record is not
    /// boxed when it goes straight to its handlers, and a record queued behind a running delivery goes
    /// in a box the bus keeps and reuses once its pairs were delivered. Records posted this way allocate
    /// nothing once the bus has warmed up.
    /// </summary>
    public void Post<T>(T @event)
        where T : struct
    {
        // The usual case, kept small: the bus is idle and the type's typed list is current. The slot
        // is found through a per-type static rather than by hashing the type: the game has one bus.
        var slot = TypeSlot<T>.Last;
        if (slot != null && slot.BusId == id && slot.Current is Receivers<T> typed && !isDispatching)
        {
            isDispatching = true;
            try
            {
                // The typed list's loop, without the extra call: a failing handler is logged and the
                // loop resumes after it.
                var next = 0;
                while (true)
                {
                    try
                    {
                        Receivers<T>.DeliverFrom(typed, ref next, @event);
                        break;
                    }
                    catch (Exception failure)
                    {
                        BusLog.Error(TextOf(failure));
                    }
                }
            }
            finally
            {
                isDispatching = false;
            }

            if (eventsToDispatch.Count != 0)
            {
                DispatchQueuedEvents();
            }

            return;
        }

        PostValueSlowly(@event);
    }

    /// <summary>Every other case of <see cref="Post{T}"/>: the slot not cached, the list stale, a delivery running.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void PostValueSlowly<T>(T @event)
        where T : struct
    {
        var slot = TypeSlot<T>.Last;
        if (slot == null || slot.BusId != id)
        {
            slot = receiversByType.Get(typeof(T));
            if (slot == null)
            {
                return;
            }

            TypeSlot<T>.Last = slot;
        }

        var receivers = slot.Get(handlersByType);
        if (receivers == null)
        {
            return;
        }

        if (receivers is not Receivers<T> typed)
        {
            // A finder filed other handlers under this type: they may keep what they are handed.
            Post((object)@event);
            return;
        }

        if (isDispatching)
        {
            var spare = slot.SpareBoxes;
            var box = spare.TryPop(out var reused) ? reused : @event;
            Unsafe.Unbox<T>(box) = @event;
            var handlers = receivers.Handlers;
            for (var i = 0; i < handlers.Length; i++)
            {
                eventsToDispatch.Enqueue(new EventWithHandler(box, handlers[i]), i == handlers.Length - 1 ? spare : null);
            }

            return;
        }

        isDispatching = true;
        try
        {
            typed.DeliverAll(@event);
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
            while (eventsToDispatch.TryDequeue(out var pending, out var returnTo))
            {
                DispatchWithOutExceptionThrown(pending.Event, pending.Handler);

                // The last pair of a box the bus made: handlers only ever got copies, so it is free again.
                returnTo?.Push(pending.Event);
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

    // The copy is made again at the next post of the type, so a burst of registrations (a scene being
    // built) costs one copy per type rather than one per registration.
    private void MarkStale(Type eventType)
    {
        var slot = receiversByType.Get(eventType);
        if (slot == null)
        {
            slot = new ReceiverSlot(eventType, id);
            receiversByType.Set(eventType, slot);
        }

        if (slot.MarkStale())
        {
            staleSlots.Add(slot);
        }
    }

    /// <summary>
    /// Makes again, now, the handler copies that registrations since the last call made stale, for the
    /// types that were posted before. A host calls it between frames, so the frame that loaded a scene
    /// pays for the copies and not the first touch after it.
    /// </summary>
    public void PrepareDeliveries()
    {
        if (staleSlots.Count == 0 || isDispatching)
        {
            return;
        }

        foreach (var slot in staleSlots)
        {
            slot.Get(handlersByType);
        }

        staleSlots.Clear();
    }

    /// <summary>
    /// Waits until the compiled calls of every handler discovered so far are made (or given up), at most
    /// <paramref name="timeout"/>; false when time ran out. Never needed for correct delivery: until its
    /// handlers' calls are made a record type is delivered through a slower loop. For a host's warm-up
    /// and for benchmarks that measure the steady state from their first iteration.
    /// </summary>
    public static bool WaitForHandlerCalls(TimeSpan timeout) => HandlerCallCompiler.WaitForPending(timeout);

    /// <summary>
    /// Register with the default finder: the same merge as <see cref="IMultiMap{K,V}.AddAll"/> of the
    /// finder's map, without building the map.
    /// </summary>
    private void RegisterMarked(object subscriber)
    {
        var marked = AttributeHandlerFinder.MarkedHandlersOf(subscriber);
        handlersByTypeLock.EnterWriteLock();
        try
        {
            foreach (var handler in marked)
            {
                handlersByType.Add(handler.EventType, new EventHandler(subscriber, handler.Method, handler.Invoker));
                MarkStale(handler.EventType);
            }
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

    /// <summary>
    /// UnRegister with the default finder: type by type in the order the finder would list them, the
    /// same checks and failures, matching registered handlers through a reusable probe instead of fresh
    /// handlers.
    /// </summary>
    private void UnRegisterMarked(object subscriber)
    {
        var marked = AttributeHandlerFinder.MarkedHandlersOf(subscriber);
        for (var first = 0; first < marked.Length; first++)
        {
            var eventType = marked[first].EventType;
            if (SeenBefore(marked, first))
            {
                continue;
            }

            handlersByTypeLock.EnterWriteLock();
            try
            {
                var registered = handlersByType.GetSet(eventType);
                for (var i = first; i < marked.Length; i++)
                {
                    if (marked[i].EventType == eventType && !registered.Contains(Probe(subscriber, marked[i])))
                    {
                        throw new ArgumentException(
                            "missing event handlers for an annotated method. Is " + subscriber + " registered?");
                    }
                }

                for (var i = first; i < marked.Length; i++)
                {
                    if (marked[i].EventType == eventType)
                    {
                        registered.Remove(Probe(subscriber, marked[i]));
                    }
                }

                MarkStale(eventType);
            }
            catch (Exception failure)
            {
                BusLog.Error(TextOf(failure));
            }
            finally
            {
                probe.Unbind();
                handlersByTypeLock.ExitWriteLock();
            }
        }
    }

    private static bool SeenBefore(AttributeHandlerFinder.MarkedHandler[] marked, int index)
    {
        for (var i = 0; i < index; i++)
        {
            if (marked[i].EventType == marked[index].EventType)
            {
                return true;
            }
        }

        return false;
    }

    private EventHandler Probe(object subscriber, AttributeHandlerFinder.MarkedHandler handler)
    {
        probe.Bind(subscriber, handler.Method, handler.Invoker);
        return probe;
    }

    /// <summary>
    /// Per record type, the slot of the bus that last posted it unboxed. Made once per bus and type
    /// and never replaced, a slot can be cached; a bus checks the id before using it.
    /// </summary>
    private static class TypeSlot<T>
    {
        public static ReceiverSlot? Last;
    }

    /// <summary>The copy of one record type's handler set, made when first needed after a change.</summary>
    private sealed class ReceiverSlot(Type eventType, int busId)
    {
        public readonly int BusId = busId;

        // The copy, once it is current and settled; null while stale, unsettled or nobody hears the
        // type, so the fast path needs one test.
        public Receivers? Current;
        private Receivers? built;
        private bool stale = true;
        private Stack<object>? spareBoxes;

        /// <summary>Boxes of this type the bus made for queued records and got back.</summary>
        public Stack<object> SpareBoxes => spareBoxes ??= new Stack<object>();

        // Whether the type was posted since the copy was last made, and whether the bus has the slot
        // on its list to make again.
        private bool posted;
        private bool listed;

        /// <summary>Marks the copy stale; true when the bus should list the slot to make again.</summary>
        public bool MarkStale()
        {
            stale = true;
            Current = null;
            built = null;
            if (!posted || listed)
            {
                return false;
            }

            listed = true;
            return true;
        }

        /// <summary>The handlers in delivery order, copied from <paramref name="registry"/> first if they changed; null when nobody hears the type.</summary>
        public Receivers? Get(IMultiMap<Type, EventHandler> registry)
        {
            posted = true;
            listed = false;
            if (stale)
            {
                built = Receivers.For(eventType, registry.Get(eventType));
                stale = false;
            }

            if (Current == null && built != null && built.TrySettle())
            {
                Current = built;
            }

            return built;
        }
    }
}
