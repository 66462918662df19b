/*
 * Subscribes to the event bus on construction and stores each delivered record with the frame
 * number at that moment. Every handler passes its record to Add, so Heard is one list in delivery
 * order across all the event types, and the query members only filter or project it. Tests usually
 * create it first, act, and then read the queries, calling Clear in between to drop what the setup
 * caused. Nothing is recorded for an event type that has no handler.
 */
using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.Tests.Launch;

/// <summary>Hears the launch's records and lists them in the order they were delivered, with their frame.</summary>
public sealed class Recorder
{
    /// <summary>
    /// Records posted before this call are missed, so create the recorder before the action under
    /// test.
    /// </summary>
    public Recorder()
    {
        OrvaneEventBus.Register(this);
    }

    /// <summary>
    /// Frame is read when the record arrives.
    /// </summary>
    public List<(object Record, int Frame)> Heard { get; } = new();

    /// <summary>The type names heard, in order.</summary>
    public List<string> Names => Heard.Select(h => h.Record.GetType().Name).ToList();

    /// <summary>
    /// This is a lazy query over Heard: enumerating it again after more events or after Clear gives
    /// a different result.
    /// </summary>
    public IEnumerable<T> All<T>() => Heard.Select(h => h.Record).OfType<T>();

    /// <summary>
    /// Fails the test when the record was heard zero times or more than once, so it also proves
    /// there was no repeat.
    /// </summary>
    public T Single<T>() => Assert.Single(All<T>());

    public int Count<T>() => All<T>().Count();

    /// <summary>The frame the first record of this kind was heard in.</summary>
    public int FrameOf<T>() => Heard.First(h => h.Record is T).Frame;

    /// <summary>The names heard from the first record of kind T on.</summary>
    public List<string> NamesFrom<T>() => Heard.SkipWhile(h => h.Record is not T).Select(h => h.Record.GetType().Name).ToList();

    /// <summary>
    /// Empties the list but keeps the subscription, so later records are still heard.
    /// </summary>
    public void Clear() => Heard.Clear();

    /// <summary>
    /// The handlers differ only in their parameter type. A new event needs its own method with the
    /// attribute; without it, a test that expects a count of zero would pass even if the event was
    /// posted.
    /// </summary>
    [Subscribe]
    public void OnUpdateTapDataEvent(UpdateTapDataEvent e) => Add(e);

    [Subscribe]
    public void OnSpaceShipStarFlyingEvent(SpaceShipStarFlyingEvent e) => Add(e);

    [Subscribe]
    public void OnStartTapsEvent(StartTapsEvent e) => Add(e);

    [Subscribe]
    public void OnTapExpiredEvent(TapExpiredEvent e) => Add(e);

    /// <summary>
    /// Posted by a release that leaves no module attached, including one that had nothing left to
    /// drop.
    /// </summary>
    [Subscribe]
    public void OnSpaceShipLastModuleEvent(SpaceShipLastModuleEvent e) => Add(e);

    [Subscribe]
    public void OnTapSuccesEvent(TapSuccesEvent e) => Add(e);

    [Subscribe]
    public void OnTapFailEvent(TapFailEvent e) => Add(e);

    [Subscribe]
    public void OnTapEvent(TapEvent e) => Add(e);

    [Subscribe]
    public void OnGetNextTapEvent(GetNextTapEvent e) => Add(e);

    [Subscribe]
    public void OnShowTutorialHandAtPositionEvent(ShowTutorialHandAtPositionEvent e) => Add(e);

    [Subscribe]
    public void OnHideTutorialHandEvent(HideTutorialHandEvent e) => Add(e);

    [Subscribe]
    public void OnTimeUpdateEvent(TimeUpdateEvent e) => Add(e);

    /// <summary>
    /// Carries LastModule, the index of the highest-numbered module still attached, or 0 when none
    /// is left.
    /// </summary>
    [Subscribe]
    public void OnSpaceShipUpdateMembersEvent(SpaceShipUpdateMembersEvent e) => Add(e);

    /// <summary>
    /// Names returns the type name exactly as spelled, so expected lists in tests must repeat this
    /// spelling.
    /// </summary>
    [Subscribe]
    public void OnSpaceShipModuleRealesedEvent(SpaceShipModuleRealesedEvent e) => Add(e);

    [Subscribe]
    public void OnSpaceShipStartedFlyingEvent(SpaceShipStartedFlyingEvent e) => Add(e);

    [Subscribe]
    public void OnSpaceShipDestroyedEvent(SpaceShipDestroyedEvent e) => Add(e);

    /// <summary>
    /// Tests also post this one themselves to light the rocket, and such records are listed like
    /// any other.
    /// </summary>
    [Subscribe]
    public void OnSpaceShipStartFireEvent(SpaceShipStartFireEvent e) => Add(e);

    [Subscribe]
    public void OnSpaceShipInstantiatedEvent(SpaceShipInstantiatedEvent e) => Add(e);

    [Subscribe]
    public void OnZorlunBundleDataLoadedEvent(ZorlunBundleDataLoadedEvent e) => Add(e);

    [Subscribe]
    public void OnSetZorlunIdEvent(SetZorlunIdEvent e) => Add(e);

    [Subscribe]
    public void OnShowQRScannerEvent(ShowQRScannerEvent e) => Add(e);

