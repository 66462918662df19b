/*
 * Drives the speech display mostly by posting events on OrvaneEventBus, then checks what it shows,
 * which events it posts in answer and when. A test builds a SpeechFixture, usually posts
 * ZorlunShowIconEvent first because message requests are ignored while the display is hidden, and
 * moves the scope's clock on with RunSeconds or RunFrame. Texts and active containers are read
 * from the fixture, while posted events and their times come from the scope's Posts. Times add up
 * from the first post, so changing one RunSeconds shifts every later check in that test.
 */
using System.Numerics;
using Orvane.Engine.Tweening;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Identity;
using ZorlunLaunch.UI;
using static ZorlunLaunch.UI.ZorlunMessege;

namespace ZorlunLaunch.Tests.UI;

public sealed class ZorlunMessegeTests : IDisposable
{
    // One frame of the scope's clock, and a little for float sums of frame times.
    private const double Slack = 0.025;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own scope,
    /// created before the test body builds its SpeechFixture.
    /// </summary>
    private readonly MenuScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void At_creation_the_display_and_every_container_are_hidden()
    {
        var speech = new SpeechFixture();

        Assert.False(speech.Content.ActiveSelf);
        Assert.Empty(speech.Shown);
    }

    [Fact]
    public void Start_messages_type_one_after_another_and_complete_half_a_second_after_the_last()
    {
        var speech = new SpeechFixture();
        var first = speech.Messeges.StartMessege[0].Text;
        var second = speech.Messeges.StartMessege[1].Text;
        OrvaneEventBus.Post(default(ZorlunShowIconEvent));
        OrvaneEventBus.Post(default(ShowZorlunMessegeEvent));

        // Icon 1 s, first delay 0.5 s, typing 1 s: half-way through the first message at 2 s.
        _scope.RunSeconds(2.0);
        // At 2 s typing has run from 1.5 s and ends at 2.5 s, so the label must hold a non-empty,
        // incomplete beginning of the first message.
        var label = speech.Normal.Text.Text;
        Assert.NotEmpty(label);
        Assert.StartsWith(label, first, StringComparison.Ordinal);
        Assert.NotEqual(first, label);

        // Typed out; the second message's 0.2 s delay keeps it on screen.
        _scope.RunSeconds(0.6);
        Assert.Equal(first, speech.Normal.Text.Text);

        // This reaches 3.3 s: the second message waits until 2.7 s and types for 0.5 s, so it is
        // complete at 3.2 s, while the completion event is not due until 3.7 s.
        _scope.RunSeconds(0.7);
        Assert.Equal(second, speech.Normal.Text.Text);
        Assert.Equal(0, _scope.Posts.Count<ZorlunMessegeCompletedEvent>());

        _scope.RunSeconds(0.6);
        var sounds = _scope.Posts.Of<ZorlunMessagePlaySoundEvent>().Select(s => s.MessageType);
        // Two messages give a single sound, posted at 1 s when the icon has scaled in, and so
        // before the first message's own 0.5 s delay.
        Assert.Equal([MessageType.Normal], sounds);
        Assert.InRange(_scope.Posts.TimesOf<ZorlunMessagePlaySoundEvent>().Single(), 1.0 - Slack, 1.0 + Slack);
        // 1 + 0.5 + 1 + 0.2 + 0.5 + 0.5 s, each wait ending on a frame boundary.
        Assert.InRange(_scope.Posts.TimesOf<ZorlunMessegeCompletedEvent>().Single(), 3.7, 3.7 + (6 * MenuScope.Step));
        Assert.Empty(speech.Shown);
        Assert.True(speech.Content.ActiveSelf);
        // The index has moved past both messages, 0 and 1, and the display itself stays active
        // although its bubble is gone.
        Assert.Equal(2, speech.Speech._messegeIndex);
        Assert.False(speech.Speech._playinMessege);
    }

