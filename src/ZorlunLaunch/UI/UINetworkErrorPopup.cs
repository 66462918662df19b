using Orvane.Engine.Core;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.UI;

/// <summary>
/// The answer to any failed server request: it shows the request's error text and offers only the way
/// back to the menu, with the session dropped. The menu scene that loads removes it.
/// </summary>
/// <remarks>Registers while enabled: from its creation for as long as its scene is up.</remarks>
public sealed class UINetworkErrorPopup : Component
{
    internal GameObject _content = null!;
    internal Label _messageLabel = null!;

    protected override void Awake()
    {
        SceneFields.Require(this, _content, nameof(_content));
        SceneFields.Require(this, _messageLabel, nameof(_messageLabel));
        _content?.SetActive(false);
    }

    // The holder stays on while its scene is up; a popup kept between scenes hears nothing while it waits.
    protected override void OnEnable() => OrvaneEventBus.Register(this);

    protected override void OnDisable() => OrvaneEventBus.UnRegister(this);

    [Subscribe]
    public void OnNetworkError(NetworkErrorEvent e)
    {
        _content?.SetActive(true);
        if (_messageLabel != null)
        {
            _messageLabel.Text = e.Message ?? string.Empty;
        }
    }

    /// <summary>Bound to the close button.</summary>
    public void OnCloseButton()
    {
        OrvaneEventBus.Post(default(DeinitializeSessionEvent));
        OrvaneEventBus.Post(default(ReturnToMenuEvent));
    }
}
