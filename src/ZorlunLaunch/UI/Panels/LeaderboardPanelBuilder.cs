using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using ZorlunLaunch.Art;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Identity;

namespace ZorlunLaunch.UI.Panels;

/// <summary>
/// Builds the weekly leaderboard: a tall card with its title, the scrolling list of rows, the bottom
/// panel that pins the player's own row when the player ranks below the list, and the close button.
/// Rows are made on demand from two templates, one for other players and one, blue with a gold edge,
/// for the player.
/// </summary>
/// <remarks>
/// Needs from the scene: <c>ShowLeaderboardEvent</c> from the rank block or the score panel, and for
/// race mode the request layer. Both the menu and the landing scene carry one, since the score panel
/// of either opens it.
/// </remarks>
public static class LeaderboardPanelBuilder
{
    public const string Name = "LeaderboardPanel";
    public const string ContentName = Name + "Content";
    public const string ListName = "LeaderboardList";
    public const string RowsName = "LeaderboardRows";
    public const string BottomPanelName = "LeaderboardBottomPanel";
    public const string CloseButtonName = "LeaderboardClose";
    public const string RowName = "LeaderboardRow";
    public const string SelfRowName = "LeaderboardSelfRow";
    public const string IndexLabelName = "Place";
    public const string TrophyName = "Trophy";
    public const string PictureName = "Picture";
    public const string UserNameLabelName = "UserName";
    public const string ScoreLabelName = "Score";
    public const string LaunchesLabelName = "Launches";

    /// <summary>The launches label's designer text; the row puts the number in place of COUNT.</summary>
    public const string LaunchesTemplate = "COUNT launches";

    public const float RowHeight = 130f;
    public const float RowSpacing = 12f;
    public const float BottomPanelHeight = 170f;

    private const float CardHeight = 1560f;
    private const float ListTop = 180f;
    private const float ListBottom = 210f;
    private const float ListInset = 30f;

    public static UILeaderboardPanel Build(Transform canvas, UiArt art, GameSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(art);

        (RectTransform holder, RectTransform content, RectTransform card) = PanelKit.Panel(canvas, art, Name, CardHeight, raise: 20f);
        RectTransform title = PanelKit.Place("TitleHolder", card, 0f, 0f, PanelKit.CardWidth, ListTop);
        PanelKit.Icon(PanelKit.Place("TitleTrophy", title, 60f, 45f, 90f, 105f), art.TrophyGold);
        PanelKit.Text(PanelKit.Place("Title", title, 160f, 50f, 680f, 100f), "Weekly leaderboard", PanelKit.TitleSize, PanelKit.Gold, outline: true);

        // The list's area: the scroll view fills it and gives up its foot to the bottom panel when that shows.
        RectTransform area = PanelKit.Fill("LeaderboardListArea", card);
        area.OffsetMin = new Vector2(ListInset, ListBottom);
        area.OffsetMax = new Vector2(-ListInset, -ListTop);

        RectTransform list = PanelKit.Fill(ListName, area);
        PanelKit.Picture(list, PanelKit.White, Color.Clear, touchable: true); // catches drags between rows
        ScrollRect scroll = list.GameObject.AddComponent<ScrollRect>();

        RectTransform rows = PanelKit.Child(RowsName, list);
        rows.AnchorMin = new Vector2(0f, 1f);
        rows.AnchorMax = new Vector2(1f, 1f);
        rows.Pivot = new Vector2(0.5f, 1f);
        rows.SizeDelta = Vector2.Zero;
        rows.AnchoredPosition = Vector2.Zero;
        VerticalLayoutGroup layout = rows.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = RowSpacing;
        layout.Padding = new RectOffset(0f, 0f, 6f, 6f);
        layout.ChildControlWidth = true;
        layout.ChildForceExpandWidth = true;
        rows.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = rows;

        RectTransform bottom = PanelKit.Child(BottomPanelName, area);
        bottom.AnchorMin = Vector2.Zero;
        bottom.AnchorMax = new Vector2(1f, 0f);
        bottom.Pivot = new Vector2(0.5f, 0f);
        bottom.SizeDelta = new Vector2(0f, BottomPanelHeight);
        bottom.AnchoredPosition = Vector2.Zero;
        RectTransform rule = PanelKit.Place("Rule", bottom, 40f, 8f, PanelKit.CardWidth - (2f * ListInset) - 80f, 4f);
        PanelKit.Picture(rule, PanelKit.White, PanelKit.Secondary.WithAlpha(0.5f));
        RectTransform pinnedSlot = PanelKit.Place("PinnedSlot", bottom, 0f, BottomPanelHeight - RowHeight - 6f, PanelKit.CardWidth - (2f * ListInset), RowHeight);
        UILeaderboardElement pinned = Row(pinnedSlot, art, self: true);
        RectTransform pinnedRect = (RectTransform)pinned.Transform;
        pinnedRect.AnchorMin = Vector2.Zero;
        pinnedRect.AnchorMax = Vector2.One;
        pinnedRect.SizeDelta = Vector2.Zero;
        pinnedRect.AnchoredPosition = Vector2.Zero;

        LeaderboardSpriteSettings sprites = SpriteSettings(art);
        UILeaderboardPanel panel = holder.GameObject.AddComponent<UILeaderboardPanel>(p =>
        {
            p._gameSettings = settings;
            p._leaderboardElementPrefab = parent => Row(parent, art, self: false);
            p._leaderboardElementSelfPrefab = parent => Row(parent, art, self: true);
            p._content = content.GameObject;
            p._elementsContainer = rows;
            p._bottomPanel = bottom;
            p._bottomPanelLeaderboardElement = pinned;
            p._scrollViewPanel = list;
            p._titleRectTransform = title;
            p._scrollRect = scroll;
            p._spritesSettings = sprites;
        });
        PanelKit.FootButton(card, CloseButtonName, art.PillBlue, "Close", CardHeight - ListBottom + 40f, panel.OnQuitButtonClicked);
        return panel;
    }

