using System.Globalization;
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.Tweening;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.Game.Launch;

/// <summary>
/// One rocket: a stack of modules under the capsule that carries the character. Each successful touch
/// drops the lowest module; a failed one blows the rocket apart.
/// </summary>
/// <remarks>
/// What a rocket template provides (build the tree first, then add the components, or build it inactive
/// and activate the root at the end, so everything is collected at creation):
/// the root carries <see cref="SpaceShipEngine"/> (with the SpaceShipSettings) and this component;
/// <c>_mainModule</c> is the capsule object with its SpriteRenderer on the object itself;
/// <c>_mainModuleFire</c> is the capsule's own flame; the modules are children carrying
/// <see cref="SpaceShipModule"/>, in hierarchy order from the top one (released last) down to the
/// bottom one, each with its sprite parts as children (a part may carry a <see cref="RocketAnimation"/>)
/// and its flames as children carrying <see cref="Fire"/>; <c>_cockPitEdge</c> is where boarding ends.
/// </remarks>
public partial class SpaceShip : Component
{
    private const float BreakAwayDelay = 0.3f;
    private const float BreakAwaySpinSeconds = 2f;
    private const float ModuleBreakAwayDistance = 50f;
    private const float CapsuleBreakAwayDistance = 100f;

    internal Transform? _cockPitEdge;

    internal GameObject? _mainModule;

    internal GameObject? _mainModuleFire;

    // Records without fields: one boxed copy each serves every post.
    private static readonly object LastModulePost = new SpaceShipLastModuleEvent();
    private static readonly object ModuleReleasedPost = new SpaceShipModuleRealesedEvent();

    private readonly List<SpaceShipModule> _modules = new();

    private int _unlockedModules;

    private Transform _spaceShipCenter = null!;

    private readonly Stack<SpaceShipModule> _spaceShipModules = new();

    private SpaceShipEngine? _engine;

    private Vector3 _landingCenter;

    /// <summary>Editor-only drawing of the bounds; kept for the scene's debug view.</summary>
    public bool DrawGizmos { get; set; }

    /// <summary>Every module of the rocket, attached or not.</summary>
    public int ModulesCount => _modules.Count;

    /// <summary>The capsule; the cameras can follow it.</summary>
    public GameObject? MainModule => _mainModule;

    /// <summary>The modules in use when the rocket was loaded.</summary>
    public int AvailbleModules => _unlockedModules + 1;

    /// <summary>The marker whose height follows the centre of what is left of the rocket; the cameras can follow it.</summary>
    public Transform SpaceShipCenter => _spaceShipCenter;

    /// <summary>Modules still attached.</summary>
    public int AttachedModules => _spaceShipModules.Count;

    /// <summary>The rocket's engine, or null when the template has none.</summary>
    public SpaceShipEngine? Engine => _engine;

    /// <summary>Every module, index 0 being the one released last.</summary>
    public IReadOnlyList<SpaceShipModule> Modules => _modules;

    protected override void Awake()
    {
        OrvaneEventBus.Register(this);
        _engine = GetComponent<SpaceShipEngine>();
        if (_engine == null)
        {
            Log.Error($"SpaceShip '{Name}' has no SpaceShipEngine on its object; it cannot fly.");
        }

        GameObject.GetComponentsInChildren(_modules, includeInactive: true);
        _mainModuleFire?.SetActive(false);

        var center = new GameObject("SpaceShipCenter");
        center.Transform.SetParent(Transform, worldPositionStays: false);
        _spaceShipCenter = center.Transform;
    }

    protected override void OnDestroy() => OrvaneEventBus.UnRegister(this);

