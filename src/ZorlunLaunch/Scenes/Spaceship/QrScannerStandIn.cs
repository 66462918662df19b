using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.Scenes.Spaceship;

/// <summary>
/// Until the QR scanner arrives, a race-mode start without a stored character would wait forever for a
/// scan. This stands in for the scanner's practice button: the player flies a practice character.
/// </summary>
public sealed class QrScannerStandIn : Component
{
    public const string SwitchText = "No QR scanner in this build; switching to practice mode";

    protected override void Awake() => OrvaneEventBus.Register(this);

    protected override void OnDestroy() => OrvaneEventBus.UnRegister(this);

    [Subscribe]
    public void OnShowQRScannerEvent(ShowQRScannerEvent e)
    {
        Log.Info(SwitchText);
        OrvaneEventBus.Post(new SetPracticeModeEvent(true));
    }
}
