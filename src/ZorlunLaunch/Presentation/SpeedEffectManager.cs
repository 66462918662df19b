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
/// <remarks>
/// When the flight's targets arrive, enough sprites for every tap are made from each template ahead of
/// time and kept switched off, so a tap only switches some on. Which template a tap uses is still
/// drawn at the tap, so the game's random sequence is the same as making them on the spot.
/// </remarks>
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
    private readonly SpritePool _linePool = new();
    private readonly SpritePool _planetPool = new();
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

    // Every tap may draw all its lines from one template and the planets stop at the cap, so each
    // template gets that many spare sprites; the lists are sized for the whole flight too.
    [Subscribe]
    public void OnUpdateTapData(UpdateTapDataEvent e)
    {
        var taps = e.Taps?.Count ?? 0;
        if (taps <= 0)
        {
            return;
        }

        var lines = (_tapCount + taps) * Math.Max(_linesPerTap, 0);
        if (_activeSpeedLines.Capacity < lines)
        {
            _activeSpeedLines.Capacity = lines;
        }

        var planets = Math.Min(_spaceObjects + taps, Math.Max(_maxObjects, 0));
        if (_activeSpeedObject.Capacity < planets)
        {
            _activeSpeedObject.Capacity = planets;
        }

        _linePool.Fill(_speedLines, taps * Math.Max(_linesPerTap, 0), Transform);
        if (_planetsPrefabs != null)
        {
            _planetPool.Fill(_planetsPrefabs, Math.Min(taps, Math.Max(_maxObjects - _spaceObjects, 0)), Transform);
        }
    }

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
            var line = CreateSprite(_speedLines, _linePool, SortingOrderMode.Random, _speedPerLine * n);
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
            var planet = CreateSprite(planets, _planetPool, SortingOrderMode.Back, _spaceObjectsSpeed);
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

    private SpeedObject? CreateSprite(List<Func<Transform?, GameObject>> templates, SpritePool pool, SortingOrderMode mode, float speed)
    {
        if (templates.Count == 0)
        {
            return null;
        }

        var template = templates[GameRandom.Range(0, templates.Count)];
        if (pool.TryTake(template, out var spare))
        {
            // Behind the sprites already shown, as a sprite made now would be.
            spare.SpriteRenderer.Transform.SetAsLastSibling();
            return Launch(spare, mode, speed);
        }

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

        return Launch(new SpeedObject(renderer, speed), mode, speed);
    }

    // Sorts, parents, shows and places a sprite that was just made or taken from the spares.
    private SpeedObject Launch(SpeedObject sprite, SortingOrderMode mode, float speed)
    {
        sprite.Speed = speed;
        var renderer = sprite.SpriteRenderer;
        var made = renderer.GameObject;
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

        return sprite;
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
                // The last module's slower fade would keep writing the opacity over this one and leave
                // the lines black: it goes first.
                Tweens.Kill(line.SpriteRenderer);
                line.SpriteRenderer.ColorTo(Color.Clear, StopFadeTime);
            }
        }
    }

    /// <summary>
    /// Switched-off sprites made ahead of time, per template. A template whose sprite has no renderer
    /// gets no spares, so a tap on it goes the usual way and reports it. When every template of a list
    /// makes the same plain sprite but for its picture (the game's speed lines and planets), the list
    /// shares one stack of spares and a spare takes the picture of the template it is taken for: a
    /// flight needs as many as it shows in all, not that many of each.
    /// </summary>
    private sealed class SpritePool
    {
        private readonly List<Func<Transform?, GameObject>> _templates = new();
        private readonly List<Stack<SpeedObject>> _spares = new();

        // The list whose templates share spares, the picture each of them draws, and the spares.
        private readonly List<Sprite?> _pictures = new();
        private readonly Stack<SpeedObject> _shared = new();
        private List<Func<Transform?, GameObject>>? _family;
        private List<Func<Transform?, GameObject>>? _familySource;
        private bool _decided;

        public void Fill(List<Func<Transform?, GameObject>> templates, int perTemplate, Transform parent)
        {
            if (!_decided)
            {
                _decided = true;
                TryShare(templates, parent);
            }

            if (IsFamily(templates))
            {
                for (var i = 0; _shared.Count < perTemplate; i = (i + 1) % templates.Count)
                {
                    if (Make(templates[i], parent) is not { } spare)
                    {
                        break;
                    }

                    _shared.Push(spare);
                }

                return;
            }

            for (var i = 0; i < templates.Count; i++)
            {
                var template = templates[i];
                var spares = SparesOf(template);
                while (spares.Count < perTemplate)
                {
                    if (Make(template, parent) is not { } spare)
                    {
                        break;
                    }

                    spares.Push(spare);
                }
            }
        }

        public bool TryTake(Func<Transform?, GameObject> template, out SpeedObject sprite)
        {
            if (_family != null)
            {
                var picture = _family.Count - 1;
                while (picture >= 0 && !ReferenceEquals(_family[picture], template))
                {
                    picture--;
                }

                if (picture >= 0)
                {
                    while (_shared.Count > 0)
                    {
                        sprite = _shared.Pop();
                        if (!sprite.SpriteRenderer.IsDestroyed && !sprite.SpriteRenderer.GameObject.IsDestroyed)
                        {
                            sprite.SpriteRenderer.Sprite = _pictures[picture];
                            return true;
                        }
                    }

                    sprite = null!;
                    return false;
                }
            }

            for (var i = 0; i < _templates.Count; i++)
            {
                if (!ReferenceEquals(_templates[i], template))
                {
                    continue;
                }

                var spares = _spares[i];
                while (spares.Count > 0)
                {
                    sprite = spares.Pop();
                    if (!sprite.SpriteRenderer.IsDestroyed && !sprite.SpriteRenderer.GameObject.IsDestroyed)
                    {
                        return true;
                    }
                }

                break;
            }

            sprite = null!;
            return false;
        }

        // The list that shares spares, still holding the templates it held when that was decided.
        private bool IsFamily(List<Func<Transform?, GameObject>> templates)
        {
            if (_family == null || !ReferenceEquals(_familySource, templates) || templates.Count != _family.Count)
            {
                return false;
            }

            for (var i = 0; i < templates.Count; i++)
            {
                if (!ReferenceEquals(templates[i], _family[i]))
                {
                    return false;
                }
            }

            return true;
        }

        // A switched-off sprite from the template, or null (and nothing left over) when it makes none.
        private static SpeedObject? Make(Func<Transform?, GameObject> template, Transform parent)
        {
            var made = template(parent);
            var renderer = made?.GetComponent<SpriteRenderer>();
            if (made == null || renderer == null)
            {
                if (made != null)
                {
                    GameObject.Destroy(made);
                }

                return null;
            }

            made.SetActive(false);
            return new SpeedObject(renderer, 0f);
        }

        // Makes one spare of each template and looks whether they differ in their picture alone; those
        // spares are kept either way, shared or each with its template.
        private void TryShare(List<Func<Transform?, GameObject>> templates, Transform parent)
        {
            if (templates.Count < 2)
            {
                return;
            }

            var samples = new SpeedObject?[templates.Count];
            var alike = true;
            for (var i = 0; i < templates.Count; i++)
            {
                samples[i] = Make(templates[i], parent);
                alike &= samples[i] != null && SameButPicture(samples[0]!.SpriteRenderer, samples[i]!.SpriteRenderer);
            }

            if (!alike)
            {
                for (var i = 0; i < templates.Count; i++)
                {
                    if (samples[i] is { } sample)
                    {
                        SparesOf(templates[i]).Push(sample);
                    }
                }

                return;
            }

            _family = new List<Func<Transform?, GameObject>>(templates);
            _familySource = templates;
            for (var i = 0; i < templates.Count; i++)
            {
                _pictures.Add(samples[i]!.SpriteRenderer.Sprite);
            }

            // Taken from the top, so the first template's sample goes first, as a per-template stack would.
            for (var i = templates.Count - 1; i >= 0; i--)
            {
                _shared.Push(samples[i]!);
            }
        }

        // Whether two made sprites would look and behave the same with the same picture: a lone object
        // holding nothing but its sprite renderer, with the same name, place and drawing settings.
        private static bool SameButPicture(SpriteRenderer a, SpriteRenderer b)
        {
            GameObject x = a.GameObject;
            GameObject y = b.GameObject;
            return x.Name == y.Name && x.Layer == y.Layer
                && x.Transform.ChildCount == 0 && y.Transform.ChildCount == 0
                && OnlyRenderer(x) && OnlyRenderer(y)
                && x.Transform.LocalPosition == y.Transform.LocalPosition
                && x.Transform.LocalRotation == y.Transform.LocalRotation
                && x.Transform.LocalScale == y.Transform.LocalScale
                && a.Color == b.Color && a.FlipX == b.FlipX && a.FlipY == b.FlipY && a.Size == b.Size
                && a.SortingOrder == b.SortingOrder && a.Enabled == b.Enabled;
        }

        private static bool OnlyRenderer(GameObject made)
        {
            foreach (Component component in made.Components)
            {
                if (component is not SpriteRenderer)
                {
                    return false;
                }
            }

            return true;
        }

        private Stack<SpeedObject> SparesOf(Func<Transform?, GameObject> template)
        {
            for (var i = 0; i < _templates.Count; i++)
            {
                if (ReferenceEquals(_templates[i], template))
                {
                    return _spares[i];
                }
            }

            _templates.Add(template);
            var spares = new Stack<SpeedObject>();
            _spares.Add(spares);
            return spares;
        }
    }
}
