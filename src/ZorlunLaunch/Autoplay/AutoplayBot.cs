using System.Buffers;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Orvane.Engine.Core;
using Orvane.Engine.Input;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Game.Landing;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Net;
using ZorlunLaunch.Scenes.Landing;
using ZorlunLaunch.Scenes.Spaceship;
using ZorlunLaunch.Settings;
using ZorlunLaunch.UI;
using ZorlunLaunch.UI.Panels;
using Util = OrvaneGames.Utilities.Utilities;

namespace ZorlunLaunch.Autoplay;

/// <summary>
/// Plays whole games, race or practice, with the fingers a player uses: presses the launch button, closes the
/// tutorials' explanations, touches each target at its place on screen once the chosen fraction of its
/// window has passed (or beside it, for the one target it is told to miss), steers the landing by
/// holding a finger on the left or right half of the screen, and presses the score panel's return
/// button. Back at the menu it writes one JSON line with the flight, the landing, the money earned and
/// the parts the rocket has then, and launches again. In race mode the line carries the server's game,
/// scores, balance and place, and before each launch the bot buys an upgrade when the money covers one.
/// It lives across scene loads.
/// </summary>
public sealed class AutoplayBot : Component
{
    private const int FingerId = 0;
    private const int SteeringFingerId = 1;
    private const int MenuCooldownFrames = 12;

    // Frames after the camera reaches the rocket before the parts are counted: the free upgrade or the
    // reset is asked for in that same frame.
    private const int PartsSettleFrames = 3;

    // Steering as a thumb does it: a touch is held a few frames at least, a side is let go before the
    // other is touched, and the turn already under way is allowed for a tenth of a second ahead.
    private const int MinimumHoldFrames = 3;
    private const float LookAheadSeconds = 0.1f;
    private const float SteeringDeadband = 3f;

    /// <summary>Real seconds the bot waits at the menu for the server's place answer before writing the line without it.</summary>
    public const double PlaceAnswerSeconds = 5;

    /// <summary>Game seconds the bot looks at the score panel: until its last count has run, and a moment more.</summary>
    public const float ScorePanelReadingSeconds = UIScorePanel.ExplosionViewSeconds + UIScorePanel.MoneyDelay + UIScorePanel.MoneyDuration + 0.5f;

    private readonly List<TapRecord> _taps = new(16);
    private readonly ArrayBufferWriter<byte> _lineBytes = new(2048);
    private AutoplayOptions _options = new();
    private TextWriter _output = TextWriter.Null;
    private Utf8JsonWriter? _lineJson;
    private char[] _lineChars = new char[2048];
    private int _flightsDone;
    private int _targetsSeen;
    private int _lastTargetIndex = -1;
    private int _targetShownFrame;
    private bool _judged;
    private bool _missThis;
    private int _pointsSoFar;
    private bool _fingerDown;
    private Vector2 _fingerAt;
    private bool _launched;
    private int _menuCooldown;

    // The flight being finished: its outcome waits for the game's end and the menu.
    private bool _flightOver;
    private bool _flightSuccess;
    private int _flyScore;
    private readonly List<TapRecord> _flightTaps = new(16);
    private bool _gameEnded;
    private int _landingScore;
    private float? _landingAngle;
    private int _moneyEarned;
    private bool _returnPressed;
    private float _panelSeconds;
    private int _partsCountdown = -1;

    // Race mode: what the server said about the game, beside the local scores.
    private bool _raceFlight;
    private string? _gameId;
    private int _localLandingScore;
    private int? _place;
    private bool _placeAnswered;
    private long _placeWaitStarted;
    private bool _buying;
    private bool _buyRefused;

    // The landing's steering finger: the side held (-1 left, +1 right, 0 none) and for how long.
    private int _steerSide;
    private int _steerFrames;
    private Vector2 _steerAt;
    private LandingController? _landing;

    /// <summary>Every flight asked for has been played and written.</summary>
    public bool Finished => _flightsDone >= _options.Flights;

    public int FlightsDone => _flightsDone;

