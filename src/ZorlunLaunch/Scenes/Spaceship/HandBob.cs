using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.UI;

namespace ZorlunLaunch.Scenes.Spaceship;

/// <summary>Makes the tutorial hand tap the air: a small diagonal nudge, twice a second.</summary>
public sealed class HandBob : Component
{
    internal RectTransform? _bob;

    protected override void Update()
    {
        if (_bob == null)
        {
            return;
        }

        float nudge = 14f * MathF.Abs(MathF.Sin(Time.TimeSinceStart * MathF.PI * 2f));
        _bob.AnchoredPosition = new Vector2(nudge, -nudge);
    }
}
