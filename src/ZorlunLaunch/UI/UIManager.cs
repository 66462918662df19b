using System.Collections;
using System.Numerics;
using OrvaneGames.ScenesManagement;
using Orvane.Engine.Core;
using Orvane.Engine.Tweening;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Net;
using ZorlunLaunch.Presentation;

namespace ZorlunLaunch.UI;

/// <summary>
/// The menu's state: the launch controls shown or hidden, the lab panel sliding in and out, the points
/// counter of a flight, the widgets of the current mode and the way to the scanner scene.
/// </summary>
/// <remarks>
/// The lab panel is laid out by the scene as it looks open: anchored to the top edge of its parent with
/// its pivot in the middle and its anchored y at minus half its height. Enabling moves it a whole
/// height up, out of sight; opening brings it back to minus half, closing takes it to plus half.
/// </remarks>
public sealed class UIManager : Component
{
    private const int MenuFrameRate = 60;
    private const float LabMoveSeconds = 0.5f;
    private const float ShowDelaySeconds = 0.5f;
    private const float LastTapCountSeconds = 1f;

    internal Label _distanceText = null!;
    internal RectTransform _lab = null!;
    internal GameObject _upgradeButton = null!;
    internal GameObject _menuReadyContainer = null!;
    internal GameObject _practiceModeButton = null!;
    internal GameObject _raceModeButton = null!;
    internal GameObject _raceModeTopBar = null!;
    internal GameObject _practiceModeTopBar = null!;
    internal bool _labOn;
    internal int _points;
    internal bool _launched;

    private static readonly WaitForSeconds ShowDelay = new(ShowDelaySeconds);

    // A record without fields: one boxed copy serves every flight.
    private static readonly object HideIconPost = new ZorlunHideIconEvent();

    private readonly Func<int> _getPoints;
    private readonly Action<int> _setPoints;
    private readonly Action _showPoints;
    private readonly Action _onLabMoved;

    public UIManager()
    {
        _getPoints = () => _points;
        _setPoints = value => _points = value;
        _showPoints = ShowPoints;
        _onLabMoved = OnLabMoved;
    }

    protected override void Awake()
    {
        SceneFields.Require(this, _lab, nameof(_lab));
        SceneFields.Require(this, _menuReadyContainer, nameof(_menuReadyContainer));
        Time.TargetFrameRate = MenuFrameRate;
        if (SceneFields.Require(this, _distanceText, nameof(_distanceText)))
        {
            _distanceText.Text = string.Empty;
        }

        var practice = SessionManager.IsPracticeMode;
        SetShown(_practiceModeButton, !practice, nameof(_practiceModeButton));
        SetShown(_raceModeButton, practice, nameof(_raceModeButton));
        SetShown(_practiceModeTopBar, practice, nameof(_practiceModeTopBar));
        SetShown(_raceModeTopBar, !practice, nameof(_raceModeTopBar));
        SetShown(_upgradeButton, !practice, nameof(_upgradeButton));
    }

    protected override void OnEnable()
    {
        OrvaneEventBus.Register(this);
        if (_lab != null)
        {
            _lab.AnchoredPosition += new Vector2(0f, _lab.Size.Y);
        }
    }

    protected override void OnDisable() => OrvaneEventBus.UnRegister(this);

    protected override void Start()
    {
        _menuReadyContainer.SetActive(false);
        OrvaneEventBus.Post(default(UILoadedEvent));
        if (SessionManager.IsSessionReady && ZorlunPresentsLogo.LogoDisplayed)
        {
            StartCoroutine(DelayedShow());
        }
    }

    // ---- handlers ----

    [Subscribe]
    public void OnUserProfileInitialized(UserProfileInitializedEvent e)
    {
        if (ZorlunPresentsLogo.LogoDisplayed)
        {
            StartCoroutine(DelayedShow());
        }
    }