    [Fact]
    public void A_tap_while_typing_shows_the_whole_message_and_the_next_follows_after_its_own_delay()
    {
        // Each entry gives a delay, a typing time and the text parts. Typing takes 4 s here, so a
        // message that is whole within a fraction of a second can only have been finished by a
        // tap.
        var speech = new SpeechFixture(SpeechFixture.Script(
            (0.5f, 4f, ["A long first line"]),
            (0.3f, 4f, ["Second", "line"])));
        OrvaneEventBus.Post(default(ZorlunShowIconEvent));
        OrvaneEventBus.Post(default(ShowZorlunMessegeEvent));
        // At 1.2 s the icon is done at 1 s, but the first message's delay lasts until 1.5 s.
        _scope.RunSeconds(1.2);

        // During the delay there is no typing to finish: the tap changes nothing.
        OrvaneEventBus.Post(default(TapEvent));
        // Now at 1.7 s, about 0.2 s into the 4 s of typing. A tap remembered from the delay would
        // already show the whole text here.
        _scope.RunSeconds(0.5);
        var typing = speech.Normal.Text.Text;
        Assert.NotEqual(speech.Messeges.StartMessege[0].Text, typing);

        // The tap takes effect inside the post, so the whole text is checked without running a
        // frame.
        OrvaneEventBus.Post(default(TapEvent));
        Assert.Equal(speech.Messeges.StartMessege[0].Text, speech.Normal.Text.Text);
        var tapped = _scope.Host.Clock.ElapsedSeconds;

        // Within the next message's delay the first one stays; after it the second one types.
        _scope.RunSeconds(0.25);
        Assert.Equal(speech.Messeges.StartMessege[0].Text, speech.Normal.Text.Text);
        // 0.45 s after the tap the 0.3 s delay is over and the second message has begun to replace
        // the first.
        _scope.RunSeconds(0.2);
        Assert.NotEqual(speech.Messeges.StartMessege[0].Text, speech.Normal.Text.Text);

        OrvaneEventBus.Post(default(TapEvent));
        var lastTapped = _scope.Host.Clock.ElapsedSeconds;
        Assert.Equal(speech.Messeges.StartMessege[1].Text, speech.Normal.Text.Text);
        _scope.RunSeconds(1.0);

        Assert.True(tapped < lastTapped);
        // The closing half second counts from the tap that finished the last message, not from the
        // end of the 4 s typing it cut short.
        Assert.InRange(_scope.Posts.TimesOf<ZorlunMessegeCompletedEvent>().Single(), lastTapped + 0.5 - Slack, lastTapped + 0.5 + Slack);
    }

    [Fact]
    public void A_tap_outside_the_start_messages_is_ignored()
    {
        var speech = new SpeechFixture();
        OrvaneEventBus.Post(default(ZorlunShowIconEvent));
        OrvaneEventBus.Post(default(CountDownStartEvent));

        OrvaneEventBus.Post(default(TapEvent));
        _scope.RunSeconds(0.1);

        // The countdown's first number is left as it was, and the tap does not move on through the
        // start messages.
        Assert.Equal("3", speech.Countdown.Text.Text);
        Assert.Equal(0, speech.Speech._messegeIndex);
    }

    [Fact]
    public void After_every_start_message_has_played_a_new_request_shows_an_empty_bubble_and_completes_nothing()
    {
        // With no delays and 0.1 s of typing each, the script ends at about 1 + 0.1 + 0.1 + 0.5 =
        // 1.7 s, well inside the 3 s run below.
        var speech = new SpeechFixture(SpeechFixture.Script((0f, 0.1f, ["Hi"]), (0f, 0.1f, ["I am", "NAME"])));
        OrvaneEventBus.Post(default(ZorlunShowIconEvent));
        OrvaneEventBus.Post(default(ShowZorlunMessegeEvent));
        _scope.RunSeconds(3);
        Assert.Equal(1, _scope.Posts.Count<ZorlunMessegeCompletedEvent>());
        // Cleared so that the counts below cover only the second request.
        _scope.Posts.Clear();

        OrvaneEventBus.Post(default(ShowZorlunMessegeEvent));
        _scope.RunSeconds(0.5);
        // The new request scales the icon in again from small, so half a second in it is still
        // between zero and full size.
        Assert.True(Tweens.IsTweening(speech.Icon.Transform));
        Assert.InRange(speech.Icon.Transform.LocalScale.X, 0.01f, 0.99f);
        _scope.RunSeconds(3);

        Assert.Equal(Vector3.One, speech.Icon.Transform.LocalScale);
        // With no message left, the bubble still opens and its sound still plays, but it stays
        // empty and no completion follows.
        Assert.Equal([MessageType.Normal], speech.Shown);
        Assert.Equal(string.Empty, speech.Normal.Text.Text);
        Assert.Equal([MessageType.Normal], _scope.Posts.Of<ZorlunMessagePlaySoundEvent>().Select(s => s.MessageType));
        Assert.Equal(0, _scope.Posts.Count<ZorlunMessegeCompletedEvent>());
    }

