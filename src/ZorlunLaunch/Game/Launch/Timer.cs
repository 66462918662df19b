using System.Runtime.CompilerServices;
using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.Game.Launch;

/// <summary>
/// The flight clock: seconds since the rocket started flying, announced every frame while the ship
/// takes touches. It pauses whenever the ship is not available and never stops for good.
/// </summary>
public sealed class Timer : Component
{
    // The clock is announced every frame; one boxed record is rewritten and posted each time so the
    // frame allocates nothing. The post is never made from inside a delivery, so every handler has its
    // copy before the next frame writes the box again.
    private readonly object _timeUpdate = new TimeUpdateEvent(0f);

    private float _currentTime;

    /// <summary>Seconds since the rocket started flying, paused while the ship is not available.</summary>
    public float CurrentTime => _currentTime;

    public bool Active { get; private set; }

    protected override void OnEnable() => OrvaneEventBus.Register(this);

    protected override void OnDisable() => OrvaneEventBus.UnRegister(this);

    protected override void Update()
    {
        if (!Active || !PlayerController.ShipAvailble)
        {
            return;
        }

        _currentTime += Time.DeltaTime;
        Unsafe.Unbox<TimeUpdateEvent>(_timeUpdate) = new TimeUpdateEvent(_currentTime);
        OrvaneEventBus.Post(_timeUpdate);
    }

    [Subscribe]
    public void OnSpaceShipStarFlyingEvent(SpaceShipStarFlyingEvent e)
    {
        _currentTime = 0f;
        Active = true;
    }
}
