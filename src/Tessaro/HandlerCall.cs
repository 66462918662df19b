namespace Tessaro;

/// <summary>
/// One handler method as a call on a subscriber with a record of type <typeparamref name="TEvent"/>.
/// The bus's delivery loop calls handlers through this virtual method, a call site the JIT can
/// devirtualize and inline when one handler dominates a record type.
/// </summary>
internal abstract class HandlerCall<TEvent>
{
    /// <summary>
    /// Calls the handler on <paramref name="target"/>, which must be of the handler's own type (an
    /// <see cref="EventHandler"/> checks that when it binds; this call does not). A compiled call of a
    /// class that can be destroyed does nothing for a destroyed subscriber.
    /// </summary>
    public abstract void Invoke(object target, TEvent record);
}

/// <summary>The fallback call: through a compiled open-instance delegate.</summary>
internal sealed class DelegateCall<TEvent>(Action<object, TEvent> call) : HandlerCall<TEvent>
{
    public override void Invoke(object target, TEvent record) => call(target, record);
}

/// <summary>The fallback call for a method no subclass can override: straight to its code.</summary>
internal sealed unsafe class PointerCall<TEvent>(nint entry) : HandlerCall<TEvent>
{
    public override void Invoke(object target, TEvent record) =>
        ((delegate*<object, TEvent, void>)entry)(target, record);
}

/// <summary>A call that first skips a destroyed subscriber, for calls that do not test it themselves.</summary>
internal sealed class GuardedCall<TEvent>(HandlerCall<TEvent> inner) : HandlerCall<TEvent>
{
    public override void Invoke(object target, TEvent record)
    {
        if (!((ISubscriberLifetime)target).IsDestroyed)
        {
            inner.Invoke(target, record);
        }
    }
}
