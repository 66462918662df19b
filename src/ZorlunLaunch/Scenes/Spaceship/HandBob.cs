using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;

namespace ZorlunLaunch.Scenes.Spaceship;

/// <summary>
/// Makes the tutorial hand tap the air: a small diagonal nudge, twice a second. Its bubble, if it has
/// one, goes on the side of the ring towards the middle of the screen.
/// </summary>
public sealed class HandBob : Component
{
    internal RectTransform? _bob;
    internal RectTransform? _bubble;
    internal Vector2 _bubbleOffset;

    protected override void Update()
    {
        if (_bob == null)
        {
            return;
        }

        float nudge = 14f * MathF.Abs(MathF.Sin(Time.TimeSinceStart * MathF.PI * 2f));
        _bob.AnchoredPosition = new Vector2(nudge, -nudge);

        if (_bubble != null)
        {
            // The interface's world space is the screen's pixels.
            bool rightHalf = Transform.Position.X > Screen.Width * 0.5f;
            _bubble.AnchoredPosition = new Vector2(rightHalf ? -_bubbleOffset.X : _bubbleOffset.X, _bubbleOffset.Y);
        }
    }
}
