using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.Scenes;

/// <summary>Opens the scanner screen when the "QRCode" scene starts, and returns to the menu once the scanned character is known.</summary>
public sealed class QRCodeSceneController : Component
{
    protected override void Awake() => OrvaneEventBus.Register(this);

    protected override void Start() => OrvaneEventBus.Post(new ShowQRScannerEvent());

    protected override void OnDestroy() => OrvaneEventBus.UnRegister(this);

    [Subscribe]
    public void OnQRCodeCloseEvent(QRCodeCloseEvent e) => OrvaneEventBus.Post(new ReturnToMenuEvent());
}
