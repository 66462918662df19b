/*
 * Builds the popup in three steps that depend on each other. The frame and its texts come first,
 * because the component added to the holder is given the content object and two of the labels. The
 * buttons come last, because their handlers are methods of that component. Nothing here switches
 * the content on or off, so it leaves as PanelKit.Panel made it.
 */
using Orvane.Engine.Core;
using Orvane.Engine.UI;
using ZorlunLaunch.Art;

namespace ZorlunLaunch.UI.Panels;

/// <summary>Builds the popup that shows a page's address when the browser could not open it, with a Copy button.</summary>
public static class LinkPopupBuilder
{
    public const string Name = "LinkPopup";
    public const string ContentName = Name + "Content";
    public const string AddressLabelName = "LinkAddress";
    public const string CopyButtonName = "LinkCopy";
    public const string CloseButtonName = "LinkClose";

    public static UILinkPopup Build(Transform canvas, UiArt art)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(art);

        (RectTransform holder, RectTransform content, RectTransform card) = PanelKit.Panel(canvas, art, Name, 720f);
        PanelKit.Title(card, "Open this page");
        PanelKit.Body(card, "Text", "The browser could not be opened. The address:", 160f, 110f, PanelKit.Secondary);
        // Built empty, like the "Copied" label below; the popup receives both labels and so can
        // fill them in later.
        Label address = PanelKit.Body(card, AddressLabelName, "", 280f, 200f);
        Label copied = PanelKit.Body(card, "Copied", "", 470f, 60f, PanelKit.Green);

        UILinkPopup popup = holder.GameObject.AddComponent<UILinkPopup>(p =>
        {
            p._content = content.GameObject;
            p._address = address;
            p._copied = copied;
        });
        (RectTransform copy, RectTransform close) = PanelKit.FootPair(card, CopyButtonName, CloseButtonName, 550f);
        // Needs the popup made above, since the click is bound to that instance.
        PanelKit.PillButton(copy, art.PillBlue, "Copy", popup.OnCopyButton);
        PanelKit.PillButton(close, art.PillGrey, "Close", popup.OnCloseButton);
        return popup;
    }
}