    [Fact]
    public void A_request_while_the_display_is_hidden_is_ignored()
    {
        var speech = new SpeechFixture();

        OrvaneEventBus.Post(default(ShowZorlunMessegeEvent));
        _scope.RunSeconds(5);

        // Nothing follows the request itself: no sound, no completion.
        Assert.Equal([typeof(ShowZorlunMessegeEvent)], _scope.Posts.All.Select(p => p.Record.GetType()));
        Assert.Equal(0, speech.Speech._messegeIndex);
        Assert.False(speech.Content.ActiveSelf);
    }

    [Fact]
    public void The_countdown_shows_three_two_one_a_second_apart_then_to_the_moon()
    {
        var speech = new SpeechFixture();
        OrvaneEventBus.Post(default(ZorlunShowIconEvent));
        OrvaneEventBus.Post(default(CountDownStartEvent));
        var seen = new List<(double Time, string Text)>();
        for (var i = 0; i < 450; i++)
        {
            // The current container is read only while one is shown; an empty string stands for no
            // bubble, which is how the end of the sequence gets into the list.
            var text = speech.Shown.Any() ? (speech.Speech._currentContainer!.Text.Text) : "";
            if (seen.Count == 0 || seen[^1].Text != text)
            {
                seen.Add((_scope.Host.Clock.ElapsedSeconds, text));
            }

            // The frame runs after the sample, so the first entry is taken at time 0, before the
            // clock has moved. Only changes of text are added to the list.
            _scope.Host.RunFrame();
        }

        Assert.Equal(["3", "2", "1", "To the Moon!", ""], seen.Select(s => s.Text));
        double[] expected = [0, 1, 2, 3, 4];
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.InRange(seen[i].Time, expected[i] - Slack, expected[i] + Slack);
        }

        // Each update carries one less than the number on display: 2 is posted at 0 s with "3"
        // showing, 1 at 1 s and 0 at 2 s. The finish comes at 3 s, together with "To the Moon!".
        Assert.Equal([2, 1, 0], _scope.Posts.Of<CountDownUpdateEvent>().Select(u => u.CurrentTime));
        var ticks = _scope.Posts.TimesOf<CountDownUpdateEvent>().ToList();
        for (var i = 0; i < ticks.Count; i++)
        {
            Assert.InRange(ticks[i], i - Slack, i + Slack);
        }

