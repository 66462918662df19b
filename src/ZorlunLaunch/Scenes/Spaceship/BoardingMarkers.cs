using System.Numerics;
using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Game.Launch;

namespace ZorlunLaunch.Scenes.Spaceship;

/// <summary>
/// Keeps the boarding walk on the rocket of the moment: the walk starts at the gangway's lower end,
/// which the gangway puts 3 units left of and 1 below the cockpit door, and ends at the door itself.
/// Rockets differ in height, so the markers move whenever a rocket is built and again just before
/// the walk begins.
/// </summary>
public sealed class BoardingMarkers : Component
{
    /// <summary>From the gangway's lower end up to the cockpit door.</summary>
    public static readonly Vector2 GangwayRise = new(3f, 1f);

    internal Transform? _walker;
    internal Transform? _start;
    internal Transform? _end;

    private SpaceShip? _spaceShip;

    protected override void OnEnable() => OrvaneEventBus.Register(this);

    protected override void OnDisable() => OrvaneEventBus.UnRegister(this);

    [Subscribe]
    public void OnSpaceShipInstantiated(SpaceShipInstantiatedEvent e)
    {
        _spaceShip = e.SpaceShip;
        Place();
    }

    [Subscribe]
    public void OnWalkInToCockpitAnimation(WalkInToCockpitAnimationEvent e) => Place();

    private void Place()
    {
        if (_spaceShip == null || _spaceShip.IsDestroyed || _start == null || _end == null)
        {
            return;
        }

        Vector3 door = _spaceShip.GetCockPitEdge().Position;
        Vector3 foot = door - new Vector3(GangwayRise.X, GangwayRise.Y, 0f);
        _start.Position = foot;
        _end.Position = door;
        if (_walker != null)
        {
            _walker.Position = foot;
        }
    }
}