    /// <summary>Asks for <paramref name="flights"/> more flights; a finished bot stands still at the menu until then.</summary>
    public void PlayMore(int flights)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(flights);
        _options = _options with { Flights = _options.Flights + flights };
    }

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
    public void OnLaunchButtonPressed(LaunchButtonPressedEvent e)
    {
        _launched = true;
        _raceFlight = !SessionManager.IsPracticeMode;
    }

    // The tutorial's first flight is flown offline and has no server game.
    [Subscribe]
    public void OnGameStarted(GameStartedEvent e) => _gameId = _raceFlight ? SessionManager.GameId : null;

    [Subscribe]
    public void OnLandingCompleted(LandingCompletedEvent e) => _localLandingScore = e.Score;

    [Subscribe]
    public void OnLeaderboardPlaceUpdated(LeaderboardPlaceUpdatedEvent e)
    {
        _place = e.Place;
        _placeAnswered = true;
    }

    [Subscribe]
    public void OnPurchaseResponse(PurchaseResponseEvent e) => _buying = false;

    [Subscribe]
    public void OnPurchaseError(PurchaseErrorEvent e)
    {
        _buying = false;
        _buyRefused = true;
    }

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
        _flightOver = true;
        _flightSuccess = e.Success;
        _flyScore = e.Score;
        _flightTaps.Clear();
        _flightTaps.AddRange(_taps);
        _taps.Clear();
        _pointsSoFar = 0;
        _lastTargetIndex = -1;
        _launched = false;
    }

    // The tilt the capsule touched down at, in degrees (the landing's own record of it is how upright it was).
    [Subscribe]
    public void OnLandingEnded(LandingEndedEvent e)
    {
        ShipLandingModule? capsule = CurrentLanding()?.Capsule;
        _landingAngle = capsule != null ? Util.DeltaAngle(0f, capsule.LocalAngle) : 0f;
    }

    [Subscribe]
    public void OnGameEnded(GameEndedEvent e)
    {
        _gameEnded = true;
        _landingScore = e.LandingScore;
        _moneyEarned = e.MoneyEarned;
        if (_raceFlight)
        {
            // The server's scores; the flight's own stay beside them.
            _serverFlyScore = e.FlyScore;
        }

        _placeAnswered = false;
    }

    private int _serverFlyScore;

    [Subscribe]
    public void OnCameraCenteredOnPlayer(CameraCenteredOnPlayerEvent e)
    {
        if (_flightOver && _returnPressed)
        {
            _partsCountdown = PartsSettleFrames;
            _placeWaitStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        }
    }

    /// <summary>
    /// One game as a JSON line: {"flight":1,"success":true,"taps":[{"Success":true,"TapPercente":0.8,"time":2.31,"points":55}],
    /// "flyScore":123,"landingScore":40,"landingAngle":-2.5,"money":12,"partsAfter":1,"mode":"practice","gameId":null,
    /// "balance":12,"place":null}; the angle is null when the rocket did not land, the game id when no server
    /// game was played, the place before the server's answer. A race line has the server's scores and money
    /// and, after "place", the flight's own scores as "localFlyScore" and "localLandingScore".
    /// </summary>
    public static string FlightLine(FlightReport report)
    {
        ArgumentNullException.ThrowIfNull(report.Taps);
        var bytes = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(bytes))
        {
            WriteFlight(json, report);
        }

        return Encoding.UTF8.GetString(bytes.WrittenSpan);
    }

    // The bot's own line goes out through buffers it keeps, so a game's report leaves no garbage.
    private void WriteFlightLine(FlightReport report)
    {
        ArgumentNullException.ThrowIfNull(report.Taps);
        _lineBytes.ResetWrittenCount();
        if (_lineJson == null)
        {
            _lineJson = new Utf8JsonWriter(_lineBytes);
        }
        else
        {
            _lineJson.Reset(_lineBytes);
        }

        WriteFlight(_lineJson, report);
        _lineJson.Flush();
        ReadOnlySpan<byte> line = _lineBytes.WrittenSpan;
        int length = Encoding.UTF8.GetCharCount(line);
        if (_lineChars.Length < length)
        {
            _lineChars = new char[length * 2];
        }

        Encoding.UTF8.GetChars(line, _lineChars);
        _output.WriteLine(_lineChars.AsSpan(0, length));
    }

    private static void WriteFlight(Utf8JsonWriter json, FlightReport report)
    {
        {
            json.WriteStartObject();
            json.WriteNumber("flight", report.Flight);
            json.WriteBoolean("success", report.Success);
            json.WriteStartArray("taps");
            for (int i = 0; i < report.Taps.Count; i++)
            {
                TapRecord tap = report.Taps[i];
                json.WriteStartObject();
                json.WriteBoolean("Success", tap.Success);
                json.WriteNumber("TapPercente", tap.TapPercente);
                json.WriteNumber("time", tap.Time);
                json.WriteNumber("points", tap.Points);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteNumber("flyScore", report.FlyScore);
            json.WriteNumber("landingScore", report.LandingScore);
            if (report.LandingAngle is float angle)
            {
                json.WriteNumber("landingAngle", MathF.Round(angle, 2));
            }
            else
            {
                json.WriteNull("landingAngle");
            }

            json.WriteNumber("money", report.Money);
            json.WriteNumber("partsAfter", report.PartsAfter);
            json.WriteString("mode", report.Race ? "race" : "practice");
            if (report.GameId != null)
            {
                json.WriteString("gameId", report.GameId);
            }
            else
            {
                json.WriteNull("gameId");
            }

            json.WriteNumber("balance", report.Balance);
            if (report.Place is int place)
            {
                json.WriteNumber("place", place);
            }
            else
            {
                json.WriteNull("place");
            }

            if (report.Race)
            {
                json.WriteNumber("localFlyScore", report.LocalFlyScore);
                json.WriteNumber("localLandingScore", report.LocalLandingScore);
            }

            json.WriteEndObject();
        }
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

        if (Finished)
        {
            return;
        }

        if (_flightOver)
        {
            FinishGame();
            return;
        }

        // A menu touch is given a few frames to take effect before the bot looks again.
        if (_menuCooldown > 0)
        {
            _menuCooldown--;
            return;
        }

        if (_buying)
        {
            return;
        }

        if (!_launched && (TryFollowLesson() || TryBuyUpgrade()))
        {
            _menuCooldown = MenuCooldownFrames;
            return;
        }

        if (_launched ? TryCloseTutorialPanel() : TryPressLaunch())
        {
            _menuCooldown = MenuCooldownFrames;
            return;
        }

        TryTouchTarget();
    }

    // After the flight: the landing (if the rocket got there), the score panel, and the menu again.
    private void FinishGame()
    {
        if (_partsCountdown >= 0)
        {
            if (_partsCountdown > 0)
            {
                _partsCountdown--;
            }
            else if (!_raceFlight || _placeAnswered || ReadMenuPlace()
                || System.Diagnostics.Stopwatch.GetElapsedTime(_placeWaitStarted).TotalSeconds >= PlaceAnswerSeconds)
            {
                // A race line waits for the place the menu asks the server for.
                _partsCountdown = -1;
                WriteGame();
            }

            return;
        }

        if (_menuCooldown > 0)
        {
            _menuCooldown--;
            return;
        }

        if (_returnPressed)
        {
            return;
        }

        LandingController? landing = CurrentLanding();
        if (landing != null && !_gameEnded)
        {
            Land(landing);
            return;
        }

        LetGoOfSteering();
        if (!_gameEnded)
        {
            return;
        }

        // The report is read to the end, as a player watches the coins counted, before going back.
        _panelSeconds += Time.DeltaTime;
        if (_panelSeconds >= ScorePanelReadingSeconds && TryTouchButton(ScorePanelBuilder.ReturnButtonName))
        {
            _returnPressed = true;
        }
    }

    private void WriteGame()
    {
        _flightsDone++;
        WriteFlightLine(new FlightReport(
            _flightsDone,
            _flightSuccess,
            _flightTaps,
            _raceFlight ? _serverFlyScore : _flyScore,
            _landingScore,
            _landingAngle,
            _moneyEarned,
            ShopManager.PartsPurchased)
        {
            Race = _raceFlight,
            GameId = _gameId,
            Balance = ShopManager.Money,
            Place = _placeAnswered || _raceFlight ? _place : null,
            LocalFlyScore = _flyScore,
            LocalLandingScore = _localLandingScore,
        });
        _output.Flush();
        _gameId = null;
        _serverFlyScore = 0;
        _localLandingScore = 0;
        _buyRefused = false;
        _flightOver = false;
        _gameEnded = false;
        _returnPressed = false;
        _panelSeconds = 0f;
        _landingAngle = null;
        _landingScore = 0;
        _moneyEarned = 0;
        _flightTaps.Clear();
        _menuCooldown = MenuCooldownFrames;
    }

    // The scene's landing controller, looked up again only when a new scene has replaced the old one.
    private LandingController? CurrentLanding()
    {
        if (_landing == null || _landing.IsDestroyed)
        {
            _landing = GameObject.FindFirstObjectByType<LandingController>();
        }

        return _landing;
    }

    private void Land(LandingController landing)
    {
        if (!landing.StartedLanding)
        {
            if (TryTouchButton(LandingSceneBuilder.TutorialPanelCloseName))
            {
                _menuCooldown = MenuCooldownFrames;
            }

            return;
        }

        ShipLandingModule? capsule = landing.Capsule;
        if (capsule == null || capsule.IsDestroyed || !capsule.IsLanding)
        {
            LetGoOfSteering();
            return;
        }

        Steer(capsule);
    }

    // Positive angles turn the capsule the way a touch on the right pushes it.
    private void Steer(ShipLandingModule capsule)
    {
        float angle = Util.DeltaAngle(0f, capsule.LocalAngle);
        float ahead = angle + (capsule.AngularVelocity * LookAheadSeconds);
        float error = _options.Tilt - ahead;
        int wanted = error > SteeringDeadband ? 1 : error < -SteeringDeadband ? -1 : 0;

        if (_steerSide != 0)
        {
            _steerFrames++;
            if (wanted == _steerSide || _steerFrames < MinimumHoldFrames)
            {
                return;
            }

            LetGoOfSteering();
            return; // the other side is touched from the next frame on
        }

        if (wanted == 0)
        {
            return;
        }

        // Low on the screen, where a thumb rests, on the chosen half.
        float x = Screen.Width * (wanted > 0 ? 0.75f : 0.25f);
        _steerAt = new Vector2(x, Screen.Height * 0.2f);
        Input.PushFingerDown(SteeringFingerId, _steerAt);
        _steerSide = wanted;
        _steerFrames = 0;
    }

    private void LetGoOfSteering()
    {
        if (_steerSide == 0)
        {
            return;
        }

        Input.PushFingerUp(SteeringFingerId, _steerAt);
        _steerSide = 0;
        _steerFrames = 0;
    }

    private bool TryTouchButton(string name)
    {
        GameObject? element = GameObject.Find(name);
        Button? button = element?.GetComponent<Button>();
        if (element == null || button == null || !button.IsUsable || !Touch(element))
        {
            return false;
        }

        _menuCooldown = MenuCooldownFrames;
        return true;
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

        // The race button's round face is a child; with no launches left the day's timer shows instead.
        bool race = !SessionManager.IsPracticeMode;
        GameObject? launch = GameObject.Find(race ? MainSceneBuilder.LaunchButtonName : MainSceneBuilder.PracticeLaunchButtonName);
        Button? button = race ? launch?.GetComponentInChildren<Button>() : launch?.GetComponent<Button>();
        return button != null && button.IsUsable && Touch(button.GameObject);
    }

    // The menu's rank block shows the place the server answered, "rank #4", in place of "rank --".
    private bool ReadMenuPlace()
    {
        string? text = GameObject.FindFirstObjectByType<UIPlayersRank>(includeInactive: true)?._rankLabel?.Text;
        int hash = text?.IndexOf('#', StringComparison.Ordinal) ?? -1;
        if (hash < 0 || !int.TryParse(text.AsSpan(hash + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int place))
        {
            return false;
        }

        _place = place;
        _placeAnswered = true;
        return true;
    }

    // The menu's lessons wait for the player: the rank lesson for the rank block to be touched, and the
    // leaderboard it opens for its close button. (The purchase lesson is met by buying.)
    private bool TryFollowLesson()
    {
        GameObject? close = GameObject.Find(LeaderboardPanelBuilder.CloseButtonName);
        Button? closeButton = close?.GetComponentInChildren<Button>();
        if (closeButton != null && closeButton.IsUsable)
        {
            return Touch(closeButton.GameObject);
        }

        if (CurrentTutorial() is not { _inRankingTutorial: true })
        {
            return false;
        }

        Button? rank = GameObject.FindFirstObjectByType<UIPlayersRank>()?.GetComponentInChildren<Button>();
        return rank != null && rank.IsUsable && Touch(rank.GameObject);
    }

    private TutorialManager? CurrentTutorial()
    {
        if (_tutorial == null || _tutorial.IsDestroyed)
        {
            _tutorial = GameObject.FindFirstObjectByType<TutorialManager>();
        }

        return _tutorial;
    }

    private TutorialManager? _tutorial;

    // Race mode, at the menu: one upgrade at a time while the money covers the next price; a refused
    // purchase is not tried again before the next flight. With --bot-no-buy only the purchase lesson's
    // upgrade is bought, as the menu offers nothing else until it is.
    private bool TryBuyUpgrade()
    {
        if (_buyRefused || SessionManager.IsPracticeMode || !SessionManager.IsSessionReady)
        {
            return false;
        }

        if (_options.NoBuy && CurrentTutorial() is not { _inPurchaseTutorial: true })
        {
            return false;
        }

        IReadOnlyList<int> prices = DesignerSettings.Get<BalanceSettings>().PartsPrices;
        int parts = ShopManager.PartsPurchased;
        if ((uint)parts >= (uint)prices.Count || ShopManager.Money < prices[parts])
        {
            return false;
        }

        GameObject? upgrade = GameObject.Find(PurchaseButtonBuilder.DefaultName);
        Button? button = upgrade?.GetComponentInChildren<Button>();
        if (button == null || !button.IsUsable || !Touch(button.GameObject))
        {
            return false;
        }

        _buying = true;
        return true;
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

    /// <summary>One flight as the bot writes it; the race members are left at their defaults for practice.</summary>
    public readonly record struct FlightReport(int Flight, bool Success, IReadOnlyList<TapRecord> Taps, int FlyScore, int LandingScore, float? LandingAngle, int Money, int PartsAfter)
    {
        public bool Race { get; init; }

        public string? GameId { get; init; }

        public int Balance { get; init; }

        public int? Place { get; init; }

        public int LocalFlyScore { get; init; }

        public int LocalLandingScore { get; init; }
    }

    /// <summary>One scored touch as written: success, quality, tap clock and the points it added.</summary>
    public readonly record struct TapRecord(bool Success, float TapPercente, float Time, int Points);
}
