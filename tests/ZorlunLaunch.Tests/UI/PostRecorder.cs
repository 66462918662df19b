using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.Tests.UI;

/// <summary>Lists the records the interface posts, in order, with the game time of each post.</summary>
public sealed class PostRecorder
{
    public List<(object Record, float Time)> All { get; } = new();

    public IEnumerable<T> Of<T>() => All.Where(p => p.Record is T).Select(p => (T)p.Record);

    public IEnumerable<float> TimesOf<T>() => All.Where(p => p.Record is T).Select(p => p.Time);

    public int Count<T>() => All.Count(p => p.Record is T);

    public void Clear() => All.Clear();

    [Subscribe] public void On(ZorlunMessagePlaySoundEvent e) => Add(e);

    [Subscribe] public void On(ZorlunMessegeCompletedEvent e) => Add(e);

    [Subscribe] public void On(CountDownUpdateEvent e) => Add(e);

    [Subscribe] public void On(CountDownFinishedEvent e) => Add(e);

    [Subscribe] public void On(ZorlunHideIconEvent e) => Add(e);

    [Subscribe] public void On(UILoadedEvent e) => Add(e);

    [Subscribe] public void On(LaunchButtonToggled e) => Add(e);

    [Subscribe] public void On(MeterToggled e) => Add(e);

    [Subscribe] public void On(LabToggleStartedEvent e) => Add(e);

    [Subscribe] public void On(LabToggledEvent e) => Add(e);

    [Subscribe] public void On(SetPracticeModeEvent e) => Add(e);

    [Subscribe] public void On(UIFinishedTimelineEvent e) => Add(e);

    [Subscribe] public void On(LaunchButtonPressedEvent e) => Add(e);

    [Subscribe] public void On(ShowMissionPopupEvent e) => Add(e);

    [Subscribe] public void On(ShowSettingsEvent e) => Add(e);

    [Subscribe] public void On(ShowLeaderboardEvent e) => Add(e);

    [Subscribe] public void On(TutorialInitializedEvent e) => Add(e);

    [Subscribe] public void On(AttemptsTutorialCompletedEvent e) => Add(e);

    [Subscribe] public void On(RankTutorialCompletedEvent e) => Add(e);

    [Subscribe] public void On(TutorialPanelClosedEvent e) => Add(e);

    private void Add(object record) => All.Add((record, Time.TimeSinceStart));
}
