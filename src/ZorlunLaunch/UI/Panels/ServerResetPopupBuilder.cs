using Orvane.Engine.Core;
using Orvane.Engine.UI;
using ZorlunLaunch.Art;

namespace ZorlunLaunch.UI.Panels;

/// <summary>Builds the popup that says maintenance is over; its button reloads the menu.</summary>
/// <remarks>Needs from the scene: the maintenance check, which posts <c>MaintenanceModeEndedEvent</c>.</remarks>
public static class ServerResetPopupBuilder
{
    public const string Name = "ServerResetPopup";
    public const string ContentName = Name + "Content";
    public const string CloseButtonName = "ServerResetClose";

    public static UIServerResetPopup Build(Transform canvas, UiArt art)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(art);

        (RectTransform holder, RectTransform content, RectTransform card) = PanelKit.Panel(canvas, art, Name, 620f);
        PanelKit.Title(card, "We're back!");
        PanelKit.Body(card, "Text", "Maintenance is over and the race goes on.", 170f, 200f, PanelKit.Secondary);

        UIServerResetPopup popup = holder.GameObject.AddComponent<UIServerResetPopup>(p => p._content = content.GameObject);
        PanelKit.FootButton(card, CloseButtonName, art.PillGreen, "Continue", 430f, popup.OnCloseButton);
        return popup;
    }
}
