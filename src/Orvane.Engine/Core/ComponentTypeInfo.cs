using System.Reflection;

namespace Orvane.Engine.Core;

/// <summary>Which per-frame callbacks a component type overrides, found once per type.</summary>
internal readonly record struct ComponentTypeInfo(bool HasUpdate, bool HasLateUpdate)
{
    private static readonly Dictionary<Type, ComponentTypeInfo> Cache = new();

    public static ComponentTypeInfo Get(Type type)
    {
        if (Cache.TryGetValue(type, out var info))
        {
            return info;
        }

        info = new ComponentTypeInfo(Overrides(type, "Update"), Overrides(type, "LateUpdate"));
        Cache[type] = info;
        return info;
    }

    private static bool Overrides(Type type, string name)
    {
        // Walk down from the concrete type; an override anywhere below Component counts, a method that
        // merely hides the callback with "new" does not (the engine would never call it).
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic
            | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(Declared))
            {
                if (method.Name == name && method.GetParameters().Length == 0 && method.IsVirtual
                    && method.GetBaseDefinition().DeclaringType == typeof(Component))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
