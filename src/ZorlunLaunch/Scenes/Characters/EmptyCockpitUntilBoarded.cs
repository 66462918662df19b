using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.Scenes.Characters;

/// <summary>The rocket's empty window, shown while its character waits on the pad; it goes once the character has walked in.</summary>
public sealed class EmptyCockpitUntilBoarded : Component
{
    [Subscribe]
    public void OnBoarded(WalkInToCockpitAnimationCompletedEvent e) => GameObject.SetActive(false);

    // Without the boarding walk the character is aboard by the countdown.
    [Subscribe]
    public void OnCountDown(CountDownStartEvent e) => GameObject.SetActive(false);

    protected override void Awake() => OrvaneEventBus.Register(this);

    protected override void OnDestroy() => OrvaneEventBus.UnRegister(this);
}
