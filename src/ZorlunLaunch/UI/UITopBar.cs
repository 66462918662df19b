using Orvane.Engine.Core;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.UI;

/// <summary>
/// The top bar: the time to the weekly reset, the settings button and, in practice mode, the way back
/// to race mode. Registers when created and stays registered until destroyed.
/// </summary>
public sealed class UITopBar : Component
{
    // The practice top bar has no week timer.
    internal Label? _timerLabel;

    protected override void Awake() => OrvaneEventBus.Register(this);

    protected override void OnDestroy() => OrvaneEventBus.UnRegister(this);

    [Subscribe]
    public void OnWeekResetTimeUpdated(WeekResetTimeUpdatedEvent e)
    {
        if (_timerLabel != null)
        {
            TimeLeftText.Show(_timerLabel, e.SecondsLeft, TimeLeftText.WeekFormat);
        }
    }

    /// <summary>Bound to the settings button.</summary>
    public void OpenSettings() => OrvaneEventBus.Post(default(ShowSettingsEvent));
}
