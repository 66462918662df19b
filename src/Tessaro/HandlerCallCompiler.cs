using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Tessaro;

/// <summary>
/// Makes, once per handler method, a small struct whose <see cref="IDirectCall{TEvent}.Invoke"/> calls
/// that method directly, and the <see cref="DirectCall{TEvent,TCall}"/> over it. Unlike a delegate or a
/// function pointer, such a call is inlined into the delivery loop by the JIT. Where code cannot be made at run time, or the method's shape is one this
/// does not cover, there is no compiled call and the caller keeps its delegate. Calls are made one
/// at a time on a background worker, in the order they were asked for. A compiled call is a
/// delivery: for a handler of a class that can be destroyed it first skips a destroyed subscriber.
/// </summary>
internal static class HandlerCallCompiler
{
    private static readonly ConcurrentDictionary<Assembly, ModuleBuilder> ModulesBySubscriberAssembly = new();
    private static readonly ConcurrentQueue<Action> Pending = new();
    private static readonly object WorkerLock = new();
    private static int made;
    private static int outstanding;
    private static int finished;
    private static bool workerRunning;

    /// <summary>
    /// How many calls asked for have been made or given up so far. It only grows, so a caller that saw
    /// the same figure before knows that nothing it waits for has changed.
    /// </summary>
    public static int Finished => Volatile.Read(ref finished);

    /// <summary>
    /// Makes the compiled call for <paramref name="method"/> in the background and hands it to
    /// <paramref name="ready"/> (on the worker's thread), or null there when it could not be made. False,
    /// and nothing happens, where none can be made at all.
    /// </summary>
    public static bool CompileLater<TEvent>(MethodInfo method, Action<HandlerCall<TEvent>?> ready)
    {
        if (!CanCompile<TEvent>(method))
        {
            return false;
        }

        Interlocked.Increment(ref outstanding);
        Pending.Enqueue(() => ready(TryCompile<TEvent>(method)));
        lock (WorkerLock)
        {
            if (!workerRunning)
            {
                workerRunning = true;
                ThreadPool.UnsafeQueueUserWorkItem(static _ => Drain(), null);
            }
        }

        return true;
    }

    /// <summary>Waits until every call asked for so far has been made (or given up); false on time-out.</summary>
    public static bool WaitForPending(TimeSpan timeout)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        var spinner = default(SpinWait);
        while (Volatile.Read(ref outstanding) > 0)
        {
            if (waited.Elapsed > timeout)
            {
                return false;
            }

            spinner.SpinOnce();
        }

