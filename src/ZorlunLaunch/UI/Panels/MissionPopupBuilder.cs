using Orvane.Engine.Core;
using Orvane.Engine.UI;
using ZorlunLaunch.Art;

namespace ZorlunLaunch.UI.Panels;

/// <summary>Builds the popup that says the character is away on a mission. It starts closed.</summary>
/// <remarks>Needs from the scene: the race launch button, which posts <c>ShowMissionPopupEvent</c>.</remarks>
public static class MissionPopupBuilder
{
    public const string Name = "MissionPopup";
    public const string ContentName = Name + "Content";
    public const string OkButtonName = "MissionOk";

    public static UIMissionPopup Build(Transform canvas, UiArt art)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(art);

        (RectTransform holder, RectTransform content, RectTransform card) = PanelKit.Panel(canvas, art, Name, 640f);
        PanelKit.Title(card, "On a mission");
        PanelKit.Body(card, "Text", "Your Zorlun is away on a mission. Come back to race once it has returned!", 170f, 220f, PanelKit.Secondary);

        UIMissionPopup popup = holder.GameObject.AddComponent<UIMissionPopup>(p => p._content = content.GameObject);
        PanelKit.FootButton(card, OkButtonName, art.PillGreen, "OK", 450f, popup.OnOkButton);

        // The popup leaves its starting look to the scene: closed in a working menu.
        content.GameObject.SetActive(false);
        return popup;
    }
}
