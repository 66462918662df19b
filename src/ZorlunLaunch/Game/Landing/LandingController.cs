using System.Globalization;
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Tweening;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Net;
using ZorlunLaunch.Presentation;
using ZorlunLaunch.Settings;
using ZorlunLaunch.UI;

namespace ZorlunLaunch.Game.Landing;

/// <summary>
/// Runs the landing: makes the capsule, lets a first-time player read the landing panel, brings the
/// capsule and the camera down together while the score shows how upright the capsule is, then, once
/// both have arrived, straightens the capsule, walks the character out and reports the landing with
/// <see cref="LandingCompletedEvent"/>. The steering itself belongs to <see cref="ShipLandingModule"/>.
/// </summary>
public sealed class LandingController : Component
{
    /// <summary>The character appears this long before it starts to walk and grow.</summary>
    public const float ZorlunWalkDelay = 0.5f;

    /// <summary>How long the character's walk (and growth) lasts.</summary>
    public const float ZorlunWalkDuration = 1f;

    /// <summary>The landing camera gives way to the ending camera this long after the character appears.</summary>
    public const float ZorlunSpawnedDelay = 0.6f;

    /// <summary>The character's scale when it has walked out.</summary>
    public const float ZorlunEndScale = 2f;

    // Frame times are sums of float steps; allow for their rounding, as the engine's own waits do.
    private const double SpawnedEpsilon = 1e-6;

    internal LandingSettings? _landingSettings;
    internal BalanceSettings? _balanceSettings;
    internal SpaceShipList? _spaceShipList;
    internal Transform? _cameraTransform;
    internal Transform? _zorlunStartPosition;
    internal Transform? _zorlunEndPosition;
    internal GameObject? _landingScoreContainer;
    internal Label? _landingScoreText;

    private ShipLandingModule? _shipLandingModule;
    private int _flyScore = 1000;
    private int _landingScoreMax;
    private int _finalScore;
    private float _landingAngle;
    private bool _startedLanding;
    private bool _shipAnimationDone;
    private bool _cameraAnimationDone;

    private int _shownScore = int.MinValue;
    private GameObject? _zorlun;
    private GameObject? _hiddenZorlun;
    private Action? _cameraAnimationComplete;
    private Action? _shipAnimationComplete;
    private Action? _end;

    // The character's arrival is announced ZorlunSpawnedDelay after it appeared, in a later frame: a
    // wait kept in two fields rather than a routine, which would make new objects every landing.
    private double _spawnedAt = double.NaN;
    private int _spawnedFrame;

    /// <summary>The capsule this landing made.</summary>
    public ShipLandingModule? Capsule => _shipLandingModule;

    /// <summary>The walking character, once it has stepped out.</summary>
    public GameObject? Zorlun => _zorlun;

    /// <summary>The current landing score.</summary>
    public int FinalScore => _finalScore;

    /// <summary>The most this landing can earn.</summary>
    public int LandingScoreMax => _landingScoreMax;

    /// <summary>How upright the capsule is: 1 upright, 0 at the tilt limit.</summary>
    public float LandingAngle => _landingAngle;

    public bool StartedLanding => _startedLanding;

    public bool ShipAnimationDone => _shipAnimationDone;

    public bool CameraAnimationDone => _cameraAnimationDone;

    private LandingSettings Landing => _landingSettings ??= new LandingSettings();

    protected override void Awake()
    {
        SceneFields.Require(this, _landingSettings, nameof(_landingSettings));
        SceneFields.Require(this, _balanceSettings, nameof(_balanceSettings));
        SceneFields.Require(this, _spaceShipList, nameof(_spaceShipList));
        SceneFields.Require(this, _cameraTransform, nameof(_cameraTransform));
        SceneFields.Require(this, _zorlunStartPosition, nameof(_zorlunStartPosition));
        SceneFields.Require(this, _zorlunEndPosition, nameof(_zorlunEndPosition));
        SceneFields.Require(this, _landingScoreContainer, nameof(_landingScoreContainer));
        SceneFields.Require(this, _landingScoreText, nameof(_landingScoreText));
        _cameraAnimationComplete = CameraAnimationComplete;
        _shipAnimationComplete = ShipAnimationComplete;
        _end = End;
    }

