using System.Collections.Concurrent;
using System.Collections.ObjectModel;
using System.Reflection;

namespace Tessaro;

/// <summary>
/// The default way to find handlers: public instance methods marked <see cref="SubscribeAttribute"/>,
/// the subscriber type's own and its bases'. A type is looked at once; later subscribers of the same type
/// reuse the methods and their compiled invokers.
/// </summary>
public sealed class AttributeHandlerFinder : IHandlerFindingStrategy
{
    private const BindingFlags AnyMethod =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    private static readonly ConcurrentDictionary<Type, TypeHandlers> HandlersByType = new();

    public IMultiMap<Type, EventHandler> FindAllHandlers(object subscriber)
    {
        var handlers = HandlersOf(subscriber).Handlers;
        var map = HashMultiMap<Type, EventHandler>.Create();
        foreach (var handler in handlers)
        {
            map.Add(handler.EventType, new EventHandler(subscriber, handler.Method, handler.Invoker));
        }

        return map;
    }

    /// <summary>The public methods of the subscriber's type that carry the marker.</summary>
    public IReadOnlyList<MethodInfo> GetMarkedMethods(object subscriber) => HandlersOf(subscriber).Methods;

    /// <summary>The marked handlers of the subscriber's type, in declaration order (the bus's own shortcut).</summary>
    internal static MarkedHandler[] MarkedHandlersOf(object subscriber) => HandlersOf(subscriber).Handlers;

    private static TypeHandlers HandlersOf(object subscriber)
    {
        Preconditions.CheckNotNullArgument(subscriber, "Subscriber can not be null .");
        return HandlersByType.GetOrAdd(subscriber.GetType(), static type => Discover(type));
    }

    private static TypeHandlers Discover(Type type)
    {
        Preconditions.CheckArgument(!type.IsValueType,
            "Subscriber " + type.FullName + " is a value type; subscribers must be classes.");
        var methods = new List<MethodInfo>();
        var handlers = new List<MarkedHandler>();
        foreach (var method in type.GetMethods(AnyMethod))
        {
            if (!method.IsDefined(typeof(SubscribeAttribute), inherit: true))
            {
                continue;
            }

            // A marked method that the bus would skip is a mistake worth hearing about at once.
            Preconditions.CheckArgument(method.IsPublic,
                "Handler " + method.DeclaringType?.FullName + "." + method.Name + " is marked Subscribe but is not public.");
            var invoker = HandlerInvoker.Create(method);
            methods.Add(method);
            handlers.Add(new MarkedHandler(invoker.EventType, method, invoker));
        }

        return new TypeHandlers(methods.AsReadOnly(), handlers.ToArray());
    }

    private sealed record TypeHandlers(ReadOnlyCollection<MethodInfo> Methods, MarkedHandler[] Handlers);

    internal sealed record MarkedHandler(Type EventType, MethodInfo Method, HandlerInvoker Invoker);
}
