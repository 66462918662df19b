using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.Tweening;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Game.Launch;

namespace ZorlunLaunch.Presentation;

/// <summary>
/// Makes the climb look fast: speed lines and a few planets stream down past the camera while the rocket
/// flies. Every successful tap adds lines, each new pair falling faster than the last; a sprite that
/// has left the bottom of the view comes back above the top, so the streams never run dry. When the
/// flight ends or the rocket blows up, everything stops and fades where it stands.
/// </summary>
public sealed class SpeedEffectManager : Component
{
    internal const int BackSortingOrder = 1;
    internal const int FrontSortingOrder = 20;

    // New sprites start up to this many whole units above the top of the view, so they arrive spread out.
    private const int TopSpread = 150;

    private const float FadeOutTime = 1f;
    private const float StopFadeTime = 0.1f;

    internal float _linesBaseSpeed = 5f;
    internal float _objectsBaseSpeed = 5f;
    internal List<Func<Transform?, GameObject>> _speedLines = new();
    internal List<Func<Transform?, GameObject>>? _planetsPrefabs;
    internal int _linesPerTap = 2;
    internal float _speedPerLine = 1f;
    internal int _maxObjects = 5;
    internal float _spaceObjectsSpeed = 1f;
    internal float _objectsAcceleration;

    private readonly List<SpeedObject> _activeSpeedLines = new();
    private readonly List<SpeedObject> _activeSpeedObject = new();
    private SpaceShip? _spaceShip;
    private int _tapCount;
    private int _spaceObjects;
    private bool _moving;
    private bool _reportedNoLines;

    /// <summary>The live speed lines, in creation order.</summary>
    internal IReadOnlyList<SpeedObject> ActiveSpeedLines => _activeSpeedLines;

    /// <summary>The live planets, in creation order.</summary>
    internal IReadOnlyList<SpeedObject> ActiveSpeedObjects => _activeSpeedObject;

    /// <summary>Successful taps counted while flying.</summary>
    internal int TapCount => _tapCount;

    /// <summary>Whether the streams run.</summary>
    internal bool Moving => _moving;

    [Subscribe]
    public void OnSpaceShipInstantiated(SpaceShipInstantiatedEvent e) => _spaceShip = e.SpaceShip;

    [Subscribe]
    public void OnSpaceShipStartedFlying(SpaceShipStartedFlyingEvent e) => _moving = true;

    [Subscribe]
    public void OnTapSucces(TapSuccesEvent e)
    {
        if (!_moving)
        {
            return;
        }

        _tapCount++;
        var n = _tapCount;
        for (var i = 0; i < _linesPerTap; i++)
        {
            var line = CreateSprite(_speedLines, SortingOrderMode.Random, _speedPerLine * n);
            if (line == null)
            {
                if (!_reportedNoLines)
                {
                    Log.Error("SpeedEffectManager: no speed-line templates (_speedLines) set; the flight shows no speed lines");
                    _reportedNoLines = true;
                }

                break;
            }

            _activeSpeedLines.Add(line);
            var scale = line.SpriteRenderer.Transform.LocalScale;
            line.SpriteRenderer.Transform.LocalScale = scale with { Y = scale.Y * GameRandom.Range(0.5f, 1f) };
        }

        if (_spaceObjects < _maxObjects && _planetsPrefabs is { Count: > 0 } planets)
        {
            var planet = CreateSprite(planets, SortingOrderMode.Back, _spaceObjectsSpeed);
            if (planet != null)
            {
                _activeSpeedObject.Add(planet);
                _spaceObjects++;
            }
        }
    }

    [Subscribe]
    public void OnSpaceShipLastModule(SpaceShipLastModuleEvent e)
    {
        FadeAll(_activeSpeedObject);
        FadeAll(_activeSpeedLines);
    }

    [Subscribe]
    public void OnEnableEndCamera(EnableEndCameraEvent e) => Stop();

    [Subscribe]
    public void OnSpaceShipDestroyed(SpaceShipDestroyedEvent e) => Stop();

    protected override void OnEnable() => OrvaneEventBus.Register(this);

    protected override void OnDisable() => OrvaneEventBus.UnRegister(this);

