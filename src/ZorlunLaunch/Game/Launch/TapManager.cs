using System.Globalization;
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Input;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.UI;
using EngineInput = Orvane.Engine.Input.Input;

namespace ZorlunLaunch.Game.Launch;

/// <summary>
/// Plays a flight's targets against the tap clock and judges every touch: a touch on the usable target
/// is a success, any other judged touch a failure, and a window that runs out an expiry.
/// </summary>
/// <remarks>
/// What a scene provides: <c>_useTimeBasedTaps</c> true; <c>_tapCirclePrefab</c>, a factory that builds
/// the target (see <see cref="TapCircle"/>) under the parent it is given; <c>_rects</c>, the screen zones
/// (at least three: the offline targets use zones 0, 1 and 2); <c>_content</c>, an interface element
/// under the canvas where the target waits hidden before its first use. The layer "TapCircle" must be
/// registered, and the scene needs an <see cref="EventSystem"/> for touches to hit anything.
/// </remarks>
public sealed class TapManager : Component
{
    /// <summary>The layer every element of the target lies on.</summary>
    public const string TapCircleLayer = "TapCircle";

    /// <summary>Shown when the flight's targets name a zone this screen does not have.</summary>
    public const string BadTargetsText = "This flight's targets do not fit the game; please try again later";

    private const float StartWaitSeconds = 1f;

    // Seconds waited since lift-off before judging begins; negative while no wait runs.
    private float _judgingWait = -1f;
    private int _judgingWaitFrame;
    private const float UntimedTapDelay = 2f;

    internal bool _useTimeBasedTaps;

    internal Func<Transform?, GameObject>? _tapCirclePrefab;

    private List<TapData>? _tapData;

    internal List<RectTransform> _rects = new();

    internal RectTransform? _content;

    private int _currentTapIndex;

    private int _timerTapIndex = -1;

    private TapCircle? _currentCircle;

    // A record without fields: one boxed copy serves every touch.
    private static readonly object TapPost = new TapEvent();

    private readonly List<Transform> _transforms = new();

    private bool _timerRunning;

    private float _currentTime;

    private readonly Action<Finger> _onFingerDown;

    public TapManager()
    {
        _onFingerDown = OnFingerDown;
    }

    /// <summary>The target's own element and every element below it, in hierarchy order.</summary>
    public IReadOnlyList<Transform> Transforms => _transforms;

    /// <summary>Touches are judged: from one second after the rocket starts flying, for the rest of the scene.</summary>
    public bool Activated { get; private set; }

    /// <summary>Targets shown so far; back to 0 at the last module.</summary>
    public int CurrentTapIndex => _currentTapIndex;

    /// <summary>Index of the target shown last, -1 before the first.</summary>
    public int TimerTapIndex => _timerTapIndex;

    /// <summary>The tap clock, seconds; never reset within a scene.</summary>
    public float CurrentTime => _currentTime;

    public bool TimerRunning => _timerRunning;

    /// <summary>The flight's targets, or null when none are loaded.</summary>
    public IReadOnlyList<TapData>? TapData => _tapData;

    /// <summary>The one target object, or null when the scene gave no template.</summary>
    public TapCircle? CurrentCircle => _currentCircle;

    /// <summary>
    /// Whether every target of <paramref name="taps"/> names one of this scene's zones. A list that does
    /// not cannot be played, so it is refused as a whole.
    /// </summary>
    public bool FitsZones(IReadOnlyList<TapInputData> taps)
    {
        ArgumentNullException.ThrowIfNull(taps);
        for (var t = 0; t < taps.Count; t++)
        {
            if ((uint)taps[t].ZoneIndex >= (uint)_rects.Count)
            {
                return false;
            }
        }

        return true;
    }

