/*
 * Drives the leaderboard panel without and with network requests and reads the outcome back from
 * the object tree. The constructor writes the player's name, score and launches into static
 * managers, and Build creates the panel. Opening is asked for by posting ShowLeaderboardEvent;
 * with network on, the test then plays the server by handing the panel first the player's place
 * and then the list. Two tests fill a single row directly, and the last one reaches the panel
 * through the score panel of a whole scene.
 */
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Art;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Net;
using ZorlunLaunch.UI;
using ZorlunLaunch.UI.Panels;

namespace ZorlunLaunch.Tests.Panels;

public sealed class LeaderboardPanelTests : IDisposable
{
    /// <summary>
    /// One sprite per kind in enum order, so Portraits[(int)kind] finds the kind's picture as long
    /// as the enum counts up from 0 without gaps. They share a texture but are separate objects,
    /// which lets Assert.Same tell them apart.
    /// </summary>
    private static readonly Sprite[] Portraits = Enum.GetValues<ZorlunType>()
        .Select(_ => Sprite.Create(Texture2D.WhitePixel, 1f))
        .ToArray();

    private static readonly UiArt Art = PanelArt.Make(Portraits);

    private readonly PanelScope _scope = new();
    /// <summary>
    /// Set by Build or by the scene test, not by the constructor, so the lookup properties below
    /// work only after one of them.
    /// </summary>
    private UILeaderboardPanel _panel = null!;

    public LeaderboardPanelTests()
    {
        // The player's own row takes its name and numbers from these statics, not from the
        // server's list: at place 4 it shows 4321, where the list says 99996.
        SetStatic(typeof(SessionManager), nameof(SessionManager.ZorlunId), "zorlun-7");
        SetStatic(typeof(SessionManager), nameof(SessionManager.ZorlunProfile), new ZorlunProfile { Name = "Mottle #7" });
        SetStatic(typeof(ProgressionManager), nameof(ProgressionManager.TotalScore), 4_321);
        SetStatic(typeof(ProgressionManager), nameof(ProgressionManager.WeekAttemptsMade), 6);
    }

    public void Dispose() => _scope.Dispose();

    private GameObject Content => Find.Named(_panel, LeaderboardPanelBuilder.ContentName);

    private GameObject BottomPanel => Find.Named(_panel, LeaderboardPanelBuilder.BottomPanelName);

    private RectTransform List => (RectTransform)Find.Named(_panel, LeaderboardPanelBuilder.ListName).Transform;

    /// <summary>
    /// Inactive objects are included because the bottom panel is hidden unless the player is
    /// pinned.
    /// </summary>
    private UILeaderboardElement Pinned => BottomPanel.GetComponentInChildren<UILeaderboardElement>(includeInactive: true)!;

    private static void SetStatic(Type owner, string property, object? value) => PanelScope.SetStatic(owner, property, value);

    /// <summary>
    /// The network switch decides whether the panel opens at once with the player's row alone or
    /// stays closed until the answers come.
    /// </summary>
    private void Build(bool network)
    {
        var settings = new GameSettings(new GameSettings.Switches { UseNetworkRequests = network });
        settings.LoadSave();
        _panel = LeaderboardPanelBuilder.Build(PanelScope.NewCanvas(), Art, settings);
        _scope.Host.RunFrame();
    }

    // The live rows in list order (rows being destroyed are already switched off).
    private List<UILeaderboardElement> Rows()
    {
        Transform container = Find.Named(_panel, LeaderboardPanelBuilder.RowsName).Transform;
        var rows = new List<UILeaderboardElement>();
        for (int i = 0; i < container.ChildCount; i++)
        {
            GameObject child = container.GetChild(i).GameObject;
            if (child.ActiveSelf && child.GetComponent<UILeaderboardElement>() is { } row)
            {
                rows.Add(row);
            }
        }

        return rows;
    }

    private static string Text(UILeaderboardElement row, string label) => Find.Label(row, label).Text;

    private static bool Shown(UILeaderboardElement row, string part) => Find.Named(row, part).ActiveSelf;

    /// <summary>
    /// Places run from 1 to count with falling scores. Place 12, for example, gets score 99988, 2
    /// games and kind 12 % 7 = 5. The kind leads the name because the panel picks the portrait from
    /// the name.
    /// </summary>
    private static LeaderboardResponse Board(int count) => new()
    {
        LeaderboardProfiles = Enumerable.Range(1, count).Select(place => new LeaderboardProfile
        {
            Place = place,
            Score = 100_000 - place,
            GamesPlayed = place % 10,
            ZorlunProfile = new ZorlunProfile { Name = $"{(ZorlunType)(place % 7)} #{place}" },
        }).ToList(),
    };

