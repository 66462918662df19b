using System.Runtime.InteropServices;

namespace Tessaro;

/// <summary>
/// One handler method as a call on a subscriber with a record of type <typeparamref name="TEvent"/>,
/// and as a delivery to a run of subscribers that all use this handler.
/// </summary>
internal abstract class HandlerCall<TEvent>
{
    /// <summary>
    /// Calls the handler on <paramref name="target"/>, which must be of the handler's own type (an
    /// <see cref="EventHandler"/> checks that when it binds; this call does not). A compiled call of a
    /// class that can be destroyed does nothing for a destroyed subscriber.
    /// </summary>
    public abstract void Invoke(object target, TEvent record);

    /// <summary>
    /// Delivers <paramref name="record"/> to the subscribers of <paramref name="targets"/> from
    /// <paramref name="from"/> up to <paramref name="to"/>, all bound to this call's handler, skipping
    /// collected ones. Before each call <paramref name="progress"/> is set past that subscriber, so a
    /// caller that catches a handler's failure can resume after it. Passing the record by value gives
    /// every handler a copy of its own.
    /// </summary>
    public virtual void DeliverRun(WeakGCHandle<object>[] targets, int from, int to, ref int progress, TEvent record)
    {
        var run = targets.AsSpan(from, to - from);
        for (var i = 0; i < run.Length; i++)
        {
            progress = from + i + 1;
            if (run[i].TryGetTarget(out var subscriber))
            {
                Invoke(subscriber, record);
            }
        }
    }
}

/// <summary>
/// A handler method called directly: implemented, once per method, by a small struct made at run time
/// (see <see cref="HandlerCallCompiler"/>).
/// </summary>
internal interface IDirectCall<TEvent>
{
    void Invoke(object target, TEvent record);
}

/// <summary>
/// The compiled call: <typeparamref name="TCall"/> names the handler, so the JIT makes this class's
/// code once per handler method, with the method called directly and, being small, inlined into the
/// run's loop. No profile or guess is involved; nothing depends on when the code is made.
/// </summary>
internal sealed class DirectCall<TEvent, TCall> : HandlerCall<TEvent>
    where TCall : struct, IDirectCall<TEvent>
{
    public override void Invoke(object target, TEvent record) => default(TCall).Invoke(target, record);

    public override void DeliverRun(WeakGCHandle<object>[] targets, int from, int to, ref int progress, TEvent record)
    {
        var run = targets.AsSpan(from, to - from);
        for (var i = 0; i < run.Length; i++)
        {
            progress = from + i + 1;
            if (run[i].TryGetTarget(out var subscriber))
            {
                default(TCall).Invoke(subscriber, record);
            }
        }
    }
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
