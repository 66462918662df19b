using Orvane.Engine.Core;
using Orvane.Engine.UI;
using ZorlunLaunch.Art;

namespace ZorlunLaunch.UI.Panels;

/// <summary>Builds the error popup: what went wrong (a request's error text), and the way back to the menu.</summary>
/// <remarks>
/// Needs from the scene: nothing but a canvas in front of everything else; any failed request posts
/// <c>NetworkErrorEvent</c>. Every scene that talks to the server carries one.
/// </remarks>
public static class NetworkErrorPopupBuilder
{
    public const string Name = "NetworkErrorPopup";
    public const string ContentName = Name + "Content";
    public const string MessageLabelName = "NetworkErrorMessage";
    public const string CloseButtonName = "NetworkErrorClose";

    public static UINetworkErrorPopup Build(Transform canvas, UiArt art)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(art);

        (RectTransform holder, RectTransform content, RectTransform card) = PanelKit.Panel(canvas, art, Name, 720f);
        // A failed request and an unreadable character code both end here, so the title names neither.
        PanelKit.Title(card, "Something went wrong");
        Label message = PanelKit.Body(card, MessageLabelName, "", 170f, 300f, PanelKit.Secondary);
        message.AutoSize = true;
        message.FontSizeMin = 26f;
        message.FontSizeMax = 40f;

        UINetworkErrorPopup popup = holder.GameObject.AddComponent<UINetworkErrorPopup>(p =>
        {
            p._content = content.GameObject;
            p._messageLabel = message;
        });
        PanelKit.FootButton(card, CloseButtonName, art.PillBlue, "Back to menu", 520f, popup.OnCloseButton);
        return popup;
    }
}
