using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.UI;

/// <summary>Says the server's maintenance is over and the race goes on; closing it reloads the menu with the fresh state.</summary>
/// <remarks>Registers when created and stays registered until destroyed.</remarks>
public sealed class UIServerResetPopup : Component
{
    internal GameObject _content = null!;

    protected override void Awake()
    {
        SceneFields.Require(this, _content, nameof(_content));
        _content?.SetActive(false);
        OrvaneEventBus.Register(this);
    }

    protected override void OnDestroy() => OrvaneEventBus.UnRegister(this);

    [Subscribe]
    public void OnMaintenanceModeEnded(MaintenanceModeEndedEvent e) => _content?.SetActive(true);

    /// <summary>Bound to the close button.</summary>
    public void OnCloseButton() => OrvaneEventBus.Post(default(ReturnToMenuEvent));
}
