using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.UI;

/// <summary>Says the server's maintenance is over and the race goes on; closing it reloads the menu with the fresh state.</summary>
/// <remarks>Registers while enabled: from its creation for as long as its scene is up.</remarks>
public sealed class UIServerResetPopup : Component
{
    internal GameObject _content = null!;

    protected override void Awake()
    {
        SceneFields.Require(this, _content, nameof(_content));
        _content?.SetActive(false);
    }

    // The holder stays on while its scene is up; a popup kept between scenes hears nothing while it waits.
    protected override void OnEnable() => OrvaneEventBus.Register(this);

    protected override void OnDisable() => OrvaneEventBus.UnRegister(this);

    [Subscribe]
    public void OnMaintenanceModeEnded(MaintenanceModeEndedEvent e) => _content?.SetActive(true);

    /// <summary>Bound to the close button.</summary>
    public void OnCloseButton() => OrvaneEventBus.Post(default(ReturnToMenuEvent));
}
