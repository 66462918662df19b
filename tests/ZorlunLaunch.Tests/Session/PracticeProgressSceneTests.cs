/*
 * Checks how practice progress moves between games, using PracticeSceneGame for the whole game and
 * its Posts for the records. Each test goes to the menu, launches, touches one target per module
 * or none, and returns to the menu, where the upgrade or reset has taken effect. Results are
 * compared in three places: the posted records, the static managers, and the stored preferences or
 * analytics file.
 */
using System.Text.Json;
using Orvane.Engine.Platform;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Foundation.Analytics;
using ZorlunLaunch.Net;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Tests.Session;

/// <summary>Practice games in the real main scene: the free upgrade after a landing, the reset after a wreck.</summary>
public sealed class PracticeProgressSceneTests
{
    /// <summary>
    /// 99 lies above the number of parts that can be bought and must count as all of them; -5 must
    /// count as none.
    /// </summary>
    [Theory]
    [InlineData(99)]
    [InlineData(-5)]
    public void Stored_practice_parts_out_of_range_still_give_a_rocket_that_launches(int stored)
    {
        using var scene = new PracticeSceneGame();
        var balance = DesignerSettings.Get<BalanceSettings>();
        // Stored before RunToMenu, so the value is in place when the menu builds its rocket.
        Preferences.SetInt(SessionManager.PracticePartsKey, stored);
        scene.RunToMenu();

        int parts = stored < 0 ? 0 : balance.PartsPrices.Count;
        Assert.Equal(parts, ShopManager.PartsPurchased);
        Assert.Equal(balance.PartsUnlockedOnStart + parts, PracticeSceneGame.RocketModules);
        scene.PressLaunch();
        scene.RunUntilPosted<GameStartedEvent>();
        // The stored number itself must have been brought into range too: PartsPrices.Count in
        // place of 99, and 0 in place of -5.
        Assert.Equal(parts, Preferences.GetInt(SessionManager.PracticePartsKey));
    }

    /// <summary>
    /// Plays two games in one scene, a landing and then a wreck, so the counts of posts asserted
    /// after the second include those of the first.
    /// </summary>
    [Fact]
    public void A_landing_makes_the_next_rocket_one_module_taller_and_an_explosion_takes_it_back_to_the_start()
    {
        using var scene = new PracticeSceneGame();
        var balance = DesignerSettings.Get<BalanceSettings>();
        scene.RunToMenu();
        Assert.True(SessionManager.IsPracticeMode);
        var startModules = PracticeSceneGame.RocketModules;
        Assert.Equal(balance.PartsUnlockedOnStart, startModules);

        // A landed flight: one module more once the menu is back.
        scene.PressLaunch();
        for (var i = 0; i < balance.PartsUnlockedOnStart; i++)
        {
            scene.TouchNextTarget(0.9f);
        }

        scene.RunUntilPosted<FlightEndedEvent>();
        var flight = scene.Posts.Single<FlightEndedEvent>();
        Assert.True(flight.Success);
        // The landing is not steered: the helper posts its completion with these values, which is
        // why exactly 30 is expected as the landing score below.
        scene.LandAndReturn(score: 30, quality: 0.9f);

        Assert.Equal(1, scene.Posts.Count<PurchaseEvent>());
        Assert.Equal(0, scene.Posts.Count<ResetPartsEvent>());
        Assert.Equal(1, ShopManager.PartsPurchased);
        Assert.Equal(1, Preferences.GetInt(SessionManager.PracticePartsKey));
        Assert.Equal(balance.PartsUnlockedOnStart + 1, scene.Posts.Of<SpaceShipUnlockModuleEvent>().Last().ModuleIndex);
        Assert.Equal(startModules + 1, PracticeSceneGame.RocketModules);
        var landed = scene.Posts.Single<GameEndedEvent>();
        // Compares the whole record by value. The money expected is the sum of the first two
        // entries of PartsMoneyGain.
        Assert.Equal(new GameEndedEvent(true, flight.Score, 30, true, balance.PartsMoneyGain[0] + balance.PartsMoneyGain[1], 0), landed);
        Assert.Equal(landed.TotalScore, ProgressionManager.PracticeScore);

        // A destroyed flight: the target runs out, the rocket goes, and back at the menu it is as at the start.
        scene.PressLaunch();
        // No target is touched, so the first one expires and destroys the rocket.
        scene.RunUntilPosted<SpaceShipDestroyedEvent>();
        Assert.False(scene.Posts.Of<FlightEndedEvent>().Last().Success);
        scene.ReturnToMenu();

        Assert.Equal(1, scene.Posts.Count<ResetPartsEvent>());
        Assert.Equal(1, scene.Posts.Count<PurchaseEvent>());
        Assert.Equal(0, ShopManager.PartsPurchased);
        // The default of -1 tells a stored 0 from a missing key: the reset has to write the zero,
        // not remove the entry.
        Assert.Equal(0, Preferences.GetInt(SessionManager.PracticePartsKey, -1));
        Assert.Equal(startModules, PracticeSceneGame.RocketModules);
        Assert.Equal(2, scene.Posts.Count<GameEndedEvent>());
        Assert.False(scene.Posts.Of<GameEndedEvent>().Last().FlySuccess);
        // The wreck takes the parts but leaves the best score, in memory and in the preferences.
        Assert.Equal(landed.TotalScore, ProgressionManager.PracticeScore);
        Assert.Equal(landed.TotalScore, Preferences.GetInt(ProgressionManager.PracticeScoreKey));
        Assert.Empty(scene.Errors);
    }

    /// <summary>
    /// Plays one landed game and reads back the event names written to disk.
    /// </summary>
    [Fact]
    public void The_analytics_file_follows_a_whole_practice_game()
    {
        using var scene = new PracticeSceneGame();
        var targets = DesignerSettings.Get<BalanceSettings>().PartsUnlockedOnStart;
        scene.RunToMenu();
        // The analytics check runs on a worker, so it is awaited before the launch; the frame that
        // follows writes the reports held until then.
        scene.WaitForAnalytics();

        scene.PressLaunch();
        for (var i = 0; i < targets; i++)
        {
            scene.TouchNextTarget(0.9f);
        }

        scene.RunUntilPosted<FlightEndedEvent>();
        scene.LandAndReturn(score: 25, quality: 0.75f);

        var names = new List<string>();
        // Each line of the file is a JSON document of its own, so lines are parsed one by one and
        // the names keep the order of writing.
        foreach (var text in File.ReadAllLines(Path.Combine(scene.DataDir, AnalyticsClient.FolderName, AnalyticsClient.FileName)))
        {
            using var line = JsonDocument.Parse(text);
            names.Add(line.RootElement.GetProperty("event").GetString()!);
        }

        var game = scene.Posts.Single<GameEndedEvent>();
        // A booted game's reports open with its start and version, then the game itself.
        Assert.Equal([AnalyticsManager.StartEventName, "launch"], names.Take(2));
        Assert.Equal(targets, names.Count(n => n == "success"));
        // Every target gives one "success" and one report whose name starts with "Tap_".
        Assert.Equal(targets, names.Count(n => n.StartsWith("Tap_", StringComparison.Ordinal)));
        // Filtering keeps the file's order, so this also checks that the landing is reported
        // before the score, and the score before the free upgrade's purchase.
        Assert.Equal(["landing", "launch_score", "purchase"], names.Where(n => n is "landing" or "launch_score" or "purchase"));
        Assert.Contains($"launch_score, score: {game.TotalScore}", scene.Lines.Select(l => l.Text));
        Assert.Empty(scene.Errors);
    }
}
