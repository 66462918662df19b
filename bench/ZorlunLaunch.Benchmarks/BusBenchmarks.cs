using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Tessaro;

namespace ZorlunLaunch.Benchmarks;

/// <summary>
/// The bus against its reference in the same run: a plain array of delegates over the same handlers
/// (the baseline of each group, so the Ratio column reads bus / delegate array). Posting boxes the
/// record once (the 24 B is that box); the pre-boxed case shows what the bus itself costs and
/// allocates; the value cases post the record unboxed, as the game's value records now are.
/// When all handlers are one method the JIT inlines it into the delegate loop, and into the bus's
/// loop too; the "8 different handlers" group shows both where no call can be inlined. The setup
/// waits for the bus's compiled handler calls, so no measured iteration runs the bus's warm-up path.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class BusBenchmarks
{
    private readonly EventBus oneBus = new();
    private readonly EventBus eightBus = new();
    private readonly EventBus chainBus = new();
    private Action<Tick>[] oneDirect = [];
    private Action<Tick>[] eightDirect = [];
    private readonly EventBus mixedBus = new();
    private Action<Tick>[] mixedDirect = [];
    private Relay directRelay = null!;
    private object boxedTick = null!;
    private int value;

    [GlobalSetup]
    public void Setup()
    {
        var one = new Sink();
        oneBus.Register(one);
        oneDirect = [one.OnTick];

        var eight = new Sink[8];
        eightDirect = new Action<Tick>[8];
        for (var i = 0; i < eight.Length; i++)
        {
            eight[i] = new Sink();
            eightBus.Register(eight[i]);
            eightDirect[i] = eight[i].OnTick;
        }

        var busStage = new Sink();
        chainBus.Register(new Relay(chainBus, null));
        chainBus.Register(busStage);
        var directStage = new Sink();
        directRelay = new Relay(null, directStage.OnStage);

        boxedTick = new Tick(1);

        object[] mixed =
        [
            new TaggedSink<byte>(), new TaggedSink<short>(), new TaggedSink<int>(), new TaggedSink<long>(),
            new TaggedSink<float>(), new TaggedSink<double>(), new TaggedSink<char>(), new TaggedSink<bool>(),
        ];
        mixedDirect = new Action<Tick>[mixed.Length];
        for (var i = 0; i < mixed.Length; i++)
        {
            mixedBus.Register(mixed[i]);
            mixedDirect[i] = ((ITickSink)mixed[i]).OnTick;
        }

        // The steady state from the first iteration: every handler's compiled call made, and every
        // bus's delivery list taken up before anything is measured. Both sides then run the same
        // handler bodies on the same objects; the delegate array's own warm-up is the same calls.
        if (!EventBus.WaitForHandlerCalls(TimeSpan.FromSeconds(30)))
        {
            throw new InvalidOperationException("The bus's compiled handler calls were not made in 30 s.");
        }

        Direct1();
        Direct8();
        DirectMixed8();
        DirectChain();
        Post1();
        Post8();
        Post8Value();
        PostMixed8Value();
        PostChain();
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("1 handler")]
    public void Direct1()
    {
        var tick = new Tick(value++);
        foreach (var handler in oneDirect)
        {
            handler(tick);
        }
    }

    [Benchmark]
    [BenchmarkCategory("1 handler")]
    public void Post1() => oneBus.Post((object)new Tick(value++));

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("8 handlers")]
    public void Direct8()
    {
        var tick = new Tick(value++);
        foreach (var handler in eightDirect)
        {
            handler(tick);
        }
    }

    [Benchmark]
    [BenchmarkCategory("8 handlers")]
    public void Post8() => eightBus.Post((object)new Tick(value++));

    [Benchmark]
    [BenchmarkCategory("8 handlers")]
    public void Post8Value() => eightBus.Post(new Tick(value++));

    [Benchmark]
    [BenchmarkCategory("8 handlers")]
    public void Post8PreBoxed() => eightBus.Post(boxedTick);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("8 different handlers")]
    public void DirectMixed8()
    {
        var tick = new Tick(value++);
        foreach (var handler in mixedDirect)
        {
            handler(tick);
        }
    }

    [Benchmark]
    [BenchmarkCategory("8 different handlers")]
    public void PostMixed8Value() => mixedBus.Post(new Tick(value++));

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("post inside delivery")]
    public void DirectChain() => directRelay.OnTick(new Tick(value++));

    [Benchmark]
    [BenchmarkCategory("post inside delivery")]
    public void PostChain() => chainBus.Post((object)new Tick(value++));

    public readonly record struct Tick(int Value);

    public readonly record struct Stage(int Value);

    public sealed class Sink
    {
        public long Sum { get; private set; }

        [Subscribe]
        public void OnTick(Tick tick) => Sum += tick.Value;

        [Subscribe]
        public void OnStage(Stage stage) => Sum += stage.Value;
    }

    public interface ITickSink
    {
        void OnTick(Tick tick);
    }

    /// <summary>One handler class per tag: eight sinks, eight different methods.</summary>
    public sealed class TaggedSink<TTag> : ITickSink
        where TTag : struct
    {
        public long Sum { get; private set; }

        [Subscribe]
        public void OnTick(Tick tick) => Sum += tick.Value;
    }

    /// <summary>Hears a Tick and passes a Stage on: through the bus, or straight to the next handler.</summary>
    public sealed class Relay(IEventBus? bus, Action<Stage>? next)
    {
        [Subscribe]
        public void OnTick(Tick tick)
        {
            if (bus != null)
            {
                bus.Post((object)new Stage(tick.Value));
            }
            else
            {
                next!(new Stage(tick.Value));
            }
        }
    }
}