    [Subscribe]
    public void OnUpdatePointsEvent(UpdatePointsEvent e) => Add(e);

    [Subscribe]
    public void OnExplosionSpawnedEvent(ExplosionSpawnedEvent e) => Add(e);

    [Subscribe]
    public void OnEnableEndCameraEvent(EnableEndCameraEvent e) => Add(e);

    [Subscribe]
    public void OnFlightEndedEvent(FlightEndedEvent e) => Add(e);

    [Subscribe]
    public void OnLoadSpaceShipEvent(LoadSpaceShipEvent e) => Add(e);

    [Subscribe]
    public void OnUserProfileInitializedEvent(UserProfileInitializedEvent e) => Add(e);

    [Subscribe]
    public void OnLaunchButtonPressedEvent(LaunchButtonPressedEvent e) => Add(e);

    /// <summary>
    /// The type name has no Event ending, so Names lists it as ZoomOutFromCockPit.
    /// </summary>
    [Subscribe]
    public void OnZoomOutFromCockPit(ZoomOutFromCockPit e) => Add(e);

    [Subscribe]
    public void OnSpaceShipUnlockModuleEvent(SpaceShipUnlockModuleEvent e) => Add(e);

    [Subscribe]
    public void OnSpaceShipActivateShipEvent(SpaceShipActivateShipEvent e) => Add(e);

    [Subscribe]
    public void OnCameraCenteredOnPlayerEvent(CameraCenteredOnPlayerEvent e) => Add(e);

    [Subscribe]
    public void OnLabToggledEvent(LabToggledEvent e) => Add(e);

    [Subscribe]
    public void OnZorlunMessegeCompletedEvent(ZorlunMessegeCompletedEvent e) => Add(e);

    [Subscribe]
    public void OnWalkInToCockpitAnimationCompletedEvent(WalkInToCockpitAnimationCompletedEvent e) => Add(e);

    [Subscribe]
    public void OnCountDownFinishedEvent(CountDownFinishedEvent e) => Add(e);

    [Subscribe]
    public void OnTutorialPanelClosedEvent(TutorialPanelClosedEvent e) => Add(e);

    [Subscribe]
    public void OnToggleLaunchButtonEvent(ToggleLaunchButtonEvent e) => Add(e);

    [Subscribe]
    public void OnToggleLabEvent(ToggleLabEvent e) => Add(e);

    [Subscribe]
    public void OnZorlunShowIconEvent(ZorlunShowIconEvent e) => Add(e);

    [Subscribe]
    public void OnShowZorlunMessegeEvent(ShowZorlunMessegeEvent e) => Add(e);

    [Subscribe]
    public void OnZorlunHideIconEvent(ZorlunHideIconEvent e) => Add(e);

    [Subscribe]
    public void OnZoomToCockpitEvent(ZoomToCockpitEvent e) => Add(e);

    [Subscribe]
    public void OnWalkInToCockpitAnimationEvent(WalkInToCockpitAnimationEvent e) => Add(e);

    [Subscribe]
    public void OnZorlunToggleNameEvent(ZorlunToggleNameEvent e) => Add(e);

    [Subscribe]
    public void OnShowTutorialPanelEvent(ShowTutorialPanelEvent e) => Add(e);

    [Subscribe]
    public void OnRequestTapDataEvent(RequestTapDataEvent e) => Add(e);

    [Subscribe]
    public void OnCountDownStartEvent(CountDownStartEvent e) => Add(e);

    [Subscribe]
    public void OnToggleMeterEvent(ToggleMeterEvent e) => Add(e);

    /// <summary>
    /// Listed by Names as HideZorluns, again without the ending.
    /// </summary>
    [Subscribe]
    public void OnHideZorluns(HideZorluns e) => Add(e);

    [Subscribe]
    public void OnGameStartedEvent(GameStartedEvent e) => Add(e);

    [Subscribe]
    public void OnStartLaunchEvent(StartLaunchEvent e) => Add(e);

    [Subscribe]
    public void OnDeinitializeSessionEvent(DeinitializeSessionEvent e) => Add(e);

    [Subscribe]
    public void OnReturnToMenuEvent(ReturnToMenuEvent e) => Add(e);

    [Subscribe]
    public void OnPurchaseEvent(PurchaseEvent e) => Add(e);

    [Subscribe]
    public void OnResetPartsEvent(ResetPartsEvent e) => Add(e);

    [Subscribe]
    public void OnClearZorlunIdEvent(ClearZorlunIdEvent e) => Add(e);

    [Subscribe]
    public void OnGameEndedEvent(GameEndedEvent e) => Add(e);

    [Subscribe]
    public void OnAddMoneyEvent(AddMoneyEvent e) => Add(e);

    [Subscribe]
    public void OnSetPracticeModeEvent(SetPracticeModeEvent e) => Add(e);

    [Subscribe]
    public void OnLandingCompletedEvent(LandingCompletedEvent e) => Add(e);

    [Subscribe]
    public void OnNetworkErrorEvent(NetworkErrorEvent e) => Add(e);

    /// <summary>
    /// Every handler ends here, so the frame is taken in one place. For example, two records
    /// delivered in frame 12 become two entries that both hold 12, and their order in the list
    /// tells which came first.
    /// </summary>
    private void Add(object record) => Heard.Add((record, Time.FrameCount));
}
