using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using ZorlunLaunch.Art;

namespace ZorlunLaunch.UI.Panels;

/// <summary>
/// Builds the end-of-game score panel on a canvas: a card with the launch number, the total with a
/// trophy, the flight and landing scores, the coins earned, and the leaderboard and menu buttons.
/// </summary>
/// <remarks>
/// Needs from the scene: a canvas in front of the menu (see <see cref="PanelsBuilder.CanvasOrder"/>)
/// and, for the leaderboard button to lead anywhere, a leaderboard that hears
/// <c>ShowLeaderboardEvent</c>. The game ends in the landing scene after a landing and in the main
/// scene after a destroyed rocket, so both scenes carry one.
/// </remarks>
public static class ScorePanelBuilder
{
    public const string Name = "ScorePanel";
    public const string ContentName = Name + "Content";
    public const string LeaderboardButtonName = "ScoreLeaderboardButton";
    public const string ReturnButtonName = "ScoreReturnButton";
    public const string TotalLabelName = "TotalScore";
    public const string FlyLabelName = "FlyScore";
    public const string LandingLabelName = "LandingScore";
    public const string MoneyLabelName = "Money";
    public const string AttemptsLabelName = "Attempts";

    private const float CardHeight = 1130f;

    public static UIScorePanel Build(Transform canvas, UiArt art)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(art);

        (RectTransform holder, RectTransform content, RectTransform card) = PanelKit.Panel(canvas, art, Name, CardHeight);
        PanelKit.Title(card, "Flight report");
        Label attempts = PanelKit.Text(PanelKit.Place(AttemptsLabelName, card, 40f, 150f, 820f, 60f), "launch #0", PanelKit.BodySize, PanelKit.Secondary);

        // The total, counted first and biggest, beside its trophy.
        PanelKit.Icon(PanelKit.Place("Trophy", card, 70f, 240f, 150f, 176f), art.TrophyGold);
        PanelKit.Text(PanelKit.Place("TotalCaption", card, 250f, 245f, 580f, 60f), "Total score", PanelKit.BodySize, PanelKit.Secondary, TextAnchor.MiddleLeft);
        Label total = PanelKit.Text(PanelKit.Place(TotalLabelName, card, 250f, 300f, 580f, 130f), "0", 110f, PanelKit.Gold, TextAnchor.MiddleLeft, outline: true);

        Label fly = Row(card, art.RocketIcon, "Flight", FlyLabelName, 490f, Color.White);
        Label landing = Row(card, art.StarIcon, "Landing", LandingLabelName, 610f, Color.White);

        // The coins on a strip of their own: they are what the player takes home.
        RectTransform strip = PanelKit.Place("MoneyStrip", card, 50f, 750f, 800f, 130f);
        PanelKit.Picture(strip, art.Panel, Color.White);
        PanelKit.Icon(PanelKit.Place("Coin", strip, 30f, 15f, 100f, 100f), art.Coin);
        PanelKit.Text(PanelKit.Place("MoneyCaption", strip, 150f, 15f, 340f, 100f), "Coins earned", 48f, Color.White, TextAnchor.MiddleLeft);
        Label money = PanelKit.Text(PanelKit.Place(MoneyLabelName, strip, 490f, 10f, 280f, 110f), "0", 72f, PanelKit.Gold, TextAnchor.MiddleRight, outline: true);

        RectTransform leaderboard = PanelKit.Place(LeaderboardButtonName, card, 50f, 940f, 390f, PanelKit.ButtonHeight);
        RectTransform back = PanelKit.Place(ReturnButtonName, card, 460f, 940f, 390f, PanelKit.ButtonHeight);

        UIScorePanel panel = holder.GameObject.AddComponent<UIScorePanel>(p =>
        {
            p._scoreText = total;
            p._flyScoreText = fly;
            p._landScoreText = landing;
            p._moneyText = money;
            p._attemptsText = attempts;
            p._content = content.GameObject;
        });
        PanelKit.PillButton(leaderboard, art.PillBlue, "Leaderboard", panel.OnLeaderboardButton);
        PanelKit.PillButton(back, art.PillGreen, "Menu", panel.OnReturnButton);
        return panel;
    }

    private static Label Row(RectTransform card, Sprite icon, string caption, string valueName, float yFromTop, Color colour)
    {
        PanelKit.Icon(PanelKit.Place(caption + "Icon", card, 90f, yFromTop, 90f, 100f), icon);
        PanelKit.Text(PanelKit.Place(caption + "Caption", card, 210f, yFromTop, 330f, 100f), caption, 50f, PanelKit.Secondary, TextAnchor.MiddleLeft);
        return PanelKit.Text(PanelKit.Place(valueName, card, 540f, yFromTop, 290f, 100f), "0", 64f, colour, TextAnchor.MiddleRight);
    }
}
