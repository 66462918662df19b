using BenchmarkDotNet.Attributes;
using OrvaneGames.ScenesManagement;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Scenes;
using ZorlunLaunch.UI.DebugConsole;

namespace ZorlunLaunch.Benchmarks;

/// <summary>
/// A frame of the splash scene (sky, 90 drifting and twinkling stars, planet, rocket, title, looping
/// tween) drawn into the recording device, and one draw of a full debug console. Neither may allocate
/// in steady state.
/// </summary>
[MemoryDiagnoser]
public class FlowBenchmarks
{
    private const float Step = 1f / 60f;

    private readonly RecordingGraphicsDevice _device = new(1080, 1920);
    private DebugConsole _console = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleOutput = false;
        GameLoop.ResetForTests();
        RenderPipeline.Device = _device;
        RenderPipeline.DefaultFont = new Font("bench", string.Empty);

        // The splash as the game builds it, only kept on screen for as long as the benchmark runs.
        SceneManager.Register("bench splash", scene =>
        {
            SplashScene.Build(scene);
            GameObject.FindFirstObjectByType<SplashscreenController>()!.SecondsToSwitchScene = 1e9f;
        });
        SceneManager.LoadScene("bench splash");

        _console = DebugConsole.CreateObject().GetComponent<DebugConsole>()!;
        for (int i = 0; i < DebugConsole.Capacity; i++)
        {
            Log.Write(i % 5 == 0 ? LogLevel.Error : LogLevel.Info, $"benchmark line {i}: something happened in the launch");
        }

        // The console would draw over every splash frame; it is measured on its own.
        _console.Visible = false;
        for (int i = 0; i < 300; i++)
        {
            GameLoop.Tick(Step);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameLoop.ResetForTests();
        RenderPipeline.Device = null;
        RenderPipeline.DefaultFont = null;
    }

    [Benchmark]
    public void SplashFrame() => GameLoop.Tick(Step);

    [Benchmark]
    public void DebugConsoleDraw()
    {
        _console.Visible = true;
        _device.ResetFrame();
        _console.DrawScreen(_device);
        _console.Visible = false;
    }
}
