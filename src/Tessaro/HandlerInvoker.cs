using System.Reflection;

namespace Tessaro;

/// <summary>
/// Calls one handler method through a compiled open-instance delegate, built once per method, so a
/// delivery never goes through reflection. Unboxing the record hands each handler its own copy.
/// </summary>
internal abstract class HandlerInvoker
{
    public abstract Type EventType { get; }

    public abstract void Invoke(object target, object @event);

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

internal sealed class HandlerInvoker<TTarget, TEvent> : HandlerInvoker
    where TTarget : class
{
    private readonly Action<TTarget, TEvent> call;

    public HandlerInvoker(MethodInfo method)
    {
        call = method.CreateDelegate<Action<TTarget, TEvent>>();
    }

    public override Type EventType => typeof(TEvent);

    public override void Invoke(object target, object @event) => call((TTarget)target, (TEvent)@event);
}
