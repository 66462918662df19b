using System.Numerics;
using Orvane.Engine.Core;

namespace ZorlunLaunch.UI;

// The pointing hand: at most one at a time.
public partial class TutorialManager
{
    /// <summary>
    /// Replaces the hand by a new one under <paramref name="parent"/> at <paramref name="localPosition"/>,
    /// with its tooltip bubble when asked. A scene change takes the hand away with its parent.
    /// </summary>
    public void ShowTutorialHandAtPosition(Vector2 localPosition, Transform parent, bool showTooltip)
    {
        ArgumentNullException.ThrowIfNull(parent);
        RemoveHand();
        var template = showTooltip ? _tutorialHandWithTooltipPrefab : _tutorialHandPrefab;
        var hand = template(Transform);
        hand.SetActive(false);
        hand.Transform.SetParent(parent, false);
        hand.Transform.LocalScale = Vector3.One;
        hand.Transform.LocalPosition = new Vector3(localPosition.X, localPosition.Y, 0f);
        hand.SetActive(true);
        _tutorialHand = hand;
    }

    /// <summary>Removes the hand, if there is one.</summary>
    public void RemoveHand()
    {
        var hand = _tutorialHand;
        _tutorialHand = null;
        if (hand == null || hand.IsDestroyed)
        {
            return;
        }

        // Destruction waits for the end of the frame; the hand should vanish now.
        hand.SetActive(false);
        GameObject.Destroy(hand);
    }
}
