using Orvane.Engine.Core;
using Orvane.Engine.Input;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.UI;
using EngineInput = Orvane.Engine.Input.Input;

namespace ZorlunLaunch.Game.Landing;

/// <summary>
/// The landing's touch reader: a finger that goes down on the left or the right touch zone starts that
/// side's thruster, and lifting it stops that side, wherever it is lifted. One finger steers at a time;
/// others are ignored until it lifts. On the desktop the arrow keys count as a finger held on their
/// side, under the same one-at-a-time rule.
/// </summary>
public sealed class UILandingInput : Component
{
    // The four records carry nothing, so each is boxed once and every touch posts the same box.
    private static readonly object StartLeft = default(LandingStartLeftTouchEvent);
    private static readonly object EndLeft = default(LandingEndLeftTouchEvent);
    private static readonly object StartRight = default(LandingStartRightTouchEvent);
    private static readonly object EndRight = default(LandingEndRightTouchEvent);

    internal GameObject? _leftTouch;
    internal GameObject? _rightTouch;

    private Finger? _currentFinger;
    private bool _touchingLeft;
    private bool _touchingRight;

    // The arrow key standing in for the tracked finger, or Key.None.
    private Key _currentKey;

    private Action<Finger>? _onFingerDown;
    private Action<Finger>? _onFingerUp;
    private bool _subscribed;

    /// <summary>Whether something steers now (a finger or an arrow key).</summary>
    public bool IsTracking => _currentFinger != null || _currentKey != Key.None;

    public bool TouchingLeft => _touchingLeft;

    public bool TouchingRight => _touchingRight;

    protected override void Awake()
    {
        SceneFields.Require(this, _leftTouch, nameof(_leftTouch));
        SceneFields.Require(this, _rightTouch, nameof(_rightTouch));
        _onFingerDown = OnFingerDown;
        _onFingerUp = OnFingerUp;
    }

    protected override void Start()
    {
        EngineInput.FingerDown += _onFingerDown!;
        EngineInput.FingerUp += _onFingerUp!;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            EngineInput.FingerDown -= _onFingerDown!;
            EngineInput.FingerUp -= _onFingerUp!;
            _subscribed = false;
        }
    }

    // Keys are read after the frame's fingers went out, so a finger that went down this frame wins.
    protected override void Update()
    {
        if (_currentKey != Key.None)
        {
            if (!EngineInput.GetKey(_currentKey))
            {
                Release();
            }

            return;
        }

        if (_currentFinger != null)
        {
            return;
        }

        if (EngineInput.GetKeyDown(Key.Left))
        {
            _currentKey = Key.Left;
            PressLeft();
        }
        else if (EngineInput.GetKeyDown(Key.Right))
        {
            _currentKey = Key.Right;
            PressRight();
        }
    }

    private void OnFingerDown(Finger finger)
    {
        if (IsTracking)
        {
            return;
        }

        if (_leftTouch != null && TouchUtilities.RaycastFirst(finger.ScreenPosition, _leftTouch))
        {
            PressLeft();
        }
        else if (_rightTouch != null && TouchUtilities.RaycastFirst(finger.ScreenPosition, _rightTouch))
        {
            PressRight();
        }
        else
        {
            return;
        }

        _currentFinger = finger;
    }

    private void OnFingerUp(Finger finger)
    {
        if (_currentFinger == null || !ReferenceEquals(finger, _currentFinger))
        {
            return;
        }

        Release();
    }

    private void PressLeft()
    {
        _touchingLeft = true;
        OrvaneEventBus.Post(StartLeft);
    }

    private void PressRight()
    {
        _touchingRight = true;
        OrvaneEventBus.Post(StartRight);
    }

    // The end always belongs to the side the steering started on.
    private void Release()
    {
        if (_touchingLeft)
        {
            OrvaneEventBus.Post(EndLeft);
        }
        else if (_touchingRight)
        {
            OrvaneEventBus.Post(EndRight);
        }

        _touchingLeft = false;
        _touchingRight = false;
        _currentFinger = null;
        _currentKey = Key.None;
    }
}
