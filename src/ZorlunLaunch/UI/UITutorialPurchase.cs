using Orvane.Engine.Core;

namespace ZorlunLaunch.UI;

/// <summary>Marks the overlay of the purchase lesson, over the upgrade button; the tutorial finds it and shows it while the lesson runs.</summary>
public sealed class UITutorialPurchase : Component
{
}
