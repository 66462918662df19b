using System.Collections;
using System.Numerics;
using Orvane.Engine.Cameras;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Settings;
using ZorlunLaunch.UI;

namespace ZorlunLaunch.Presentation;

/// <summary>
/// Picks the view of the main scene. It owns prepared framings (opening view with or without the
/// title, introduction dialog, tutorial, two rocket views, two flight views, cockpit close-up, wide
/// view, end view), switches them on and off as the game moves on and lets the camera brain blend
/// between them. Zoom changes alternate between two rocket (or flight) views so each one becomes a
/// blend. Once, at the start, it tells the game that the camera has arrived at the rocket.
/// </summary>
/// <remarks>
/// Build the virtual cameras as children of this object before the component is added (or add it to
/// an inactive object and activate it at the end): they are collected at creation.
/// </remarks>
public sealed class CameraController : Component
{
    /// <summary>The camera counts as arrived once it is this close (world units) to the rocket view.</summary>
    internal const float ArrivalDistance = 0.02f;

    internal const string InitTextShownKey = "InitTextShown";

    internal GameSettings? _gameSettings;
    internal VirtualCamera? _spaceShipCamera;
    internal VirtualCamera? _spaceShipCamera2;
    internal VirtualCamera? _flyCamera1;
    internal VirtualCamera? _flyCamera2;
    internal VirtualCamera? _startCamera;
    internal VirtualCamera? _startNoLogoCamera;
    internal VirtualCamera? _endCamera;
    internal VirtualCamera? _zoomOutCamera;
    internal VirtualCamera? _zoomInCamera;
    internal VirtualCamera? _dialogCamera;
    internal VirtualCamera? _tutorialCamera;
    internal float _shakeStrength = 3f;
    internal FollowTarget _followTarget;

    private readonly List<VirtualCamera> _cameras = new();
    private SpaceShip? _spaceShip;
    private SpaceShipList.ZorlunsBundle? _zorlunBundle;

    // The bundle's text, taken when the bundle comes: the runtime keeps a type's name only until the
    // next collection, so asking again at every module would make it anew after each one.
    private string _zorlunBundleText = string.Empty;
    private VirtualCamera? _currentSpaceShipCamera;
    private bool firstTime = true;
    private float lastOrtho;
    private bool _inDialog;
    private bool _inTutorial;
    private bool _flying;
    private bool _centeredPosted;

    /// <summary>Which point of the rocket the views follow.</summary>
    public enum FollowTarget
    {
        /// <summary>The capsule.</summary>
        MainModule = 0,

        /// <summary>The marker at the middle of what is left of the rocket.</summary>
        SpaceShipCenter = 1,
    }

    /// <summary>Last measured distance between the real camera and the current rocket view.</summary>
    public float DistanceToCamera { get; private set; }

    /// <summary>Set once the first blend onto the rocket has finished.</summary>
    public bool BlendCompleted { get; private set; }

    /// <summary>Every virtual camera under this object, collected at creation.</summary>
    internal IReadOnlyList<VirtualCamera> Cameras => _cameras;

    /// <summary>The view that stands for the rocket view now.</summary>
    internal VirtualCamera? CurrentSpaceShipCamera => _currentSpaceShipCamera;

    internal bool InDialog => _inDialog;

    internal bool InTutorial => _inTutorial;

    internal bool Flying => _flying;

    internal float LastOrtho => lastOrtho;

    private GameSettings Settings => _gameSettings ?? GameSettings.Instance;

    [Subscribe]
    public void OnBundle(ZorlunBundleDataLoadedEvent e)
    {
        _zorlunBundle = e.ZorlunBundle;
        _zorlunBundleText = e.ZorlunBundle?.ToString() ?? string.Empty;
        Log.Info($"Came bundle test {_zorlunBundleText} 1");
    }

    [Subscribe]
    public void OnSpaceShipInstanctiated(SpaceShipInstantiatedEvent e)
    {
        _spaceShip = e.SpaceShip;
        var target = FollowPoint(e.SpaceShip);
        foreach (var camera in _cameras)
        {
            camera.Follow = target;
        }

        Deactivate(_startCamera);
        Deactivate(_startNoLogoCamera);

        if (Preferences.GetInt(InitTextShownKey, 0) != 0)
        {
            if (TutorialManager.FlightTutorialCompleted)
            {
                Activate(_spaceShipCamera);
            }
            else
            {
                Activate(_tutorialCamera);
                _inTutorial = true;
            }
        }
        else
        {
            // First run: the introduction dialog comes first.
            Activate(_dialogCamera);
            _inDialog = true;
        }
    }

