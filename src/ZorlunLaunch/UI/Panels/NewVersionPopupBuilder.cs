using Orvane.Engine.Core;
using Orvane.Engine.UI;
using ZorlunLaunch.Art;

namespace ZorlunLaunch.UI.Panels;

/// <summary>Builds the popup that asks for the new version of the game; its one button opens the store page. It starts closed.</summary>
/// <remarks>Needs from the scene: the request layer, which posts <c>InvalidVersionEvent</c> when the server refuses this version.</remarks>
public static class NewVersionPopupBuilder
{
    public const string Name = "DownloadNewVersionPopup";
    public const string ContentName = Name + "Content";
    public const string DownloadButtonName = "NewVersionDownload";

    public static UIDownloadNewVersionPopup Build(Transform canvas, UiArt art, WebPagesSettings pages)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(art);
        ArgumentNullException.ThrowIfNull(pages);

        (RectTransform holder, RectTransform content, RectTransform card) = PanelKit.Panel(canvas, art, Name, 640f);
        PanelKit.Title(card, "New version");
        PanelKit.Body(card, "Text", "A new version of Zorlun Launch is out. Update the game to keep racing.", 170f, 220f, PanelKit.Secondary);

        UIDownloadNewVersionPopup popup = holder.GameObject.AddComponent<UIDownloadNewVersionPopup>(p =>
        {
            p._content = content.GameObject;
            p._webPages = pages;
        });
        PanelKit.FootButton(card, DownloadButtonName, art.PillGold, "Download", 450f, popup.OnButton);

        // The popup leaves its starting look to the scene: closed in a working menu.
        content.GameObject.SetActive(false);
        return popup;
    }
}
