using System.Numerics;
using System.Text;
using System.Text.Json;
using Orvane.Engine.Core;
using Orvane.Engine.Input;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Scenes.Spaceship;
using ZorlunLaunch.UI;

namespace ZorlunLaunch.Autoplay;

/// <summary>
/// Plays practice flights with the same finger a player uses: presses the launch button, closes the
/// tutorial's explanation, and touches each target at its place on screen once the chosen fraction of
/// its window has passed (or beside it, for the one target it is told to miss). After each flight it
/// writes one JSON line with the outcome and the scored touches, waits a moment and returns to the menu
/// for the next flight. It lives across scene loads.
/// </summary>
public sealed class AutoplayBot : Component
{
    /// <summary>Game seconds between a flight's end and the return to the menu (the blast or the climb plays out).</summary>
    public const float SecondsBeforeNextFlight = 1.5f;

    private const int FingerId = 0;
    private const int MenuCooldownFrames = 12;

    private readonly List<TapRecord> _taps = new(16);
    private AutoplayOptions _options = new();
    private TextWriter _output = TextWriter.Null;
    private int _flightsDone;
    private int _targetsSeen;
    private int _lastTargetIndex = -1;
    private int _targetShownFrame;
    private bool _judged;
    private bool _missThis;
    private int _pointsSoFar;
    private bool _fingerDown;
    private Vector2 _fingerAt;
    private float _returnIn = -1f;
    private bool _launched;
    private int _menuCooldown;

    /// <summary>Every flight asked for has been played and written.</summary>
    public bool Finished => _flightsDone >= _options.Flights;

    public int FlightsDone => _flightsDone;

    /// <summary>Starts the bot for a game that has just been started; <paramref name="output"/> receives one JSON line per flight.</summary>
    public static AutoplayBot Create(AutoplayOptions options, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        if (!options.Enabled)
        {
            throw new ArgumentException($"Autoplay needs {AutoplayOptions.AutoplayOption} N with N of 1 or more.", nameof(options));
        }

        var go = new GameObject("AutoplayBot");
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<AutoplayBot>(b =>
        {
            b._options = options;
            b._output = output;
        });
    }

    protected override void Awake() => OrvaneEventBus.Register(this);

    protected override void OnDestroy() => OrvaneEventBus.UnRegister(this);

    [Subscribe]
    public void OnTapSucces(TapSuccesEvent e)
    {
        _judged = true;
        _taps.Add(new TapRecord(e.Output.Success, e.Output.TapPercente, e.Output.TimePressed, 0));
    }

    [Subscribe]
    public void OnTapFail(TapFailEvent e) => _judged = true;

    [Subscribe]
    public void OnLaunchButtonPressed(LaunchButtonPressedEvent e) => _launched = true;

    [Subscribe]
    public void OnUpdatePoints(UpdatePointsEvent e)
    {
        if (_taps.Count > 0)
        {
            TapRecord last = _taps[^1];
            _taps[^1] = last with { Points = e.Points - _pointsSoFar };
        }

        _pointsSoFar = e.Points;
    }

    [Subscribe]
    public void OnFlightEnded(FlightEndedEvent e)
    {
        _flightsDone++;
        _output.WriteLine(FlightLine(_flightsDone, e.Success, _taps, e.Score));
        _output.Flush();
        _taps.Clear();
        _pointsSoFar = 0;
        _lastTargetIndex = -1;
        _launched = false;
        if (!Finished)
        {
            _returnIn = SecondsBeforeNextFlight;
        }
    }

