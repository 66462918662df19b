/*
 * Runs the race leaderboard panel against real HTTP requests and checks the row order, the
 * player's own row, the pinned bottom row and the scroll position. The constructor seeds the
 * static player state, makes Answer the server's responder and only then builds the panel. A test
 * sets _place or _listStatus before it posts ShowLeaderboardEvent, since Answer reads both fields
 * when a request comes in. Pump then runs the host until the panel opens or an error is posted,
 * and Rows reads back what is on screen.
 */
using System.Globalization;
using System.Text;
using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Net;
using ZorlunLaunch.Tests.Net;
using ZorlunLaunch.UI;
using ZorlunLaunch.UI.Panels;
using static Orvane.Engine.Tests.Platform.LoopbackHttpServer;

namespace ZorlunLaunch.Tests.Panels;

/// <summary>The race leaderboard through the real request layer, against a loopback server that answers the place and the list.</summary>
public sealed class LeaderboardRaceTests : IDisposable
{
    private readonly NetScope _net = new();
    private readonly UILeaderboardPanel _panel;
    private int _place = 1;
    private int _listStatus = 200;

    public LeaderboardRaceTests()
    {
        new GameObject("EventSystem").AddComponent<Orvane.Engine.UI.EventSystem>();
        _net.PlaceHandler();
        // The id holds a space on purpose: Answer matches only the escaped form, zorlun%207, so a
        // request with an unescaped id gets the 404.
        PanelScope.SetStatic(typeof(SessionManager), nameof(SessionManager.ZorlunId), "zorlun 7");
        PanelScope.SetStatic(typeof(SessionManager), nameof(SessionManager.ZorlunProfile), new ZorlunProfile { Name = "Pellam #7" });
        PanelScope.SetStatic(typeof(ProgressionManager), nameof(ProgressionManager.TotalScore), 777);
        PanelScope.SetStatic(typeof(ProgressionManager), nameof(ProgressionManager.WeekAttemptsMade), 2);
        _net.Server.Respond = Answer;
        _panel = LeaderboardPanelBuilder.Build(PanelScope.NewCanvas(), PanelArt.Make([.. Enum.GetValues<ZorlunType>().Select(_ => Orvane.Engine.Rendering.Sprite.Create(Orvane.Engine.Rendering.Texture2D.WhitePixel, 1f))]), NetScope.NetworkSettings());
        _net.Host.RunFrame();
    }

    public void Dispose() => _net.Dispose();

    private GameObject Content => Find.Named(_panel, LeaderboardPanelBuilder.ContentName);

    private GameObject BottomPanel => Find.Named(_panel, LeaderboardPanelBuilder.BottomPanelName);

    private Reply Answer(Received request)
    {
        // The place comes from _place at the time of the request, so a test can change it after
        // the constructor has run.
        if (request.Target == "/leaderboard-place/zorlun%207")
        {
            return Reply.Json(200, $$"""{"place_in_leader":{{_place}}}""");
        }

        if (request.Target == "/leaderboard-mobile")
        {
            if (_listStatus != 200)
            {
                return Reply.Json(_listStatus, """{"error":"Leaderboard unavailable"}""");
            }

            // The list holds places 1 to 100 in order, with scores falling from 9,999 to 9,900. A
            // player placed 101 or lower is therefore missing from it.
            var rows = new StringBuilder("[");
            for (int place = 1; place <= 100; place++)
            {
                // The remainder runs through values 0 to 6, so place 7 gets value 0, which the
                // test expects to read as Quibb #7.
                string name = $"{(ZorlunType)(place % 7)} #{place}";
                rows.Append(CultureInfo.InvariantCulture, $"{{\"place\":{place},\"address\":\"a{place}\",\"score\":{10_000 - place},\"playedGames\":3,\"zorlunInfo\":{{\"name\":\"{name}\"}}}}");
                // The last row closes the array instead of adding a comma, which keeps the JSON
                // valid.
                rows.Append(place < 100 ? "," : "]");
            }

            return Reply.Json(200, rows.ToString());
        }

        return Reply.Json(404, """{"error":"Not found"}""");
    }

