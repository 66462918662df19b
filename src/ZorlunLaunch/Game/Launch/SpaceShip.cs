using Orvane.Engine.Core;

namespace ZorlunLaunch.Game.Launch;

/// <summary>One rocket: a stack of modules under the capsule that carries the character.</summary>
public partial class SpaceShip : Component
{
}
