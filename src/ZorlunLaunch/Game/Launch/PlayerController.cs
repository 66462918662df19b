using System.Globalization;
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;
using Orvane.Engine.Tweening;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Game.Landing;
using ZorlunLaunch.Net;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Game.Launch;

/// <summary>
/// Owns the character figure and the rocket on the pad and keeps the flight's score: builds them when
/// the session has a character, rebuilds the rocket after a purchase, turns each successful touch into
/// a dropped module and a new running score, blows the rocket up on a failed or expired touch, and
/// flies what is left to the landing point after the last module.
/// </summary>
/// <remarks>
/// What a scene provides: <c>_balanceSettings</c>, <c>_gameSettings</c> and the <c>_spaceShipList</c>
/// it shares with the session; a <see cref="LaunchPod"/> and a <see cref="LandingPoint"/> somewhere in
/// the scene (found at creation, so create them first); <c>qrCodeAvailble</c>.
/// </remarks>
public partial class PlayerController : Component
{
    private const float RecenterSeconds = 0.5f;
    private const float FlyToLandingSeconds = 3f;
    private const float LandingHeightPerRocketHeight = 1.5f;
    private static readonly Vector3 ExplosionOffset = new(3f, 13f, 0f);

    // A record without fields: one boxed copy serves every flight.
    private static readonly object EnableEndCameraPost = new EnableEndCameraEvent();

    /// <summary>Read only by an animation switch nothing uses.</summary>
    internal bool _setSpriteAnimation;

    internal ScoreSettings? _scoreSettings;

    internal BalanceSettings? _balanceSettings;

    internal GameSettings? _gameSettings;

    internal SpaceShipList? _spaceShipList;

    private SpaceShipList.ZorlunsBundle? _zorlunBundle;

    private SpaceShip? _spaceShip;

    private GameObject? _zorlun;

    private LaunchPod? _launchPod;

    private LandingPoint? _point;

    /// <summary>Copied into every <see cref="SpaceShipInstantiatedEvent"/>.</summary>
    internal bool qrCodeAvailble;

    private readonly List<TapOutputData> _tapDataScores = new();

    private readonly Action _sendSuccess;

    // The flight end's copy of the touches, made when the targets come.
    private List<TapOutputData>? _endTaps;

    public PlayerController()
    {
        _sendSuccess = () => SendScore(true);
    }

    /// <summary>The rocket is started and takes taps.</summary>
    public static bool ShipAvailble { get; private set; }

    /// <summary>Kept for the scene; nothing reads it.</summary>
    public bool PlayerMoving { get; set; }

    /// <summary>Index in the bundle's rocket templates of the rocket in use.</summary>
    public int ModuleIndex { get; private set; }

    /// <summary>The flight's scored touches, in order; never cleared within a scene.</summary>
    public IReadOnlyList<TapOutputData> TapDataScores => _tapDataScores;

    /// <summary>The current character's bundle; null until loaded.</summary>
    public SpaceShipList.ZorlunsBundle? MBundle => _zorlunBundle;

    /// <summary>The character figure on the pad; null until built.</summary>
    public GameObject? Zorlun => _zorlun;

    /// <summary>The rocket on the pad; null until built.</summary>
    public SpaceShip? SpaceShip => _spaceShip;

    internal static void ResetSharedState()
    {
        ShipAvailble = false;
    }

    /// <summary>The score of one touch: <see cref="TapScoreCurve"/> with the balance's steepness.</summary>
    public int CalculateScore(int score, float tapPercente) =>
        TapScoreCurve.Score(score, tapPercente, Balance.TapScoreExpPower);

    /// <summary>The flight score so far: every scored touch on the curve, each with its own base points.</summary>
    public int GetScore()
    {
        var partsScore = Balance.PartsScore;
        var total = 0;
        for (var i = 0; i < _tapDataScores.Count; i++)
        {
            if (i >= partsScore.Count)
            {
                Log.Error($"BalanceSettings.PartsScore has {partsScore.Count} entries; touch {i} of the flight scores nothing.");
                continue;
            }

            total += CalculateScore(partsScore[i], _tapDataScores[i].TapPercente);
        }

        return total;
    }

    /// <summary>Takes the current character's bundle and builds its figure and its rocket on the pad.</summary>
    public void LoadZorlunBundle()
    {
        if (_spaceShipList == null)
        {
            Log.Error($"PlayerController '{Name}' has no SpaceShipList; no character can be built.");
            return;
        }

        _zorlunBundle = _spaceShipList.GetZorlunSpaceship();
        OrvaneEventBus.Post(new ZorlunBundleDataLoadedEvent(_zorlunBundle));

        if (_zorlun != null)
        {
            GameObject.Destroy(_zorlun);
            _zorlun = null;
        }

        var figure = _spaceShipList.CharacterZorlun;
        if (figure != null)
        {
            _zorlun = figure(null);
            var animator = _zorlun.GetComponent<SpriteFrameAnimator>() ?? _zorlun.AddComponent<SpriteFrameAnimator>();
            animator.SetFrames(_spaceShipList.AnimationSprite);
            _zorlun.SetActive(true);
        }

        LoadSpaceShip();
        PlaceFigureOnPad();
    }

