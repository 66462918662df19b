using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tessaro;

/// <summary>
/// One handler bound to one subscriber. The subscriber is held weakly: the bus never keeps a component
/// alive, so one that is dropped without unregistering simply stops hearing records. Two handlers are
/// equal when they bind the same object (identity) to equal methods.
/// </summary>
public sealed class EventHandler
{
    private static readonly ConcurrentDictionary<MethodInfo, HandlerInvoker> InvokersByMethod = new();

    // A weak handle of our own rather than a WeakReference: a delivery reads the subscriber straight
    // out of it, one load, and the handle lives exactly as long as this handler (freed on finalization).
    private WeakGCHandle<object> target;

    // Fixed at binding time so the registry's sets stay consistent even once the subscriber is gone.
    // Only a probe (see Probe) is ever bound again.
    private MethodInfo method;
    private HandlerInvoker invoker;
    private int hash;

    // Whether the subscriber can be destroyed, and by which getter it answers: known at binding, so a
    // delivery need not ask its type.
    private bool hasLifetime;
    private MethodInfo? lifetimeGetter;

    public EventHandler(object target, MethodInfo method)
        : this(target, method, null)
    {
    }

    internal EventHandler(object target, MethodInfo method, HandlerInvoker? invoker)
    {
        Preconditions.CheckNotNull(target, "EventHandler target can not be null .");
        Preconditions.CheckNotNull(method, "EventHandler method can not be null .");
        this.invoker = invoker ?? InvokersByMethod.GetOrAdd(method, static m => HandlerInvoker.Create(m));
        Preconditions.CheckArgument(method.DeclaringType!.IsInstanceOfType(target),
            "Handler " + method.Name + " does not belong to " + target.GetType().FullName + ".");
        this.target = new WeakGCHandle<object>(target);
        this.method = method;
        lifetimeGetter = Lifetime.GetterOf(target.GetType());
        hasLifetime = lifetimeGetter != null;
        // Identity hash: equality is identity, so the subscriber's own hash (which may follow its state)
        // must not move the handler inside a set.
        hash = method.GetHashCode() ^ RuntimeHelpers.GetHashCode(target);
    }

    // A handler bound to nothing yet, for looking handlers up in the registry's sets without making one.
    private EventHandler()
    {
        target = new WeakGCHandle<object>(null!);
        method = null!;
        invoker = null!;
    }

    /// <summary>The subscriber, or null once it has been collected.</summary>
    public object? Target => target.TryGetTarget(out var subscriber) ? subscriber : null;

    public MethodInfo Method => method;

    /// <summary>The record type this handler hears: the declared type of its one parameter.</summary>
    public Type EventType => invoker.EventType;

    ~EventHandler() => target.Dispose();

    /// <summary>The subscriber's weak handle; valid while this handler is reachable.</summary>
    internal WeakGCHandle<object> WeakTarget => target;

    internal HandlerInvoker Invoker => invoker;

    internal bool HasLifetime => hasLifetime;

    /// <summary>The getter by which the subscriber's class answers whether it is destroyed; null when it cannot be.</summary>
    internal MethodInfo? LifetimeGetter => lifetimeGetter;

    /// <summary>Calls the handler on its subscriber with the record as the only argument.</summary>
    public void HandleEvent(object @event)
    {
        Preconditions.CheckNotNull(@event, "Event can not be null .");
        if (target.TryGetTarget(out var subscriber))
        {
            invoker.Invoke(subscriber, @event);
        }
    }

    /// <summary>
    /// The bus's delivery: like <see cref="HandleEvent"/>, but a subscriber destroyed before its turn (or
    /// already collected) is skipped. A merely disabled one still gets the record.
    /// </summary>
    internal void Deliver(object @event)
    {
        if (!target.TryGetTarget(out var subscriber) || (hasLifetime && ((ISubscriberLifetime)subscriber).IsDestroyed))
        {
            return;
        }

        invoker.Deliver(subscriber, @event);
    }

    /// <summary>
    /// A lookup key that equals the registered handler binding <paramref name="subscriber"/> to
    /// <paramref name="method"/>; never stored in a set. Let go with <see cref="Unbind"/>.
    /// </summary>
    internal static EventHandler Probe() => new();

    internal void Bind(object subscriber, MethodInfo handlerMethod, HandlerInvoker handlerInvoker)
    {
        target.SetTarget(subscriber);
        method = handlerMethod;
        invoker = handlerInvoker;
        hasLifetime = subscriber is ISubscriberLifetime;
        lifetimeGetter = null;
        hash = handlerMethod.GetHashCode() ^ RuntimeHelpers.GetHashCode(subscriber);
    }

    internal void Unbind() => target.SetTarget(null!);

    public override bool Equals(object? obj)
    {
        if (ReferenceEquals(this, obj))
        {
            return true;
        }

        return obj is EventHandler other
            && hash == other.hash
            && target.TryGetTarget(out var mine)
            && other.target.TryGetTarget(out var theirs)
            && ReferenceEquals(mine, theirs)
            && method.Equals(other.method);
    }

    public override int GetHashCode() => hash;

    public override string ToString() => "[wrapper " + method + "]";
}
