using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace ZorlunLaunch.Desktop;

/// <summary>
/// Compiles the game's own methods ahead of their first call, a little each frame while no rocket flies,
/// so the first flight's lift-off, first touch, landing and score panel do not wait for the compiler.
/// Nothing is run: a method is only prepared. Three rounds: the methods of the given assemblies' types;
/// then the generic code the game reaches with its own types as arguments: the bus's generic types and
/// methods over each record type a [Subscribe] handler takes (one argument: the record; two: the
/// subscriber and the record), and the closed generic types the game's fields name with a value type in
/// them (List&lt;TapData&gt;: shared code over classes is compiled once for all); last, the types the
/// running game has emitted by then (the bus's compiled handler calls). Open generic methods are left;
/// type initialisers are compiled, not run. Code compiled ahead of time (ReadyToRun) is only looked up.
/// </summary>
public sealed class MethodWarmUp
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    private readonly Type[] _types;
    private readonly Assembly[] _genericHosts;
    private readonly HashSet<Type> _records = [];
    private readonly HashSet<(Type Subscriber, Type Record)> _handlers = [];
    private readonly HashSet<Type> _closedGenerics = [];
    private readonly Queue<(MethodBase Method, RuntimeTypeHandle[]? Instantiation)> _later = new();
    private MethodBase[]? _methods;
    private int _type;
    private int _method;
    private int _round;

    /// <param name="assemblies">The game's assemblies, whose methods are compiled.</param>
    public MethodWarmUp(params Assembly[] assemblies)
        : this(assemblies, [])
    {
    }

    /// <param name="assemblies">The game's assemblies, whose methods are compiled.</param>
    /// <param name="genericHosts">Assemblies whose generic types and methods are compiled over the records the game's handlers take (the bus).</param>
    public MethodWarmUp(Assembly[] assemblies, Assembly[] genericHosts)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        ArgumentNullException.ThrowIfNull(genericHosts);
        _types = assemblies.Distinct().SelectMany(LoadableTypes).Where(t => !t.ContainsGenericParameters && !t.IsInterface).ToArray();
        _genericHosts = genericHosts.Distinct().ToArray();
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
        catch (NotSupportedException)
        {
            return [];
        }
    }

    public bool Done => _round >= 3;

    /// <summary>Methods prepared so far.</summary>
    public int Prepared { get; private set; }

    /// <summary>Of <see cref="Prepared"/>, those of generic code made over the game's own types.</summary>
    public int PreparedGeneric { get; private set; }

    /// <summary>The record types the given assemblies' handlers take, as found so far.</summary>
    public IReadOnlyCollection<Type> RecordTypes => _records;

    /// <summary>Prepares methods until about <paramref name="budgetMilliseconds"/> have passed or none are left.</summary>
    public void Step(double budgetMilliseconds)
    {
        long started = Stopwatch.GetTimestamp();
        while (!Done && Stopwatch.GetElapsedTime(started).TotalMilliseconds < budgetMilliseconds)
        {
            if (_round == 0)
            {
                StepOwnMethods();
            }
            else if (_later.TryDequeue(out var item))
            {
                if (Prepare(item.Method, item.Instantiation) && _round == 1)
                {
                    PreparedGeneric++;
                }
            }
            else if (_round == 1)
            {
                // The bus's compiled handler calls made meanwhile are types of emitted assemblies.
                _round = 2;
                foreach (var type in AppDomain.CurrentDomain.GetAssemblies().Where(a => a.IsDynamic).SelectMany(LoadableTypes))
                {
                    if (!type.ContainsGenericParameters && !type.IsInterface)
                    {
                        EnqueueMethodsOf(type, null);
                    }
                }
            }
            else
            {
                _round = 3;
            }
        }
    }

    private void StepOwnMethods()
    {
        if (_type >= _types.Length)
        {
            _round = 1;
            QueueGenericCode();
            return;
        }

        _methods ??= [.. _types[_type].GetMethods(Declared), .. _types[_type].GetConstructors(Declared)];
        if (_method >= _methods.Length)
        {
            NoteClosedGenericFields(_types[_type]);
            _type++;
            _method = 0;
            _methods = null;
            return;
        }

        var method = _methods[_method++];
        NoteHandler(method);
        Prepare(method, null);
    }

    private bool Prepare(MethodBase method, RuntimeTypeHandle[]? instantiation)
    {
        if (method.IsAbstract || method.ContainsGenericParameters
            || (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0
            || (method.Attributes & MethodAttributes.PinvokeImpl) != 0)
        {
            return false;
        }

        try
        {
            if (instantiation == null)
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
            else
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
            }

            Prepared++;
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException or TypeLoadException)
        {
            // Some methods cannot be prepared on their own; they compile at their first call as before.
            return false;
        }
    }

    private void NoteHandler(MethodBase method)
    {
        if (method is MethodInfo { IsStatic: false } info && !info.ContainsGenericParameters
            && info.GetCustomAttribute<Tessaro.SubscribeAttribute>(inherit: false) != null
            && info.GetParameters() is [{ ParameterType: { IsByRef: false, ContainsGenericParameters: false } record }])
        {
            _records.Add(record);
            _handlers.Add((info.DeclaringType!, record));
        }
    }

    private void NoteClosedGenericFields(Type type)
    {
        foreach (var field in type.GetFields(Declared))
        {
            Type fieldType = field.FieldType;
            if (fieldType.IsConstructedGenericType && !fieldType.ContainsGenericParameters && fieldType.GenericTypeArguments.Any(a => a.IsValueType))
            {
                _closedGenerics.Add(fieldType);
            }
        }
    }

    private void QueueGenericCode()
    {
        foreach (var host in _genericHosts)
        {
            foreach (var type in LoadableTypes(host).Where(t => !t.IsInterface))
            {
                if (type.IsGenericTypeDefinition)
                {
                    foreach (var arguments in ArgumentsFor(type.GetGenericArguments().Length))
                    {
                        if (TryMake(() => type.MakeGenericType(arguments)) is { } closed)
                        {
                            EnqueueMethodsOf(closed, arguments);
                        }
                    }
                }
                else if (!type.ContainsGenericParameters)
                {
                    foreach (var method in type.GetMethods(Declared).Where(m => m.IsGenericMethodDefinition && m.GetGenericArguments().Length == 1))
                    {
                        foreach (var record in _records)
                        {
                            if (TryMake(() => method.MakeGenericMethod(record)) is { } closed)
                            {
                                _later.Enqueue((closed, [record.TypeHandle]));
                            }
                        }
                    }
                }
            }
        }

        foreach (var closed in _closedGenerics)
        {
            EnqueueMethodsOf(closed, closed.GenericTypeArguments);
        }
    }

    // One argument: each record; two: each subscriber with the record it takes, in either order.
    private IEnumerable<Type[]> ArgumentsFor(int count) => count switch
    {
        1 => _records.Select(r => new[] { r }),
        2 => _handlers.SelectMany(h => new[] { new[] { h.Subscriber, h.Record }, new[] { h.Record, h.Subscriber } }),
        _ => [],
    };

    private void EnqueueMethodsOf(Type type, Type[]? arguments)
    {
        RuntimeHandleList(arguments, out var instantiation);
        foreach (MethodBase method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            _later.Enqueue((method, instantiation));
        }

        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            // A nested type of a generic type shares its arguments.
            if (arguments != null && nested.IsGenericTypeDefinition && nested.GetGenericArguments().Length == arguments.Length
                && TryMake(() => nested.MakeGenericType(arguments)) is { } closedNested)
            {
                EnqueueMethodsOf(closedNested, arguments);
            }
        }
    }

    private static void RuntimeHandleList(Type[]? arguments, out RuntimeTypeHandle[]? handles) =>
        handles = arguments?.Select(a => a.TypeHandle).ToArray();

    // A generic made over arguments its constraints refuse is simply left out.
    private static T? TryMake<T>(Func<T> make)
        where T : class
    {
        try
        {
            return make();
        }
        catch (ArgumentException)
        {
            return null;
        }
        catch (NotSupportedException)
        {
            return null;
        }
    }
}
