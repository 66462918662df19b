using BenchmarkDotNet.Attributes;
using Orvane.Engine.Core;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Settings;
using ZorlunLaunch.UI;

namespace ZorlunLaunch.Benchmarks;

/// <summary>
/// The menu's per-frame and per-event costs during a flight: a frame while the points counter counts,
/// a frame with the speech display idle, the once-a-second reset timer, and a verdict after a scored
/// touch. Frames must not allocate; the timer writes its label without making a string.
/// </summary>
[MemoryDiagnoser]
public class MenuInterfaceBenchmarks
{
    private const float Step = 1f / 60f;

    private UILaunchButton _launchButton = null!;
    private ZorlunMessege _speech = null!;
    private TapSuccesEvent _success;
    private int _seconds = 86_399;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleOutput = false;
        GameLoop.ResetForTests();
        OrvaneEventBus.ResetForTests();

        var canvas = Make("Canvas");
        var distance = Make("Distance", canvas).AddComponent<Label>();
        var lab = (RectTransform)Make("Lab", canvas).Transform;
        var ready = Make("Ready", canvas);
        var manager = canvas.AddComponent<UIManager>(m =>
        {
            m._distanceText = distance;
            m._lab = lab;
            m._menuReadyContainer = ready;
            m._upgradeButton = Make("Upgrade", canvas);
            m._practiceModeButton = Make("Practice", canvas);
            m._raceModeButton = Make("Race", canvas);
            m._raceModeTopBar = Make("RaceBar", canvas);
            m._practiceModeTopBar = Make("PracticeBar", canvas);
        });

        var launch = Make("Launch", ready);
        _launchButton = launch.AddComponent<UILaunchButton>(b =>
        {
            b._timerContainer = Make("Timer", launch);
            b._launchRocketContainer = Make("Rocket", launch);
            b.launchesContainer = Make("Launches", launch);
            b._attempsLabel = Make("Attempts", launch).AddComponent<Label>();
            b._timerLabel = Make("TimerText", launch).AddComponent<Label>();
            b._button = launch.AddComponent<Button>();
        });

        var speech = Make("Speech", canvas);
        var content = Make("Content", speech);
        var tapBox = Make("TapBox", content);
        _speech = speech.AddComponent<ZorlunMessege>(s =>
        {
            s._spaceShipList = new SpaceShipList();
            s._scoreSettings = new ScoreSettings
            {
                TapScoreSettings = [new ScoreSettings.TapScoreData(1f, "Perfect!", ScoreSettings.TapScoreAnalytics.Perfect)],
            };
            s._messeges = new MessegeListSO();
            s._content = content;
            s._zorlunIcon = Make("Icon", content);
            s._zorlunName = Make("NamePlate", content).AddComponent<Image>();
            s._zorlunNameText = Make("Name", content).AddComponent<Label>();
            s._containers = [new ZorlunMessege.MessageContainer(ZorlunMessege.MessageType.Tap, tapBox, Make("TapText", tapBox).AddComponent<Label>())];
        });
        content.SetActive(true);
        _success = new TapSuccesEvent(new TapOutputData(true, 0.9f, 1f), default, default, 1f);

        // A count long enough to run through every measured frame.
        manager.UpdatePointsEvent(new UpdatePointsEvent(int.MaxValue, 0f, 1e6f, false));
        for (var i = 0; i < 120; i++)
        {
            GameLoop.Tick(Step);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameLoop.ResetForTests();
        OrvaneEventBus.ResetForTests();
    }

    /// <summary>A flight frame: the points counter steps and its label shows the new number.</summary>
    [Benchmark]
    public void FrameWithPointsCounting() => GameLoop.Tick(Step);

    /// <summary>The day-reset timer's label, once a second in the menu.</summary>
    [Benchmark]
    public void DayTimerUpdate()
    {
        _seconds = _seconds == 0 ? 86_399 : _seconds - 1;
        _launchButton.OnDayResetTimeUpdated(new DayResetTimeUpdatedEvent(_seconds));
    }

    /// <summary>A scored touch's verdict: the tap bubble, its sound post and the pending hide.</summary>
    [Benchmark]
    public void Verdict() => _speech.OnTapSucces(_success);

    private static GameObject Make(string name, GameObject? parent = null)
    {
        var go = new GameObject(name, new RectTransform());
        if (parent != null)
        {
            go.Transform.SetParent(parent.Transform, false);
        }

        return go;
    }
}
