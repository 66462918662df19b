using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.Tests.Scenes;

/// <summary>Every record of the game posted on the bus, in delivery order, with the game time (except the per-frame clock).</summary>
public sealed partial class PostRecorder : IDisposable
{
    public PostRecorder() => OrvaneEventBus.Register(this);

    public List<(object Record, float Time)> All { get; } = new();

    public IEnumerable<T> Of<T>() => All.Where(p => p.Record is T).Select(p => (T)p.Record);

    public IEnumerable<float> TimesOf<T>() => All.Where(p => p.Record is T).Select(p => p.Time);

    public int Count<T>() => All.Count(p => p.Record is T);

    public int IndexOf<T>(int from = 0)
    {
        for (int i = from; i < All.Count; i++)
        {
            if (All[i].Record is T)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The names of the record types posted from <paramref name="from"/> on, in order.</summary>
    public List<string> NamesFrom(int from) => All.Skip(from).Select(p => p.Record.GetType().Name).ToList();

    public void Dispose() => OrvaneEventBus.UnRegister(this);

    private void Add(object record) => All.Add((record, Time.TimeSinceStart));
    [Subscribe] public void On(AddMoneyEvent e) => Add(e);

    [Subscribe] public void On(AttemptsTutorialCompletedEvent e) => Add(e);

    [Subscribe] public void On(CameraCenteredOnPlayerEvent e) => Add(e);

    [Subscribe] public void On(ClearZorlunIdEvent e) => Add(e);

    [Subscribe] public void On(CloseLeaderboardEvent e) => Add(e);

    [Subscribe] public void On(CountDownFinishedEvent e) => Add(e);

    [Subscribe] public void On(CountDownStartEvent e) => Add(e);

    [Subscribe] public void On(CountDownUpdateEvent e) => Add(e);

    [Subscribe] public void On(DayResetTimeUpdatedEvent e) => Add(e);

    [Subscribe] public void On(DeinitializeSessionEvent e) => Add(e);

    [Subscribe] public void On(EnableEndCameraEvent e) => Add(e);

    [Subscribe] public void On(ExplosionSpawnedEvent e) => Add(e);

    [Subscribe] public void On(FlightEndedEvent e) => Add(e);

    [Subscribe] public void On(FlightTutorialCompletedEvent e) => Add(e);

    [Subscribe] public void On(GameEndedEvent e) => Add(e);

    [Subscribe] public void On(GameStartedEvent e) => Add(e);

    [Subscribe] public void On(GetNextTapEvent e) => Add(e);

    [Subscribe] public void On(HideSettingsEvent e) => Add(e);

    [Subscribe] public void On(HideTutorialHandEvent e) => Add(e);

    [Subscribe] public void On(HideZorluns e) => Add(e);

    [Subscribe] public void On(InvalidVersionEvent e) => Add(e);

    [Subscribe] public void On(LabToggleStartedEvent e) => Add(e);

    [Subscribe] public void On(LabToggledEvent e) => Add(e);

    [Subscribe] public void On(LandingCompletedEvent e) => Add(e);

    [Subscribe] public void On(LandingEndLeftTouchEvent e) => Add(e);

    [Subscribe] public void On(LandingEndRightTouchEvent e) => Add(e);

    [Subscribe] public void On(LandingEndedEvent e) => Add(e);

    [Subscribe] public void On(LandingStartLeftTouchEvent e) => Add(e);

    [Subscribe] public void On(LandingStartRightTouchEvent e) => Add(e);

    [Subscribe] public void On(LandingStartedEvent e) => Add(e);

    [Subscribe] public void On(LandingZorlunSpawnedEvent e) => Add(e);

    [Subscribe] public void On(LaunchButtonPressedEvent e) => Add(e);

    [Subscribe] public void On(LaunchButtonToggled e) => Add(e);

    [Subscribe] public void On(LeaderboardPlaceUpdatedEvent e) => Add(e);

    [Subscribe] public void On(LoadSpaceShipEvent e) => Add(e);

    [Subscribe] public void On(LogoutButtonClickedEvent e) => Add(e);

    [Subscribe] public void On(MaintenanceModeEndedEvent e) => Add(e);

    [Subscribe] public void On(MaintenanceModeStartedEvent e) => Add(e);

    [Subscribe] public void On(MeterToggled e) => Add(e);

    [Subscribe] public void On(MoneyUpdatedEvent e) => Add(e);

    [Subscribe] public void On(MusicToggledEvent e) => Add(e);

    [Subscribe] public void On(MusicVolumeChangedEvent e) => Add(e);

    [Subscribe] public void On(NetworkErrorEvent e) => Add(e);

    [Subscribe] public void On(PlayRocketAnimationChangedEvent e) => Add(e);

    [Subscribe] public void On(PlayScoreSoundEvent e) => Add(e);

    [Subscribe] public void On(PurchaseErrorEvent e) => Add(e);

    [Subscribe] public void On(PurchaseEvent e) => Add(e);

    [Subscribe] public void On(PurchaseResponseEvent e) => Add(e);

    [Subscribe] public void On(QRCodeCloseEvent e) => Add(e);

    [Subscribe] public void On(QRCodeSetLogoPositionEvent e) => Add(e);

    [Subscribe] public void On(RankTutorialCompletedEvent e) => Add(e);

    [Subscribe] public void On(RequestTapDataEvent e) => Add(e);

    [Subscribe] public void On(ResetPartsEvent e) => Add(e);

    [Subscribe] public void On(ReturnToMenuEvent e) => Add(e);

    [Subscribe] public void On(ServerRestartEvent e) => Add(e);

    [Subscribe] public void On(SetPracticeModeEvent e) => Add(e);

    [Subscribe] public void On(SetZorlunIdEvent e) => Add(e);

    [Subscribe] public void On(SfxToggledEvent e) => Add(e);

    [Subscribe] public void On(SfxVolumeChangedEvent e) => Add(e);

    [Subscribe] public void On(ShowLeaderboardEvent e) => Add(e);

    [Subscribe] public void On(ShowMissionPopupEvent e) => Add(e);

    [Subscribe] public void On(ShowQRScannerEvent e) => Add(e);

    [Subscribe] public void On(ShowSettingsEvent e) => Add(e);

    [Subscribe] public void On(ShowTutorialHandAtPositionEvent e) => Add(e);

    [Subscribe] public void On(ShowTutorialPanelEvent e) => Add(e);

    [Subscribe] public void On(ShowZorlunMessegeEvent e) => Add(e);

    [Subscribe] public void On(SpaceShipActivateShipEvent e) => Add(e);

    [Subscribe] public void On(SpaceShipDestroyedEvent e) => Add(e);

    [Subscribe] public void On(SpaceShipInstantiatedEvent e) => Add(e);

    [Subscribe] public void On(SpaceShipLastModuleEvent e) => Add(e);

    [Subscribe] public void On(SpaceShipModuleRealesedEvent e) => Add(e);

    [Subscribe] public void On(SpaceShipStarFlyingEvent e) => Add(e);

    [Subscribe] public void On(SpaceShipStartFireEvent e) => Add(e);

    [Subscribe] public void On(SpaceShipStartedFlyingEvent e) => Add(e);

    [Subscribe] public void On(SpaceShipUnlockModuleEvent e) => Add(e);

    [Subscribe] public void On(SpaceShipUpdateMembersEvent e) => Add(e);

    [Subscribe] public void On(StartLaunchEvent e) => Add(e);

    [Subscribe] public void On(StartTapsEvent e) => Add(e);

    [Subscribe] public void On(TapEvent e) => Add(e);

    [Subscribe] public void On(TapExpiredEvent e) => Add(e);

    [Subscribe] public void On(TapFailEvent e) => Add(e);

    [Subscribe] public void On(TapSuccesEvent e) => Add(e);

    [Subscribe] public void On(ToggleLabEvent e) => Add(e);

    [Subscribe] public void On(ToggleLaunchButtonEvent e) => Add(e);

    [Subscribe] public void On(ToggleMeterEvent e) => Add(e);

    [Subscribe] public void On(TutorialInitializedEvent e) => Add(e);

    [Subscribe] public void On(TutorialPanelClosedEvent e) => Add(e);

    [Subscribe] public void On(UIFinishedTimelineEvent e) => Add(e);

    [Subscribe] public void On(UILoadedEvent e) => Add(e);

    [Subscribe] public void On(UpdateAttemptsEvent e) => Add(e);

    [Subscribe] public void On(UpdatePointsEvent e) => Add(e);

    [Subscribe] public void On(UpdatePracticeScoreEvent e) => Add(e);

    [Subscribe] public void On(UpdateTapDataEvent e) => Add(e);

    [Subscribe] public void On(UpdateTotalScoreEvent e) => Add(e);

    [Subscribe] public void On(UserProfileInitializedEvent e) => Add(e);

    [Subscribe] public void On(UserProfileUpdatedEvent e) => Add(e);

    [Subscribe] public void On(WalkInToCockpitAnimationCompletedEvent e) => Add(e);

    [Subscribe] public void On(WalkInToCockpitAnimationEvent e) => Add(e);

    [Subscribe] public void On(WeekResetTimeUpdatedEvent e) => Add(e);

    [Subscribe] public void On(ZoomOutFromCockPit e) => Add(e);

    [Subscribe] public void On(ZoomToCockpitEvent e) => Add(e);

    [Subscribe] public void On(ZorlunBundleDataLoadedEvent e) => Add(e);

    [Subscribe] public void On(ZorlunHideIconEvent e) => Add(e);

    [Subscribe] public void On(ZorlunMessagePlaySoundEvent e) => Add(e);

    [Subscribe] public void On(ZorlunMessegeCompletedEvent e) => Add(e);

    [Subscribe] public void On(ZorlunShowIconEvent e) => Add(e);

    [Subscribe] public void On(ZorlunToggleNameEvent e) => Add(e);

}
