/*
 * Builds the scene a player controller needs, without loading one. The constructor makes the pad
 * and the landing point first, then fills the ship list, and only then adds the controller,
 * because AddPlayer hands it the list and the settings. A test that must act before the controller
 * exists passes startPlayer as false and calls AddPlayer itself. Balance and Frames are static, so
 * every rig shares the same instances and a change to them would reach other tests.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Game.Landing;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Tests.Launch;

/// <summary>
/// The launch pad (rocket at (0, -10), character at (4, -10)), the landing point with its target 5
/// above the marker, and a player controller whose every character kind flies rockets of 2, 3 and 4
/// modules (for 0, 1 and 2 parts bought).
/// </summary>
public sealed class PlayerRig
{
    public static readonly Vector3 PadRocket = new(0f, -10f, 0f);
    public static readonly Vector3 PadCharacter = new(4f, -10f, 0f);

    /// <summary>
    /// The two prices match the two parts that can be bought: 2 modules at the start plus 2 bought
    /// gives the 4-module rocket, and the score and money lists have one entry for each of those 4.
    /// </summary>
    public static readonly BalanceSettings Balance = new()
    {
        PartsUnlockedOnStart = 2,
        PartsScore = [100, 200, 300, 400],
        PartsMoneyGain = [10, 20, 30, 40],
        PartsPrices = [10, 20],
        TapScoreExpPower = 2f,
    };

    public static readonly IReadOnlyList<Sprite> Frames =
    [
        Sprite.Create(Texture2D.WhitePixel, 1f),
        Sprite.Create(Texture2D.WhitePixel, 1f),
    ];

    /// <summary>
    /// Null settings fall back to the offline ones. With explosion false the bundles carry no
    /// explosion factory.
    /// </summary>
    public PlayerRig(GameSettings? settings = null, bool explosion = true, bool startPlayer = true)
    {
        var pad = new GameObject("LaunchPod");
        var rocketPoint = Point("RocketPoint", pad.Transform, PadRocket);
        var characterPoint = Point("CharacterPoint", pad.Transform, PadCharacter);
        pad.AddComponent<LaunchPod>(p =>
        {
            p._landingCenter = rocketPoint;
            p._zorlunPositon = characterPoint;
        });

        var marker = new GameObject("LandingPoint");
        var field = Point("LandingField", marker.Transform, new Vector3(0f, 5f, 0f));
        var picture = marker.AddComponent<SpriteRenderer>(r => r.Size = Vector2.One);
        LandingPoint = marker.AddComponent<LandingPoint>(l =>
        {
            l.image = picture;
            l._landingField = field;
        });

        List = new SpaceShipList { CharacterZorlun = Figure };
        // One bundle is added per enum value, in order, so a kind added to ZorlunType gets its
        // bundle without a change here.
        for (var kind = 0; kind < Enum.GetValues<ZorlunType>().Length; kind++)
        {
            List._zorlunsBundle.Add(new SpaceShipList.ZorlunsBundle
            {
                AnimationSprites = Frames,
                SpaceShips = [RocketBuilder.Template(1, 1), RocketBuilder.Template(1, 1, 1), RocketBuilder.Template(1, 1, 1, 1)],
                SpaceShipExplosion = explosion ? Explosion : null,
            });
        }

        Settings = settings ?? LaunchScope.OfflineSettings();
        if (startPlayer)
        {
            Player = AddPlayer();
        }
    }

    public SpaceShipList List { get; }

    public LandingPoint LandingPoint { get; }

    public GameSettings Settings { get; }

    public PlayerController Player { get; private set; } = null!;

    /// <summary>
    /// The null mark only silences the compiler: before the controller has a rocket this still
    /// yields null.
    /// </summary>
    public SpaceShip Ship => Player.SpaceShip!;

    /// <summary>
    /// A second call makes Player point at the new controller but leaves the earlier one in the
    /// scene.
    /// </summary>
    public PlayerController AddPlayer()
    {
        Player = new GameObject("PlayerController").AddComponent<PlayerController>(c =>
        {
            c._balanceSettings = Balance;
            c._gameSettings = Settings;
            c._spaceShipList = List;
        });
        return Player;
    }

    /// <summary>
    /// The figure is handed over inactive, so whoever shows it has to activate it.
    /// </summary>
    private static GameObject Figure(Transform? parent)
    {
        var figure = new GameObject("Zorlun");
        figure.Transform.SetParent(parent, worldPositionStays: false);
        figure.AddComponent<SpriteRenderer>();
        figure.SetActive(false);
        return figure;
    }

    private static GameObject Explosion(Transform? parent)
    {
        var blast = new GameObject("Explosion");
        blast.Transform.SetParent(parent, worldPositionStays: false);
        return blast;
    }

    /// <summary>
    /// The position is local to the parent, and the parents are not moved, so it is the world
    /// position too.
    /// </summary>
    private static Transform Point(string name, Transform parent, Vector3 at)
    {
        var point = new GameObject(name);
        point.Transform.SetParent(parent, worldPositionStays: false);
        point.Transform.LocalPosition = at;
        return point.Transform;
    }
}
