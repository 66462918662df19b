using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;

namespace ZorlunLaunch.Scenes.Spaceship;

/// <summary>
/// The tutorial's pointing hand, plain or with a "Tap!" bubble. Its fingertip rests on its parent's
/// centre and it bobs gently. Nothing in it takes touches, so a finger on a pointed-at target or
/// button reaches that target.
/// </summary>
public static class TutorialHands
{
    public const string HandName = "TutorialHand";

    public static GameObject Hand(Transform? parent, MainSceneArt.InterfaceArt art, bool tooltip)
    {
        var rect = new RectTransform();
        var hand = new GameObject(HandName, rect) { Layer = Layers.UI };
        if (parent != null)
        {
            rect.SetParent(parent, worldPositionStays: false);
        }

        rect.SizeDelta = new Vector2(10f, 10f);
        RectTransform bob = UiKit.Centred("Bob", rect, 0f, 0f, 10f, 10f);

        // The fingertip is the picture's top-left area: the picture hangs below and right of the point.
        RectTransform picture = UiKit.Centred("Hand", bob, 62f, -82f, 170f, 170f);
        UiKit.Picture(picture, art.Hand, Color.White);
        if (tooltip)
        {
            RectTransform bubble = UiKit.Centred("Tooltip", bob, 150f, 120f, 210f, 110f);
            UiKit.Picture(bubble, art.Tooltip, Color.White);
            UiKit.Caption(bubble, "Text", "Tap!", 46f, UiKit.Ink);
        }

        hand.AddComponent<HandBob>(b => b._bob = bob);
        return hand;
    }
}