    protected override void OnEnable() => OrvaneEventBus.Register(this);

    protected override void OnDisable()
    {
        OrvaneEventBus.UnRegister(this);

        // Like a routine, the wait ends with its object.
        _spawnedAt = double.NaN;
    }

    protected override void Start()
    {
        Time.TargetFrameRate = 60;
        _shipLandingModule = CreateCapsule();
        _hiddenZorlun = BuildHiddenZorlun();
        _landingScoreContainer?.SetActive(true);

        if (TutorialManager.FlightTutorialCompleted)
        {
            StartLanding();
        }
        else
        {
            OrvaneEventBus.Post(default(ShowTutorialPanelEvent));
        }

        _flyScore = SessionManager.FlyScore;
        _landingScoreMax = LandingScore.Max(_flyScore, (_balanceSettings ?? new BalanceSettings()).LandingScoreMultiplier);
        OrvaneEventBus.Post(default(LandingStartedEvent));

        if (_cameraTransform != null)
        {
            _cameraTransform.Position = new Vector3(0f, Landing.CameraStartY, _cameraTransform.Position.Z);
        }

        // The label shows the maximum from the first frame on, while the capsule is still upright.
        UpdateLiveScore();
    }

    protected override void Update()
    {
        if (!_shipAnimationDone)
        {
            UpdateLiveScore();
        }
    }

    // After the frame's routines, where a wait for the announcement used to end.
    protected override void LateUpdate()
    {
        if (double.IsNaN(_spawnedAt) || Time.FrameCount <= _spawnedFrame
            || Time.TimeSinceStartAsDouble < _spawnedAt - SpawnedEpsilon)
        {
            return;
        }

        _spawnedAt = double.NaN;
        OrvaneEventBus.Post(default(LandingZorlunSpawnedEvent));
    }

    [Subscribe]
    public void OnTutorialPanelClosedEvent(TutorialPanelClosedEvent e) => StartLanding();

    /// <summary>Starts the descent of the camera and the capsule and hands the capsule to the player; only once.</summary>
    public void StartLanding()
    {
        if (_startedLanding)
        {
            return;
        }

        _startedLanding = true;
        LandingSettings settings = Landing;

        if (_cameraTransform != null)
        {
            // Late, so the camera has moved before the virtual cameras are read for this frame.
            Tween camera = _cameraTransform.MoveYTo(0f, settings.CameraMovementTime).SetUpdate(true).OnComplete(_cameraAnimationComplete!);
            Ease(camera, settings.CameraMovement);
        }
        else
        {
            CameraAnimationComplete();
        }

        ShipLandingModule? capsule = _shipLandingModule;
        if (capsule == null)
        {
            ShipAnimationComplete();
            return;
        }

        capsule.Transform.Position = new Vector3(0f, settings.ShipStartY, 0f);
        Tween ship = capsule.Transform.MoveYTo(CurrentBundle()?.ShipEndY ?? 0f, settings.ShipMovementTime).OnComplete(_shipAnimationComplete!);
        Ease(ship, settings.ShipMovement);
        capsule.StartLanding();
    }

    private static void Ease(Tween tween, AnimationCurve? curve)
    {
        if (curve != null)
        {
            tween.SetEase(curve);
        }
    }

    private ShipLandingModule? CreateCapsule()
    {
        var template = CurrentBundle()?.LandingModule;
        if (template == null)
        {
            Log.Error("LandingController: the current character's bundle has no LandingModule; the landing goes on without a capsule.");
            return null;
        }

        // Made where the descent will start, so it already hangs in the sky behind the landing panel.
        GameObject capsule = template(null);
        capsule.Transform.Position = new Vector3(0f, Landing.ShipStartY, 0f);
        ShipLandingModule? module = capsule.GetComponent<ShipLandingModule>();
        if (module == null)
        {
            Log.Error($"LandingController: the landing capsule '{capsule.Name}' has no ShipLandingModule; the landing goes on without steering.");
        }

        return module;
    }

