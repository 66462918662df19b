/*
 * Checks the small components around the lessons on their own: the explanation panel and the
 * markers that hide their object by mode or by lesson. The tests build no tutorial manager; they
 * set the mode and the static flags through `MenuScope` and post the events that a manager or menu
 * would post. The mode markers decide as soon as they are added, the lesson markers when the setup
 * event arrives.
 */
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.UI;

namespace ZorlunLaunch.Tests.UI;

public sealed class TutorialPartsTests : IDisposable
{
    private readonly MenuScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_explanation_shows_only_before_the_first_flight_is_done(bool flightDone, bool shown)
    {
        MenuScope.SetTutorialFlags(flightDone);
        var root = Widgets.Object("Explanation");
        var content = Widgets.Object("Content", root.Transform);
        // Starts hidden, so content that is active at the end was opened by the event.
        content.SetActive(false);
        root.AddComponent<TutorialPanel>(p => p._content = content);

        OrvaneEventBus.Post(default(ShowTutorialPanelEvent));

        Assert.Equal(shown, content.ActiveSelf);
        // Neither showing the panel nor declining to show it may count as closing it.
        Assert.Equal(0, _scope.Posts.Count<TutorialPanelClosedEvent>());
    }

    [Fact]
    public void Closing_the_explanation_hides_it_and_says_so()
    {
        var root = Widgets.Object("Explanation");
        var content = Widgets.Object("Content", root.Transform);
        var panel = root.AddComponent<TutorialPanel>(p => p._content = content);
        OrvaneEventBus.Post(default(ShowTutorialPanelEvent));

        // Calls the handler directly, so no button is needed. It has to hide the content and post
        // the closed event once.
        panel.OnCloseButton();

        Assert.False(content.ActiveSelf);
        Assert.Equal(1, _scope.Posts.Count<TutorialPanelClosedEvent>());
    }

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    public void Mode_markers_hide_their_object_in_the_other_mode(bool practice, bool raceOnlyShown, bool practiceOnlyShown)
    {
        // Must come before the markers are added: they settle on `AddComponent`, with no event or
        // frame afterwards.
        MenuScope.SetPracticeMode(practice);

        var raceOnly = Widgets.Object("RaceOnly");
        raceOnly.AddComponent<DisabledInPracticeMode>();
        var practiceOnly = Widgets.Object("PracticeOnly");
        practiceOnly.AddComponent<DisabledInRaceMode>();

        Assert.Equal(raceOnlyShown, raceOnly.ActiveSelf);
        Assert.Equal(practiceOnlyShown, practiceOnly.ActiveSelf);
    }

    /// <summary>
    /// Each marker follows its own flag: in the third row only the flight is done, so only the
    /// first object shows. The last row has no flag set but is in practice mode, where the rank
    /// object shows anyway and the other two stay hidden.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, false, false, false)]
    [InlineData(false, true, true, true, true, true, true)]
    [InlineData(false, true, false, false, true, false, false)]
    [InlineData(true, false, false, false, false, false, true)]
    public void Lesson_markers_hide_until_their_lesson_when_the_tutorial_is_set_up(
        bool practice, bool flight, bool attempts, bool rank, bool flightShown, bool attemptsShown, bool rankShown)
    {
        MenuScope.SetPracticeMode(practice);
        MenuScope.SetTutorialFlags(flight, attempts, rank);
        var beforeFlight = Widgets.Object("BeforeFlight");
        beforeFlight.AddComponent<DisabledBeforeFlightTutorial>();
        var beforeAttempts = Widgets.Object("BeforeAttempts");
        beforeAttempts.AddComponent<DisabledBeforeAttemptsTutorial>();
        var beforeRank = Widgets.Object("BeforeRank");
        beforeRank.AddComponent<DisabledBeforeRankTutorial>();

        // The markers read the mode and flags on this event, so both have to be set before it is
        // posted.
        OrvaneEventBus.Post(default(TutorialInitializedEvent));

        Assert.Equal(flightShown, beforeFlight.ActiveSelf);
        Assert.Equal(attemptsShown, beforeAttempts.ActiveSelf);
        Assert.Equal(rankShown, beforeRank.ActiveSelf);
    }

    /// <summary>
    /// Each completion event brings back the object of its own lesson. No flag is set in this test,
    /// so the markers have to react to the events themselves.
    /// </summary>
    [Fact]
    public void A_hidden_marker_comes_back_with_its_completion()
    {
        var beforeFlight = Widgets.Object("BeforeFlight");
        beforeFlight.AddComponent<DisabledBeforeFlightTutorial>();
        var beforeAttempts = Widgets.Object("BeforeAttempts");
        beforeAttempts.AddComponent<DisabledBeforeAttemptsTutorial>();
        var beforeRank = Widgets.Object("BeforeRank");
        beforeRank.AddComponent<DisabledBeforeRankTutorial>();
        // Comes first because this is when the markers hide; the completions then have something
        // to bring back.
        OrvaneEventBus.Post(default(TutorialInitializedEvent));

        OrvaneEventBus.Post(default(FlightTutorialCompletedEvent));
        OrvaneEventBus.Post(default(AttemptsTutorialCompletedEvent));
        OrvaneEventBus.Post(default(RankTutorialCompletedEvent));

        Assert.True(beforeFlight.ActiveSelf);
        Assert.True(beforeAttempts.ActiveSelf);
        Assert.True(beforeRank.ActiveSelf);
    }
}
