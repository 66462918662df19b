using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.UI;

/// <summary>
/// Keeps its object hidden until the attempts lesson has been shown. It registers when created and only
/// unregisters when destroyed, so it still hears the lesson's start while its object is hidden.
/// </summary>
public sealed class DisabledBeforeAttemptsTutorial : Component
{
    protected override void Awake() => OrvaneEventBus.Register(this);

    protected override void OnDestroy() => OrvaneEventBus.UnRegister(this);

    [Subscribe]
    public void OnTutorialInitialized(TutorialInitializedEvent e)
    {
        if (!TutorialManager.AttemptsTutorialCompleted)
        {
            GameObject.SetActive(false);
        }
    }

    [Subscribe]
    public void OnAttemptsTutorialCompleted(AttemptsTutorialCompletedEvent e) => GameObject.SetActive(true);
}
