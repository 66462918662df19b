using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.UI;

/// <summary>
/// Asks whether the player really wants to log out. Confirming forgets the stored character and
/// switches to race mode, which drops the session and reloads the menu (so the panel goes with the
/// scene and is left shown); cancelling goes back to the menu's launch controls.
/// </summary>
/// <remarks>Registers while enabled: from its creation for as long as its scene is up. The content starts as the scene placed it.</remarks>
public sealed class UILogoutPanel : Component
{
    internal GameObject _content = null!;

    protected override void Awake()
    {
        SceneFields.Require(this, _content, nameof(_content));
    }

    // The holder stays on while its scene is up; a popup kept between scenes hears nothing while it waits.
    protected override void OnEnable() => OrvaneEventBus.Register(this);

    protected override void OnDisable() => OrvaneEventBus.UnRegister(this);

    [Subscribe]
    public void OnLogoutButtonClicked(LogoutButtonClickedEvent e) => _content?.SetActive(true);

    /// <summary>Bound to the confirm button.</summary>
    public void OnConfirmButtonClicked()
    {
        OrvaneEventBus.Post(default(ClearZorlunIdEvent));
        OrvaneEventBus.Post(new SetPracticeModeEvent(false));
    }

    /// <summary>Bound to the cancel button.</summary>
    public void OnCancelButtonClicked()
    {
        OrvaneEventBus.Post(default(HideSettingsEvent));
        _content?.SetActive(false);
    }
}
