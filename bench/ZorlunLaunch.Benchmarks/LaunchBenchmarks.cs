/*
 * Builds a small flight in code and measures it by ticking the game loop. Setup resets the static
 * engine, bus and shared state, creates the tap manager, flight timer and rocket, then posts the
 * events that put them in flight and ticks 120 frames as warm-up. FlightFrame carries that same
 * flight on from one call to the next, while FlightScore uses only the points table. The class
 * also listens on the event bus, which lets Setup check that time updates arrive.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Core.State;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Settings;
using FlightTimer = ZorlunLaunch.Game.Launch.Timer;

namespace ZorlunLaunch.Benchmarks;

/// <summary>
/// The launch's hot paths: the touch score curve over a full flight's touches, and one frame of a
/// flight in progress (the tap clock moving a shown target's rings, the flight clock announcing itself,
/// the rocket climbing). The frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class LaunchBenchmarks
{
    private const float Step = 1f / 60f;

    private readonly int[] _points = [100, 125, 150, 180, 215, 255, 300, 350, 405, 465];
    private TapManager _taps = null!;
    /// <summary>
    /// Counts the TimeUpdateEvent deliveries; Setup reads it to tell whether time updates are being
    /// posted.
    /// </summary>
    private int _listened;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleOutput = false;
        GameLoop.ResetForTests();
        OrvaneEventBus.ResetForTests();
        SharedState.ResetForTests();
        Layers.ResetForTests();
        var layer = Layers.Register(TapManager.TapCircleLayer);

        var canvas = new GameObject("Canvas", new RectTransform());
        canvas.AddComponent<Canvas>();
        var zone = new GameObject("Zone", new RectTransform());
        zone.Transform.SetParent(canvas.Transform, false);
        _taps = new GameObject("TapManager").AddComponent<TapManager>(m =>
        {
            m._useTimeBasedTaps = true;
            m._rects = [(RectTransform)zone.Transform];
            m._content = (RectTransform)zone.Transform;
            // The prefab is a factory here: each call builds a new target under the given parent,
            // on the layer registered above.
            m._tapCirclePrefab = parent => Target(parent, layer);
        });
        new GameObject("Timer").AddComponent<FlightTimer>();
        var rocket = new GameObject("Rocket");
        rocket.AddComponent<SpaceShipEngine>(e => e._settings = new SpaceShipSettings());
        rocket.AddComponent<SpaceShip>();
        // Registered before the events below are posted, so time updates during the warm-up reach
        // the handler.
        OrvaneEventBus.Register(this);

        OrvaneEventBus.Post(new UpdateTapDataEvent([new TapInputData(0, 0.75f, 0.1f, 1_000_000f)]));
        OrvaneEventBus.Post(new SpaceShipActivateShipEvent());
        OrvaneEventBus.Post(new SpaceShipStarFlyingEvent());
        OrvaneEventBus.Post(new StartTapsEvent());
        rocket.GetComponent<SpaceShip>()!.StartFlying();
        SetShipAvailable();

        // Past the first frames: the target is shown and every list has its size.
        for (var i = 0; i < 120; i++)
        {
            GameLoop.Tick(Step);
        }

        // A null circle fails this pattern as well as a hidden one, so a setup with no visible
        // target or no time update stops here instead of measuring an idle frame.
        if (_taps.CurrentCircle is not { IsShown: true } || _listened == 0)
        {
            throw new InvalidOperationException("The flight frame is not running as set up.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameLoop.ResetForTests();
        OrvaneEventBus.ResetForTests();
        SharedState.ResetForTests();
    }

    [Benchmark]
    public int FlightScore()
    {
        var total = 0;
        for (var i = 0; i < _points.Length; i++)
        {
            // Dividing by 9, one less than the ten entries, spreads the second argument from 0 for
            // the first touch to 1 for the last; a table of another length needs another divisor.
            total += TapScoreCurve.Score(_points[i], i / 9f, 2f);
        }

        return total;
    }

    [Benchmark]
    public void FlightFrame() => GameLoop.Tick(Step);

    [Subscribe]
    public void OnTimeUpdateEvent(TimeUpdateEvent e) => _listened++;

    private static GameObject Target(Transform? parent, int layer)
    {
        var root = new GameObject("TapCircle", new RectTransform()) { Layer = layer };
        root.Transform.SetParent(parent, false);
        var outer = root.AddComponent<Image>(i => i.Type = ImageType.Filled);
        var innerObject = new GameObject("Inner", new RectTransform()) { Layer = layer };
        innerObject.Transform.SetParent(root.Transform, false);
        var inner = innerObject.AddComponent<Image>(i => i.Type = ImageType.Filled);
        // Added last because its initializer hands over both images, which must exist by then.
        root.AddComponent<TapCircle>(c =>
        {
            c._mainCircleImage = outer;
            c._secondCircleImage = inner;
        });
        return root;
    }

    // The ship's availability belongs to the player controller; the benchmark sets it as a test does.
    private static void SetShipAvailable() =>
        typeof(PlayerController).GetProperty(nameof(PlayerController.ShipAvailble))!.SetValue(null, true);
}
