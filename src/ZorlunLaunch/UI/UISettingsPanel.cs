using Orvane.Engine.Core;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.UI.Panels;

namespace ZorlunLaunch.UI;

/// <summary>
/// The settings panel of the menu: music and effects volume, whether the boarding walk plays before a
/// launch, logging out, and the privacy policy. Every change is kept in the game settings at once.
/// </summary>
/// <remarks>
/// The panel shows and hides only <see cref="_content"/>, so it registers with the bus when enabled
/// and unregisters when disabled.
/// </remarks>
public sealed class UISettingsPanel : Component
{
    internal GameSettings? _gameSettings;
    internal GameObject _content = null!;
    internal Slider _musicSlider = null!;
    internal Slider _sfxSlider = null!;
    internal GameObject _rocketAnimationOnButton = null!;
    internal GameObject _rocketAnimationOffButton = null!;
    internal WebPagesSettings? _webPages;

    private bool _ready;

    private GameSettings Settings => _gameSettings ?? GameSettings.Instance;

    private WebPagesSettings WebPages => _webPages ?? DesignerSettings.Get<WebPagesSettings>();

    protected override void Awake()
    {
        _ready = SceneFields.Require(this, _content, nameof(_content))
            & SceneFields.Require(this, _musicSlider, nameof(_musicSlider))
            & SceneFields.Require(this, _sfxSlider, nameof(_sfxSlider))
            & SceneFields.Require(this, _rocketAnimationOnButton, nameof(_rocketAnimationOnButton))
            & SceneFields.Require(this, _rocketAnimationOffButton, nameof(_rocketAnimationOffButton));
        _content?.SetActive(false);
    }

    protected override void OnEnable() => OrvaneEventBus.Register(this);

    protected override void OnDisable() => OrvaneEventBus.UnRegister(this);

    [Subscribe]
    public void OnShowSettings(ShowSettingsEvent e)
    {
        if (!_ready)
        {
            return;
        }

        _content.SetActive(true);

        // Showing the saved values is not a change: nothing is written back.
        GameSettings settings = Settings;
        _musicSlider.SetValueWithoutNotify(settings.MusicVolume);
        _sfxSlider.SetValueWithoutNotify(settings.SfxVolume);
        ShowRocketAnimation(settings.PlayRocketAnimation);
    }

    /// <summary>Bound to the music slider.</summary>
    public void OnMusicVolumeChanged(float value)
    {
        if (Volume(value, out float volume))
        {
            Settings.MusicVolume = volume;
        }
    }

    /// <summary>Bound to the effects slider.</summary>
    public void OnSfxVolumeChanged(float value)
    {
        if (Volume(value, out float volume))
        {
            Settings.SfxVolume = volume;
        }
    }

    /// <summary>Bound to both halves of the boarding-walk switch.</summary>
    public void OnToggleRocketAnimationButton()
    {
        GameSettings settings = Settings;
        settings.PlayRocketAnimation = !settings.PlayRocketAnimation;
        if (_ready)
        {
            ShowRocketAnimation(settings.PlayRocketAnimation);
        }
    }

    /// <summary>Bound to the close button: the menu shows its launch controls again.</summary>
    public void OnCloseButtonClicked()
    {
        OrvaneEventBus.Post(default(HideSettingsEvent));
        _content?.SetActive(false);
    }

    /// <summary>Bound to the logout button: the confirmation takes over.</summary>
    public void OnLogoutButtonClicked()
    {
        OrvaneEventBus.Post(default(LogoutButtonClickedEvent));
        _content?.SetActive(false);
    }

    /// <summary>Bound to the privacy-policy button.</summary>
    public void OnPrivacyPolicyButton() => WebPagesSettings.Open(WebPages.PrivacyPolicyUrl, "privacy policy");

    private void ShowRocketAnimation(bool on)
    {
        _rocketAnimationOnButton.SetActive(on);
        _rocketAnimationOffButton.SetActive(!on);
    }

    // A volume is a share of full loudness; anything else is kept inside 0..1, and a value that is no
    // number at all changes nothing.
    private static bool Volume(float value, out float volume)
    {
        if (float.IsNaN(value))
        {
            Log.Warning($"{nameof(UISettingsPanel)}: a volume that is not a number was ignored");
            volume = 0f;
            return false;
        }

        volume = Math.Clamp(value, 0f, 1f);
        return true;
    }
}
