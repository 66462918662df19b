using Orvane.Engine.Core;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Net;
using ZorlunLaunch.UI.Panels;

namespace ZorlunLaunch.UI;

/// <summary>
/// Tells a racing player that the server is under maintenance: planned at the end of the race week,
/// with the time until the next race, or unplanned. Practice flies offline and is never told.
/// </summary>
/// <remarks>
/// Registers while enabled: from its creation for as long as its scene is up. Each kind has its own content; both
/// can show at once when both kinds are announced.
/// </remarks>
public sealed class UIMaintenancePopup : Component
{
    /// <summary>What the timer shows when the server gave no time.</summary>
    public const string NoTimeText = "N/A";

    internal GameObject _contentNextRace = null!;
    internal GameObject _contentUnplanned = null!;
    internal Label _timerLabel = null!;
    internal WebPagesSettings? _webPages;

    private bool _ready;

    private WebPagesSettings WebPages => _webPages ?? DesignerSettings.Get<WebPagesSettings>();

    protected override void Awake()
    {
        _ready = SceneFields.Require(this, _contentNextRace, nameof(_contentNextRace))
            & SceneFields.Require(this, _contentUnplanned, nameof(_contentUnplanned))
            & SceneFields.Require(this, _timerLabel, nameof(_timerLabel));
        _contentNextRace?.SetActive(false);
        _contentUnplanned?.SetActive(false);
    }

    // The holder stays on while its scene is up; a popup kept between scenes hears nothing while it waits.
    protected override void OnEnable() => OrvaneEventBus.Register(this);

    protected override void OnDisable() => OrvaneEventBus.UnRegister(this);

    [Subscribe]
    public void OnMaintenanceModeOn(MaintenanceModeStartedEvent e)
    {
        if (!_ready || SessionManager.IsPracticeMode)
        {
            return;
        }

        if (!e.RaceEndMaintenance)
        {
            _contentUnplanned.SetActive(true);
            return;
        }

        _contentNextRace.SetActive(true);
        if (e.SecondsLeft is int seconds)
        {
            TimeLeftText.Show(_timerLabel, seconds, TimeLeftText.WeekFormat);
        }
        else
        {
            _timerLabel.Text = NoTimeText;
        }
    }

    /// <summary>Bound to the OK buttons of both contents.</summary>
    public void OnOkButton()
    {
        _contentNextRace?.SetActive(false);
        _contentUnplanned?.SetActive(false);
    }

    /// <summary>Bound to the ranking button: the portal opens and the popup stays.</summary>
    public void OnRankingButton() => WebPagesSettings.Open(WebPages.PortalUrl, "portal");
}