    /// <summary>
    /// Collects the rows in child order, leaving out inactive children and those without a row
    /// component, so an index in the result is place minus one.
    /// </summary>
    private List<UILeaderboardElement> Rows()
    {
        Transform container = Find.Named(_panel, LeaderboardPanelBuilder.RowsName).Transform;
        var rows = new List<UILeaderboardElement>();
        for (int i = 0; i < container.ChildCount; i++)
        {
            if (container.GetChild(i).GameObject is { ActiveSelf: true } child && child.GetComponent<UILeaderboardElement>() is { } row)
            {
                rows.Add(row);
            }
        }

        return rows;
    }

    /// <summary>
    /// Places 1 and 4 fall inside the list, at indexes 0 and 3, and the view stays at the top (1).
    /// Place 101 is just past the end: no own row, nothing pinned, and the view at the bottom (0).
    /// Place 150 is far past it, so the row is pinned and the view stays at the top.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, 1f)]
    [InlineData(4, 3, false, 1f)]
    [InlineData(101, -1, false, 0f)]
    [InlineData(150, -1, true, 1f)]
    public void The_place_then_the_list_open_the_panel_on_the_players_row(int place, int ownIndex, bool pinned, float position)
    {
        _place = place;

        OrvaneEventBus.Post(new ShowLeaderboardEvent(false));
        // The post alone must not open the panel; it opens once the server's answers have been
        // pumped through.
        Assert.False(Content.ActiveSelf);
        _net.Pump(() => Content.ActiveSelf, "the leaderboard to open");
        _net.Host.RunFrame();

        Assert.Equal(["/leaderboard-place/zorlun%207", "/leaderboard-mobile"], _net.Server.RequestList.Select(r => r.Target));
        Assert.Equal(place, Assert.Single(_net.Posts.Of<LeaderboardPlaceUpdatedEvent>()).Place);
        List<UILeaderboardElement> rows = Rows();
        Assert.Equal(100, rows.Count);
        // An ownIndex of -1 turns into an empty list, so the check also proves that no row is
        // marked as the player's.
        Assert.Equal(ownIndex < 0 ? [] : [ownIndex], rows.Select((r, i) => (r, i)).Where(x => x.r.Name == LeaderboardPanelBuilder.SelfRowName).Select(x => x.i));
        string[] names = [.. rows.Select(r => Find.Label(r, LeaderboardPanelBuilder.UserNameLabelName).Text)];
        Assert.Equal("Quibb #7", names[6 == ownIndex ? 0 : 6]);
        if (ownIndex >= 0)
        {
            // The own row shows the local profile name and total score. For place 4 the server
            // sent 9,996, yet 777 is expected.
            Assert.Equal("Pellam #7", names[ownIndex]);
            Assert.Equal("777", Find.Label(rows[ownIndex], LeaderboardPanelBuilder.ScoreLabelName).Text);
        }

        Assert.Equal(pinned, BottomPanel.ActiveSelf);
        if (pinned)
        {
            Assert.Equal($"#{place}.", Find.Label(BottomPanel.GetComponentInChildren<UILeaderboardElement>()!, LeaderboardPanelBuilder.IndexLabelName).Text);
        }

        Assert.Equal(position, _panel._scrollRect.VerticalNormalizedPosition, 3);
        Assert.Empty(_net.Launch.Errors);
    }

    [Fact]
    public void A_failed_list_keeps_the_panel_closed_and_raises_the_error_popup()
    {
        // Only the list fails; the place request is still answered with 200.
        _listStatus = 500;

        OrvaneEventBus.Post(new ShowLeaderboardEvent(true));
        _net.Pump(() => _net.Posts.Count<NetworkErrorEvent>() > 0, "the error");
        // Pumping on after the error gives a late opening the chance to happen before the panel is
        // checked as closed.
        _net.PumpUntilQuiet();

        Assert.False(Content.ActiveSelf);
        // WasShown is expected to be true even though the content never became active.
        Assert.True(UILeaderboardPanel.WasShown());
        Assert.Equal("Leaderboard unavailable", Assert.Single(_net.Posts.Of<NetworkErrorEvent>()).Message);
        Assert.Contains("Leaderboard unavailable", _net.Launch.Errors);
    }
}