    private SpaceShipList.ZorlunsBundle? CurrentBundle() => _spaceShipList?.GetZorlunSpaceship();

    // The tilt as a signed angle, how upright that is, and the points it earns, shown as "+{0}".
    private void UpdateLiveScore()
    {
        float angle = _shipLandingModule != null ? _shipLandingModule.LocalAngle : 0f;
        _landingAngle = LandingScore.Quality(angle, Landing.MaxRotation);
        _finalScore = LandingScore.Score(_landingAngle, _landingScoreMax);
        if (_finalScore == _shownScore || _landingScoreText == null)
        {
            return;
        }

        _shownScore = _finalScore;
        Span<char> text = stackalloc char[12];
        text[0] = '+';
        _finalScore.TryFormat(text[1..], out int written, default, CultureInfo.InvariantCulture);
        _landingScoreText.SetText(text[..(written + 1)]);
    }

    private void ShipAnimationComplete()
    {
        // The capsule's last frame of descent sets the score; it stays frozen from here on.
        UpdateLiveScore();
        _shipLandingModule?.EndLanding();
        _shipAnimationDone = true;
        FinishLanding();
    }

    private void CameraAnimationComplete()
    {
        _cameraAnimationDone = true;
        FinishLanding();
    }

    private void FinishLanding()
    {
        if (!_cameraAnimationDone || !_shipAnimationDone)
        {
            return;
        }

        if (_shipLandingModule != null)
        {
            _shipLandingModule.Center(OnCenterComplete);
        }
        else
        {
            OnCenterComplete();
        }
    }

    private void OnCenterComplete()
    {
        Log.Info("OnCenterComplete");
        _landingScoreContainer?.SetActive(false);
        DoZorlunMove();
    }

    private void DoZorlunMove()
    {
        SpaceShipList? ships = _spaceShipList;
        if (ships?.CharacterZorlun == null || _zorlunStartPosition == null || _zorlunEndPosition == null)
        {
            Log.Error("LandingController: no character or walk markers to walk out; the landing ends here.");
            End();
            return;
        }

        GameObject zorlun = _hiddenZorlun != null && !_hiddenZorlun.IsDestroyed ? _hiddenZorlun : ships.CharacterZorlun(null);
        _hiddenZorlun = null;
        _zorlun = zorlun;
        Transform body = zorlun.Transform;
        body.Position = _zorlunStartPosition.Position;
        body.LocalRotation = Quaternion.Identity;

        CustomAnimator? animator = zorlun.GetComponent<CustomAnimator>();
        if (animator != null)
        {
            animator._sprites = ships.AnimationSprite;
        }

        body.LocalScale = Vector3.One;
        zorlun.SetActive(true);
        body.MoveTo(_zorlunEndPosition.Position, ZorlunWalkDuration).SetDelay(ZorlunWalkDelay).OnComplete(_end ?? End);
        body.ScaleTo(ZorlunEndScale, ZorlunWalkDuration).SetDelay(ZorlunWalkDelay);

        _spawnedAt = Time.TimeSinceStartAsDouble + ZorlunSpawnedDelay;
        _spawnedFrame = Time.FrameCount;
    }

    // The character who walks out is made with the landing and kept hidden until then, so its arrival
    // makes nothing in the middle of the landing.
    private GameObject? BuildHiddenZorlun()
    {
        Func<Transform?, GameObject>? build = _spaceShipList?.CharacterZorlun;
        if (build == null)
        {
            return null;
        }

        GameObject zorlun = build(null);
        zorlun.SetActive(false);
        return zorlun;
    }

    private void End() => OrvaneEventBus.Post(new LandingCompletedEvent(_finalScore, _landingAngle));
}
