using ZorlunLaunch.Game.Launch;

namespace ZorlunLaunch.Core.Events;

/// <summary>
/// A new rocket was created. <see cref="SpaceShipAvaialble"/> carries the creator's QR setting; no
/// handler reads it. Built as (spaceShip, spaceShipAvaialble).
/// </summary>
public readonly record struct SpaceShipInstantiatedEvent
{
    public SpaceShipInstantiatedEvent(SpaceShip spaceShip, bool spaceShipAvaialble)
    {
        SpaceShipAvaialble = spaceShipAvaialble;
        SpaceShip = spaceShip;
    }

    public bool SpaceShipAvaialble { get; }

    public SpaceShip SpaceShip { get; }
}