    [Subscribe]
    public void OnSpaceShipBoundsUpdated(SpaceShipUpdateMembersEvent e)
    {
        Log.Info("Came bundle test 2");
        // The bundle's own text; an interpolated copy of it would be a new string every module.
        Log.Info(_zorlunBundleText);

        var ortho = ZoomForLevel(e.LastModule);
        if (!_flying && _followTarget == FollowTarget.MainModule)
        {
            // The capsule sits half-way up the view, leaving the lower half for the modules below it.
            SetFollowOffsetY(ortho * -0.5f);
        }

        SetSize(_dialogCamera, ortho);
        SetSize(_tutorialCamera, ortho);

        if (_flying)
        {
            SwitchFlyCamera(ortho);
        }
        else
        {
            SwitchSpaceShipCamera(ortho);
        }

        // A rocket replaced in the same frame (the bundle is loaded twice at start) still has its zoom
        // update queued; it finds no active rocket and no current view, and must not use up the one
        // blend detection that the new rocket's update starts.
        if (firstTime && (_currentSpaceShipCamera != null || ShipActive))
        {
            firstTime = false;
            StartBlendDetection();
        }
    }

    [Subscribe]
    public void OnLabToggled(LabToggleStartedEvent e)
    {
        if (e.ToggleStatus)
        {
            return;
        }

        Deactivate(_dialogCamera);
        _inDialog = false;
        if (!TutorialManager.FlightTutorialCompleted)
        {
            Activate(_tutorialCamera);
            _inTutorial = true;
        }
    }

    [Subscribe]
    public void OnLaunchButtonPressed(LaunchButtonPressedEvent e) => _inTutorial = false;

    [Subscribe]
    public void OnLaunchButton(LaunchButtonPressedEvent e)
    {
        // With the boarding walk on, the cockpit close-up and the zoom-out do the work.
        if (Settings.PlayRocketAnimation)
        {
            return;
        }

        RememberRocketZoom();
        SetFollowOffsetY(0f);
        SetFlyCamera(lastOrtho);
    }

    [Subscribe]
    public void OnZoomToCockPit(ZoomToCockpitEvent e)
    {
        RememberRocketZoom();
        var zoomIn = _zoomInCamera;
        if (_zorlunBundle != null)
        {
            SetSize(zoomIn, _zorlunBundle.LadderCameraZoom, "LadderCameraZoom");
        }
        else
        {
            Log.Error("CameraController: no character bundle loaded; the cockpit view keeps its zoom");
        }

        foreach (var camera in _cameras)
        {
            Deactivate(camera);
        }

        if (zoomIn == null)
        {
            Log.Error("CameraController: no cockpit view (_zoomInCamera) set");
            return;
        }

        if (_spaceShip != null && !_spaceShip.IsDestroyed)
        {
            var position = zoomIn.Transform.Position;
            var cockpit = _spaceShip.GetMainModuleCenterPositio();
            zoomIn.Transform.Position = new Vector3(position.X, cockpit.Y, position.Z);
        }

        Activate(zoomIn);
    }

    [Subscribe]
    public void OnZoomOutFromCockpit(ZoomOutFromCockPit e)
    {
        SetFollowOffsetY(0f);
        SetFlyCamera(lastOrtho);
    }

    [Subscribe]
    public void OnSpaceShipStartFire(SpaceShipStartFireEvent e) => SetNoise(_shakeStrength);

    [Subscribe]
    public void OnSpaceShipActivateShip(SpaceShipActivateShipEvent e) => SetNoise(0f);

    [Subscribe]
    public void OnEnableEndCamer(EnableEndCameraEvent e)
    {
        Deactivate(_spaceShipCamera);
        Activate(_endCamera);
    }

    [Subscribe]
    public void OnSpaceShipDestroyed(SpaceShipDestroyedEvent e)
    {
        foreach (var camera in _cameras)
        {
            camera.Follow = null;
        }
    }