    /// <summary>
    /// Puts the lowest <paramref name="currentModule"/> modules in use (as many as there are, at most),
    /// hides the others and stacks the ones in use, the bottom one on top.
    /// </summary>
    public void LoadModules(int currentModule)
    {
        _spaceShipModules.Clear();
        _unlockedModules = Math.Min(currentModule - 1, ModulesCount - 1);
        if (_unlockedModules < 0)
        {
            for (var m = 0; m < _modules.Count; m++)
            {
                _modules[m].Deactivate();
            }

            OrvaneEventBus.Post(new SpaceShipUpdateMembersEvent(0));
            return;
        }

        for (var m = 0; m < _modules.Count; m++)
        {
            if (m <= _unlockedModules)
            {
                _modules[m].Activate();
            }
            else
            {
                _modules[m].Deactivate();
            }
        }

        for (var m = 0; m <= _unlockedModules; m++)
        {
            _spaceShipModules.Push(_modules[m]);
        }

        UpdateSpaceShipMember();
    }

    /// <summary>Announces the index of the module now on top of the stack (0 when none is left).</summary>
    public void UpdateSpaceShipMember()
    {
        var top = _spaceShipModules.Count > 0 ? _modules.IndexOf(_spaceShipModules.Peek()) : 0;
        OrvaneEventBus.Post(new SpaceShipUpdateMembersEvent(top));
    }

    /// <summary>The capsule's sprite together with every part of every attached module.</summary>
    public Bounds GetSpaceShipBounds()
    {
        var capsule = CapsuleSprite;
        var bounds = capsule != null
            ? capsule.Bounds
            : new Bounds((_mainModule?.Transform ?? Transform).Position, Vector3.Zero);
        foreach (var module in _spaceShipModules)
        {
            var parts = module.GetRenderes();
            for (var p = 0; p < parts.Count; p++)
            {
                bounds = bounds.Encapsulate(parts[p].Bounds);
            }
        }

        return bounds;
    }

    /// <summary>Stands the rocket on the pad point given by <see cref="SeteLaunchPodCenter"/>.</summary>
    public void SetSpaceShipOnLaunchPod()
    {
        var bounds = GetSpaceShipBounds();
        Tweens.Kill(_spaceShipCenter);
        SetCenterMarkerHeight(Transform.InverseTransformPoint(bounds.Center).Y);

        var offset = MathF.Abs(Transform.Position.Y - bounds.Center.Y);
        var height = bounds.Size.Y;
        Transform.Position = _landingCenter;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Add {0} || {1}", height, offset));
        Transform.Position += new Vector3(0f, offset + (height / 2f), 0f);
    }

    public void SeteLaunchPodCenter(Vector3 point) => _landingCenter = point;

    /// <summary>Moves the centre marker to the middle of what is left of the rocket over <paramref name="time"/> seconds.</summary>
    public void UpdateBouds(float time)
    {
        Tweens.Kill(_spaceShipCenter);
        var target = Transform.InverseTransformPoint(GetSpaceShipBounds().Center).Y;
        _spaceShipCenter.LocalMoveYTo(target, time).SetEase(Ease.Linear);
    }

    /// <summary>Loads that many modules and stands the rocket on the pad.</summary>
    public void UnlockModule(int moduleIndex)
    {
        LoadModules(moduleIndex);
        SetSpaceShipOnLaunchPod();
    }

    /// <summary>
    /// Drops the module on top of the stack and lights the next one with flames. True when a module
    /// went; when none was left it only announces the last module again.
    /// </summary>
    public bool ReleasLastModule()
    {
        if (_spaceShipModules.Count == 0)
        {
            _mainModuleFire?.SetActive(true);
            OrvaneEventBus.Post(LastModulePost);
            return false;
        }

        _spaceShipModules.Pop().ReleasModule();
        LightTopModuleWithFlames();
        if (_spaceShipModules.Count == 0)
        {
            _mainModuleFire?.SetActive(true);
            OrvaneEventBus.Post(LastModulePost);
        }

        UpdateSpaceShipMember();
        OrvaneEventBus.Post(ModuleReleasedPost);
        if (_engine != null)
        {
            _engine._currentSpeed += _engine.Settings.SpeedUpAcceleration;
        }

        return true;
    }

