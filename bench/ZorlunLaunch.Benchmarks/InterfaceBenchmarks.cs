using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using EngineInput = Orvane.Engine.Input.Input;

namespace ZorlunLaunch.Benchmarks;

/// <summary>
/// The interface at menu size: a top bar of labels and buttons, a radial ring, a launch button and a
/// scroll view of 30 leaderboard rows laid out by a column with a fitted content (about 130 graphics).
/// Drawing, the layout pass, a raycast and a tap through input must all run without allocating.
/// </summary>
[MemoryDiagnoser]
public class InterfaceBenchmarks
{
    private readonly List<RaycastResult> _hits = new(32);
    private readonly RecordingGraphicsDevice _device = new();
    private Canvas _canvas = null!;
    private EventSystem _events = null!;
    private Label _counter = null!;
    private RectTransform _content = null!;
    private int _points;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleOutput = false;
        GameLoop.ResetForTests();
        EngineInput.ResetForTests();
        Screen.SetSize(1080, 1920);
        Label.DefaultFont = new Font("bench", "bench.ttf");
        RenderPipeline.Device = null;

        _events = new GameObject("EventSystem").AddComponent<EventSystem>();
        _canvas = new GameObject("Canvas", new RectTransform()).AddComponent<Canvas>();
        var root = _canvas.Transform;

        var topBar = Rect("TopBar", root, new Vector2(0, 850), new Vector2(1080, 140));
        topBar.GameObject.AddComponent<Image>();
        var bar = topBar.GameObject.AddComponent<HorizontalLayoutGroup>();
        bar.Spacing = 20;
        bar.ChildAlignment = TextAnchor.MiddleCenter;
        for (var i = 0; i < 3; i++)
        {
            var cell = Rect("Cell" + i, topBar, Vector2.Zero, new Vector2(300, 120));
            cell.GameObject.AddComponent<Image>();
            cell.GameObject.AddComponent<Button>().OnClick.AddListener(static () => { });
            Text("Caption", cell, new Vector2(280, 100), "week ends in 3d 04h 00m");
        }

        var ring = Rect("Ring", root, new Vector2(0, 200), new Vector2(260, 260)).GameObject.AddComponent<Image>();
        ring.Type = ImageType.Filled;
        ring.FillAmount = 0.66f;
        _counter = Text("Points", root, new Vector2(600, 120), "0");

        var launch = Rect("Launch", root, new Vector2(0, -700), new Vector2(300, 300));
        launch.GameObject.AddComponent<Image>();
        launch.GameObject.AddComponent<Button>().OnClick.AddListener(static () => { });
        Text("Attempts", launch, new Vector2(200, 60), "<color=#0341F5>3</color>/10");

        var viewport = Rect("Viewport", root, new Vector2(0, -100), new Vector2(900, 900));
        viewport.GameObject.AddComponent<Image>();
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        _content = Rect("Content", viewport, Vector2.Zero, new Vector2(900, 0));
        _content.AnchorMin = new Vector2(0.5f, 1);
        _content.AnchorMax = new Vector2(0.5f, 1);
        _content.Pivot = new Vector2(0.5f, 1);
        var column = _content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 8;
        column.Padding = RectOffset.All(12);
        _content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = _content;
        for (var i = 0; i < 30; i++)
        {
            var row = Rect("Row" + i, _content, Vector2.Zero, new Vector2(876, 110));
            row.GameObject.AddComponent<Image>();
            Text("Rank", row, new Vector2(100, 90), "#" + (i + 1) + ".");
            Text("Name", row, new Vector2(500, 90), "Quibb " + (1000 + i));
            Text("Score", row, new Vector2(200, 90), (99999 - (i * 731)).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        for (var i = 0; i < 5; i++)
        {
            GameLoop.Tick(1f / 60f);
        }

        _canvas.DrawScreen(_device);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameLoop.ResetForTests();
        Label.DefaultFont = null;
    }

    /// <summary>Every graphic of the menu drawn once, nothing changed since the last frame.</summary>
    [Benchmark]
    public void DrawInterface()
    {
        _device.ResetFrame();
        _canvas.DrawScreen(_device);
    }

    /// <summary>Every layout group and fitter run once, with nothing to move.</summary>
    [Benchmark]
    public void LayoutAtRest() => LayoutRebuilder.ForceRebuildLayoutImmediate(_canvas.RectTransform);

    /// <summary>All elements under a point over a leaderboard row, front to back.</summary>
    [Benchmark]
    public int RaycastOverList()
    {
        _events.RaycastAll(new Vector2(540, 900), _hits);
        return _hits.Count;
    }

    /// <summary>The points counter showing a new number and drawing it (tags read, lines laid out again).</summary>
    [Benchmark]
    public void CounterChangesAndDraws()
    {
        _counter.SetNumber(++_points);
        _device.ResetFrame();
        _counter.UpdateLayout(_device);
    }

    /// <summary>A whole engine frame carrying a tap on the launch button (down, up, click).</summary>
    [Benchmark]
    public void FrameWithTap()
    {
        EngineInput.PushFingerDown(0, new Vector2(540, 260));
        EngineInput.PushFingerUp(0, new Vector2(540, 260));
        GameLoop.Tick(1f / 60f);
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rect = new RectTransform();
        _ = new GameObject(name, rect);
        rect.SetParent(parent, false);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    private static Label Text(string name, Transform parent, Vector2 size, string text)
    {
        var label = Rect(name, parent, Vector2.Zero, size).GameObject.AddComponent<Label>();
        label.FontSize = 40;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Text = text;
        return label;
    }
}