        return true;
    }

    /// <summary>
    /// Tests only: keeps the worker from making calls until the returned scope ends, so a test can see
    /// deliveries both before and after the compiled calls arrive.
    /// </summary>
    internal static IDisposable HoldForTests()
    {
        lock (HoldLock)
        {
            held = true;
        }

        return new Release();
    }

    private static readonly object HoldLock = new();
    private static bool held;

    private sealed class Release : IDisposable
    {
        public void Dispose()
        {
            lock (HoldLock)
            {
                held = false;
                Monitor.PulseAll(HoldLock);
            }
        }
    }

    private static void Drain()
    {
        while (true)
        {
            lock (HoldLock)
            {
                while (held)
                {
                    Monitor.Wait(HoldLock);
                }
            }

            while (Pending.TryDequeue(out var work))
            {
                try
                {
                    work();
                }
                finally
                {
                    // After the call is handed over, so whoever sees the new figure sees the call too.
                    Interlocked.Increment(ref finished);
                    Interlocked.Decrement(ref outstanding);
                }
            }

            lock (WorkerLock)
            {
                if (Pending.IsEmpty)
                {
                    workerRunning = false;
                    return;
                }
            }
        }
    }

    private static bool CanCompile<TEvent>(MethodInfo method)
    {
        var declaringType = method.DeclaringType;
        return RuntimeFeature.IsDynamicCodeSupported
            && declaringType != null
            && !declaringType.ContainsGenericParameters
            && !method.IsGenericMethod
            && (typeof(TEvent).Assembly == declaringType.Assembly || typeof(TEvent).IsVisible)
            && (!declaringType.IsGenericType || declaringType.IsVisible);
    }

    private static HandlerCall<TEvent>? TryCompile<TEvent>(MethodInfo method)
    {
        var declaringType = method.DeclaringType!;
        try
        {
            var module = ModulesBySubscriberAssembly.GetOrAdd(declaringType.Assembly, static a => DefineModule(a));
            Type callType;
            lock (module)
            {
                var name = "Tessaro.Calls." + declaringType.Name + "_" + method.Name + "_" + Interlocked.Increment(ref made);
                var type = module.DefineType(
                    name,
                    TypeAttributes.Public | TypeAttributes.Sealed | TypeAttributes.SequentialLayout,
                    typeof(ValueType),
                    [typeof(IDirectCall<TEvent>)]);
                var invoke = type.DefineMethod(
                    nameof(IDirectCall<TEvent>.Invoke),
                    MethodAttributes.Public | MethodAttributes.Virtual | MethodAttributes.HideBySig
                        | MethodAttributes.Final | MethodAttributes.NewSlot,
                    typeof(void),
                    [typeof(object), typeof(TEvent)]);
                var il = invoke.GetILGenerator();
                var skip = il.DefineLabel();
                if (Lifetime.GetterOf(declaringType) is { } isDestroyed)
                {
                    // The destroyed test the delivery loop would make, here where the subscriber's class
                    // is known: for a component, a field read the JIT inlines, not an interface call.
                    il.Emit(OpCodes.Ldarg_1);
                    il.Emit(isDestroyed.IsVirtual && !isDestroyed.IsFinal ? OpCodes.Callvirt : OpCodes.Call, isDestroyed);
                    il.Emit(OpCodes.Brtrue, skip);
                }

                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Ldarg_2);

                // An overridable handler dispatches on the subscriber, as a call through the method would.
                il.Emit(method.IsVirtual && !method.IsFinal ? OpCodes.Callvirt : OpCodes.Call, method);
                il.MarkLabel(skip);
                il.Emit(OpCodes.Ret);
                type.DefineMethodOverride(invoke, typeof(IDirectCall<TEvent>).GetMethod(nameof(IDirectCall<TEvent>.Invoke))!);
                var structType = type.CreateType();
                callType = typeof(DirectCall<,>).MakeGenericType(typeof(TEvent), structType);
            }

            var call = (HandlerCall<TEvent>)Activator.CreateInstance(callType)!;

            // Their first code is made here, on the worker, not by the main thread at the first delivery.
            RuntimeHelpers.PrepareMethod(callType.GetMethod(nameof(HandlerCall<TEvent>.DeliverRun))!.MethodHandle);
            RuntimeHelpers.PrepareMethod(callType.GetMethod(nameof(HandlerCall<TEvent>.Invoke))!.MethodHandle);
            return call;
        }
        catch (Exception)
        {
            // Not fatal: the delegate does the same, a little slower.
            return null;
        }
    }

    // One assembly per subscriber assembly, allowed to see that assembly's non-public types (private
    // subscriber classes, internal records) and the bus's own base class.
    private static ModuleBuilder DefineModule(Assembly subscribers)
    {
        var name = new AssemblyName("Tessaro.Calls." + subscribers.GetName().Name);
        var ignoreChecks = typeof(IgnoresAccessChecksToAttribute).GetConstructor([typeof(string)])!;
        var assembly = AssemblyBuilder.DefineDynamicAssembly(
            name,
            AssemblyBuilderAccess.Run,
            [
                new CustomAttributeBuilder(ignoreChecks, [typeof(HandlerCall<>).Assembly.GetName().Name!]),
                new CustomAttributeBuilder(ignoreChecks, [subscribers.GetName().Name!]),
            ]);
        return assembly.DefineDynamicModule(name.Name!);
    }
}
