using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Tweening;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Settings;
using ZorlunLaunch.UI;

namespace ZorlunLaunch.Game.Landing;

/// <summary>
/// The landing capsule. While the landing runs, a touch on one side fires that side's thruster: an
/// impulse at once and more every frame it is held; with nothing touched the capsule keeps drifting
/// toward the side last fired, so the player has to counter on the other side. The tilt never passes
/// <see cref="LandingSettings.MaxRotation"/>. The landing controller switches control on and off,
/// reads the tilt for the score and straightens the capsule at the end.
/// </summary>
public sealed class ShipLandingModule : Component
{
    /// <summary>How long the capsule takes to turn back upright after touchdown.</summary>
    public const float CenterDuration = 0.75f;

    internal LandingSettings? _landingSettings;
    internal GameObject? _leftFlame;
    internal GameObject? _rightFlame;

    private bool _touchingLeft;
    private bool _touchingRight;
    private int _lastTouchSide = 1;
    private float _angularVelocity;
    private bool _landing;

    // The turn last written, kept exactly: the engine stores turns as quaternions and reads 45 back as
    // 45.000004, which would put a capsule on its limit a hair past it.
    private Quaternion _writtenRotation;
    private Vector3 _writtenAngles;
    private bool _hasWritten;

    /// <summary>Whether the capsule reacts to touches and turns by itself.</summary>
    public bool IsLanding => _landing;

    /// <summary>Current angular velocity, degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity => _angularVelocity;

    /// <summary>Side the capsule drifts toward: −1 left, +1 right.</summary>
    public int LastTouchSide => _lastTouchSide;

    public bool TouchingLeft => _touchingLeft;

    public bool TouchingRight => _touchingRight;

    /// <summary>The local turn about the viewing axis, degrees in [0, 360) (a tilt of −10 reads 350).</summary>
    public float LocalAngle => LocalAngles.Z;

    private LandingSettings Settings => _landingSettings ??= new LandingSettings();

    private Vector3 LocalAngles =>
        _hasWritten && Transform.LocalRotation == _writtenRotation ? _writtenAngles : Transform.LocalEulerAngles;

    /// <summary>Hands the capsule to the player.</summary>
    public void StartLanding() => _landing = true;

    /// <summary>Takes the capsule from the player: it stays at the tilt it has, flames out.</summary>
    public void EndLanding()
    {
        _landing = false;
        SetFlame(_rightFlame, false);
        SetFlame(_leftFlame, false);
        OrvaneEventBus.Post(default(LandingEndedEvent));
    }

    /// <summary>Turns the capsule back upright the short way; then the flames go out and <paramref name="onComplete"/> runs.</summary>
    public void Center(Action? onComplete)
    {
        Transform.LocalRotateTo(Vector3.Zero, CenterDuration).OnComplete(() =>
        {
            SetFlame(_rightFlame, false);
            SetFlame(_leftFlame, false);
            onComplete?.Invoke();
        });
    }

    protected override void Awake()
    {
        SceneFields.Require(this, _landingSettings, nameof(_landingSettings));
    }

    protected override void OnEnable() => OrvaneEventBus.Register(this);

    protected override void OnDisable() => OrvaneEventBus.UnRegister(this);

    protected override void Start()
    {
        SetFlame(_leftFlame, false);
        SetFlame(_rightFlame, false);
        _lastTouchSide = GameRandom.Value > 0.5f ? -1 : 1;
    }

    protected override void Update()
    {
        if (!_landing)
        {
            return;
        }

        Vector3 angles = LocalAngles;
        angles.Z = CapsuleSteering.Step(angles.Z, ref _angularVelocity, _lastTouchSide, _touchingLeft || _touchingRight, Settings, Time.DeltaTime);
        Transform.LocalEulerAngles = angles;
        _writtenRotation = Transform.LocalRotation;
        _writtenAngles = angles;
        _hasWritten = true;
    }

    [Subscribe]
    public void OnLandingStartLeftTouchEvent(LandingStartLeftTouchEvent e)
    {
        if (!_landing)
        {
            return;
        }

        _touchingLeft = true;
        _lastTouchSide = -1;
        _angularVelocity -= Settings.StartTouchVelocity;
        SetFlame(_leftFlame, true);
    }

    [Subscribe]
    public void OnLandingEndLeftTouchEvent(LandingEndLeftTouchEvent e)
    {
        if (!_landing)
        {
            return;
        }

        _touchingLeft = false;
        SetFlame(_leftFlame, false);
    }

    [Subscribe]
    public void OnLandingStartRightTouchEvent(LandingStartRightTouchEvent e)
    {
        if (!_landing)
        {
            return;
        }

        _touchingRight = true;
        _lastTouchSide = 1;
        _angularVelocity += Settings.StartTouchVelocity;
        SetFlame(_rightFlame, true);
    }

    [Subscribe]
    public void OnLandingEndRightTouchEvent(LandingEndRightTouchEvent e)
    {
        if (!_landing)
        {
            return;
        }

        _touchingRight = false;
        SetFlame(_rightFlame, false);
    }

    private static void SetFlame(GameObject? flame, bool shown)
    {
        if (flame != null && !flame.IsDestroyed)
        {
            flame.SetActive(shown);
        }
    }
}