    /// <summary>Builds the rocket for the parts bought, with all its modules, standing on the pad.</summary>
    public void LoadSpaceShip()
    {
        RemoveSpaceShip();
        ModuleIndex = ShopManager.PartsPurchased;
        if (!BuildSpaceShip(ModuleIndex))
        {
            return;
        }

        OrvaneEventBus.Post(new SpaceShipInstantiatedEvent(_spaceShip!, qrCodeAvailble));
        PlaceFigureOnPad();
        StandOnPad();
    }

    /// <summary>Debugging aid: builds the next rocket template of the bundle, round to the first after the last.</summary>
    public void ForceNextModule()
    {
        var count = _zorlunBundle?.SpaceShips.Count ?? 0;
        if (count == 0)
        {
            return;
        }

        ModuleIndex = ModuleIndex + 1 >= count ? 0 : ModuleIndex + 1;
        RemoveSpaceShip();
        if (!BuildSpaceShip(ModuleIndex))
        {
            return;
        }

        PlaceFigureOnPad();
        OrvaneEventBus.Post(new SpaceShipInstantiatedEvent(_spaceShip!, qrCodeAvailble));
        StandOnPad();
    }

    /// <summary>Ends the flight: the score so far and a copy of the scored touches.</summary>
    public void SendScore(bool success)
    {
        var score = GetScore();

        // The record keeps its own copy of the touches; the one made ready before the flight is used
        // once, so a second end (or an end without targets) gets a new copy.
        var taps = _endTaps ?? new List<TapOutputData>(_tapDataScores.Count);
        _endTaps = null;
        taps.AddRange(_tapDataScores);
        OrvaneEventBus.Post(new FlightEndedEvent(success, score, taps));
    }

    /// <summary>A failed or expired touch: the flight ends, the rocket explodes and breaks apart.</summary>
    public void DestroySpaceShip()
    {
        SendScore(false);
        ShipAvailble = false;
        var explosion = _zorlunBundle?.SpaceShipExplosion;
        if (explosion != null)
        {
            var camera = Camera.Main;
            var at = camera != null ? camera.Transform.Position : Vector3.Zero;
            var blast = explosion(null);
            blast.Transform.Position = new Vector3(at.X + ExplosionOffset.X, at.Y + ExplosionOffset.Y, 0f);
            OrvaneEventBus.Post(new ExplosionSpawnedEvent());
        }

        _spaceShip?.DestroyShip();
    }

    [Subscribe]
    public void OnLoadSpaceShipEvent(LoadSpaceShipEvent e) => LoadZorlunBundle();

    [Subscribe]
    public void OnUserProfileInitializedEvent(UserProfileInitializedEvent e) => LoadZorlunBundle();

    [Subscribe]
    public void OnLaunchButtonPressedEvent(LaunchButtonPressedEvent e)
    {
        if (!Settings.PlayRocketAnimation)
        {
            _zorlun?.SetActive(false);
        }
    }

    /// <summary>The character has walked into the rocket.</summary>
    [Subscribe]
    public void OnZoomOutFromCockPit(ZoomOutFromCockPit e)
    {
        if (Settings.PlayRocketAnimation)
        {
            _zorlun?.SetActive(false);
        }
    }

    /// <summary>A part was bought or the practice parts were reset: a new rocket for the new count.</summary>
    [Subscribe]
    public void UnlockeNextModule(SpaceShipUnlockModuleEvent e) => LoadSpaceShip();

    [Subscribe]
    public void OnSpaceShipActivateShipEvent(SpaceShipActivateShipEvent e) => ShipAvailble = true;

    [Subscribe]
    public void OnSpaceShipStarFlyingEvent(SpaceShipStarFlyingEvent e) => _spaceShip?.StartFlying();

    [Subscribe]
    public void OnTapSuccesEvent(TapSuccesEvent e)
    {
        if (_spaceShip != null)
        {
            _spaceShip.ReleasLastModule();
            _spaceShip.UpdateBouds(RecenterSeconds);
        }

        _tapDataScores.Add(new TapOutputData(e.Output.Success, e.Output.TapPercente, e.Output.TimePressed));
        var lastTap = e.CurrentTap.StartTime == e.NextTap.StartTime;
        OrvaneEventBus.Post(new UpdatePointsEvent(GetScore(), e.Timer, e.NextTap.StartTime, lastTap));
    }

    // Room for every touch of the coming flight, so scoring them never grows the list mid-flight.
    [Subscribe]
    public void OnUpdateTapDataEvent(UpdateTapDataEvent e)
    {
        _tapDataScores.EnsureCapacity(_tapDataScores.Count + (e.Taps?.Count ?? 0));
        _endTaps = new List<TapOutputData>(_tapDataScores.Capacity);
    }

