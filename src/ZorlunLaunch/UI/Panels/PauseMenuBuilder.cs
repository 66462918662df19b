/*
 * Sets up a separate pause canvas and card, then wires both buttons to the UIPauseMenu on the
 * card's holder; PanelsBuilder calls it for each scene it builds and keeps the canvas with the
 * other two.
 */
using Orvane.Engine.Core;
using Orvane.Engine.UI;
using ZorlunLaunch.Art;

namespace ZorlunLaunch.UI.Panels;

/// <summary>Builds the pause card (Resume, Menu) on its own canvas, in front of everything else.</summary>
public static class PauseMenuBuilder
{
    public const string Name = "PauseCard";
    /// <summary>
    /// Must match the name PanelKit.Panel gives the content object: name + "Content".
    /// </summary>
    public const string ContentName = Name + "Content";
    public const int CanvasOrder = 90;

    public static UIPauseMenu Build(UiArt art)
    {
        ArgumentNullException.ThrowIfNull(art);
        var go = new GameObject("PauseCanvas", new RectTransform()) { Layer = Layers.UI };
        go.AddComponent<Canvas>().SortOrder = CanvasOrder;
        (RectTransform holder, RectTransform content, RectTransform card) = PanelKit.Panel(go.Transform, art, Name, 560f);
        PanelKit.Title(card, "Paused");
        PanelKit.Body(card, "Text", "Esc or P to carry on", 170f, 100f, PanelKit.Secondary);
        // Sits on the holder, so switching the content off leaves this component's own object
        // active.
        UIPauseMenu menu = holder.GameObject.AddComponent<UIPauseMenu>(m => m._content = content.GameObject);
        (RectTransform resume, RectTransform back) = PanelKit.FootPair(card, UIPauseMenu.ResumeButtonName, UIPauseMenu.MenuButtonName, 340f);
        // The buttons span 340 to 480 (340 + 140), inside the 560 card.
        PanelKit.PillButton(resume, art.PillGreen, "Resume", menu.Resume);
        PanelKit.PillButton(back, art.PillGrey, "Menu", menu.BackToMenu);
        // PanelsBuilder reaches the canvas from this through Transform.Root.
        return menu;
    }
}
