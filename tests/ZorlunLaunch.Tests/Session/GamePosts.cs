/*
 * Collects game records from the event bus for tests to query. The constructor registers the
 * instance, each subscribed On overload passes its record to Add, and the query methods compute
 * their answers from the one list, All. Only records delivered between construction and Dispose
 * are kept, so create it before the game starts if the first posts matter. To list a further
 * record type, add an On overload for it.
 */
using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.Tests.Session;

/// <summary>
/// Hears the records of a game's end, the shop and progression, and lists them in delivery order with
/// the game time. Shared by the session, shop, progression and analytics tests.
/// </summary>
public sealed class GamePosts : IDisposable
{
    public GamePosts() => OrvaneEventBus.Register(this);

    public List<(object Record, float Time)> All { get; } = new();

    public List<string> Names => All.Select(p => p.Record.GetType().Name).ToList();

    /// <summary>
    /// Evaluated lazily over All: read or copy the result before more frames run, since a record
    /// added during enumeration makes it throw.
    /// </summary>
    public IEnumerable<T> Of<T>() => All.Select(p => p.Record).OfType<T>();

    /// <summary>
    /// Fails the test unless exactly one such record was heard.
    /// </summary>
    public T Single<T>() => Assert.Single(Of<T>());

    public int Count<T>() => Of<T>().Count();

    /// <summary>The names heard, leaving out the ones listed.</summary>
    public List<string> NamesWithout(params string[] left) => Names.Where(n => !left.Contains(n)).ToList();

    /// <summary>
    /// Empties the list but stays registered, so later records are still collected.
    /// </summary>
    public void Clear() => All.Clear();

    public void Dispose() => OrvaneEventBus.UnRegister(this);

    [Subscribe] public void On(AddMoneyEvent e) => Add(e);

    [Subscribe] public void On(CameraCenteredOnPlayerEvent e) => Add(e);

    [Subscribe] public void On(DayResetTimeUpdatedEvent e) => Add(e);

    [Subscribe] public void On(FlightEndedEvent e) => Add(e);

    [Subscribe] public void On(FlightTutorialCompletedEvent e) => Add(e);

    [Subscribe] public void On(GameEndedEvent e) => Add(e);

    [Subscribe] public void On(GameStartedEvent e) => Add(e);

    [Subscribe] public void On(LandingCompletedEvent e) => Add(e);

    [Subscribe] public void On(LeaderboardPlaceUpdatedEvent e) => Add(e);

    [Subscribe] public void On(LoadSpaceShipEvent e) => Add(e);

    [Subscribe] public void On(MoneyUpdatedEvent e) => Add(e);

    [Subscribe] public void On(PurchaseErrorEvent e) => Add(e);

    [Subscribe] public void On(PurchaseEvent e) => Add(e);

    [Subscribe] public void On(PurchaseResponseEvent e) => Add(e);

    [Subscribe] public void On(ResetPartsEvent e) => Add(e);

    [Subscribe] public void On(ReturnToMenuEvent e) => Add(e);

    [Subscribe] public void On(ServerRestartEvent e) => Add(e);

    [Subscribe] public void On(SpaceShipDestroyedEvent e) => Add(e);

    [Subscribe] public void On(SpaceShipUnlockModuleEvent e) => Add(e);

    [Subscribe] public void On(UpdateAttemptsEvent e) => Add(e);

    [Subscribe] public void On(UpdatePracticeScoreEvent e) => Add(e);

    [Subscribe] public void On(UpdateTotalScoreEvent e) => Add(e);

    [Subscribe] public void On(UserProfileInitializedEvent e) => Add(e);

    [Subscribe] public void On(UserProfileUpdatedEvent e) => Add(e);

    [Subscribe] public void On(WeekResetTimeUpdatedEvent e) => Add(e);

    /// <summary>
    /// The time is read at delivery, which makes it the game time at which the record was heard.
    /// </summary>
    private void Add(object record) => All.Add((record, Time.TimeSinceStart));
}
