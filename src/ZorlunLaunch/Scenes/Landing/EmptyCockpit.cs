using Orvane.Engine.Core;
using Orvane.Engine.Rendering;

namespace ZorlunLaunch.Scenes.Landing;

/// <summary>
/// Shows the capsule's empty window from the frame the character appears at the door, so it is never
/// seen twice (outside and behind the glass).
/// </summary>
public sealed class EmptyCockpit : Component
{
    internal SpriteRenderer? _emptyWindow;

    protected override void LateUpdate()
    {
        if (_emptyWindow == null || _emptyWindow.Enabled)
        {
            return;
        }

        // The landing makes the character only once the capsule stands still, so looking stops then.
        if (GameObject.Find(LandingFigure.Name) is { } figure && !figure.IsDestroyed)
        {
            _emptyWindow.Enabled = true;
        }
    }
}
