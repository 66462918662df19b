/*
 * Checks the block that shows a player's rank and score in race mode and the best score in
 * practice mode. Practice mode is static state and is set before the HudFixture is built, since
 * the block picks its group while it is being set up. Values then arrive through bus events or by
 * calling the answer handlers directly, so no server is needed. Whether the leaderboard opens is
 * read from the events the scope recorded.
 */
using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Net;
using ZorlunLaunch.UI;

namespace ZorlunLaunch.Tests.UI;

public sealed class RankBlockTests : IDisposable
{
    private readonly MenuScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_block_shows_the_rank_in_race_mode_and_the_best_score_in_practice(bool practice)
    {
        MenuScope.SetPracticeMode(practice);

        var hud = new HudFixture(MenuScope.Network(false));

        Assert.Equal(!practice, hud.RankGroup.ActiveSelf);
        Assert.Equal(practice, hud.HighScoreGroup.ActiveSelf);
        // The placeholder is there in both modes, even while practice mode hides the group it
        // belongs to.
        Assert.Equal("rank --", hud.RankLabel.Text);
    }

    [Fact]
    public void Places_and_scores_arrive_on_the_bus()
    {
        var hud = new HudFixture(MenuScope.Network(false));

        OrvaneEventBus.Post(new LeaderboardPlaceUpdatedEvent(12));
        OrvaneEventBus.Post(new UpdateTotalScoreEvent(4810, false));
        OrvaneEventBus.Post(new UpdatePracticeScoreEvent(999, false));

        Assert.Equal("rank #12", hud.RankLabel.Text);
        Assert.Equal("4810", hud.ScoreLabel.Text);
        // In race mode, a practice score posted with false leaves the practice label empty.
        Assert.Equal(string.Empty, hud.PracticeScoreLabel.Text);
    }

    [Fact]
    public void The_best_practice_score_shows_in_practice_mode()
    {
        MenuScope.SetPracticeMode(true);
        var hud = new HudFixture(MenuScope.Network(false));

        OrvaneEventBus.Post(new UpdatePracticeScoreEvent(731, true));

        Assert.Equal("731", hud.PracticeScoreLabel.Text);
    }

    [Fact]
    public void A_place_answer_is_shown_unless_the_block_is_gone_and_a_failure_keeps_the_label()
    {
        var hud = new HudFixture(MenuScope.Network(true));

        hud.Rank.OnPlaceAnswer(new LeaderboardPlaceReponse { Place = 3 });
        Assert.Equal("rank #3", hud.RankLabel.Text);
        // The handler is static and so has no label to change; the failure shows up only as an
        // error line.
        UIPlayersRank.OnPlaceError("place: server unreachable");
        Assert.Equal("rank #3", hud.RankLabel.Text);
        Assert.Contains("place: server unreachable", _scope.Errors);

        GameObject.Destroy(hud.RankBlock);
        // The frame completes the destruction, so the next answer plays the part of a reply that
        // arrives after the block has gone.
        _scope.Host.RunFrame();
        hud.Rank.OnPlaceAnswer(new LeaderboardPlaceReponse { Place = 1 });

        Assert.Equal("rank #3", hud.RankLabel.Text);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_leaderboard_button_opens_the_leaderboard_in_race_mode_only(bool practice, int opened)
    {
        MenuScope.SetPracticeMode(practice);
        var hud = new HudFixture(MenuScope.Network(false));

        hud.Rank.OpenLeaderboards();

        Assert.Equal(opened, _scope.Posts.Count<ShowLeaderboardEvent>());
        // This also passes on an empty list, as in the practice row, so the count above is what
        // proves whether an event was posted.
        Assert.All(_scope.Posts.Of<ShowLeaderboardEvent>(), e => Assert.False(e.LoadMainMenuOnExit));
    }

    /// <summary>
    /// The argument is the outcome of the maintenance check: true means maintenance is on and
    /// nothing opens, false opens the leaderboard once.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_maintenance_report_keeps_the_leaderboard_shut(bool maintenance, int opened)
    {
        var hud = new HudFixture(MenuScope.Network(true));

        hud.Rank.OnMaintenanceChecked(maintenance);

        Assert.Equal(opened, _scope.Posts.Count<ShowLeaderboardEvent>());
    }
}