    // The race path as the requests would drive it: the place answer, then the list at the end of a frame.
    private void Answer(int place, int listed = 100)
    {
        // The place has to come first, since filling the list uses it to find the player's row,
        // pin it and choose the scroll position.
        _panel.OnPlaceAnswer(new LeaderboardPlaceReponse { Place = place });
        _panel.OnLeaderboardAnswer(Board(listed));
        _scope.Host.RunFrame();
    }

    /// <summary>
    /// Places of zero and below are treated like first place and get the gold trophy, index 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    public void The_podium_shows_its_trophy_and_no_place(int place, int trophy)
    {
        Build(network: false);
        UILeaderboardElement row = LeaderboardPanelBuilder.Row(PanelScope.NewCanvas(), Art, self: false);
        _scope.Host.RunFrame();

        row.Initialize(place, "Quibb #1", 10, 2, Portraits[0]);

        Assert.True(Shown(row, LeaderboardPanelBuilder.TrophyName));
        Assert.False(Shown(row, LeaderboardPanelBuilder.IndexLabelName));
        Sprite[] trophies = [Art.TrophyGold, Art.TrophySilver, Art.TrophyBronze];
        Assert.Same(trophies[trophy], row._trophyImage.Sprite);
    }

    [Fact]
    public void Below_the_podium_a_row_shows_its_place_with_a_point_and_its_launches_in_the_template()
    {
        Build(network: false);
        UILeaderboardElement row = LeaderboardPanelBuilder.Row(PanelScope.NewCanvas(), Art, self: false);
        _scope.Host.RunFrame();

        row.Initialize(4, "Fennow #12", 98_765, 3, null);

        Assert.False(Shown(row, LeaderboardPanelBuilder.TrophyName));
        Assert.Equal("#4.", Text(row, LeaderboardPanelBuilder.IndexLabelName));
        Assert.Equal("Fennow #12", Text(row, LeaderboardPanelBuilder.UserNameLabelName));
        Assert.Equal("98765", Text(row, LeaderboardPanelBuilder.ScoreLabelName));
        Assert.Equal("3 launches", Text(row, LeaderboardPanelBuilder.LaunchesLabelName));
        // Without a portrait the image is switched off. Filling the same row again with a sprite
        // switches it back on, so a row can be reused.
        Assert.False(row._zorlunImage.Enabled);

        row.Initialize(5, "Fennow #12", 1, 11, Portraits[3]);
        Assert.Equal("11 launches", Text(row, LeaderboardPanelBuilder.LaunchesLabelName));
        Assert.True(row._zorlunImage.Enabled);
    }

    [Fact]
    public void Offline_it_opens_at_once_on_the_players_own_row_from_the_regular_template()
    {
        Build(network: false);

        // The false means that closing will not reload the menu.
        OrvaneEventBus.Post(new ShowLeaderboardEvent(false));
        _scope.Host.RunFrame();

        Assert.True(Content.ActiveSelf);
        UILeaderboardElement row = Assert.Single(Rows());
        Assert.Equal(LeaderboardPanelBuilder.RowName, row.Name);
        Assert.Equal("Mottle #7", Text(row, LeaderboardPanelBuilder.UserNameLabelName));
        Assert.Equal("4321", Text(row, LeaderboardPanelBuilder.ScoreLabelName));
        Assert.Equal("6 launches", Text(row, LeaderboardPanelBuilder.LaunchesLabelName));
        // The portrait follows from the kind at the start of the name "Mottle #7".
        Assert.Same(Portraits[(int)ZorlunType.Mottle], row._zorlunImage.Sprite);
        Assert.False(BottomPanel.ActiveSelf);
        Assert.Equal(1, Preferences.GetInt("LeaderboardsShown"));
        Assert.True(UILeaderboardPanel.WasShown());

        // A second opening rebuilds rather than adds.
        OrvaneEventBus.Post(new ShowLeaderboardEvent(false));
        _scope.Host.RunFrame();
        Assert.Single(Rows());
    }

