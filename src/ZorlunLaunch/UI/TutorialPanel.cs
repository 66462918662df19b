using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.UI;

/// <summary>
/// The explanation shown before the taps of the first flight and before the first landing. It sits on
/// an object that stays active; the scene builds <see cref="_content"/> hidden.
/// </summary>
public sealed class TutorialPanel : Component
{
    internal GameObject _content = null!;

    protected override void Awake() => SceneFields.Require(this, _content, nameof(_content));

    protected override void OnEnable() => OrvaneEventBus.Register(this);

    protected override void OnDisable() => OrvaneEventBus.UnRegister(this);

    [Subscribe]
    public void OnShowTutorialPanel(ShowTutorialPanelEvent e)
    {
        if (!TutorialManager.FlightTutorialCompleted)
        {
            _content.SetActive(true);
        }
    }

    /// <summary>Bound to the panel's close button.</summary>
    public void OnCloseButton()
    {
        _content.SetActive(false);
        OrvaneEventBus.Post(default(TutorialPanelClosedEvent));
    }
}