    protected override void Awake()
    {
        if (_tapCirclePrefab == null)
        {
            Log.Error($"TapManager '{Name}' has no target template; no target can be shown.");
            return;
        }

        var target = _tapCirclePrefab(_content);
        _currentCircle = target.GetComponent<TapCircle>();
        if (_currentCircle == null)
        {
            Log.Error($"The target template of TapManager '{Name}' builds '{target.Name}' without a TapCircle; no target can be shown.");
            GameObject.Destroy(target);
            return;
        }

        if (target.Transform.Parent != _content)
        {
            target.Transform.SetParent(_content, worldPositionStays: false);
        }

        target.Transform.LocalScale = Vector3.One;
        target.SetActive(false);
        CollectElements(target.Transform);
    }

    protected override void OnEnable()
    {
        OrvaneEventBus.Register(this);
        EngineInput.FingerDown += _onFingerDown;
    }

    protected override void OnDisable()
    {
        OrvaneEventBus.UnRegister(this);
        EngineInput.FingerDown -= _onFingerDown;

        // Like a routine, the wait ends with its object.
        _judgingWait = -1f;
    }

    // After the frame's routines, where the wait before judging used to step.
    protected override void LateUpdate()
    {
        if (_judgingWait >= 0f && Time.FrameCount > _judgingWaitFrame)
        {
            StepJudgingWait();
        }
    }

    protected override void Update()
    {
        if (!_timerRunning)
        {
            return;
        }

        _currentTime += Time.DeltaTime;
        if (_currentCircle != null && _currentCircle.IsShown)
        {
            _currentCircle.UpdateTime(_currentTime);
        }

        // An expiry just now stopped the clock; nothing new is shown over a rocket that is going.
        if (!_timerRunning || _tapData == null)
        {
            return;
        }

        var next = _timerTapIndex + 1;
        if (next < _tapData.Count && _currentTime >= _tapData[next].StartTime)
        {
            _timerTapIndex = next;
            ShowTapAtIndex(next);
        }
    }

    [Subscribe]
    public void OnUpdateTapDataEvent(UpdateTapDataEvent e)
    {
        var taps = e.Taps;
        if (!FitsZones(taps))
        {
            Log.Error(DescribeBadZone(taps));

            // The launch would wait for these targets for ever; the error popup takes the player back.
            OrvaneEventBus.Post(new NetworkErrorEvent(BadTargetsText));
            return;
        }

        _tapData ??= new List<TapData>(taps.Count);
        _tapData.Clear();
        for (var t = 0; t < taps.Count; t++)
        {
            _tapData.Add(new TapData(taps[t]));
        }

        // The target moves from zone to zone in flight; each zone has room for it before the first.
        for (var z = 0; z < _rects.Count; z++)
        {
            _rects[z].EnsureChildCapacity(_rects[z].ChildCount + 1);
        }
    }

    [Subscribe]
    public void OnSpaceShipStarFlyingEvent(SpaceShipStarFlyingEvent e)
    {
        // A wait under way is kept: the first lift-off decides when judging begins.
        if (_judgingWait >= 0f)
        {
            return;
        }

        // The lift-off's own frame counts.
        _judgingWaitFrame = Time.FrameCount;
        _judgingWait = 0f;
        StepJudgingWait();
    }

    [Subscribe]
    public void OnStartTapsEvent(StartTapsEvent e)
    {
        if (_useTimeBasedTaps)
        {
            _timerTapIndex = -1;
            _timerRunning = true;
        }
        else
        {
            OrvaneEventBus.Post(new GetNextTapEvent(UntimedTapDelay));
        }
    }

    [Subscribe]
    public void OnTapExpiredEvent(TapExpiredEvent e)
    {
        _timerRunning = false;
        StopWaits();
    }

    /// <summary>The targets are over; the clock keeps counting with nothing left to show.</summary>
    [Subscribe]
    public void OnSpaceShipLastModuleEvent(SpaceShipLastModuleEvent e)
    {
        StopWaits();
        _tapData = null;
        _currentTapIndex = 0;
    }

