using System.Collections;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Settings;
using ZorlunLaunch.UI;

namespace ZorlunLaunch.Game.Launch;

/// <summary>
/// Directs the main scene from the moment the camera has found the rocket to lift-off: the first-run
/// introduction, the launch button, boarding, the tutorial panel, fetching the targets, the countdown
/// and the start of the rocket. One routine per scene; each step waits, without a time limit, for the
/// record that says the previous one is over.
/// </summary>
/// <remarks>
/// A scene gives it <c>_gameSettings</c> (the boarding switch) and, so that a target list the scene
/// cannot play holds the flight back, <c>_tapManager</c> (found in the scene when not given).
/// </remarks>
public sealed class GameFlow : Component
{
    /// <summary>Preference: 1 once the first-run introduction has been played.</summary>
    public const string InitTextShownKey = "InitTextShown";

    private const int SceneFrameRate = 60;
    private const float AfterBoardingSeconds = 1f;

    internal SpaceShipSettings? _spaceShipSettings;

    internal GameSettings? _gameSettings;

    internal TapManager? _tapManager;

    // The start records never change, so each is boxed once for every launch.
    private static readonly object ActivateShipPost = new SpaceShipActivateShipEvent();
    private static readonly object StarFlyingPost = new SpaceShipStarFlyingEvent();
    private static readonly object LaunchButtonOffPost = new ToggleLaunchButtonEvent(false);
    private static readonly object MeterOnPost = new ToggleMeterEvent(true);
    private static readonly object HideZorlunsPost = new HideZorluns();
    private static readonly object StartTapsPost = new StartTapsEvent();

    private readonly WaitForEndOfFrame instruction = new();

    private readonly WaitForSeconds _afterBoarding = new(AfterBoardingSeconds);

    internal float _waitTimeToZoomOut = 1f;

    private bool _tapDataRecieved;

    public bool SpaceShipCameraCentered { get; private set; }

    public bool LabOn { get; private set; }

    public bool LaunchButtonOn { get; set; }

    public bool MeterOn { get; set; }

    public bool MessegeCompleted { get; private set; }

    public bool WalkInAnimationCompleted { get; private set; }

    public bool ZoomOutCompleted { get; set; }

    public bool ButtonLaunchClick { get; private set; }

    public bool TutorialClosed { get; private set; }

    public bool CountDownFinished { get; private set; }

    /// <summary>Whether the targets of this flight have arrived since they were asked for.</summary>
    public bool TapDataRecieved => _tapDataRecieved;

    /// <summary>The routine, while it runs.</summary>
    public Coroutine? Sequence { get; private set; }

    private GameSettings Settings => _gameSettings ??= GameSettings.Instance;

    /// <summary>Posts the six records that start the rocket, each delivered before the next goes out.</summary>
    public static void StartRocket()
    {
        OrvaneEventBus.Post(ActivateShipPost);
        OrvaneEventBus.Post(StarFlyingPost);
        OrvaneEventBus.Post(LaunchButtonOffPost);
        OrvaneEventBus.Post(MeterOnPost);
        OrvaneEventBus.Post(HideZorlunsPost);
        OrvaneEventBus.Post(StartTapsPost);
    }

    protected override void OnEnable() => OrvaneEventBus.Register(this);

    protected override void OnDisable() => OrvaneEventBus.UnRegister(this);

    protected override void Start()
    {
        Time.TargetFrameRate = SceneFrameRate;
        Sequence = StartCoroutine(StartGameSequence());
    }

    [Subscribe]
    public void OnCameraCenteredOnPlayerEvent(CameraCenteredOnPlayerEvent e) => SpaceShipCameraCentered = true;

    [Subscribe]
    public void OnLabToggledEvent(LabToggledEvent e) => LabOn = true;

    [Subscribe]
    public void OnZorlunMessegeCompletedEvent(ZorlunMessegeCompletedEvent e) => MessegeCompleted = true;

    [Subscribe]
    public void OnLaunchButtonPressedEvent(LaunchButtonPressedEvent e) => ButtonLaunchClick = true;

