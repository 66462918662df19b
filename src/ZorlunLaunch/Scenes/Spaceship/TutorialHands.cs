using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using ZorlunLaunch.Art;
using ZorlunLaunch.UI.Panels;

namespace ZorlunLaunch.Scenes.Spaceship;

/// <summary>
/// The tutorial's pointing hand, plain or with a "Tap!" bubble. The plain hand's fingertip rests on
/// its parent's centre (a button); the one with the bubble points at a target ring from just below it,
/// so the ring stays in sight, and its bubble sits beside the ring on the side towards the middle of the
/// screen, so it never runs off an edge. It bobs gently. Nothing in it takes touches, so a finger on a pointed-at target or
/// button reaches that target.
/// </summary>
public static class TutorialHands
{
    public const string HandName = "TutorialHand";
    public const string TooltipName = "Tooltip";

    /// <summary>Where the fingertip rests beside a target ring (reference pixels from its centre): just under its rim.</summary>
    public static readonly Vector2 RingTip = new(-20f, -150f);

    /// <summary>The bubble's centre from the ring's, for a ring on the left half; mirrored on the right half.</summary>
    public static readonly Vector2 BubbleOffset = new(245f, 70f);

    public static GameObject Hand(Transform? parent, UiArt art, bool tooltip)
    {
        var rect = new RectTransform();
        var hand = new GameObject(HandName, rect) { Layer = Layers.UI };
        if (parent != null)
        {
            rect.SetParent(parent, worldPositionStays: false);
        }

        rect.SizeDelta = new Vector2(10f, 10f);
        RectTransform bob = PanelKit.Centred("Bob", rect, 0f, 0f, 10f, 10f);

        // The fingertip is the picture's top-left area: the picture hangs below and right of the point.
        Vector2 tip = tooltip ? RingTip : Vector2.Zero;
        RectTransform picture = PanelKit.Centred("Hand", bob, tip.X + 62f, tip.Y - 82f, 170f, 170f);
        PanelKit.Picture(picture, art.PointingHand, Color.White);
        RectTransform? bubble = null;
        if (tooltip)
        {
            bubble = PanelKit.Centred(TooltipName, bob, BubbleOffset.X, BubbleOffset.Y, 210f, 110f);
            PanelKit.Picture(bubble, art.SpeechBubblePlain, Color.White);
            PanelKit.Caption(bubble, "Text", "Tap!", 46f, PanelKit.Ink);
        }

        hand.AddComponent<HandBob>(b =>
        {
            b._bob = bob;
            b._bubble = bubble;
            b._bubbleOffset = BubbleOffset;
        });
        return hand;
    }
}
