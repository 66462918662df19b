using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.UI;

/// <summary>Tells the player the character is away on a mission and cannot race now.</summary>
/// <remarks>Registers when created and stays registered until destroyed. The content starts as the scene placed it.</remarks>
public sealed class UIMissionPopup : Component
{
    internal GameObject _content = null!;

    protected override void Awake()
    {
        SceneFields.Require(this, _content, nameof(_content));
        OrvaneEventBus.Register(this);
    }

    protected override void OnDestroy() => OrvaneEventBus.UnRegister(this);

    [Subscribe]
    public void OnShowMissionPopup(ShowMissionPopupEvent e) => _content?.SetActive(true);

    /// <summary>Bound to the OK button.</summary>
    public void OnOkButton() => _content?.SetActive(false);
}
