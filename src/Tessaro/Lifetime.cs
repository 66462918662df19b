using System.Collections.Concurrent;
using System.Reflection;

namespace Tessaro;

/// <summary>
/// Which code answers <see cref="ISubscriberLifetime.IsDestroyed"/> for a subscriber class. A compiled
/// call tests a subscriber through the getter of its handler's class; a subscriber whose own class
/// answers through another getter (a subclass that implements the interface anew) is tested by the
/// delivery list instead.
/// </summary>
internal static class Lifetime
{
    private static readonly ConcurrentDictionary<Type, MethodInfo?> GettersByType = new();

    private static readonly MethodInfo InterfaceGetter =
        typeof(ISubscriberLifetime).GetProperty(nameof(ISubscriberLifetime.IsDestroyed))!.GetMethod!;

    /// <summary>The getter that answers for <paramref name="type"/>, or null when it cannot be destroyed.</summary>
    public static MethodInfo? GetterOf(Type type) =>
        GettersByType.GetOrAdd(type, static t => Find(t));

    private static MethodInfo? Find(Type type)
    {
        if (!typeof(ISubscriberLifetime).IsAssignableFrom(type) || type.IsInterface)
        {
            return null;
        }

        var map = type.GetInterfaceMap(typeof(ISubscriberLifetime));
        for (var i = 0; i < map.InterfaceMethods.Length; i++)
        {
            if (map.InterfaceMethods[i] == InterfaceGetter)
            {
                return map.TargetMethods[i];
            }
        }

        // Not reachable for a class that implements the interface; the interface call is always right.
        return InterfaceGetter;
    }
}