    [Subscribe]
    public void OnWalkInToCockpitAnimationCompletedEvent(WalkInToCockpitAnimationCompletedEvent e) => WalkInAnimationCompleted = true;

    [Subscribe]
    public void OnCountDownFinishedEvent(CountDownFinishedEvent e) => CountDownFinished = true;

    [Subscribe]
    public void OnTutorialPanelClosedEvent(TutorialPanelClosedEvent e) => TutorialClosed = true;

    /// <summary>Targets arrived; a list the scene's tap zones cannot play does not count (the tap manager says why).</summary>
    [Subscribe]
    public void OnUpdateTapDataEvent(UpdateTapDataEvent e)
    {
        _tapManager ??= GameObject.FindFirstObjectByType<TapManager>(includeInactive: true);
        if (_tapManager != null && !_tapManager.FitsZones(e.Taps))
        {
            return;
        }

        _tapDataRecieved = true;
    }

    private IEnumerator StartGameSequence()
    {
        yield return null;
        yield return WaitForCameraToCenter();

        if (Preferences.GetInt(InitTextShownKey, 0) == 1)
        {
            OrvaneEventBus.Post(new ToggleLaunchButtonEvent(true));
        }
        else
        {
            // Written before the introduction starts: leaving the scene during it skips it next time.
            Preferences.SetInt(InitTextShownKey, 1);
            OrvaneEventBus.Post(new ToggleLabEvent(true));
            yield return WaitForLabToToggle();

            OrvaneEventBus.Post(new ZorlunShowIconEvent());
            OrvaneEventBus.Post(new ShowZorlunMessegeEvent());
            yield return WaitForMessegeToComplete();
            OrvaneEventBus.Post(new ToggleLabEvent(false));
            OrvaneEventBus.Post(new ZorlunHideIconEvent());
            OrvaneEventBus.Post(new ToggleLaunchButtonEvent(true));
        }

        yield return WaitForButtonPressed();

        if (Settings.PlayRocketAnimation)
        {
            OrvaneEventBus.Post(new ZoomToCockpitEvent());
            OrvaneEventBus.Post(new WalkInToCockpitAnimationEvent());
            OrvaneEventBus.Post(new ZorlunToggleNameEvent(false));
            yield return WaitForCharacterWalkingIntoRocketAnimation();
            OrvaneEventBus.Post(new ZoomOutFromCockPit());
            yield return _afterBoarding;
        }

        if (!TutorialManager.FlightTutorialCompleted)
        {
            OrvaneEventBus.Post(new ShowTutorialPanelEvent());
            yield return WaitForTutorialClosed();
        }
        else
        {
            TutorialClosed = true;
        }

        _tapDataRecieved = false;
        OrvaneEventBus.Post(new RequestTapDataEvent());
        while (!_tapDataRecieved)
        {
            yield return instruction;
        }

        OrvaneEventBus.Post(new ZorlunShowIconEvent());
        OrvaneEventBus.Post(new CountDownStartEvent());
        yield return WaitForCountDownToFinish();

        OrvaneEventBus.Post(new SpaceShipStartFireEvent());
        StartRocket();
        Sequence = null;
    }

    private IEnumerator WaitForCameraToCenter() => WaitFor(static f => f.SpaceShipCameraCentered);

    private IEnumerator WaitForLabToToggle() => WaitFor(static f => f.LabOn);

    private IEnumerator WaitForMessegeToComplete() => WaitFor(static f => f.MessegeCompleted);

    private IEnumerator WaitForButtonPressed() => WaitFor(static f => f.ButtonLaunchClick);

    private IEnumerator WaitForCharacterWalkingIntoRocketAnimation() => WaitFor(static f => f.WalkInAnimationCompleted);

    private IEnumerator WaitForTutorialClosed() => WaitFor(static f => f.TutorialClosed);

    private IEnumerator WaitForCountDownToFinish() => WaitFor(static f => f.CountDownFinished);

    // Checks at once, then at the end of every frame until the flag is set.
    private IEnumerator WaitFor(Func<GameFlow, bool> flag)
    {
        while (!flag(this))
        {
            yield return instruction;
        }
    }
}
