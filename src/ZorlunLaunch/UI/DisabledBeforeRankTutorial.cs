using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Net;

namespace ZorlunLaunch.UI;

/// <summary>
/// Keeps its object hidden in race mode until the rank lesson has been shown (practice mode has no rank
/// lesson, so there it stays). It registers when created and only unregisters when destroyed, so it
/// still hears the lesson's start while its object is hidden.
/// </summary>
public sealed class DisabledBeforeRankTutorial : Component
{
    protected override void Awake() => OrvaneEventBus.Register(this);

    protected override void OnDestroy() => OrvaneEventBus.UnRegister(this);

    [Subscribe]
    public void OnTutorialInitialized(TutorialInitializedEvent e)
    {
        if (!TutorialManager.RankTutorialCompleted && !SessionManager.IsPracticeMode)
        {
            GameObject.SetActive(false);
        }
    }

    [Subscribe]
    public void OnRankTutorialCompleted(RankTutorialCompletedEvent e) => GameObject.SetActive(true);
}