    // After the rocket has moved this frame, so the streams are measured against where it is now.
    protected override void LateUpdate()
    {
        var ship = _spaceShip;
        if (!_moving || ship == null || ship.IsDestroyed || ship.GameObject.IsDestroyed)
        {
            return;
        }

        Transform.Position = ship.Transform.Position;
        var camera = Camera.Main;
        if (camera == null)
        {
            return;
        }

        var bottom = camera.ViewportToWorldPoint(new Vector3(0.5f, 0f, 0f)).Y;
        var deltaTime = Time.DeltaTime;
        MoveAll(_activeSpeedObject, _objectsBaseSpeed, bottom, deltaTime, camera);
        MoveAll(_activeSpeedLines, _linesBaseSpeed, bottom, deltaTime, camera);
    }

    // The running speed grows along the list, so each moving sprite falls faster than those before it.
    private static void MoveAll(List<SpeedObject> sprites, float baseSpeed, float bottom, float deltaTime, Camera camera)
    {
        var v = baseSpeed;
        for (var i = 0; i < sprites.Count; i++)
        {
            var sprite = sprites[i];
            var renderer = sprite.SpriteRenderer;
            if (renderer.IsDestroyed)
            {
                continue;
            }

            var transform = renderer.Transform;
            var halfHeight = renderer.Bounds.Size.Y * 0.5f;
            if (bottom >= transform.Position.Y + halfHeight)
            {
                PlaceAtTop(renderer, camera);
                continue;
            }

            v += sprite.Speed;
            var local = transform.LocalPosition;
            transform.LocalPosition = local with { Y = local.Y - (v * deltaTime) };
        }
    }

    private SpeedObject? CreateSprite(List<Func<Transform?, GameObject>> templates, SortingOrderMode mode, float speed)
    {
        if (templates.Count == 0)
        {
            return null;
        }

        var template = templates[GameRandom.Range(0, templates.Count)];
        var made = template(Transform);
        var renderer = made?.GetComponent<SpriteRenderer>();
        if (made == null || renderer == null)
        {
            Log.Error($"SpeedEffectManager: a sprite template made {(made == null ? "nothing" : $"'{made.Name}' without a sprite renderer on it")}; no sprite added");
            if (made != null)
            {
                GameObject.Destroy(made);
            }

            return null;
        }

        var coin = GameRandom.Value < 0.5f;
        renderer.SortingOrder = mode switch
        {
            SortingOrderMode.Back => BackSortingOrder,
            SortingOrderMode.Front => FrontSortingOrder,
            _ => coin ? BackSortingOrder : FrontSortingOrder,
        };

        var transform = made.Transform;
        if (!ReferenceEquals(transform.Parent, Transform))
        {
            transform.SetParent(Transform);
        }

        made.SetActive(true);
        if (Camera.Main is { } camera)
        {
            PlaceAtTop(renderer, camera);
        }

        return new SpeedObject(renderer, speed);
    }

    // Somewhere across the middle of the view, just above its top edge.
    private static void PlaceAtTop(SpriteRenderer renderer, Camera camera)
    {
        var u = GameRandom.Range(0.1f, 0.9f);
        var x = camera.ViewportToWorldPoint(new Vector3(u, 1f, 0f)).X;
        var top = camera.ViewportToWorldPoint(new Vector3(0.5f, 1f, 0f)).Y;
        var y = top + (renderer.Bounds.Size.Y * 0.5f) + GameRandom.Range(0, TopSpread);
        renderer.Transform.Position = new Vector3(x, y, 0f);
    }

    private static void FadeAll(List<SpeedObject> sprites)
    {
        foreach (var sprite in sprites)
        {
            if (!sprite.SpriteRenderer.IsDestroyed)
            {
                sprite.SpriteRenderer.FadeTo(0f, FadeOutTime);
            }
        }
    }

    private void Stop()
    {
        _moving = false;
        foreach (var line in _activeSpeedLines)
        {
            if (!line.SpriteRenderer.IsDestroyed)
            {
                line.SpriteRenderer.ColorTo(Color.Clear, StopFadeTime);
            }
        }
    }
}
