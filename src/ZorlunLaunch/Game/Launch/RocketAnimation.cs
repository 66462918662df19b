using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Tweening;

namespace ZorlunLaunch.Game.Launch;

/// <summary>
/// Slides a released module part away sideways. Put it on a part of a module; the scene sets the side,
/// the distance and the time.
/// </summary>
public sealed class RocketAnimation : Component
{
    /// <summary>-1 slides the part to the left, 1 to the right.</summary>
    internal int _direction = 1;

    /// <summary>How far the part slides, world units.</summary>
    internal float _animationDistance = 1f;

    /// <summary>How long the slide takes, seconds.</summary>
    internal float _animationTime = 1f;

    /// <summary>Stops the part's moves and slides it along the world's right axis.</summary>
    public void ReleaseAnimation()
    {
        Tweens.Kill(Transform);
        var target = Transform.Position + (Vector3.UnitX * (_animationDistance * _direction));
        Transform.MoveTo(target, _animationTime);
    }
}
