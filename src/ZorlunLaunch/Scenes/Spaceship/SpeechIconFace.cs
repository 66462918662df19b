using Orvane.Engine.Core;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.Scenes.Spaceship;

/// <summary>Puts the current character's face in the speech display's round icon when its data arrives.</summary>
public sealed class SpeechIconFace : Component
{
    internal Image? _face;

    protected override void Awake() => OrvaneEventBus.Register(this);

    protected override void OnDestroy() => OrvaneEventBus.UnRegister(this);

    [Subscribe]
    public void OnZorlunBundleDataLoaded(ZorlunBundleDataLoadedEvent e)
    {
        if (_face == null)
        {
            return;
        }

        if (e.ZorlunBundle?.ZorlunIcon != null)
        {
            _face.Sprite = e.ZorlunBundle.ZorlunIcon;
        }
    }
}
