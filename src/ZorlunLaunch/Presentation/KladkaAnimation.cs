using Orvane.Engine.Core;

namespace ZorlunLaunch.Presentation;

/// <summary>A marker on the gangway; the boarding walk moves the gangway itself.</summary>
public sealed class KladkaAnimation : Component
{
}
