using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.Presentation;

/// <summary>
/// An endless sky behind the climbing rocket: three tiles stacked upwards that drift up at half the
/// rocket's climb, and whenever the rocket nears a tile, the one below the tile before it is lifted on
/// top of the stack. With tiles taller than the view the rocket never sees an edge.
/// </summary>
public sealed class BackgroundController : Component
{
    // How close (world units) the rocket comes to a tile before the tile under it is moved on top.
    private const float RecycleDistance = 10f;

    // The background follows this share of the rocket's climb, so it seems far away.
    private const float ClimbShare = 0.5f;

    internal SpriteRenderer? _firstBatch;
    internal SpriteRenderer? _SecondBatch;
    internal SpriteRenderer? _thirdBath;

    /// <summary>
    /// Optional picture a tile takes when it is moved on top, so the pad and the blue sky do not come
    /// back above deep space; null keeps every tile's own picture.
    /// </summary>
    internal Sprite? _recycledSprite;

    private Transform? _spaceShip;
    private float _shipY;
    private bool _shipYPending;

    [Subscribe]
    public void OnSpaceShipInstantiated(SpaceShipInstantiatedEvent e)
    {
        if (e.SpaceShip == null)
        {
            return;
        }

        // The rocket is announced before it stands on its pad, so its height is taken on the next
        // frame; taken now, the sky would jump up by half the pad's height.
        _spaceShip = e.SpaceShip.Transform;
        _shipYPending = true;
    }

    protected override void Awake()
    {
        if (_firstBatch == null || _SecondBatch == null || _thirdBath == null)
        {
            Log.Error("BackgroundController: the three background tiles (_firstBatch, _SecondBatch, _thirdBath) must all be set; the background stays still");
        }
    }

    protected override void OnEnable() => OrvaneEventBus.Register(this);

    protected override void OnDisable() => OrvaneEventBus.UnRegister(this);

    // After the rocket's own move this frame, so the sky keeps pace with it.
    protected override void LateUpdate()
    {
        var ship = _spaceShip;
        if (ship == null || !ship.IsAttached || ship.GameObject.IsDestroyed)
        {
            return;
        }

        var shipPosition = ship.Position;
        var y = shipPosition.Y;
        if (_shipYPending)
        {
            _shipYPending = false;
            _shipY = y;
        }

        Transform.Position += new Vector3(0f, (y - _shipY) * ClimbShare, 0f);
        _shipY = y;

        var first = _firstBatch;
        var second = _SecondBatch;
        var third = _thirdBath;
        if (first == null || second == null || third == null)
        {
            return;
        }

        if (Near(second, shipPosition))
        {
            PlaceAbove(first, third);
        }

        if (Near(third, shipPosition))
        {
            PlaceAbove(second, first);
        }

        if (Near(first, shipPosition))
        {
            PlaceAbove(third, second);
        }
    }

    private static bool Near(SpriteRenderer tile, Vector3 shipPosition) =>
        Vector3.Distance(tile.Transform.Position, shipPosition) <= RecycleDistance;

    private void PlaceAbove(SpriteRenderer tile, SpriteRenderer below)
    {
        if (_recycledSprite != null)
        {
            tile.Sprite = _recycledSprite;
        }

        tile.Transform.Position = below.Transform.Position + new Vector3(0f, tile.Bounds.Size.Y, 0f);
    }
}
