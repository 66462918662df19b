using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Core.State;
using ZorlunLaunch.Game.Landing;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Net;
using ZorlunLaunch.Presentation;
using ZorlunLaunch.Scenes.Landing;
using ZorlunLaunch.Settings;
using ZorlunLaunch.UI;
using EngineInput = Orvane.Engine.Input.Input;

namespace ZorlunLaunch.Benchmarks;

/// <summary>
/// The landing's hot paths: one frame of the descent in the real landing scene (capsule steering, live
/// score and its label, touch reader, camera rig, parallax, camera brain), the same frame with a finger
/// going down or up on a steering zone, and the two rules on their own. Frames must not allocate: the
/// score label is written from a stack buffer, and only when the score changes.
/// </summary>
[MemoryDiagnoser]
public class LandingBenchmarks
{
    private const float Step = 1f / 60f;
    private static readonly Vector2 LeftZone = new(270f, 960f);

    private readonly LandingSettings _rules = new();
    private LandingController _controller = null!;
    private string _dataDir = string.Empty;
    private bool _fingerDown;
    private float _angle;
    private float _velocity;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleOutput = false;
        _dataDir = Path.Combine(Path.GetTempPath(), "zorlun-landing-bench-" + Guid.NewGuid().ToString("N"));
        DataFolder.Configure(_dataDir);
        GameLoop.ResetForTests();
        OrvaneEventBus.ResetForTests();
        EngineInput.ResetForTests();
        SharedState.ResetForTests();
        AudioController.ResetForTests();
        Screen.SetSize(Screen.ReferenceWidth, Screen.ReferenceHeight);
        SetStatic(typeof(TutorialManager), nameof(TutorialManager.FlightTutorialCompleted), true);
        SetStatic(typeof(SessionManager), nameof(SessionManager.FlyScore), 1000);

        // A descent that outlasts the benchmark, so every measured frame is a steering frame.
        var settings = new LandingSettings { CameraStartY = 14f, ShipStartY = 17f, CameraMovementTime = 1e6f, ShipMovementTime = 1e6f };
        var characters = new SpaceShipList();
        foreach (ZorlunType kind in Enum.GetValues<ZorlunType>())
        {
            characters._zorlunsBundle.Add(new SpaceShipList.ZorlunsBundle { ShipEndY = -4f });
        }

        characters.UpdateData(ZorlunType.Quibb, null);
        LandingSceneBuilder.Build(SceneManager.ActiveScene, LandingSceneArt.Placeholder(), characters, settings, new BalanceSettings());
        _controller = GameObject.FindFirstObjectByType<LandingController>()!;

        // Past the first frames, with a few touches, so every list and pool has its size.
        for (var i = 0; i < 240; i++)
        {
            if (i % 20 == 0)
            {
                Touch();
            }

            GameLoop.Tick(Step);
        }

        if (_controller.Capsule is not { IsLanding: true } || !_controller.StartedLanding)
        {
            throw new InvalidOperationException("The landing is not descending as set up.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameLoop.ResetForTests();
        OrvaneEventBus.ResetForTests();
        SharedState.ResetForTests();
        DataFolder.Configure(null);
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark]
    public void DescentFrame() => GameLoop.Tick(Step);

    [Benchmark]
    public void DescentFrameWithFinger()
    {
        Touch();
        GameLoop.Tick(Step);
    }

    [Benchmark]
    public int ScoreAndSteeringRules()
    {
        _angle = CapsuleSteering.Step(_angle, ref _velocity, 1, false, _rules, Step);
        return LandingScore.Score(LandingScore.Quality(_angle, _rules.MaxRotation), LandingScore.Max(1000, 0.15f));
    }

    // Down on one iteration, up on the next: each frame then posts a start or an end.
    private void Touch()
    {
        if (_fingerDown)
        {
            EngineInput.PushFingerUp(0, LeftZone);
        }
        else
        {
            EngineInput.PushFingerDown(0, LeftZone);
        }

        _fingerDown = !_fingerDown;
    }

    private static void SetStatic(Type owner, string property, object? value) =>
        owner.GetProperty(property)!.SetValue(null, value);
}