    /// <summary>Switches to the first flight view at <paramref name="ortho"/>; from now on zoom changes alternate the flight views.</summary>
    public void SetFlyCamera(float ortho)
    {
        _flying = true;
        Deactivate(_currentSpaceShipCamera);
        _currentSpaceShipCamera = _flyCamera1;
        SetSize(_flyCamera1, ortho);
        Activate(_flyCamera1);
    }

    /// <summary>Shake of both flight views: amplitude and frequency gains both <paramref name="amount"/>.</summary>
    public void SetNoise(float amount)
    {
        SetNoise(_flyCamera1, amount);
        SetNoise(_flyCamera2, amount);
    }

    protected override void Awake()
    {
        OrvaneEventBus.Register(this);
        GameObject.GetComponentsInChildren(_cameras, includeInactive: true);
        ReportMissingCameras();
        if (ZorlunPresentsLogo.LogoDisplayed)
        {
            Deactivate(_startCamera);
            Activate(_startNoLogoCamera);
        }
    }

    protected override void OnDestroy() => OrvaneEventBus.UnRegister(this);

    private static void Activate(VirtualCamera? camera)
    {
        if (camera != null && !camera.IsDestroyed)
        {
            camera.GameObject.SetActive(true);
        }
    }

    private static void Deactivate(VirtualCamera? camera)
    {
        if (camera != null && !camera.IsDestroyed)
        {
            camera.GameObject.SetActive(false);
        }
    }

    private static void SetNoise(VirtualCamera? camera, float amount)
    {
        if (camera?.Noise is { } noise)
        {
            noise.AmplitudeGain = amount;
            noise.FrequencyGain = Math.Max(amount, 0f);
        }
    }

    private static void SetSize(VirtualCamera? camera, float ortho, string what = "zoom")
    {
        if (camera == null)
        {
            return;
        }

        if (!(ortho > 0f) || !float.IsFinite(ortho))
        {
            Log.Error($"CameraController: {what} {ortho} for '{camera.Name}' is not a positive size; the view keeps {camera.OrthographicSize}");
            return;
        }

        camera.OrthographicSize = ortho;
    }

    private Transform? FollowPoint(SpaceShip? ship)
    {
        if (ship == null)
        {
            return null;
        }

        return _followTarget == FollowTarget.SpaceShipCenter
            ? ship.SpaceShipCenter
            : ship.MainModule?.Transform ?? ship.Transform;
    }

    // The bundle holds one zoom per module level; a gap in it is the designer's, so keep the current zoom.
    private float ZoomForLevel(int level)
    {
        var zooms = _zorlunBundle?.CameraOrthographicsForLevel;
        if (zooms != null && level >= 0 && level < zooms.Count)
        {
            return zooms[level];
        }

        var fallback = (_currentSpaceShipCamera ?? _spaceShipCamera)?.OrthographicSize ?? Camera.DefaultOrthographicSize;
        Log.Error(_zorlunBundle == null
            ? $"CameraController: no character bundle loaded for module level {level}; keeping zoom {fallback}"
            : $"CameraController: CameraOrthographicsForLevel has {zooms?.Count ?? 0} values, none for module level {level}; keeping zoom {fallback}");
        return fallback;
    }

    private void SetFollowOffsetY(float y)
    {
        foreach (var camera in _cameras)
        {
            if (camera.HasFollowOffsetBody)
            {
                camera.FollowOffset = camera.FollowOffset with { Y = y };
            }
        }
    }

    private void RememberRocketZoom()
    {
        if (_currentSpaceShipCamera != null)
        {
            lastOrtho = _currentSpaceShipCamera.OrthographicSize;
        }
    }

    private bool ShipActive => _spaceShip != null && !_spaceShip.IsDestroyed && _spaceShip.GameObject.ActiveInHierarchy;

    // In the dialog or the tutorial their own view stands for the rocket; otherwise the two rocket views take turns.
    private void SwitchSpaceShipCamera(float ortho)
    {
        if (_inDialog)
        {
            _currentSpaceShipCamera = _dialogCamera;
            return;
        }

        if (_inTutorial)
        {
            _currentSpaceShipCamera = _tutorialCamera;
            return;
        }

        if (!ShipActive)
        {
            return;
        }

        if (!ReferenceEquals(_currentSpaceShipCamera, _spaceShipCamera2))
        {
            _currentSpaceShipCamera = _spaceShipCamera2;
            Deactivate(_spaceShipCamera);
        }
        else
        {
            _currentSpaceShipCamera = _spaceShipCamera;
            Deactivate(_spaceShipCamera2);
        }

        Activate(_currentSpaceShipCamera);
        SetSize(_currentSpaceShipCamera, ortho);
    }

