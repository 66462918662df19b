using Orvane.Engine.Core;
using Orvane.Engine.UI;
using ZorlunLaunch.Art;

namespace ZorlunLaunch.UI.Panels;

/// <summary>Builds the log-out confirmation: a question, cancel and log out. It starts closed.</summary>
/// <remarks>
/// Needs from the scene: the settings panel's log-out button (it posts <c>LogoutButtonClickedEvent</c>)
/// and the session, which forgets the character and switches to race mode on confirmation.
/// </remarks>
public static class LogoutPanelBuilder
{
    public const string Name = "LogoutPanel";
    public const string ContentName = Name + "Content";
    public const string ConfirmButtonName = "LogoutConfirm";
    public const string CancelButtonName = "LogoutCancel";

    public static UILogoutPanel Build(Transform canvas, UiArt art)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(art);

        (RectTransform holder, RectTransform content, RectTransform card) = PanelKit.Panel(canvas, art, Name, 640f);
        PanelKit.Title(card, "Log out?");
        PanelKit.Body(card, "Text", "Your Zorlun stays yours: scan its code again to race with it.", 180f, 220f, PanelKit.Secondary);
        (RectTransform cancel, RectTransform confirm) = PanelKit.FootPair(card, CancelButtonName, ConfirmButtonName, 450f);

        UILogoutPanel panel = holder.GameObject.AddComponent<UILogoutPanel>(p => p._content = content.GameObject);
        PanelKit.PillButton(cancel, art.PillGrey, "Cancel", panel.OnCancelButtonClicked);
        PanelKit.PillButton(confirm, art.PillRed, "Log out", panel.OnConfirmButtonClicked);

        // The panel leaves its starting look to the scene: closed in a working menu.
        content.GameObject.SetActive(false);
        return panel;
    }
}
