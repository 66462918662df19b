using Orvane.Engine.Core;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Scenes.Landing;
using ZorlunLaunch.Scenes.Spaceship;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Scenes.Characters;

/// <summary>
/// The character data of the game: one <see cref="SpaceShipList.ZorlunsBundle"/> per character kind,
/// in the order of <see cref="ZorlunType"/>, each with its idle frames, icon, explosion, landing capsule,
/// camera zooms and a rocket for every number of parts bought (rocket n has
/// <see cref="BalanceSettings.PartsUnlockedOnStart"/> + n modules).
/// </summary>
public static class CharacterCatalog
{
    private static SpaceShipList? _shared;

    static CharacterCatalog()
    {
        GameLoop.AfterReset += ResetForTests;
    }

    /// <summary>
    /// The one list the session and every main scene share (the session outlives scenes and keeps the
    /// character kind it picked in it). Built on first use from the painted art and the designer files.
    /// </summary>
    public static SpaceShipList Shared => _shared ??= Build(
        MainSceneArt.Shared,
        Boot.DesignerSettings.Get<BalanceSettings>(),
        Boot.DesignerSettings.Get<SpaceShipSettings>(),
        LoadRocketSettings());

    /// <summary>
    /// Reads assets/settings/ZorlunRocketSettings.json and checks it against the balance: a rocket for
    /// every number of parts bought and a zoom for every module count. Anything missing or wrong is a
    /// <see cref="SettingsException"/> naming the file and field; nothing can fly without rockets.
    /// </summary>
    public static ZorlunRocketSettings LoadRocketSettings()
    {
        var settings = SettingsLoader.Load<ZorlunRocketSettings>();
        settings.CheckAgainst(Boot.DesignerSettings.Get<BalanceSettings>());
        return settings;
    }

    /// <summary>Builds the bundles of all seven kinds; the rocket lists are checked against the balance first.</summary>
    public static SpaceShipList Build(MainSceneArt art, BalanceSettings balance, SpaceShipSettings shipSettings, ZorlunRocketSettings rockets)
    {
        ArgumentNullException.ThrowIfNull(art);
        ArgumentNullException.ThrowIfNull(balance);
        ArgumentNullException.ThrowIfNull(shipSettings);
        ArgumentNullException.ThrowIfNull(rockets);
        rockets.CheckAgainst(balance);

        MainSceneArt.CharacterArt first = art.For(ZorlunType.Quibb);
        var list = new SpaceShipList { CharacterZorlun = parent => RocketTemplates.Figure(parent, first.Idle.Count > 0 ? first.Idle[0] : null) };
        int rocketCount = balance.PartsPrices.Count + 1;
        foreach (ZorlunType type in Enum.GetValues<ZorlunType>())
        {
            MainSceneArt.CharacterArt kind = art.For(type);
            var ships = new Func<Transform?, GameObject>[rocketCount];
            for (int n = 0; n < rocketCount; n++)
            {
                int modules = balance.PartsUnlockedOnStart + n;
                ZorlunRocketSettings.RocketEntry look = rockets.Rockets[n];
                string name = $"Rocket {type} {modules}";
                ships[n] = parent => RocketTemplates.Rocket(parent, name, kind, modules, look, shipSettings, rockets);
            }

            list._zorlunsBundle.Add(new SpaceShipList.ZorlunsBundle
            {
                AnimationSprites = kind.Idle,
                ZorlunIcon = kind.Icon,
                SpaceShipExplosion = parent => RocketTemplates.Explosion(parent, art.Scenery),
                Settings = shipSettings,
                SpaceShips = ships,
                // One steerable capsule for the whole game: the landing scene's own template.
                LandingModule = parent => LandingCapsule.Build(parent, type, LandingSceneArt.Shared, Boot.DesignerSettings.Get<LandingSettings>()),
                CameraOrthographicsForLevel = rockets.CameraOrthographicsForLevel,
                LadderCameraZoom = rockets.LadderCameraZoom,
                ShipEndY = rockets.ShipEndY,
            });
        }

        return list;
    }

    /// <summary>Tests only: the next use builds the list again.</summary>
    public static void ResetForTests() => _shared = null;
}
