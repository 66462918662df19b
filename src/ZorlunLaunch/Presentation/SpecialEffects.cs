using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Game.Launch;

namespace ZorlunLaunch.Presentation;

/// <summary>A place for rocket effects: it keeps track of the current rocket and reacts to nothing else yet.</summary>
public sealed class SpecialEffects : Component
{
    private SpaceShip? _spaceShip;

    /// <summary>The rocket of the last creation, or null.</summary>
    internal SpaceShip? SpaceShip => _spaceShip;

    [Subscribe]
    public void OnSpaceShipInstantiated(SpaceShipInstantiatedEvent e) => _spaceShip = e.SpaceShip;

    [Subscribe]
    public void OnSpaceShipDestroyed(SpaceShipDestroyedEvent e)
    {
    }

    protected override void OnEnable() => OrvaneEventBus.Register(this);

    protected override void OnDisable() => OrvaneEventBus.UnRegister(this);
}
