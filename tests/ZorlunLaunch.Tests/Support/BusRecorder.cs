using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.Tests.Support;

/// <summary>
/// Hears every kind of record the game posts (each record type of <c>ZorlunLaunch.Core.Events</c>, less
/// any left out) and keeps them in delivery order with the game time of each. Dispose stops listening.
/// </summary>
public class BusRecorder : IDisposable
{
    private static readonly Type[] RecordTypes = typeof(GameEndedEvent).Assembly.GetTypes()
        .Where(t => t.Namespace == typeof(GameEndedEvent).Namespace && !t.IsNested && !t.IsAbstract && !t.IsGenericTypeDefinition)
        .OrderBy(t => t.Name, StringComparer.Ordinal)
        .ToArray();

    private readonly List<object> _hearers = new();

    public BusRecorder(params Type[] leftOut)
    {
        foreach (Type type in RecordTypes)
        {
            if (Array.IndexOf(leftOut, type) >= 0)
            {
                continue;
            }

            object hearer = Activator.CreateInstance(typeof(RecordHearer<>).MakeGenericType(type), this)!;
            OrvaneEventBus.Register(hearer);
            _hearers.Add(hearer);
        }
    }

    /// <summary>The record types a recorder can hear.</summary>
    public static IReadOnlyList<Type> Kinds => RecordTypes;

    public List<(object Record, float Time)> All { get; } = new();

    public IEnumerable<T> Of<T>() => All.Where(p => p.Record is T).Select(p => (T)p.Record);

    public IEnumerable<float> TimesOf<T>() => All.Where(p => p.Record is T).Select(p => p.Time);

    public int Count<T>() => All.Count(p => p.Record is T);

    public void Clear() => All.Clear();

    public virtual void Dispose()
    {
        foreach (object hearer in _hearers)
        {
            OrvaneEventBus.UnRegister(hearer);
        }

        _hearers.Clear();
        GC.SuppressFinalize(this);
    }

    internal void Add(object record) => All.Add((record, Time.TimeSinceStart));
}

/// <summary>One record type's listener for a <see cref="BusRecorder"/>.</summary>
public sealed class RecordHearer<T>
    where T : notnull
{
    private readonly BusRecorder _recorder;

    public RecordHearer(BusRecorder recorder) => _recorder = recorder;

    [Subscribe]
    public void On(T record) => _recorder.Add(record);
}
