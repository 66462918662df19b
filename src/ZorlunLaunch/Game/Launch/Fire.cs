using Orvane.Engine.Core;

namespace ZorlunLaunch.Game.Launch;

/// <summary>
/// Marks a flame object of a rocket module. Its module lights and puts it out by switching the object
/// on and off; the flame's own look (flicker, sprite) lives on the same object.
/// </summary>
public sealed class Fire : Component
{
}
