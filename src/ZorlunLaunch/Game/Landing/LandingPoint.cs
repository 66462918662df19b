using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.Game.Landing;

/// <summary>
/// The marker that rides high above the rocket during the flight and becomes the point the rocket flies
/// to once its last module is gone. The scene gives it its picture (<c>image</c>) and the landing
/// target (<c>_landingField</c>, usually a child of the marker).
/// </summary>
public sealed class LandingPoint : Component
{
    /// <summary>How far above the rocket the marker rides, world units.</summary>
    public const float HeightAboveRocket = 200f;

    internal SpriteRenderer? image;

    internal Transform? _landingField;

    private Transform? _spaceShip;

    private bool update = true;

    /// <summary>The landing target (the marker itself when the scene names none).</summary>
    public Transform Point => _landingField ?? Transform;

    /// <summary>Whether the marker still follows the rocket.</summary>
    public bool Following => update;

    protected override void Awake()
    {
        if (image != null)
        {
            image.Enabled = false;
        }
    }

    protected override void OnEnable() => OrvaneEventBus.Register(this);

    protected override void OnDisable() => OrvaneEventBus.UnRegister(this);

    // After every Update, so the marker sits above where the rocket is this frame.
    protected override void LateUpdate()
    {
        if (!update || _spaceShip == null || _spaceShip.GameObject.IsDestroyed)
        {
            return;
        }

        var own = Transform.Position;
        Transform.Position = new Vector3(own.X, _spaceShip.Position.Y + HeightAboveRocket, own.Z);
    }

    [Subscribe]
    public void OnSpaceShipInstantiatedEvent(SpaceShipInstantiatedEvent e) => _spaceShip = e.SpaceShip?.Transform;

    [Subscribe]
    public void OnCameraCenteredOnPlayerEvent(CameraCenteredOnPlayerEvent e)
    {
        if (image != null)
        {
            image.Enabled = true;
        }
    }

    [Subscribe]
    public void OnSpaceShipLastModuleEvent(SpaceShipLastModuleEvent e) => update = false;
}