    [Subscribe]
    public void OnTapFailEvent(TapFailEvent e) => DestroySpaceShip();

    [Subscribe]
    public void TapExpired(TapExpiredEvent e) => DestroySpaceShip();

    /// <summary>The last module is gone: the capsule flies up to the landing point and the flight ends there.</summary>
    [Subscribe]
    public void OnSpaceShipLastModuleEvent(SpaceShipLastModuleEvent e)
    {
        ShipAvailble = false;
        OrvaneEventBus.Post(EnableEndCameraPost);
        if (_spaceShip == null)
        {
            Tween.Delay(FlyToLandingSeconds).SetTarget(this).OnComplete(_sendSuccess);
            return;
        }

        _spaceShip.StopShip();
        var rocket = _spaceShip.Transform;
        var landing = (_point?.Point ?? rocket).Position;
        var raise = LandingHeightPerRocketHeight * _spaceShip.GetSpaceShipBounds().Size.Y;
        rocket.MoveTo(landing + new Vector3(0f, raise, 0f), FlyToLandingSeconds).OnComplete(_sendSuccess);
    }

    [Subscribe]
    public void OnFlightEndedEvent(FlightEndedEvent e) =>
        Log.Info(CultureInfo.InvariantCulture, stackalloc char[64], $"Flight ended - success: {e.Success}, score: {e.Score}");

    protected override void Awake()
    {
        _launchPod = GameObject.FindFirstObjectByType<LaunchPod>(includeInactive: true);
        _point = GameObject.FindFirstObjectByType<LandingPoint>(includeInactive: true);
        if (_launchPod == null)
        {
            Log.Error($"PlayerController '{Name}' found no LaunchPod in the scene; the rocket stands at the controller.");
        }

        if (_point == null)
        {
            Log.Error($"PlayerController '{Name}' found no LandingPoint in the scene; the rocket ends its flight where it stops.");
        }

        _balanceSettings ??= SettingsLoader.Load<BalanceSettings>();
        ShipAvailble = false;
        OrvaneEventBus.Register(this);
    }

    protected override void Start()
    {
        if (_zorlunBundle != null)
        {
            OrvaneEventBus.Post(new ZorlunBundleDataLoadedEvent(_zorlunBundle));
        }

        var storedId = Preferences.GetString(SessionManager.ZorlunIdKey, string.Empty);
        if (storedId.Length != 0 || SessionManager.IsPracticeMode)
        {
            if (SessionManager.SessionInitialized)
            {
                LoadZorlunBundle();
            }
            else
            {
                OrvaneEventBus.Post(new SetZorlunIdEvent(storedId));
            }
        }
        else
        {
            OrvaneEventBus.Post(new ShowQRScannerEvent());
        }
    }

    protected override void OnDisable() => OrvaneEventBus.UnRegister(this);

    private BalanceSettings Balance => _balanceSettings ??= SettingsLoader.Load<BalanceSettings>();

    private GameSettings Settings => _gameSettings ??= GameSettings.Instance;

    private bool BuildSpaceShip(int index)
    {
        var bundle = _zorlunBundle;
        if (bundle == null)
        {
            Log.Error("No character bundle is loaded; no rocket can be built.");
            return false;
        }

        if ((uint)index >= (uint)bundle.SpaceShips.Count)
        {
            Log.Error($"The character's bundle has {bundle.SpaceShips.Count} rocket templates; none for {index} parts bought.");
            return false;
        }

        var built = bundle.SpaceShips[index](null);
        var spaceShip = built.GetComponent<SpaceShip>();
        if (spaceShip == null)
        {
            Log.Error($"Rocket template {index} builds '{built.Name}' without a SpaceShip; no rocket is shown.");
            GameObject.Destroy(built);
            return false;
        }

        built.SetActive(true);
        _spaceShip = spaceShip;
        return true;
    }

    private void RemoveSpaceShip()
    {
        if (_spaceShip == null)
        {
            return;
        }

        // Gone from view at once; the object itself goes at the end of the frame.
        _spaceShip.GameObject.SetActive(false);
        GameObject.Destroy(_spaceShip.GameObject);
        _spaceShip = null;
    }

    private void StandOnPad()
    {
        var spaceShip = _spaceShip!;
        spaceShip.LoadModules(spaceShip.ModulesCount);
        spaceShip.SeteLaunchPodCenter(_launchPod != null ? _launchPod.LandingCenter : Transform.Position);
        spaceShip.SetSpaceShipOnLaunchPod();
    }

    private void PlaceFigureOnPad()
    {
        if (_zorlun != null)
        {
            _zorlun.Transform.Position = _launchPod != null ? _launchPod.ZorlunCenter : Transform.Position;
        }
    }
}