        Assert.InRange(_scope.Posts.TimesOf<CountDownFinishedEvent>().Single(), 3 - Slack, 3 + Slack);
        // The three numbers share one countdown sound; the closing line brings its own as a normal
        // message.
        Assert.Equal(
            [MessageType.Countdown, MessageType.Normal],
            _scope.Posts.Of<ZorlunMessagePlaySoundEvent>().Select(s => s.MessageType));
        Assert.True(speech.Content.ActiveSelf);
    }

    /// <summary>
    /// As quality rises the verdict goes from "Bit early" through "Smooth!" and "Perfect!" to
    /// "Nice": 0.3 is still in the first band, 0.9 still in the third and 0.95 in the last.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "Bit early")]
    [InlineData(0.3f, "Bit early")]
    [InlineData(0.5f, "Smooth!")]
    [InlineData(0.9f, "Perfect!")]
    [InlineData(0.95f, "Nice")]
    public void A_scored_touch_shows_its_verdict_for_one_second(float quality, string verdict)
    {
        var speech = new SpeechFixture();
        OrvaneEventBus.Post(default(ZorlunShowIconEvent));

        OrvaneEventBus.Post(Success(quality));
        // Checked with no frame run since the icon was asked for, so a verdict does not wait for
        // the icon to scale in as the start messages do.
        Assert.Equal([MessageType.Tap], speech.Shown);
        Assert.Equal(verdict, speech.Tap.Text.Text);
        Assert.Equal([MessageType.Tap], _scope.Posts.Of<ZorlunMessagePlaySoundEvent>().Select(s => s.MessageType));

        // The checks at 0.95 s and 1.05 s stand on either side of the one second the verdict
        // stays.
        _scope.RunSeconds(0.95);
        Assert.Equal([MessageType.Tap], speech.Shown);
        _scope.RunSeconds(0.1);
        Assert.Empty(speech.Shown);
    }

    [Fact]
    public void A_second_verdict_replaces_the_first_and_stays_its_full_second()
    {
        var speech = new SpeechFixture();
        OrvaneEventBus.Post(default(ZorlunShowIconEvent));
        OrvaneEventBus.Post(Success(0.1f));
        _scope.RunSeconds(0.6);

        OrvaneEventBus.Post(Success(0.8f));
        Assert.Equal("Perfect!", speech.Tap.Text.Text);
        // At 1.55 s the first verdict's end, due at 1 s, has passed. Had it not been dropped, it
        // would have hidden the second one, which is due to stay until 1.6 s.
        _scope.RunSeconds(0.95);
        Assert.Equal([MessageType.Tap], speech.Shown);
        Assert.Equal("Perfect!", speech.Tap.Text.Text);

        _scope.RunSeconds(0.1);
        Assert.Empty(speech.Shown);
    }

    [Fact]
    public void The_end_of_the_flight_hides_the_display_at_once_even_during_a_verdict()
    {
        var speech = new SpeechFixture();
        OrvaneEventBus.Post(default(ZorlunShowIconEvent));
        OrvaneEventBus.Post(Success(0.5f));
        _scope.RunSeconds(0.3);

        OrvaneEventBus.Post(new FlightEndedEvent(true, 120, []));
        Assert.False(speech.Content.ActiveSelf);

        // Runs past 1 s, when the verdict would have ended, to show that its leftover timing does
        // not bring the display back.
        _scope.RunSeconds(1);
        Assert.False(speech.Content.ActiveSelf);
        Assert.Empty(speech.Shown);
    }

    [Fact]
    public void The_icon_scales_in_on_show_and_the_display_hides_when_it_has_scaled_out()
    {
        var speech = new SpeechFixture();
        // Set after the fixture is built and before the icon is shown, so the display has to read
        // the time when the scaling starts.
        speech.Speech.iconScaleAnimationTime = 0.5f;

        OrvaneEventBus.Post(default(ZorlunShowIconEvent));
        Assert.True(speech.Content.ActiveSelf);
        Assert.Equal(Vector3.Zero, speech.Icon.Transform.LocalScale);
        _scope.RunSeconds(0.6);
        Assert.Equal(Vector3.One, speech.Icon.Transform.LocalScale);

        OrvaneEventBus.Post(default(ZorlunHideIconEvent));
        // Scaling out takes the same 0.5 s: at 0.4 s the display is still active, and at 0.6 s it
        // is hidden.
        _scope.RunSeconds(0.4);
        Assert.True(speech.Content.ActiveSelf);
        _scope.RunSeconds(0.2);
        Assert.False(speech.Content.ActiveSelf);
        Assert.Equal(Vector3.Zero, speech.Icon.Transform.LocalScale);
    }

    [Fact]
    public void Showing_the_icon_again_while_it_scales_out_keeps_the_display()
    {
        var speech = new SpeechFixture();
        OrvaneEventBus.Post(default(ZorlunShowIconEvent));
        _scope.RunSeconds(1.1);

        OrvaneEventBus.Post(default(ZorlunHideIconEvent));
        _scope.RunSeconds(0.5);
        OrvaneEventBus.Post(default(ZorlunShowIconEvent));
        // Long enough for the interrupted scale-out to have ended, about 0.5 s after this point,
        // as well as the new scale-in. If the old one still hid the display on finishing, the
        // check below would fail.
        _scope.RunSeconds(1.5);

        Assert.True(speech.Content.ActiveSelf);
        Assert.Equal(Vector3.One, speech.Icon.Transform.LocalScale);
    }

    [Fact]
    public void The_characters_name_goes_into_the_second_start_message_and_the_name_plate()
    {
        var speech = new SpeechFixture();
        speech.List.UpdateData(ZorlunType.Zintra, null);

        OrvaneEventBus.Post(new ZorlunBundleDataLoadedEvent(speech.List.GetZorlunSpaceship()));

        Assert.Equal("Zintra", speech.NameText.Text);
        var named = speech.Messeges.StartMessege[1];
        // The name takes the middle part only and leaves the words around it; in the joined text
        // it stands inside a color tag, hence the closing tag in the next check.
        Assert.Equal(["I am", "Zintra", "today"], named.Messeges.Select(p => p.Text));
        Assert.Contains(">Zintra</color>", named.Text, StringComparison.Ordinal);
        Assert.DoesNotContain(speech.Messeges.StartMessege[0].Messeges, p => p.Text == "Zintra");
    }

    [Fact]
    public void Without_a_name_slot_the_name_still_reaches_the_plate_and_the_gap_is_logged()
    {
        // A script of one message has no second message to take the name, so the text must stay
        // unchanged and an error must be logged.
        var speech = new SpeechFixture(SpeechFixture.Script((0f, 1f, ["Only one message"])));
        speech.List.UpdateData(ZorlunType.Mottle, null);

        OrvaneEventBus.Post(new ZorlunBundleDataLoadedEvent(speech.List.GetZorlunSpaceship()));

        Assert.Equal("Mottle", speech.NameText.Text);
        Assert.Equal(["Only one message"], speech.Messeges.StartMessege[0].Messeges.Select(p => p.Text));
        Assert.Contains(_scope.Errors, e => e.Contains("character's name", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_name_plate_follows_the_toggle(bool status)
    {
        var speech = new SpeechFixture();
        // Starts from the opposite state, so a handler that did nothing would fail in both cases.
        speech.NamePlate.GameObject.SetActive(!status);

        OrvaneEventBus.Post(new ZorlunToggleNameEvent(status));

        Assert.Equal(status, speech.NamePlate.GameObject.ActiveSelf);
    }

    [Fact]
    public void Clearing_empties_the_current_bubble_and_says_so()
    {
        var speech = new SpeechFixture();
        OrvaneEventBus.Post(default(ZorlunShowIconEvent));
        OrvaneEventBus.Post(Success(0.5f));

        speech.Speech.ClearMessage();

        Assert.Equal(string.Empty, speech.Tap.Text.Text);
        Assert.Contains(_scope.Lines, l => l.Text == "Clearing messege");
    }

    [Fact]
    public void A_kind_without_a_container_shows_nothing_and_plays_no_sound()
    {
        var speech = new SpeechFixture();
        // Takes the tap container out of the list the display chooses from, so a verdict finds no
        // bubble of its kind.
        speech.Speech._containers.Remove(speech.Tap);
        OrvaneEventBus.Post(default(ZorlunShowIconEvent));

        OrvaneEventBus.Post(Success(0.5f));

        Assert.Empty(speech.Shown);
        Assert.Equal(0, _scope.Posts.Count<ZorlunMessagePlaySoundEvent>());
    }

    /// <summary>
    /// Builds a successful touch in which only the quality varies; both tap records are the same
    /// default value.
    /// </summary>
    private static TapSuccesEvent Success(float quality)
    {
        var tap = default(TapData);
        return new TapSuccesEvent(new TapOutputData(true, quality, 1f), tap, tap, 1f);
    }
}
