using Orvane.Engine.Core;

namespace ZorlunLaunch.Presentation;

/// <summary>A marker in the scene where animations could be swapped; it does nothing yet.</summary>
public sealed class AnimationSwapper : Component
{
}
