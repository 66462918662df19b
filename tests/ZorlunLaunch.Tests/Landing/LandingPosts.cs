/*
 * Subscribes to the landing's events on the static bus from construction until disposal and
 * appends what is delivered, with the game time of that moment, to one list. The queries read that
 * list by runtime type, so a test can check order, count and time. The On overloads decide what is
 * recorded: the parameter type picks the event, and Add stamps it.
 */
using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.Tests.Landing;

/// <summary>The landing's records as they are delivered, with the game time of each.</summary>
public sealed class LandingPosts : IDisposable
{
    public LandingPosts() => OrvaneEventBus.Register(this);

    public List<(object Record, float Time)> All { get; } = new();

    public List<string> Names => All.Select(p => p.Record.GetType().Name).ToList();

    public IEnumerable<T> Of<T>() => All.Where(p => p.Record is T).Select(p => (T)p.Record);

    public int Count<T>() => All.Count(p => p.Record is T);

    /// <summary>
    /// Takes the earliest T and throws when none was recorded.
    /// </summary>
    public float TimeOf<T>() => All.First(p => p.Record is T).Time;

    public void Clear() => All.Clear();

    public void Dispose() => OrvaneEventBus.UnRegister(this);

    [Subscribe] public void On(ShowTutorialPanelEvent e) => Add(e);

    [Subscribe] public void On(TutorialPanelClosedEvent e) => Add(e);

    [Subscribe] public void On(LandingStartedEvent e) => Add(e);

    [Subscribe] public void On(LandingStartLeftTouchEvent e) => Add(e);

    [Subscribe] public void On(LandingEndLeftTouchEvent e) => Add(e);

    [Subscribe] public void On(LandingStartRightTouchEvent e) => Add(e);

    [Subscribe] public void On(LandingEndRightTouchEvent e) => Add(e);

    [Subscribe] public void On(LandingEndedEvent e) => Add(e);

    [Subscribe] public void On(LandingZorlunSpawnedEvent e) => Add(e);

    [Subscribe] public void On(LandingCompletedEvent e) => Add(e);

    private void Add(object record) => All.Add((record, Time.TimeSinceStart));
}