    /// <summary>The row pictures: the painted portrait of each kind, when the art has them.</summary>
    public static LeaderboardSpriteSettings SpriteSettings(UiArt art)
    {
        ArgumentNullException.ThrowIfNull(art);
        var settings = new LeaderboardSpriteSettings();
        if (art.LeaderboardPortraits is { } portraits)
        {
            foreach (ZorlunType type in Enum.GetValues<ZorlunType>())
            {
                settings.Sprites.Add(new LeaderboardSpriteSettings.SpriteData(type, (int)type < portraits.Count ? portraits[(int)type] : null));
            }
        }

        return settings;
    }

    /// <summary>One row under <paramref name="parent"/>: place or trophy, picture, name with launches under it, score.</summary>
    public static UILeaderboardElement Row(Transform parent, UiArt art, bool self)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(art);
        const float width = PanelKit.CardWidth - (2f * ListInset);
        RectTransform row = PanelKit.Place(self ? SelfRowName : RowName, parent, 0f, 0f, width, RowHeight);
        NineSlice plate = (self ? art.LeaderboardRowSelf : art.LeaderboardRow) ?? art.Panel;
        PanelKit.Picture(row, plate, self && art.LeaderboardRowSelf == null ? PanelKit.Gold : Color.White);

        Label index = PanelKit.Text(PanelKit.Place(IndexLabelName, row, 10f, 15f, 130f, 100f), "#0.", 46f, self ? PanelKit.Gold : Color.White, outline: true);
        index.AutoSize = true;
        index.FontSizeMin = 28f;
        index.FontSizeMax = 46f;
        index.WordWrap = false;
        Image trophy = PanelKit.Icon(PanelKit.Place(TrophyName, row, 30f, 14f, 90f, 102f), art.TrophyGold);
        Image picture = PanelKit.Icon(PanelKit.Place(PictureName, row, 148f, 10f, 110f, 110f), art.Panel.Sprite);

        Label name = PanelKit.Text(PanelKit.Place(UserNameLabelName, row, 276f, 14f, 340f, 60f), string.Empty, 44f, Color.White, TextAnchor.MiddleLeft);
        name.WordWrap = false;
        name.AutoSize = true;
        name.FontSizeMin = 28f;
        name.FontSizeMax = 44f;
        Label launches = PanelKit.Text(PanelKit.Place(LaunchesLabelName, row, 276f, 72f, 340f, 44f), LaunchesTemplate, 32f, self ? Color.White : PanelKit.Secondary, TextAnchor.MiddleLeft);
        launches.WordWrap = false;
        Label score = PanelKit.Text(PanelKit.Place(ScoreLabelName, row, 610f, 15f, 210f, 100f), "0", 56f, PanelKit.Gold, TextAnchor.MiddleRight, outline: true);
        score.WordWrap = false;
        score.AutoSize = true;
        score.FontSizeMin = 30f;
        score.FontSizeMax = 56f;

        return row.GameObject.AddComponent<UILeaderboardElement>(e =>
        {
            e._zorlunImage = picture;
            e._indexLabel = index;
            e._usernameLabel = name;
            e._scoreLabel = score;
            e._launchesLabel = launches;
            e._trophyImage = trophy;
            e._trophySprites = [art.TrophyGold, art.TrophySilver, art.TrophyBronze];
        });
    }
}