    private void SwitchFlyCamera(float ortho)
    {
        if (!ShipActive)
        {
            return;
        }

        if (!ReferenceEquals(_currentSpaceShipCamera, _flyCamera2))
        {
            _currentSpaceShipCamera = _flyCamera2;
            Deactivate(_flyCamera1);
        }
        else
        {
            _currentSpaceShipCamera = _flyCamera1;
            Deactivate(_flyCamera2);
        }

        Activate(_currentSpaceShipCamera);
        SetSize(_currentSpaceShipCamera, ortho);
    }

    private void StartBlendDetection()
    {
        var realCamera = Camera.Main;
        var target = _currentSpaceShipCamera;
        if (realCamera == null || target == null)
        {
            Log.Error(realCamera == null
                ? "CameraController: no main camera to watch; the camera is taken as centred on the rocket"
                : "CameraController: no rocket view is current; the camera is taken as centred on the rocket");
            PostCentered();
            return;
        }

        StartCoroutine(BlendDetection(realCamera, target));
    }

    private IEnumerator BlendDetection(Camera realCamera, VirtualCamera target)
    {
        while (true)
        {
            if (realCamera.IsDestroyed || target.IsDestroyed)
            {
                Log.Error("CameraController: the main camera or the rocket view went away during the first blend; the camera is taken as centred on the rocket");
                PostCentered();
                yield break;
            }

            var current = _currentSpaceShipCamera ?? target;
            DistanceToCamera = Vector3.Distance(realCamera.Transform.Position, ViewPosition(current));

            // Both rocket views wait where the blend is heading, so the next zoom change starts from there.
            var destination = ViewPosition(target);
            if (_spaceShipCamera != null)
            {
                _spaceShipCamera.Transform.Position = destination;
            }

            if (_spaceShipCamera2 != null)
            {
                _spaceShipCamera2.Transform.Position = destination;
            }

            if (DistanceToCamera <= ArrivalDistance)
            {
                PostCentered();
                yield break;
            }

            yield return null;
        }
    }

    // Where a view stands: a following view at its target plus its offset, even before the brain has
    // moved it there this frame; any other view at its own position.
    private static Vector3 ViewPosition(VirtualCamera view)
    {
        var follow = view.Follow;
        if (view.HasFollowOffsetBody && follow != null && follow.IsAttached && !follow.GameObject.IsDestroyed)
        {
            return follow.Position + view.FollowOffset;
        }

        return view.Transform.Position;
    }

    private void PostCentered()
    {
        if (_centeredPosted)
        {
            return;
        }

        _centeredPosted = true;
        BlendCompleted = true;
        OrvaneEventBus.Post(new CameraCenteredOnPlayerEvent());
    }

    private void ReportMissingCameras()
    {
        ReportMissing(_spaceShipCamera, nameof(_spaceShipCamera));
        ReportMissing(_spaceShipCamera2, nameof(_spaceShipCamera2));
        ReportMissing(_flyCamera1, nameof(_flyCamera1));
        ReportMissing(_flyCamera2, nameof(_flyCamera2));
        ReportMissing(_startCamera, nameof(_startCamera));
        ReportMissing(_startNoLogoCamera, nameof(_startNoLogoCamera));
        ReportMissing(_endCamera, nameof(_endCamera));
        ReportMissing(_zoomOutCamera, nameof(_zoomOutCamera));
        ReportMissing(_zoomInCamera, nameof(_zoomInCamera));
        ReportMissing(_dialogCamera, nameof(_dialogCamera));
        ReportMissing(_tutorialCamera, nameof(_tutorialCamera));
    }

    private void ReportMissing(VirtualCamera? camera, string field)
    {
        if (camera == null)
        {
            Log.Error($"CameraController: virtual camera {field} is not set");
        }
        else if (!_cameras.Contains(camera))
        {
            Log.Warning($"CameraController: virtual camera {field} ('{camera.Name}') is not under the camera rig; it gets no follow target or offset");
        }
    }
}
