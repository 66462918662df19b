/*
 * Puts two alternative contents side by side under one holder and gives both to a single component
 * on that holder. Each content has its own dimmed backdrop and card, so either can be shown alone.
 * Both are built before the component, which takes references to them, and the buttons come after
 * it because they call its methods. Build does not choose which content shows: it leaves both as
 * Content made them.
 */
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using ZorlunLaunch.Art;

namespace ZorlunLaunch.UI.Panels;

/// <summary>
/// Builds the maintenance popup with its two contents: the end of the race week, with the time to the
/// next race and a way to the full rankings on the portal, and unplanned maintenance.
/// </summary>
/// <remarks>Needs from the scene: the maintenance check, which posts <c>MaintenanceModeStartedEvent</c>.</remarks>
public static class MaintenancePopupBuilder
{
    public const string Name = "MaintenancePopup";
    public const string NextRaceContentName = "MaintenanceNextRace";
    public const string UnplannedContentName = "MaintenanceUnplanned";
    public const string TimerLabelName = "NextRaceTimer";
    public const string NextRaceOkButtonName = "NextRaceOk";
    public const string RankingButtonName = "NextRaceRanking";
    public const string UnplannedOkButtonName = "UnplannedOk";

    public static UIMaintenancePopup Build(Transform canvas, UiArt art, WebPagesSettings pages)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(art);
        // Build only stores the pages in the popup, so without this check a null would surface far
        // from its cause.
        ArgumentNullException.ThrowIfNull(pages);

        // The component sits here, above both contents, so hiding either one leaves the
        // component's own object active.
        RectTransform holder = PanelKit.Fill(Name, canvas);

        (RectTransform nextRace, RectTransform nextCard) = Content(holder, art, NextRaceContentName, 820f);
        PanelKit.Title(nextCard, "Race week is over");
        PanelKit.Body(nextCard, "Text", "The server is getting the next race ready. It starts in:", 170f, 180f, PanelKit.Secondary);
        // Starts with the popup's own text for an unknown time, so the label reads sensibly until
        // a time is written to it.
        Label timer = PanelKit.Text(PanelKit.Place(TimerLabelName, nextCard, 60f, 370f, 780f, 140f), UIMaintenancePopup.NoTimeText, 96f, PanelKit.Gold, outline: true);
        (RectTransform ranking, RectTransform nextOk) = PanelKit.FootPair(nextCard, RankingButtonName, NextRaceOkButtonName, 620f);

        (RectTransform unplanned, RectTransform unplannedCard) = Content(holder, art, UnplannedContentName, 640f);
        PanelKit.Title(unplannedCard, "Maintenance");
        PanelKit.Body(unplannedCard, "Text", "The server is under maintenance right now. Please come back a little later.", 170f, 240f, PanelKit.Secondary);

        UIMaintenancePopup popup = holder.GameObject.AddComponent<UIMaintenancePopup>(p =>
        {
            p._contentNextRace = nextRace.GameObject;
            p._contentUnplanned = unplanned.GameObject;
            p._timerLabel = timer;
            p._webPages = pages;
        });
        PanelKit.PillButton(ranking, art.PillBlue, "Rankings", popup.OnRankingButton);
        PanelKit.PillButton(nextOk, art.PillGreen, "OK", popup.OnOkButton);
        // Shares its handler with the other content's OK button, so OnOkButton has to suit both.
        // The offset counts from the card's top: 450 on a card 640 high leaves 190 for the foot,
        // so change the two together.
        PanelKit.FootButton(unplannedCard, UnplannedOkButtonName, art.PillGreen, "OK", 450f, popup.OnOkButton);
        return popup;
    }

    /// <summary>
    /// Makes one full-size content with a card on it; the card's object is named after the content,
    /// as in "MaintenanceUnplannedCard". Backdrop and card both take touches, so these do not reach
    /// what lies behind.
    /// </summary>
    private static (RectTransform Content, RectTransform Card) Content(RectTransform holder, UiArt art, string name, float cardHeight)
    {
        RectTransform content = PanelKit.Fill(name, holder);
        PanelKit.Picture(content, PanelKit.White, PanelKit.DimColour, touchable: true);
        RectTransform card = PanelKit.Centred(name + "Card", content, 0f, 40f, PanelKit.CardWidth, cardHeight);
        PanelKit.Picture(card, art.Panel, Color.White, touchable: true);
        return (content, card);
    }
}
