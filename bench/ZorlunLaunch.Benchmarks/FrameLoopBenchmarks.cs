using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvane.Engine.Core;

namespace ZorlunLaunch.Benchmarks;

/// <summary>
/// One engine frame with a scene-sized load: 1,000 components updating (a quarter of them also in
/// LateUpdate, each reading its world position) and 100 routines waiting on a cached WaitForSeconds or
/// WaitUntil. The steady state must allocate nothing per frame.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private const float Step = 1f / 60f;

    [Params(false, true)]
    public bool Loaded { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleOutput = false;
        GameLoop.ResetForTests();
        if (!Loaded)
        {
            return;
        }

        var parent = new GameObject("Drifters");
        for (var i = 0; i < 1000; i++)
        {
            var go = new GameObject("Drifter");
            go.Transform.SetParent(parent.Transform, false);
            if (i % 4 == 0)
            {
                go.AddComponent<TrackingDrifter>();
            }
            else
            {
                go.AddComponent<Drifter>();
            }
        }

        var waiters = new GameObject("Waiters").AddComponent<Waiters>();
        for (var i = 0; i < 50; i++)
        {
            waiters.StartSecondsLoop(0.1f + (i * 0.01f));
            waiters.StartUntilLoop(i % 7);
        }

        // Past the first frames: starts done, lists sized, routines in their loops.
        for (var i = 0; i < 120; i++)
        {
            GameLoop.Tick(Step);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => GameLoop.ResetForTests();

    [Benchmark]
    public void Frame() => GameLoop.Tick(Step);

    private class Drifter : Component
    {
        private float _phase;

        protected override void Update()
        {
            _phase += Time.DeltaTime;
            Transform.LocalPosition = new Vector3(MathF.Sin(_phase), MathF.Cos(_phase), 0f);
        }
    }

    private sealed class TrackingDrifter : Drifter
    {
        public Vector3 Seen { get; private set; }

        protected override void LateUpdate() => Seen = Transform.Position;
    }

    private sealed class Waiters : Component
    {
        private int _ticks;

        public int Resumes { get; private set; }

        public void StartSecondsLoop(float seconds) => StartCoroutine(SecondsLoop(new WaitForSeconds(seconds)));

        public void StartUntilLoop(int remainder) => StartCoroutine(UntilLoop(remainder));

        protected override void Update() => _ticks++;

        private IEnumerator SecondsLoop(WaitForSeconds wait)
        {
            while (true)
            {
                yield return wait;
                Resumes++;
            }
        }

        private IEnumerator UntilLoop(int remainder)
        {
            var wait = new WaitUntil(() => _ticks % 7 == remainder);
            while (true)
            {
                yield return wait;
                Resumes++;
                yield return null; // let the tick move on before asking again
            }
        }
    }
}
