using BenchmarkDotNet.Attributes;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Art;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Settings;
using ZorlunLaunch.UI;
using ZorlunLaunch.UI.Panels;

namespace ZorlunLaunch.Benchmarks;

/// <summary>
/// The end-of-game and menu panels while they move: an engine frame with the score panel's four counts
/// running, a frame with the upgrade button's spinner turning while the shop is asked, and drawing the
/// open score panel. None of them may allocate.
/// </summary>
[MemoryDiagnoser]
public class PanelsBenchmarks
{
    private const float Step = 1f / 60f;

    private readonly RecordingGraphicsDevice _device = new();
    private Canvas _canvas = null!;
    private object _gameEnded = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleOutput = false;
        GameLoop.ResetForTests();
        OrvaneEventBus.ResetForTests();
        Screen.SetSize(1080, 1920);
        Label.DefaultFont = new Font("bench", "bench.ttf");
        RenderPipeline.Device = null;

        new GameObject("EventSystem").AddComponent<EventSystem>();
        _canvas = new GameObject("Canvas", new RectTransform()).AddComponent<Canvas>();
        UiArt art = PlaceholderArt.Ui();
        ScorePanelBuilder.Build(_canvas.Transform, art);

        var ships = new SpaceShipList();
        ships._zorlunsBundle.Add(new SpaceShipList.ZorlunsBundle
        {
            SpaceShips = [_ => new GameObject("Rocket"), _ => new GameObject("Rocket"), _ => new GameObject("Rocket")],
        });
        var balance = new BalanceSettings { PartsPrices = [0, 0] };
        UIPurchaseButton button = PurchaseButtonBuilder.Build(_canvas.Transform, art, ships, balance, 760f, 1620f);
        _gameEnded = new GameEndedEvent(true, 84_000, 12_600, true, 250, 3);
        GameLoop.Tick(Step);

        // Nobody answers the purchase, so the spinner turns for as long as the benchmark runs.
        button.OnPurchaseButton();

        // The panel open with its counts done, as the player reads it.
        OrvaneEventBus.Post(_gameEnded);
        for (int i = 0; i < 330; i++)
        {
            GameLoop.Tick(Step);
        }

        _canvas.DrawScreen(_device);
    }

    /// <summary>Opens the panel again and lets its first count begin, so every measured frame counts.</summary>
    [IterationSetup(Target = nameof(FrameWhileScoresCount))]
    public void OpenScorePanel()
    {
        OrvaneEventBus.Post(_gameEnded);
        for (int i = 0; i < 65; i++)
        {
            GameLoop.Tick(Step);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameLoop.ResetForTests();
        OrvaneEventBus.ResetForTests();
        Label.DefaultFont = null;
    }

    /// <summary>One engine frame while the counts run (and the spinner turns): tweens, labels, layout.</summary>
    [Benchmark]
    [InvocationCount(180)]
    public void FrameWhileScoresCount() => GameLoop.Tick(Step);

    /// <summary>One engine frame with the panel at rest and only the spinner turning.</summary>
    [Benchmark]
    public void FrameWhileSpinnerTurns() => GameLoop.Tick(Step);

    /// <summary>The open score panel and the upgrade button drawn once.</summary>
    [Benchmark]
    public void DrawPanels()
    {
        _device.ResetFrame();
        _canvas.DrawScreen(_device);
    }
}
