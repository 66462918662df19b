/*
 * Records events from the bus so that tests can check which were posted, in what order and when.
 * Registering in the constructor connects the subscribed handlers, which pass their event to Add,
 * and the query members read the one Heard list. An event type without a handler here is not
 * recorded, so a test that posts NetworkErrorEvent does not find it in Names.
 */
using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.Tests.Panels;

/// <summary>Hears what the panels post and lists it in order, with the game time it was heard at.</summary>
public sealed class PanelPosts
{
    public PanelPosts()
    {
        OrvaneEventBus.Register(this);
    }

    public List<(object Record, double Time)> Heard { get; } = new();

    public List<string> Names => Heard.Select(h => h.Record.GetType().Name).ToList();

    /// <summary>
    /// Filters by type and keeps the order in which the events were heard.
    /// </summary>
    public IEnumerable<T> All<T>() => Heard.Select(h => h.Record).OfType<T>();

    public int Count<T>() => All<T>().Count();

    /// <summary>
    /// Forgets what was heard so far but leaves the handlers registered.
    /// </summary>
    public void Clear() => Heard.Clear();

    [Subscribe]
    public void OnPlayScoreSoundEvent(PlayScoreSoundEvent e) => Add(e);

    [Subscribe]
    public void OnShowLeaderboardEvent(ShowLeaderboardEvent e) => Add(e);

    [Subscribe]
    public void OnReturnToMenuEvent(ReturnToMenuEvent e) => Add(e);

    [Subscribe]
    public void OnCloseLeaderboardEvent(CloseLeaderboardEvent e) => Add(e);

    [Subscribe]
    public void OnLeaderboardPlaceUpdatedEvent(LeaderboardPlaceUpdatedEvent e) => Add(e);

    [Subscribe]
    public void OnPurchaseEvent(PurchaseEvent e) => Add(e);

    [Subscribe]
    public void OnHideSettingsEvent(HideSettingsEvent e) => Add(e);

    [Subscribe]
    public void OnLogoutButtonClickedEvent(LogoutButtonClickedEvent e) => Add(e);

    [Subscribe]
    public void OnClearZorlunIdEvent(ClearZorlunIdEvent e) => Add(e);

    [Subscribe]
    public void OnSetPracticeModeEvent(SetPracticeModeEvent e) => Add(e);

    [Subscribe]
    public void OnDeinitializeSessionEvent(DeinitializeSessionEvent e) => Add(e);

    [Subscribe]
    public void OnMusicVolumeChangedEvent(MusicVolumeChangedEvent e) => Add(e);

    [Subscribe]
    public void OnSfxVolumeChangedEvent(SfxVolumeChangedEvent e) => Add(e);

    [Subscribe]
    public void OnPlayRocketAnimationChangedEvent(PlayRocketAnimationChangedEvent e) => Add(e);

    /// <summary>
    /// The time is read when the handler runs, so it is the game time of delivery.
    /// </summary>
    private void Add(object record) => Heard.Add((record, Time.TimeSinceStartAsDouble));
}
