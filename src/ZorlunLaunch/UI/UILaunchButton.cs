using System.Globalization;
using Orvane.Engine.Core;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Foundation;

namespace ZorlunLaunch.UI;

/// <summary>
/// The race launch button: today's attempt over the daily maximum, or the time to the daily reset when
/// none is left. Before the first flight, and whenever the game plays offline, it launches at once;
/// otherwise the launch waits for the mission and maintenance checks.
/// </summary>
/// <remarks>
/// The button starts switched off and comes on only with the first attempts count. It registers when
/// created and stays registered while its object is hidden, until it is destroyed.
/// </remarks>
public sealed partial class UILaunchButton : Component
{
    /// <summary>The attempt about to be flown, in blue, over the daily maximum.</summary>
    public const string AttemptsFormat = "<color=#0341F5>{0}</color>/{1}";

    internal GameSettings? _gameSettings;
    internal GameObject _timerContainer = null!;
    internal GameObject _launchRocketContainer = null!;
    internal GameObject launchesContainer = null!;
    internal Label _attempsLabel = null!;
    internal Label _timerLabel = null!;
    internal Button _button = null!;

    private GameSettings Settings => _gameSettings ?? GameSettings.Instance;

    protected override void Awake()
    {
        SceneFields.Require(this, _timerContainer, nameof(_timerContainer));
        SceneFields.Require(this, _launchRocketContainer, nameof(_launchRocketContainer));
        SceneFields.Require(this, launchesContainer, nameof(launchesContainer));
        SceneFields.Require(this, _attempsLabel, nameof(_attempsLabel));
        SceneFields.Require(this, _timerLabel, nameof(_timerLabel));
        if (SceneFields.Require(this, _button, nameof(_button)))
        {
            _button.Interactable = false;
        }

        OrvaneEventBus.Register(this);
    }

    protected override void OnDestroy() => OrvaneEventBus.UnRegister(this);

    [Subscribe]
    public void OnUpdateAttempts(UpdateAttemptsEvent e)
    {
        var available = e.AttemptsDone < e.AttempsMax;
        _button.Interactable = available;
        _launchRocketContainer.SetActive(available);
        launchesContainer.SetActive(available);
        _timerContainer.SetActive(!available);
        _attempsLabel.Text = string.Format(
            CultureInfo.InvariantCulture,
            AttemptsFormat,
            Math.Min(e.AttemptsDone + 1, e.AttempsMax),
            e.AttempsMax);
    }

    [Subscribe]
    public void OnDayResetTimeUpdated(DayResetTimeUpdatedEvent e) =>
        TimeLeftText.Show(_timerLabel, e.SecondsLeft, TimeLeftText.DayFormat);

    /// <summary>Bound to the button.</summary>
    public void OnLaunchButton()
    {
        // Offline every race check passes; a player's very first flight is never held up by them either.
        if (!Settings.UseNetworkRequests || !TutorialManager.FlightTutorialCompleted)
        {
            OrvaneEventBus.Post(default(LaunchButtonPressedEvent));
            return;
        }

        RunRaceLaunchChecks();
    }
}
