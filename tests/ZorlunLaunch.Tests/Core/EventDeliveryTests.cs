/*
 * Pins how OrvaneEventBus delivers posted records: after the current one is finished, by exact
 * record type, and silently when nobody handles them. Handlers are the Subscribe methods of
 * registered objects, matched by parameter type. The bus and its error sink are static, so each
 * test starts from a reset bus with errors gathered in a list, and the former sink is put back
 * afterwards. Answerer posts further records from inside its handlers while Listener hears only
 * the triggers; both write to one log, whose order is the result.
 */
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Game.Launch;

namespace ZorlunLaunch.Tests.Core;

public sealed class EventDeliveryTests : IDisposable
{
    private readonly List<string> _log = [];
    private readonly List<string> _busErrors = [];
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the sink as it was before
    /// the test replaced it.
    /// </summary>
    private readonly Action<string> _previousBusLog = BusLog.Error;

    public EventDeliveryTests()
    {
        OrvaneEventBus.ResetForTests();
        BusLog.Error = _busErrors.Add;
    }

    public void Dispose()
    {
        OrvaneEventBus.ResetForTests();
        BusLog.Error = _previousBusLog;
    }

    /// <summary>
    /// In each row the first two entries are the trigger reaching both objects, and the rest are
    /// the follow-up records in the order they were posted.
    /// </summary>
    public static TheoryData<object, string[]> Answered => new()
    {
        // The session answers a tap request with the targets, then the game start.
        { new RequestTapDataEvent(), ["answerer:RequestTapDataEvent", "listener:RequestTapDataEvent", "answerer:UpdateTapDataEvent", "answerer:GameStartedEvent"] },
        // A mode change leaves the session, then returns to the menu.
        { new SetPracticeModeEvent(true), ["answerer:SetPracticeModeEvent", "listener:SetPracticeModeEvent", "answerer:DeinitializeSessionEvent", "answerer:ReturnToMenuEvent"] },
    };

    [Theory]
    [MemberData(nameof(Answered))]
    public void Records_posted_by_a_handler_arrive_after_every_handler_of_the_first(object trigger, string[] expected)
    {
        // The answerer registers first so that, if queued posts were delivered at once, the listener would hear the trigger late.
        OrvaneEventBus.Register(new Answerer(_log));
        OrvaneEventBus.Register(new Listener(_log));

        OrvaneEventBus.Post(trigger);

        // Which of the two handlers hears the trigger first is left open, so these entries are
        // compared sorted. The follow-ups have one handler each, so their order must match
        // exactly.
        Assert.Equal(expected.Take(2).Order(), _log.Take(2).Order());
        Assert.Equal(expected.Skip(2), _log.Skip(2));
        Assert.Empty(_busErrors);
    }

    [Fact]
    public void Records_with_the_same_fields_are_told_apart_by_their_type()
    {
        var music = new MusicOnly();
        OrvaneEventBus.Register(music);

        OrvaneEventBus.Post(new SfxToggledEvent(false));
        OrvaneEventBus.Post(new SfxVolumeChangedEvent(0.2f));
        OrvaneEventBus.Post(new MusicToggledEvent(true));
        OrvaneEventBus.Post(new MusicVolumeChangedEvent(0.8f));
        OrvaneEventBus.Post(new UpdatePracticeScoreEvent(500, true));

        // Neither Sfx record appears although each has the same shape as its music counterpart,
        // and the practice score did not reach the total score handler.
        Assert.Equal(["MusicToggledEvent True", "MusicVolumeChangedEvent 0.8"], music.Heard);
        Assert.Empty(_busErrors);
    }

    [Fact]
    public void Records_nobody_handles_are_dropped_without_a_word()
    {
        // One subscriber is registered so that the records pass a bus in use, not an empty one.
        OrvaneEventBus.Register(new MusicOnly());

        OrvaneEventBus.Post(new HideZorluns());
        OrvaneEventBus.Post(new StartLaunchEvent());
        OrvaneEventBus.Post(new GetNextTapEvent(2f));
        OrvaneEventBus.Post(new LaunchButtonToggled(true));

        Assert.Empty(_busErrors);
    }

    public sealed class Answerer(List<string> log)
    {
        [Subscribe]
        public void OnRequestTapDataEvent(RequestTapDataEvent e)
        {
            log.Add("answerer:" + nameof(RequestTapDataEvent));
            // This post happens while the trigger is still being delivered, so it has to wait in
            // the queue until Listener has heard the trigger too.
            OrvaneEventBus.Post(new UpdateTapDataEvent(new List<TapInputData> { new(0, 0.75f, 1f, 3f) }));
            OrvaneEventBus.Post(new GameStartedEvent());
        }

        [Subscribe]
        public void OnUpdateTapDataEvent(UpdateTapDataEvent e) => log.Add("answerer:" + nameof(UpdateTapDataEvent));

        [Subscribe]
        public void OnGameStartedEvent(GameStartedEvent e) => log.Add("answerer:" + nameof(GameStartedEvent));

        [Subscribe]
        public void OnSetPracticeModeEvent(SetPracticeModeEvent e)
        {
            log.Add("answerer:" + nameof(SetPracticeModeEvent));
            OrvaneEventBus.Post(new DeinitializeSessionEvent());
            OrvaneEventBus.Post(new ReturnToMenuEvent());
        }

        [Subscribe]
        public void OnDeinitializeSessionEvent(DeinitializeSessionEvent e) => log.Add("answerer:" + nameof(DeinitializeSessionEvent));

        [Subscribe]
        public void OnReturnToMenuEvent(ReturnToMenuEvent e) => log.Add("answerer:" + nameof(ReturnToMenuEvent));
    }

    public sealed class Listener(List<string> log)
    {
        [Subscribe]
        public void OnRequestTapDataEvent(RequestTapDataEvent e) => log.Add("listener:" + nameof(RequestTapDataEvent));

        [Subscribe]
        public void OnSetPracticeModeEvent(SetPracticeModeEvent e) => log.Add("listener:" + nameof(SetPracticeModeEvent));
    }

    public sealed class MusicOnly
    {
        public List<string> Heard { get; } = [];

        [Subscribe]
        public void OnMusicToggledEvent(MusicToggledEvent e) => Heard.Add($"{nameof(MusicToggledEvent)} {e.Enabled}");

        [Subscribe]
        public void OnMusicVolumeChangedEvent(MusicVolumeChangedEvent e) => Heard.Add($"{nameof(MusicVolumeChangedEvent)} {e.Volume}");

        /// <summary>
        /// No test posts this record. The handler is here so that a practice score delivered to the
        /// wrong type would show up in Heard.
        /// </summary>
        [Subscribe]
        public void OnUpdateTotalScoreEvent(UpdateTotalScoreEvent e) => Heard.Add($"{nameof(UpdateTotalScoreEvent)} {e.Score}");
    }
}
