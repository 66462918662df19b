using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.UI;

/// <summary>
/// Keeps its object hidden until the first flight has succeeded. It registers when created and only
/// unregisters when destroyed, so it still hears the flight's completion while its object is hidden.
/// </summary>
public sealed class DisabledBeforeFlightTutorial : Component
{
    protected override void Awake() => OrvaneEventBus.Register(this);

    protected override void OnDestroy() => OrvaneEventBus.UnRegister(this);

    [Subscribe]
    public void OnTutorialInitialized(TutorialInitializedEvent e)
    {
        if (!TutorialManager.FlightTutorialCompleted)
        {
            GameObject.SetActive(false);
        }
    }

    [Subscribe]
    public void OnFlightTutorialCompleted(FlightTutorialCompletedEvent e) => GameObject.SetActive(true);
}