    [Subscribe]
    public void OnStartRocketButton(LaunchButtonPressedEvent e)
    {
        _launched = true;
        _menuReadyContainer.SetActive(false);
    }

    [Subscribe]
    public void OnFinishedFlyight(FlightEndedEvent e) => OrvaneEventBus.Post(HideIconPost);

    [Subscribe]
    public void OnToggleLabEvent(ToggleLabEvent e)
    {
        // The status is not read: every request moves the panel to its other place.
        Tweens.Kill(_lab);
        _labOn = !_labOn;
        var height = _lab.Size.Y;
        var target = new Vector2(0f, height * (_labOn ? -0.5f : 0.5f));
        _lab.AnchoredMoveTo(target, LabMoveSeconds).OnComplete(_onLabMoved);
        OrvaneEventBus.Post(new LabToggleStartedEvent(_labOn));
    }

    [Subscribe]
    public void OnToggleLaunchButton(ToggleLaunchButtonEvent e)
    {
        Log.Info("OnToggleLaunchButton");
        ToggleLaunchButton(e.ToggleStatus);
    }

    [Subscribe]
    public void OnToggleMeter(ToggleMeterEvent e)
    {
        _distanceText.GameObject.SetActive(e.ToggleStatus);
        OrvaneEventBus.Post(new MeterToggled(e.ToggleStatus));
    }

    [Subscribe]
    public void UpdatePointsEvent(UpdatePointsEvent e)
    {
        // Count up until the next target is due; after the last one, over a second. Each scored touch
        // starts its own count from whatever is shown.
        var seconds = e.LastTap ? LastTapCountSeconds : Math.Max(0f, e.NextTapTime - e.CurrentTime);
        Tween.To(_getPoints, _setPoints, e.Points, seconds)
            .SetEase(Ease.Linear)
            .SetTarget(this)
            .OnUpdate(_showPoints);
    }

    [Subscribe]
    public void OnShowLeaderboard(ShowLeaderboardEvent e) => _menuReadyContainer.SetActive(false);

    [Subscribe]
    public void OnCloseLeaderboard(CloseLeaderboardEvent e) => _menuReadyContainer.SetActive(true);

    [Subscribe]
    public void OnShowSettings(ShowSettingsEvent e) => _menuReadyContainer.SetActive(false);

    /// <summary>Closing settings brings the launch controls back, unless a launch is already under way.</summary>
    [Subscribe]
    public void OnHideSettings(HideSettingsEvent e)
    {
        if (!_launched)
        {
            _menuReadyContainer.SetActive(true);
        }
    }

    // ---- bound to controls ----

    public void SetPracticeMode() => OrvaneEventBus.Post(new SetPracticeModeEvent(true));

    public void SetRaceMode() => OrvaneEventBus.Post(new SetPracticeModeEvent(false));

    public void LoadQrScene() => ScenesLoader.LoadScene(OrvaneGames.ScenesManagement.Scenes.QRCode);

    // ---- launch controls ----

    /// <summary>Shows or hides the launch controls, unless the launch has been pressed already.</summary>
    public void ToggleLaunchButton(bool status)
    {
        if (_launched)
        {
            return;
        }

        _menuReadyContainer.SetActive(status);
        OrvaneEventBus.Post(new LaunchButtonToggled(status));
    }

    private IEnumerator DelayedShow()
    {
        // The logo has just made way for the menu; give it a moment before the controls come in.
        if (ZorlunPresentsLogo.LogoDisplayed)
        {
            yield return ShowDelay;
        }

        ToggleLaunchButton(true);
    }

    private void ShowPoints() => _distanceText.SetNumber(_points);

    private void OnLabMoved() => OrvaneEventBus.Post(new LabToggledEvent(_labOn));

    private void SetShown(GameObject? target, bool shown, string field)
    {
        if (SceneFields.Require(this, target, field))
        {
            target!.SetActive(shown);
        }
    }
}
