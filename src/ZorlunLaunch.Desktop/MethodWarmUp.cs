using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace ZorlunLaunch.Desktop;

/// <summary>
/// Compiles the game's own methods ahead of their first call, a little each frame while no rocket flies,
/// so the first flight's lift-off, first touch, landing and score panel do not wait for the compiler.
/// Nothing is run: a method is only prepared. Generic methods and the methods of generic types are left
/// (they are compiled per instantiation), and so are type initialisers. Code compiled ahead of time
/// (ReadyToRun) is only looked up, which is cheap.
/// </summary>
public sealed class MethodWarmUp
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    private readonly Type[] _types;
    private MethodBase[]? _methods;
    private int _type;
    private int _method;

    public MethodWarmUp(params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        _types = assemblies.SelectMany(LoadableTypes).Where(t => !t.ContainsGenericParameters && !t.IsInterface).ToArray();
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }

    public bool Done => _type >= _types.Length;

    /// <summary>Methods prepared so far.</summary>
    public int Prepared { get; private set; }

    /// <summary>Prepares methods until about <paramref name="budgetMilliseconds"/> have passed or none are left.</summary>
    public void Step(double budgetMilliseconds)
    {
        long started = Stopwatch.GetTimestamp();
        while (_type < _types.Length && Stopwatch.GetElapsedTime(started).TotalMilliseconds < budgetMilliseconds)
        {
            _methods ??= [.. _types[_type].GetMethods(Declared), .. _types[_type].GetConstructors(Declared)];
            if (_method >= _methods.Length)
            {
                _type++;
                _method = 0;
                _methods = null;
                continue;
            }

            var method = _methods[_method++];
            if (method.IsAbstract || method.ContainsGenericParameters || method is ConstructorInfo { IsStatic: true }
                || (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0
                || (method.Attributes & MethodAttributes.PinvokeImpl) != 0)
            {
                continue;
            }

            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
                Prepared++;
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException or TypeLoadException)
            {
                // Some methods cannot be prepared on their own; they compile at their first call as before.
            }
        }
    }
}