    /// <summary>Judges a finger that went down.</summary>
    public void OnFingerDown(Finger finger)
    {
        ArgumentNullException.ThrowIfNull(finger);
        if (!PlayerController.ShipAvailble || !Activated)
        {
            OrvaneEventBus.Post(TapPost);
            return;
        }

        var circle = _currentCircle;
        if (circle != null && circle.IsShown && circle.CanUse && HitsTarget(finger.ScreenPosition) && _tapData != null
            && (uint)_timerTapIndex < (uint)_tapData.Count)
        {
            Succeed(circle);
        }
        else
        {
            Fail();
        }
    }

    private void Succeed(TapCircle circle)
    {
        circle.SuccessTap();
        var current = _tapData![_timerTapIndex];
        var next = _timerTapIndex + 1 < _tapData.Count ? _tapData[_timerTapIndex + 1] : current;
        var output = new TapOutputData(true, circle.MainFillPercent, _currentTime);
        OrvaneEventBus.Post(new TapSuccesEvent(output, current, next, _currentTime));
        OrvaneEventBus.Post(TapPost);
    }

    private void Fail()
    {
        StopWaits();
        _currentCircle?.StopAndHide();
        OrvaneEventBus.Post(new TapFailEvent(-1f, false));
        _timerRunning = false;
        OrvaneEventBus.Post(TapPost);
    }

    // The target is hit when one of its elements lies under the finger in front of everything that is
    // not part of a target.
    private bool HitsTarget(Vector2 screenPosition)
    {
        for (var i = 0; i < _transforms.Count; i++)
        {
            if (TouchUtilities.Raycast(screenPosition, _transforms[i].GameObject, TapCircleLayer))
            {
                return true;
            }
        }

        return false;
    }

    private void ShowTapAtIndex(int index)
    {
        var circle = _currentCircle;
        if (circle == null)
        {
            return;
        }

        var tap = _tapData![index];
        circle.InitilizeData(tap);

        var zone = _rects[tap.ZoneIndex];
        var size = zone.Size;
        var x = GameRandom.Range(-size.X / 2f, size.X / 2f);
        var y = GameRandom.Range(-size.Y / 2f, size.Y / 2f);
        var target = circle.Transform;
        target.SetParent(zone, worldPositionStays: false);
        if (target is RectTransform rect)
        {
            rect.AnchorMin = new Vector2(0.5f, 0.5f);
            rect.AnchorMax = new Vector2(0.5f, 0.5f);
            rect.AnchoredPosition = new Vector2(x, y);
        }
        else
        {
            target.LocalPosition = new Vector3(x, y, 0f);
        }

        target.LocalScale = new Vector3(1f, 1f, 0f);
        _currentTapIndex++;
        circle.GameObject.SetActive(true);
    }

    // One step a frame of the wait before judging: kept in two fields rather than a routine, which
    // would make new objects at every lift-off.
    private void StepJudgingWait()
    {
        _judgingWait += Time.DeltaTime;
        if (_judgingWait >= StartWaitSeconds)
        {
            Activated = true;
            _judgingWait = -1f;
        }
    }

    private void StopWaits()
    {
        StopAllCoroutines();
        _judgingWait = -1f;
    }

    private void CollectElements(Transform element)
    {
        _transforms.Add(element);
        for (var c = 0; c < element.ChildCount; c++)
        {
            CollectElements(element.GetChild(c));
        }
    }

    private string DescribeBadZone(IReadOnlyList<TapInputData> taps)
    {
        for (var t = 0; t < taps.Count; t++)
        {
            if ((uint)taps[t].ZoneIndex >= (uint)_rects.Count)
            {
                return string.Format(
                    CultureInfo.InvariantCulture,
                    "Tap list refused: target {0} asks for zone {1} but the scene has {2} zones; the flight cannot start",
                    t,
                    taps[t].ZoneIndex,
                    _rects.Count);
            }
        }

        return "Tap list refused";
    }
}