    [Fact]
    public void Online_it_stays_closed_until_the_list_arrives_and_the_rank_follows_the_place()
    {
        Build(network: true);

        OrvaneEventBus.Post(new ShowLeaderboardEvent(false));
        _scope.Host.RunFrame();
        Assert.False(Content.ActiveSelf);
        // WasShown turns true with the request to open, while the content is still hidden.
        Assert.True(UILeaderboardPanel.WasShown());

        // The place alone posts the rank update but does not open the panel; only the list does
        // that.
        _panel.OnPlaceAnswer(new LeaderboardPlaceReponse { Place = 12 });
        Assert.Equal(12, Assert.Single(_scope.Posts.All<LeaderboardPlaceUpdatedEvent>()).Place);
        Assert.False(Content.ActiveSelf);

        _panel.OnLeaderboardAnswer(Board(100));
        Assert.True(Content.ActiveSelf);
        Assert.Equal(100, Rows().Count);
    }

    /// <summary>
    /// Scroll position 1 is the top and 0 the end. The edge lies past the 100 listed rows: place
    /// 101 is not pinned and scrolls to the end, while 102 is pinned and leaves the list at the
    /// top.
    /// </summary>
    public static TheoryData<int, int, bool, float> Places => new()
    {
        // place, index of the player's own row (-1: none in the list), bottom panel, scroll position
        { 1, 0, false, 1f },
        { 4, 3, false, 1f },
        { 50, 49, false, float.NaN }, // truly centred, checked by geometry
        { 100, 99, false, 0f },
        { 101, -1, false, 0f }, // just below the list: its end
        { 0, -1, false, 1f },    // no place yet: the top
        { 102, -1, true, 1f },
        { 150, -1, true, 1f },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_players_row_is_centred_in_the_list_or_pinned_below_it_from_place_102(int place, int ownIndex, bool pinned, float position)
    {
        Build(network: true);
        OrvaneEventBus.Post(new ShowLeaderboardEvent(false));

        Answer(place);

        List<UILeaderboardElement> rows = Rows();
        Assert.Equal(100, rows.Count);
        // The player's row is known by its object name. Collecting every match, not just the
        // first, also catches a second row marked as the player's.
        int[] own = rows.Select((r, i) => (r, i)).Where(x => x.r.Name == LeaderboardPanelBuilder.SelfRowName).Select(x => x.i).ToArray();
        Assert.Equal(ownIndex < 0 ? [] : [ownIndex], own);
        if (ownIndex >= 0)
        {
            UILeaderboardElement self = rows[ownIndex];
            Assert.Equal("Mottle #7", Text(self, LeaderboardPanelBuilder.UserNameLabelName));
            Assert.Equal("4321", Text(self, LeaderboardPanelBuilder.ScoreLabelName));
        }

        Assert.Equal(pinned, BottomPanel.ActiveSelf);
        // The list's lower edge moves up by the height of the bottom panel, so the pinned row does
        // not cover the last entries; unpinned, it goes back to 0.
        Assert.Equal(pinned ? LeaderboardPanelBuilder.BottomPanelHeight : 0f, List.OffsetMin.Y);
        if (pinned)
        {
            Assert.Equal($"#{place}.", Text(Pinned, LeaderboardPanelBuilder.IndexLabelName));
            Assert.Equal("6 launches", Text(Pinned, LeaderboardPanelBuilder.LaunchesLabelName));
        }

        float shown = _panel._scrollRect.VerticalNormalizedPosition;
        if (!float.IsNaN(position))
        {
            Assert.Equal(position, shown, 3);
        }
        else
        {
            // The row's bounds are converted into the list's space first, so both centres are
            // measured in the same coordinates.
            Rect row = UIExtensions.TransformBoundsTo((RectTransform)rows[ownIndex].Transform, List);
            Assert.Equal(List.Rect.Center.Y, row.Center.Y, 1);
        }
    }

    [Fact]
    public void A_second_opening_refills_the_pinned_row_with_the_new_numbers()
    {
        Build(network: true);
        OrvaneEventBus.Post(new ShowLeaderboardEvent(false));
        Answer(150);
        Assert.Equal("6 launches", Text(Pinned, LeaderboardPanelBuilder.LaunchesLabelName));

        // Changed between two openings to show that the pinned row is filled anew each time and
        // does not keep the 6 launches from the first.
        SetStatic(typeof(ProgressionManager), nameof(ProgressionManager.WeekAttemptsMade), 7);
        OrvaneEventBus.Post(new ShowLeaderboardEvent(false));
        Answer(140);

        Assert.Equal("7 launches", Text(Pinned, LeaderboardPanelBuilder.LaunchesLabelName));
        Assert.Equal("#140.", Text(Pinned, LeaderboardPanelBuilder.IndexLabelName));
        Assert.Equal(100, Rows().Count);
    }

    [Theory]
    [InlineData(false, "CloseLeaderboardEvent", false)]
    [InlineData(true, "ReturnToMenuEvent", true)]
    public void Closing_goes_back_to_the_menu_or_reloads_it_when_asked(bool loadMenu, string posted, bool staysShown)
    {
        Build(network: false);
        OrvaneEventBus.Post(new ShowLeaderboardEvent(loadMenu));
        _scope.Host.RunFrame();
        // Drops the events posted while opening, so the check below sees only what the close
        // button posts.
        _scope.Posts.Clear();

        _scope.Tap(Find.Named(_panel, LeaderboardPanelBuilder.CloseButtonName));

        Assert.Equal([posted], _scope.Posts.Names);
        // When the menu is to be reloaded, the panel only posts the event and leaves its content
        // up; otherwise it hides the content itself.
        Assert.Equal(staysShown, Content.ActiveSelf);
    }

    [Fact]
    public void A_kind_without_a_picture_is_logged_and_its_row_has_none()
    {
        Build(network: true);
        // Replaced before the list arrives, because the pictures are looked up while the rows are
        // filled. Trosk has an entry with a null sprite, which is reported as not found.
        _panel._spritesSettings = new LeaderboardSpriteSettings { Sprites = [new(ZorlunType.Quibb, Portraits[0]), new(ZorlunType.Trosk, null)] };
        OrvaneEventBus.Post(new ShowLeaderboardEvent(false));

        // Place 50 lies outside the two rows sent, so neither is replaced by the player's own row
        // and both keep their kinds.
        _panel.OnPlaceAnswer(new LeaderboardPlaceReponse { Place = 50 });
        _panel.OnLeaderboardAnswer(new LeaderboardResponse
        {
            LeaderboardProfiles =
            [
                new LeaderboardProfile { Place = 1, ZorlunProfile = new ZorlunProfile { Name = "Quibb #1" } },
                new LeaderboardProfile { Place = 2, ZorlunProfile = new ZorlunProfile { Name = "Trosk #2" } },
            ],
        });

        List<UILeaderboardElement> rows = Rows();
        Assert.True(rows[0]._zorlunImage.Enabled);
        Assert.False(rows[1]._zorlunImage.Enabled);
        Assert.Contains("No leaderboard sprite found for zorlun Trosk. Make sure to add it to Assets/Data/LeaderboardSpriteSettings.asset", _scope.Errors);
    }

    [Theory]
    [InlineData("main")]
    [InlineData("landing")]
    public void The_score_panels_leaderboard_button_opens_the_leaderboard_and_its_close_returns_to_the_menu(string scene)
    {
        var pages = new WebPagesSettings { PortalUrl = "https://zorlun.test/portal", StorePageUrl = "https://zorlun.test/store" };
        // A practice flight: no requests, so the leaderboard shows the player's row at once.
        PanelScope.SetPracticeMode(true);
        // Both scenes must wire the score panel to the leaderboard alike; only the main scene is
        // handed game settings.
        MenuPanels panels = scene == "main"
            ? PanelsBuilder.BuildMainScene(Art, PanelScope.Settings(), pages)
            : PanelsBuilder.BuildLandingScene(Art, pages);
        _panel = panels.Leaderboard;
        _scope.Host.RunFrame();
        OrvaneEventBus.Post(new GameEndedEvent(true, 500, 80, true, 120, 2));
        _scope.Host.RunSeconds(5.5);

        _scope.Tap(Find.Named(panels.ScorePanel, ScorePanelBuilder.LeaderboardButtonName));
        // Opening the leaderboard hides the score panel's content, so the two do not overlap.
        Assert.False(Find.Named(panels.ScorePanel, ScorePanelBuilder.ContentName).ActiveSelf);
        Assert.True(Content.ActiveSelf);
        Assert.Single(Rows());

        _scope.Posts.Clear();
        _scope.Tap(Find.Named(_panel, LeaderboardPanelBuilder.CloseButtonName));
        // Closing posts ReturnToMenuEvent and not CloseLeaderboardEvent, so the score panel asks
        // for the menu to be reloaded when it opens the leaderboard.
        Assert.Equal(["ReturnToMenuEvent"], _scope.Posts.Names);
    }
}
