using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.Tweening;

namespace ZorlunLaunch.Benchmarks;

/// <summary>
/// One engine frame with <see cref="Count"/> tweens running endlessly: mostly moves, then turns,
/// fades, counters and small looping sequences with a callback, a tenth of them in the late phase.
/// <see cref="StartTenAndKill"/> adds starting ten moves from the pool, a frame, and killing them. Both
/// must allocate nothing in the steady state. <see cref="FloorLoop"/> is the reference in the same run:
/// a hand-written loop over an array of structs that eases as many values and writes them to an
/// array, the least any tween engine must do for the same count.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const float Step = 1f / 60f;

    private readonly Action<int> _onCount = _ => { };
    private readonly Action _onRound = () => { };
    private Transform[] _spare = [];
    private Tween[] _spareTweens = [];
    private Lerp[] _lerps = [];
    private Vector3[] _values = [];

    [Params(100, 1000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleOutput = false;
        GameLoop.ResetForTests();
        Tweens.Prewarm(Count + 16, Count / 10 + 1);
        for (var i = 0; i < Count; i++)
        {
            var go = new GameObject("Tweened");
            var t = go.Transform;
            switch (i % 10)
            {
                case 0:
                    t.LocalRotateTo(180f, 2f, RotateMode.Beyond360).SetEase(Ease.Linear).SetLoops(-1);
                    break;
                case 1:
                    go.AddComponent<SpriteRenderer>().FadeTo(0f, 1.5f).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 2:
                    Tween.Count(0, 10_000, 3f, _onCount).SetLoops(-1);
                    break;
                case 3:
                    Sequence.Create()
                        .Append(t.LocalMoveYTo(2f, 0.4f))
                        .Join(t.ScaleTo(1.5f, 0.4f))
                        .AppendCallback(_onRound)
                        .Append(t.LocalMoveYTo(0f, 0.4f))
                        .SetLoops(-1);
                    break;
                default:
                    var move = t.MoveTo(new Vector3(i % 7, i % 5, 0f), 0.5f + (i % 3 * 0.25f)).SetLoops(-1, LoopType.Yoyo);
                    if (i % 10 == 9)
                    {
                        move.SetUpdate(late: true);
                    }

                    break;
            }
        }

        _lerps = new Lerp[Count];
        _values = new Vector3[Count];
        for (var i = 0; i < Count; i++)
        {
            _lerps[i] = new Lerp(Vector3.Zero, new Vector3(i % 7, i % 5, 0f), 0.5f + (i % 3 * 0.25f), 0f);
        }

        _spare = new Transform[10];
        _spareTweens = new Tween[10];
        for (var i = 0; i < _spare.Length; i++)
        {
            _spare[i] = new GameObject("Spare").Transform;
        }

        // Past the first rounds: everything started, lists and pools at their size.
        for (var i = 0; i < 240; i++)
        {
            GameLoop.Tick(Step);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => GameLoop.ResetForTests();

    [Benchmark(Baseline = true)]
    public void FloorLoop()
    {
        var lerps = _lerps;
        var values = _values;
        for (var i = 0; i < lerps.Length; i++)
        {
            ref var lerp = ref lerps[i];
            lerp.Elapsed += Step;
            if (lerp.Elapsed >= lerp.Duration)
            {
                lerp.Elapsed -= lerp.Duration; // endless rounds, as the tweens run
            }

            var t = lerp.Elapsed / lerp.Duration;
            var eased = 1f - ((1f - t) * (1f - t));
            values[i] = lerp.From + ((lerp.To - lerp.From) * eased);
        }
    }

    [Benchmark]
    public void Frame() => GameLoop.Tick(Step);

    [Benchmark]
    public void StartTenAndKill()
    {
        for (var i = 0; i < _spare.Length; i++)
        {
            _spareTweens[i] = _spare[i].MoveTo(Vector3.One, 1f).SetEase(Ease.OutBack);
        }

        GameLoop.Tick(Step);
        foreach (var tween in _spareTweens)
        {
            tween.Kill();
        }
    }

    private struct Lerp(Vector3 from, Vector3 to, float duration, float elapsed)
    {
        public Vector3 From = from;
        public Vector3 To = to;
        public float Duration = duration;
        public float Elapsed = elapsed;
    }
}
