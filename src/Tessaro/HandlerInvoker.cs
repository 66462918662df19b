using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tessaro;

/// <summary>
/// Calls one handler method through a compiled open-instance delegate, built once per method, so a
/// delivery never goes through reflection. Unboxing the record hands each handler its own copy. The
/// bus's typed delivery calls the method's code directly where that is safe: an open-instance
/// delegate goes through an argument-shuffling stub on every call, most of a delivery's cost.
/// </summary>
internal abstract class HandlerInvoker
{
    public abstract Type EventType { get; }

    /// <summary>Calls the handler on <paramref name="target"/>, destroyed or not.</summary>
    public abstract void Invoke(object target, object @event);

    /// <summary>
    /// The bus's delivery to <paramref name="target"/>, which the caller has found not destroyed: the
    /// compiled call where it is made.
    /// </summary>
    public abstract void Deliver(object target, object @event);

    /// <summary>Whether the handler is now called through a compiled call rather than a fallback.</summary>
    public abstract bool IsCompiled { get; }

    /// <summary>
    /// The typed delivery list for <see cref="EventType"/> over <paramref name="handlers"/>, all of which
    /// must hear exactly that type.
    /// </summary>
    public abstract Receivers CreateReceivers(EventHandler[] handlers);

    /// <summary>Checks that <paramref name="method"/> has a handler's shape and builds its invoker.</summary>
    public static HandlerInvoker Create(MethodInfo method)
    {
        var declaringType = method.DeclaringType;
        var where = (declaringType?.FullName ?? "?") + "." + method.Name;
        Preconditions.CheckArgument(!method.IsStatic, "Handler " + where + " must be an instance method.");
        Preconditions.CheckArgument(declaringType != null && !declaringType.IsValueType,
            "Handler " + where + " must belong to a class; value types cannot be subscribers.");
        Preconditions.CheckArgument(!method.ContainsGenericParameters,
            "Handler " + where + " must not be generic.");
        Preconditions.CheckArgument(method.ReturnType == typeof(void), "Handler " + where + " must return void.");
        var parameters = method.GetParameters();
        Preconditions.CheckArgument(parameters.Length == 1,
            "Handler " + where + " must take exactly one parameter, the record.");
        var eventType = parameters[0].ParameterType;
        Preconditions.CheckArgument(!eventType.IsByRef && !eventType.IsPointer && !eventType.IsByRefLike,
            "Handler " + where + " must take its record by value.");

        var invokerType = typeof(HandlerInvoker<,>).MakeGenericType(declaringType, eventType);
        return (HandlerInvoker)Activator.CreateInstance(invokerType, method)!;
    }
}

/// <summary>The part of an invoker that knows the record type but not the subscriber's.</summary>
internal abstract class HandlerInvoker<TEvent> : HandlerInvoker
{
    /// <summary>
    /// The handler as a call on any object, without checking the object's type. Only ever called with
    /// a subscriber of the handler's own type: an <see cref="EventHandler"/> checks that when it binds.
    /// </summary>
    public abstract Action<object, TEvent> UncheckedCall { get; }

    /// <summary>The handler's code address for a direct call, or zero where only the delegate will do.</summary>
    public abstract nint DirectEntry { get; }

    /// <summary>
    /// The handler as it is called now: the compiled call once that is made (off the main thread),
    /// else <see cref="Fallback"/>. Either calls the same method.
    /// </summary>
    public HandlerCall<TEvent> Call => Volatile.Read(ref compiled) ?? Fallback;

    /// <summary>The compiled call, or null until it is made.</summary>
    public HandlerCall<TEvent>? Compiled => Volatile.Read(ref compiled);

    /// <summary>The call used until the compiled one is made: a function pointer or a delegate.</summary>
    public HandlerCall<TEvent> Fallback { get; protected init; } = null!;

    /// <summary>
    /// Whether <see cref="Call"/> is final: compiled, or known never to be. A delivery list copies the
    /// call of a settled handler and reads it straight from the copy from then on.
    /// </summary>
    public bool IsSettled => Volatile.Read(ref settled);

    private HandlerCall<TEvent>? compiled;
    private bool settled;

    public sealed override bool IsCompiled => Compiled != null;

    /// <summary>
    /// Once settled: the call through which a delivery list reaches <paramref name="handler"/> without
    /// testing its subscriber itself. The compiled call tests it, where it tests the way the
    /// subscriber's class would answer; otherwise a guard around the fallback does.
    /// </summary>
    public HandlerCall<TEvent> DeliveryCallFor(EventHandler handler)
    {
        if (Compiled is { } compiled && handler.LifetimeGetter == Lifetime.GetterOf(handler.Method.DeclaringType!))
        {
            return compiled;
        }

        return handler.HasLifetime ? guardedFallback ??= new GuardedCall<TEvent>(Fallback) : Fallback;
    }

    private HandlerCall<TEvent>? guardedFallback;

    /// <summary>Takes the compiled call, or null when none could be made; the call is final either way.</summary>
    protected void Settle(HandlerCall<TEvent>? value)
    {
        if (value != null)
        {
            Volatile.Write(ref compiled, value);
        }

        Volatile.Write(ref settled, true);
    }

    public sealed override Type EventType => typeof(TEvent);

    public sealed override Receivers CreateReceivers(EventHandler[] handlers) => new Receivers<TEvent>(handlers);
}

internal sealed class HandlerInvoker<TTarget, TEvent> : HandlerInvoker<TEvent>
    where TTarget : class
{
    private readonly Action<TTarget, TEvent> call;

    public HandlerInvoker(MethodInfo method)
    {
        call = method.CreateDelegate<Action<TTarget, TEvent>>();
        DirectEntry = DirectEntryOf(method);
        Fallback = DirectEntry != 0 ? new PointerCall<TEvent>(DirectEntry) : new DelegateCall<TEvent>(UncheckedCall);

        // Making the compiled call costs about a tenth of a millisecond per handler: done in the
        // background, so discovering a scene's subscribers does not hold up its frame.
        if (!HandlerCallCompiler.CompileLater<TEvent>(method, Settle))
        {
            Settle(null);
        }
    }

    // Both delegate types take two references and the same record, so they call alike; the cast on
    // the subscriber is skipped because the binding already proved it.
    public override Action<object, TEvent> UncheckedCall => Unsafe.As<Action<object, TEvent>>(call);

    public override nint DirectEntry { get; }

    // No cast on the subscriber: its handler checked its type when it bound, and in code shared by all
    // subscriber classes the cast is a lookup and a helper call on every queued delivery.
    public override void Invoke(object target, object @event) => Fallback.Invoke(target, (TEvent)@event);

    public override void Deliver(object target, object @event) => Call.Invoke(target, (TEvent)@event);

    /// <summary>
    /// The handler's own code address, for a handler that no subclass can override and that needs no
    /// hidden generic argument: the subscriber then goes in as the first argument, as for any
    /// instance method returning nothing. Zero otherwise (the delegate is used).
    /// </summary>
    private static nint DirectEntryOf(MethodInfo method)
    {
        var overridable = method.IsVirtual && !method.IsFinal && !method.DeclaringType!.IsSealed;
        if (overridable || method.IsGenericMethod || method.DeclaringType!.IsGenericType)
        {
            return 0;
        }

        return method.MethodHandle.GetFunctionPointer();
    }
}
