using Orvane.Engine.Core;

namespace ZorlunLaunch.UI;

/// <summary>Marks the overlay of the attempts lesson: the launch counter and the daily limit; the tutorial finds it and shows it while the lesson runs.</summary>
public sealed class UITutorialAttempts : Component
{
}
