using Orvane.Engine.Cameras;
using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.UI;

namespace ZorlunLaunch.Game.Landing;

/// <summary>
/// The landing scene's two views: the landing camera rides down with the capsule, and the ending
/// camera takes over once the character has stepped out; the camera brain blends from one to the other.
/// </summary>
public sealed class LandingCameraController : Component
{
    internal VirtualCamera? _landingCamera;
    internal VirtualCamera? _endingCamera;

    protected override void Awake()
    {
        SceneFields.Require(this, _landingCamera, nameof(_landingCamera));
        SceneFields.Require(this, _endingCamera, nameof(_endingCamera));
    }

    protected override void OnEnable() => OrvaneEventBus.Register(this);

    protected override void OnDisable() => OrvaneEventBus.UnRegister(this);

    protected override void Start()
    {
        _endingCamera?.GameObject.SetActive(false);
        _landingCamera?.GameObject.SetActive(true);
    }

    [Subscribe]
    public void OnLandingZorlunSpawnedEvent(LandingZorlunSpawnedEvent e)
    {
        _endingCamera?.GameObject.SetActive(true);
        _landingCamera?.GameObject.SetActive(false);
    }
}
