using System.Collections;
using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Net;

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
    public void OnShowQRScannerEvent(ShowQRScannerEvent e) => StartCoroutine(SwitchToPractice());

    // One frame later, so that a practice start asked for on the command line in the same frame wins
    // and the scene is not reloaded twice.
    private IEnumerator SwitchToPractice()
    {
        yield return null;
        if (!SessionManager.IsPracticeMode)
        {
            Log.Info(SwitchText);
            OrvaneEventBus.Post(new SetPracticeModeEvent(true));
        }
    }
}
