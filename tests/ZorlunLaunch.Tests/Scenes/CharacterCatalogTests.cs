/*
 * Builds the shop's rocket bundles from small hand-made settings and checks their shape, then
 * checks how the rocket settings are validated. Balance and the Rockets helper supply the input:
 * the balance fixes how many rockets and camera zooms are needed, and the helper makes lists of a
 * chosen length to meet or miss that. The last two tests leave these fixtures and go through
 * SettingsLoader, one with short JSON texts and one with the settings the game ships. Engine state
 * is reset around each test, because building a rocket creates real game objects.
 */
using Orvane.Engine.Core;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Scenes.Characters;
using ZorlunLaunch.Scenes.Spaceship;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Tests.Scenes;

public sealed class CharacterCatalogTests : IDisposable
{
    /// <summary>
    /// Three prices mean zero to three parts can be bought, so four rockets are needed. Two
    /// starting parts plus three bought make five modules, which is why five zooms are needed.
    /// </summary>
    private static readonly BalanceSettings Balance = new()
    {
        PartsUnlockedOnStart = 2,
        PartsPrices = [10, 20, 30],
        PartsScore = [1, 2, 3, 4, 5],
        PartsMoneyGain = [1, 2, 3, 4, 5],
    };

    /// <summary>
    /// xUnit makes a new instance for each test, so this and Dispose run before and after every
    /// one.
    /// </summary>
    public CharacterCatalogTests() => GameLoop.ResetForTests();

    public void Dispose() => GameLoop.ResetForTests();

    /// <summary>
    /// Rockets 0 and 1 get no boosters and later ones get two, so both kinds are built. Zooms rise
    /// by one from 5: five of them are 5, 6, 7, 8, 9.
    /// </summary>
    private static ZorlunRocketSettings Rockets(int rockets, int zooms) => new()
    {
        Rockets = Enumerable.Range(0, rockets).Select(i => new ZorlunRocketSettings.RocketEntry { Boosters = i >= 2 ? 2 : 0 }).ToList(),
        CameraOrthographicsForLevel = Enumerable.Range(0, zooms).Select(i => 5f + i).ToList(),
    };

    [Fact]
    public void Every_kind_has_a_bundle_with_a_rocket_for_each_number_of_parts_bought()
    {
        SpaceShipList list = CharacterCatalog.Build(MainSceneArt.Placeholder(), Balance, new SpaceShipSettings(), Rockets(4, 5));

        Assert.Equal(Enum.GetValues<ZorlunType>().Length, list.Bundles.Count);
        foreach (ZorlunType type in Enum.GetValues<ZorlunType>())
        {
            // The enum value is the list index, so reordering either one without the other gives a
            // character the wrong bundle.
            SpaceShipList.ZorlunsBundle bundle = list.Bundles[(int)type];
            Assert.NotEmpty(bundle.AnimationSprites);
            Assert.NotNull(bundle.SpaceShipExplosion);
            Assert.NotNull(bundle.LandingModule);
            Assert.Equal(5, bundle.CameraOrthographicsForLevel.Count);
            Assert.Equal(4, bundle.SpaceShips.Count);
        }

        // Rocket n: the starting modules plus n, each with its two halves and at least one flame.
        SpaceShipList.ZorlunsBundle quibb = list.Bundles[(int)ZorlunType.Quibb];
        // With two starting parts, the four rockets must have 2, 3, 4 and 5 modules.
        for (int n = 0; n < quibb.SpaceShips.Count; n++)
        {
            GameObject built = quibb.SpaceShips[n](null);
            SpaceShip ship = built.GetComponent<SpaceShip>()!;
            Assert.Equal(Balance.PartsUnlockedOnStart + n, ship.ModulesCount);
            Assert.All(ship.Modules, m =>
            {
                Assert.True(m.Fires >= 1);
                Assert.True(m.GetRenderes().Count >= 2);
            });
            Assert.NotNull(ship.MainModule);
            GameObject.Destroy(built);
        }
    }

    [Fact]
    public void Lower_modules_are_never_narrower_than_the_ones_above_them()
    {
        for (int modules = 1; modules <= 12; modules++)
        {
            // Starts at 1 because each module is compared with the one before it; a single module
            // skips this loop and only has its range checked.
            for (int k = 1; k < modules; k++)
            {
                Assert.True(RocketTemplates.WidthLevel(k, modules, 5) >= RocketTemplates.WidthLevel(k - 1, modules, 5));
            }

            Assert.InRange(RocketTemplates.WidthLevel(modules - 1, modules, 5), 0, 4);
        }
    }

    [Theory]
    [InlineData(3, 5, "Rockets")]
    [InlineData(4, 4, "CameraOrthographicsForLevel")]
    public void Designer_data_too_short_for_the_shop_is_refused_naming_the_file_and_field(int rockets, int zooms, string field)
    {
        // Each case is one entry short in one list only: 3 rockets where 4 are needed, or 4 zooms
        // where 5 are. Build must refuse the same data, so the check cannot be bypassed by going
        // straight to the catalog.
        SettingsException error = Assert.Throws<SettingsException>(() => Rockets(rockets, zooms).CheckAgainst(Balance));
        Assert.Equal(ZorlunRocketSettings.FileName, error.FileName);
        Assert.Equal(field, error.Field);
        Assert.Throws<SettingsException>(() => CharacterCatalog.Build(MainSceneArt.Placeholder(), Balance, new SpaceShipSettings(), Rockets(rockets, zooms)));
    }

    [Theory]
    [InlineData("""{ "Rockets": [ { "Boosters": 3 } ] }""", "Rockets[0].Boosters")]
    [InlineData("""{ "CameraOrthographicsForLevel": [5, 0] }""", "CameraOrthographicsForLevel[1]")]
    [InlineData("""{ "LadderCameraZoom": -1 }""", "LadderCameraZoom")]
    [InlineData("""{ "Rocket": [] }""", "Rocket")]
    public void A_wrong_value_in_the_rocket_file_names_its_field(string json, string field)
    {
        SettingsException error = Assert.Throws<SettingsException>(() => SettingsLoader.Parse<ZorlunRocketSettings>(json, ZorlunRocketSettings.FileName));
        Assert.Contains(field, error.Message);
    }

    [Fact]
    public void The_shipped_rocket_file_fits_the_shipped_balance()
    {
        var balance = SettingsLoader.Load<BalanceSettings>();
        var rockets = SettingsLoader.Load<ZorlunRocketSettings>();
        rockets.CheckAgainst(balance);
        // Equal neighbours pass; only a smaller zoom after a larger one fails.
        for (int i = 1; i < rockets.CameraOrthographicsForLevel.Count; i++)
        {
            Assert.True(rockets.CameraOrthographicsForLevel[i] >= rockets.CameraOrthographicsForLevel[i - 1], "a taller rocket never needs a closer view");
        }
    }
}