    /// <summary>One flight as a JSON line: {"flight":1,"success":true,"taps":[{"Success":true,"TapPercente":0.8,"time":2.31,"points":55}],"flyScore":123}.</summary>
    public static string FlightLine(int flight, bool success, IReadOnlyList<TapRecord> taps, int flyScore)
    {
        ArgumentNullException.ThrowIfNull(taps);
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteNumber("flight", flight);
            json.WriteBoolean("success", success);
            json.WriteStartArray("taps");
            foreach (TapRecord tap in taps)
            {
                json.WriteStartObject();
                json.WriteBoolean("Success", tap.Success);
                json.WriteNumber("TapPercente", tap.TapPercente);
                json.WriteNumber("time", tap.Time);
                json.WriteNumber("points", tap.Points);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteNumber("flyScore", flyScore);
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    // Decisions are made after every update of the frame, so a touch reaches the game at the start of
    // the next frame and is judged on the window fraction the bot saw.
    protected override void LateUpdate()
    {
        if (_fingerDown)
        {
            Input.PushFingerUp(FingerId, _fingerAt);
            _fingerDown = false;
            return;
        }

        if (_returnIn >= 0f)
        {
            _returnIn -= Time.DeltaTime;
            if (_returnIn < 0f)
            {
                OrvaneEventBus.Post(default(ReturnToMenuEvent));
            }

            return;
        }

        if (Finished)
        {
            return;
        }

        // A menu touch is given a few frames to take effect before the bot looks again.
        if (_menuCooldown > 0)
        {
            _menuCooldown--;
            return;
        }

        if (_launched ? TryCloseTutorialPanel() : TryPressLaunch())
        {
            _menuCooldown = MenuCooldownFrames;
            return;
        }

        TryTouchTarget();
    }

    private bool TryCloseTutorialPanel()
    {
        // The panel only comes before the taps; once they run, the sky is all that is looked at.
        if (_tapManager != null && !_tapManager.IsDestroyed && _tapManager.TimerRunning)
        {
            return false;
        }

        GameObject? close = GameObject.Find(MainSceneBuilder.TutorialPanelCloseName);
        return close != null && Touch(close);
    }

    private bool TryPressLaunch()
    {
        if (_launched)
        {
            return false;
        }

        GameObject? launch = GameObject.Find(MainSceneBuilder.PracticeLaunchButtonName);
        Button? button = launch?.GetComponent<Button>();
        return launch != null && button != null && button.IsUsable && Touch(launch);
    }

    // The scene's tap manager, looked up again only when a new scene has replaced the old one.
    private TapManager? CurrentTapManager()
    {
        if (_tapManager == null || _tapManager.IsDestroyed)
        {
            _tapManager = GameObject.FindFirstObjectByType<TapManager>();
        }

        return _tapManager;
    }

    private TapManager? _tapManager;

    private void TryTouchTarget()
    {
        TapManager? taps = CurrentTapManager();
        TapCircle? target = taps?.CurrentCircle;
        if (taps == null || target == null || !target.IsShown || !target.CanUse)
        {
            return;
        }

        // A target's fraction is first worked out in the frame after it appears (until then it still
        // holds the previous target's), so the bot looks at it from that frame on, as a player who
        // sees the rings start to empty.
        int index = taps.TimerTapIndex;
        if (index != _lastTargetIndex)
        {
            _lastTargetIndex = index;
            _targetShownFrame = Time.FrameCount;
            _targetsSeen++;
            _judged = false;
            _missThis = _options.MissAt == _targetsSeen;
            return;
        }

        if (_judged || Time.FrameCount <= _targetShownFrame || target.MainFillPercent < _options.Quality)
        {
            return;
        }

        Vector2 centre = ((RectTransform)target.Transform).GetWorldBounds().Center;
        Press(_missThis ? Beside(centre) : centre);
    }

    // Far enough sideways that the finger misses the whole ring, towards the middle of the screen.
    private static Vector2 Beside(Vector2 centre)
    {
        float away = MainSceneBuilder.TargetSize * 1.4f * Screen.Width / Screen.ReferenceWidth;
        return centre with { X = centre.X < Screen.Width / 2f ? centre.X + away : centre.X - away };
    }

    private bool Touch(GameObject element)
    {
        if (element.Transform is not RectTransform rect)
        {
            return false;
        }

        Press(rect.GetWorldBounds().Center);
        return true;
    }

    private void Press(Vector2 at)
    {
        Input.PushFingerDown(FingerId, at);
        _fingerAt = at;
        _fingerDown = true;
    }

    /// <summary>One scored touch as written: success, quality, tap clock and the points it added.</summary>
    public readonly record struct TapRecord(bool Success, float TapPercente, float Time, int Points);
}