    /// <summary>Height of the capsule's sprite, 0 when it has none.</summary>
    public float MainModuleSize() => CapsuleSprite?.Bounds.Size.Y ?? 0f;

    public Vector3 GetMainModuleCenterPositio() => (_mainModule?.Transform ?? Transform).Position;

    /// <summary>Where the boarding walk ends (the capsule when the template names no edge).</summary>
    public Transform GetCockPitEdge() => _cockPitEdge ?? _mainModule?.Transform ?? Transform;

    public void StopShip()
    {
        if (_engine != null)
        {
            _engine.Moving = false;
        }
    }

    public void StartFlying()
    {
        if (_engine != null)
        {
            _engine._currentSpeed = _engine.Settings.BaseSpeed;
            _engine.Moving = true;
        }

        OrvaneEventBus.Post(new SpaceShipStartedFlyingEvent());
    }

    /// <summary>Blows the rocket apart: every attached module and then the capsule fly off and vanish.</summary>
    public void DestroyShip()
    {
        Log.Info("SpaceShip destroyed");
        _engine?.StopEngines();
        OrvaneEventBus.Post(new SpaceShipDestroyedEvent());

        foreach (var module in _spaceShipModules)
        {
            module.DeactivateFire();
            BreakAway(module.GameObject, ModuleBreakAwayDistance);
        }

        _mainModuleFire?.SetActive(false);
        if (_mainModule != null)
        {
            BreakAway(_mainModule, CapsuleBreakAwayDistance);
        }
    }

    [Subscribe]
    public void OnSpaceShipStartFireEvent(SpaceShipStartFireEvent e)
    {
        var lit = LightTopModuleWithFlames();
        if (lit != null)
        {
            Log.Info("Engines lit on module " + lit.Name);
        }
    }

    /// <summary>The rocket gets one module per target, as far as it has modules.</summary>
    [Subscribe]
    public void OnUpdateTapDataEvent(UpdateTapDataEvent e)
    {
        var taps = e.Taps.Count;
        var modules = _spaceShipModules.Count;
        if (taps == modules)
        {
            return;
        }

        Log.Error("Taps count is different than spaceship modules count");
        Log.Error(string.Format(CultureInfo.InvariantCulture, "taps : {0}, modules: {1}", taps, modules));
        LoadModules(taps);
        SetSpaceShipOnLaunchPod();
    }

    private SpriteRenderer? CapsuleSprite => _mainModule?.GetComponent<SpriteRenderer>();

    private void SetCenterMarkerHeight(float localY)
    {
        var local = _spaceShipCenter.LocalPosition;
        _spaceShipCenter.LocalPosition = new Vector3(local.X, localY, local.Z);
    }

    private SpaceShipModule? LightTopModuleWithFlames()
    {
        foreach (var module in _spaceShipModules)
        {
            if (module.Fires > 0)
            {
                module.ActivateFire();
                return module;
            }
        }

        return null;
    }

    // Waits a moment, then the piece flies off in a random direction while spinning, and vanishes.
    private void BreakAway(GameObject piece, float distance)
    {
        var angle = GameRandom.Range(0f, MathF.PI * 2f);
        var duration = GameRandom.Range(1.5f, 3f);
        var target = Transform.Position + new Vector3(MathF.Cos(angle) * distance, MathF.Sin(angle) * distance, 0f);
        var pieceTransform = piece.Transform;
        Tweens.Kill(pieceTransform);
        Sequence.Create()
            .AppendInterval(BreakAwayDelay)
            .Append(pieceTransform.MoveTo(target, duration))
            .Join(pieceTransform.LocalRotateTo(180f, BreakAwaySpinSeconds, RotateMode.Beyond360).SetEase(Ease.Linear).SetLoops(-1))
            .SetTarget(pieceTransform)
            .OnComplete(() => piece.SetActive(false));
    }
}
