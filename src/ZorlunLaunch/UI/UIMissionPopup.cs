using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.UI;

/// <summary>Tells the player the character is away on a mission and cannot race now.</summary>
/// <remarks>Registers while enabled: from its creation for as long as its scene is up. The content starts as the scene placed it.</remarks>
public sealed class UIMissionPopup : Component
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
    public void OnShowMissionPopup(ShowMissionPopupEvent e) => _content?.SetActive(true);

    /// <summary>Bound to the OK button.</summary>
    public void OnOkButton() => _content?.SetActive(false);
}
