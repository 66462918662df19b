using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.UI;

/// <summary>The practice launch button: practice flights need no checks, so it launches at once.</summary>
public sealed class UILaunchButtonPractice : Component
{
    /// <summary>Bound to the button.</summary>
    public void OnLaunchButton() => OrvaneEventBus.Post(default(LaunchButtonPressedEvent));
}
