/*
 * Drives the shop through the event bus and checks its static money and part counts, the order of
 * the events it posts, its save file and the stored practice parts. A case starts with Shop(),
 * which creates the component and the recorder behind Posts; SetShop then seeds the numbers and
 * empties the recording. Restart resets the engine, the bus and the shared state but leaves the
 * data folder alone, so a second Shop() meets the files the first one wrote.
 */
using OrvaneGames.SaveSystem;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Core.State;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Net;
using ZorlunLaunch.Settings;
using ZorlunLaunch.Tests.Launch;
using ZorlunLaunch.Tests.Session;

namespace ZorlunLaunch.Tests.Shop;

public sealed class ShopManagerTests : IDisposable
{
    // Two parts for sale, at 10 and 20; the rocket starts with two modules.
    private static readonly BalanceSettings Balance = PlayerRig.Balance;

    private readonly LaunchScope _scope = new();
    private GamePosts? _posts;

    public void Dispose()
    {
        // The recorder leaves the bus before the scope is torn down. It is null when a case failed
        // before Shop() had made it, or after a Restart with no new shop.
        _posts?.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// Reading the recording too early throws with a hint instead of a bare null reference, because
    /// the recorder exists only once Shop() has run.
    /// </summary>
    private GamePosts Posts => _posts ?? throw new InvalidOperationException("Shop() first");

    private static string ShopFile => SavesManager.GetSaveFilePath(ShopManager._shopSaveKey);

    /// <summary>
    /// The count of parts already bought doubles as the index of the next price: 0 parts means the
    /// price of 10, 1 part the price of 20, and at 2 nothing is left.
    /// </summary>
    public static TheoryData<bool, int, int, string?> Purchases => new()
    {
        // practice, money, parts already bought -> error (null: bought)
        { false, 10, 0, null },                                  // exactly the price
        { false, 9, 0, ShopManager.NotEnoughMoneyText },
        { false, 100, 2, ShopManager.AllPartsPurchasedText },
        { true, 0, 1, null },                                    // practice parts are free
        { true, 500, 2, ShopManager.AllPartsPurchasedText },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_purchase_goes_through_when_a_part_is_left_and_race_money_covers_it(bool practice, int money, int parts, string? error)
    {
        var shop = Shop();
        LaunchScope.SetPracticeMode(practice);
        SetShop(money, parts);

        // Offline, the purchase is settled within this call, so the checks can follow without
        // running a frame.
        OrvaneEventBus.Post(new PurchaseEvent());

        if (error != null)
        {
            // A refused purchase posts one error event and nothing else; money and parts must stay
            // as they were seeded.
            Assert.Equal([nameof(PurchaseEvent), nameof(PurchaseErrorEvent)], Posts.Names);
            Assert.Equal([error], _scope.Errors);
            Assert.Equal((money, parts), (ShopManager.Money, ShopManager.PartsPurchased));
            return;
        }

        // The one practice row that succeeds starts with no money and pays nothing, so 0 remains.
        // In the race row, 10 minus the price of 10 leaves 0 too.
        var expectedMoney = practice ? 0 : money - Balance.PartsPrices[parts];
        Assert.Equal(
            [nameof(PurchaseEvent), nameof(MoneyUpdatedEvent), nameof(SpaceShipUnlockModuleEvent), nameof(PurchaseResponseEvent)],
            Posts.Names);
        Assert.Equal(new MoneyUpdatedEvent(expectedMoney), Posts.Single<MoneyUpdatedEvent>());
        // The index counts the modules present at the start: 2 at the start, 0 bought before and 1
        // bought now give 3.
        Assert.Equal(Balance.PartsUnlockedOnStart + parts + 1, Posts.Single<SpaceShipUnlockModuleEvent>().ModuleIndex);
        Assert.Equal(new UserProfile { UpgradeLevel = parts + 1, Balance = expectedMoney }, Posts.Single<PurchaseResponseEvent>().Response.UserProfile);
        Assert.Equal((expectedMoney, parts + 1), (ShopManager.Money, ShopManager.PartsPurchased));
        // The fallback of -1 stands for a key that was never written: a practice purchase stores
        // its new count, while a race purchase must not touch the key.
        Assert.Equal(practice ? parts + 1 : -1, Preferences.GetInt(SessionManager.PracticePartsKey, -1));
        Assert.Empty(_scope.Errors);
        Assert.False(shop.IsDestroyed);
    }

    /// <summary>
    /// Both prices are tried one short and exactly met. The last row shows that money does not help
    /// once the parts have run out.
    /// </summary>
    public static TheoryData<int, int, bool> Affordable => new()
    {
        { 9, 0, false },
        { 10, 0, true },
        { 19, 1, false },
        { 20, 1, true },
        { 1000, 2, false }, // nothing left to buy
    };

    [Theory]
    [MemberData(nameof(Affordable))]
    public void The_next_part_is_affordable_when_one_is_left_and_the_money_reaches_its_price(int money, int parts, bool expected)
    {
        var shop = Shop();
        SetShop(money, parts);

        Assert.Equal(expected, shop.CanAfford());
    }

    [Fact]
    public void A_destroyed_practice_rocket_loses_its_parts_and_money_and_the_rocket_goes_back_to_the_start()
    {
        Shop();
        LaunchScope.SetPracticeMode(true);
        SetShop(35, 2);
        // Stored by hand because SetShop makes no purchase. With 2 in place, the final 0 proves
        // that the reset overwrote the key, and the -1 fallback would expose a key that was merely
        // deleted.
        Preferences.SetInt(SessionManager.PracticePartsKey, 2);

        OrvaneEventBus.Post(new ResetPartsEvent());

        Assert.Equal(
            [nameof(ResetPartsEvent), nameof(MoneyUpdatedEvent), nameof(SpaceShipUnlockModuleEvent), nameof(PurchaseResponseEvent)],
            Posts.Names);
        // With the bought parts back at 0, the module index falls to the starting 2.
        Assert.Equal(Balance.PartsUnlockedOnStart, Posts.Single<SpaceShipUnlockModuleEvent>().ModuleIndex);
        Assert.Equal((0, 0), (ShopManager.Money, ShopManager.PartsPurchased));
        Assert.Equal(0, Preferences.GetInt(SessionManager.PracticePartsKey, -1));
    }

    [Fact]
    public void A_reset_outside_practice_changes_nothing()
    {
        Shop();
        SetShop(35, 2);

        OrvaneEventBus.Post(new ResetPartsEvent());

        // The recorder hears the reset request itself and no answer to it.
        Assert.Equal([nameof(ResetPartsEvent)], Posts.Names);
        Assert.Equal((35, 2), (ShopManager.Money, ShopManager.PartsPurchased));
    }

    [Theory]
    [InlineData(true, 7, 1)]
    [InlineData(false, 0, 0)] // race mode takes its numbers from the profile updates only
    public void The_practice_profile_sets_money_and_parts_silently(bool practice, int money, int parts)
    {
        Shop();
        LaunchScope.SetPracticeMode(practice);

        // This event sets the numbers without a MoneyUpdatedEvent, unlike the
        // UserProfileUpdatedEvent that SetShop uses, and only in practice mode.
        OrvaneEventBus.Post(new UserProfileInitializedEvent(new UserProfile { Balance = 7, UpgradeLevel = 1 }));

        Assert.Equal((money, parts), (ShopManager.Money, ShopManager.PartsPurchased));
        Assert.Equal(0, Posts.Count<MoneyUpdatedEvent>());
    }

    [Fact]
    public void Profile_updates_and_earned_money_are_announced_and_saved_offline()
    {
        Shop();

        OrvaneEventBus.Post(new UserProfileUpdatedEvent(new UserProfile { Balance = 50, UpgradeLevel = 1 }));
        OrvaneEventBus.Post(new AddMoneyEvent(12));
        OrvaneEventBus.Post(new AddMoneyEvent(0));

        // The profile sets 50 and the 12 earned make 62. Earning 0 still announces the unchanged
        // 62, so three announcements are expected, not two.
        Assert.Equal([50, 62, 62], Posts.Of<MoneyUpdatedEvent>().Select(m => m.Money));
        Assert.Equal((62, 1), (ShopManager.Money, ShopManager.PartsPurchased));
        var saved = SavesManager.Load<ShopManager.ShopSave>(ShopManager._shopSaveKey)!;
        Assert.Equal((62, 1), (saved.Money, saved.PartsPurchased));
    }

    [Fact]
    public void The_shop_save_survives_a_restart()
    {
        Shop();
        // The 45 earned less the first price of 10 leaves 35. After the restart the second part
        // costs 20 and leaves 15, which shows that the part count was restored along with the
        // money.
        OrvaneEventBus.Post(new AddMoneyEvent(45));
        OrvaneEventBus.Post(new PurchaseEvent());
        Assert.Equal((35, 1), (ShopManager.Money, ShopManager.PartsPurchased));

        Restart();
        Shop();

        Assert.Equal((35, 1), (ShopManager.Money, ShopManager.PartsPurchased));
        OrvaneEventBus.Post(new PurchaseEvent());
        Assert.Equal((15, 2), (ShopManager.Money, ShopManager.PartsPurchased));
    }

    [Fact]
    public void With_the_network_on_at_start_nothing_is_read_from_or_written_to_the_shop_save()
    {
        // An offline shop first leaves a save with 45 in it, so the networked shop has something
        // it could wrongly read or overwrite.
        Shop();
        OrvaneEventBus.Post(new AddMoneyEvent(45));
        Restart();

        Shop(LaunchScope.Settings(network: true, boarding: false));
        Assert.Equal((0, 0), (ShopManager.Money, ShopManager.PartsPurchased));
        // Taken before the profile update: an unchanged time and the old 45 together show that the
        // 500 never reached the disk.
        var written = File.GetLastWriteTimeUtc(ShopFile);
        OrvaneEventBus.Post(new UserProfileUpdatedEvent(new UserProfile { Balance = 500, UpgradeLevel = 2 }));

        Assert.Equal(45, SavesManager.Load<ShopManager.ShopSave>(ShopManager._shopSaveKey)!.Money);
        Assert.Equal(written, File.GetLastWriteTimeUtc(ShopFile));
    }

    [Fact]
    public void A_corrupt_shop_save_is_set_aside_with_an_error_naming_it_and_the_shop_starts_empty()
    {
        Shop();
        // Money is earned only once before the restart, and the shop then starts from zero; with
        // two changes, as in the backup case further down, there is an earlier save to return to.
        OrvaneEventBus.Post(new AddMoneyEvent(45));
        var path = ShopFile;
        Restart();
        File.WriteAllBytes(path, [0x5A, 0x4C, 0x53, 0x56, 1, 1, 0xFF]);

        Shop();

        Assert.Equal((0, 0), (ShopManager.Money, ShopManager.PartsPurchased));
        var error = Assert.Single(_scope.Errors);
        Assert.Contains(path, error);
        Assert.False(File.Exists(path));
        // The wildcard allows for whatever follows the quarantine suffix, and Single demands that
        // exactly one file was set aside.
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "Shop.sav" + FileQuarantine.Suffix + "*"));
        Assert.Contains(aside, error);

        // The game goes on: the next change writes a fresh save, the bad one stays for a look.
        OrvaneEventBus.Post(new AddMoneyEvent(5));
        Assert.Equal(5, SavesManager.Load<ShopManager.ShopSave>(ShopManager._shopSaveKey)!.Money);
        Assert.True(File.Exists(aside));
    }

    [Fact]
    public void A_shop_save_the_disk_refuses_is_logged_once_and_the_game_goes_on()
    {
        Shop();
        // From here on, writes to the save are refused. Both sums must still count in memory, 5
        // and 6 making 11, while the log gets one line rather than one per attempt.
        AtomicFile.Protect(ShopFile);

        OrvaneEventBus.Post(new AddMoneyEvent(5));
        OrvaneEventBus.Post(new AddMoneyEvent(6));

        Assert.Equal(11, ShopManager.Money);
        Assert.Contains("Shop save could not be written", Assert.Single(_scope.Errors));
    }

    [Fact]
    public void A_corrupt_shop_save_falls_back_to_its_backup()
    {
        Shop();
        OrvaneEventBus.Post(new AddMoneyEvent(45));
        // The second change turns the save holding 45 into the backup, so after the damage the
        // shop returns to 45 and the last 5 are lost.
        OrvaneEventBus.Post(new AddMoneyEvent(5));
        var path = ShopFile;
        Restart();
        File.WriteAllBytes(path, [0x5A, 0x4C, 0x53, 0x56, 1, 1, 0xFF]);

        Shop();

        Assert.Equal((45, 0), (ShopManager.Money, ShopManager.PartsPurchased));
        Assert.Contains(path + ".bak", Assert.Single(_scope.Errors));
    }

    /// <summary>
    /// Parts are held between 0 and the number of prices, 2, and money at 0 or above. Each row
    /// breaks one number and shows that the valid one is kept.
    /// </summary>
    [Theory]
    [InlineData(-1, 10, 0, 10)]
    [InlineData(9, 10, 2, 10)]
    [InlineData(1, -4, 1, 0)]
    public void A_readable_save_with_impossible_numbers_is_brought_into_range(int parts, int money, int keptParts, int keptMoney)
    {
        // No shop has run yet in this case, so the record type is registered here before a save of
        // it is written.
        SavesManager.RegisterRecord<ShopManager.ShopSave>(ShopManager.ShopSaveRecordName);
        SavesManager.Save(new ShopManager.ShopSave { PartsPurchased = parts, Money = money }, ShopManager._shopSaveKey);

        Shop();

        Assert.Equal((keptMoney, keptParts), (ShopManager.Money, ShopManager.PartsPurchased));
        Assert.Contains(ShopFile, Assert.Single(_scope.Errors));
    }

    [Fact]
    public void Only_the_first_shop_lives_and_a_copy_hears_nothing()
    {
        var first = Shop();
        // Built directly instead of through Shop(), so that both objects exist side by side; the
        // frame that follows comes before the check that the copy is gone.
        var copy = new GameObject("ShopManager copy").AddComponent<ShopManager>(s => s._balanceSettings = Balance);
        _scope.Host.RunFrame();

        OrvaneEventBus.Post(new AddMoneyEvent(3));

        Assert.True(copy.IsDestroyed);
        Assert.False(first.IsDestroyed);
        // Money is shared by both components, so a copy that still listened would have added the 3
        // again and made it 6.
        Assert.Equal(3, ShopManager.Money);
        Assert.Equal(SceneManager.PersistentSceneName, first.GameObject.Scene.Name);
    }

    /// <summary>
    /// The recorder is created after the shop, so events posted while the shop is being added are
    /// not in it. It is made only if none exists, which lets a case call this again after Restart
    /// has cleared the field.
    /// </summary>
    private ShopManager Shop(GameSettings? settings = null)
    {
        var gameSettings = settings ?? LaunchScope.OfflineSettings();
        var shop = new GameObject("ShopManager").AddComponent<ShopManager>(s =>
        {
            s._gameSettings = gameSettings;
            s._balanceSettings = Balance;
        });
        _posts ??= new GamePosts();
        return shop;
    }

    // The money and parts a case starts from, set through the shop's own way in: a profile update.
    private void SetShop(int money, int parts)
    {
        // The update itself and the announcements it causes are recorded too, so the recording is
        // emptied to let a case compare exact event lists.
        OrvaneEventBus.Post(new UserProfileUpdatedEvent(new UserProfile { Balance = money, UpgradeLevel = parts }));
        Posts.Clear();
    }

    // As if the program started again: a fresh engine and shared state, the same data folder.
    private void Restart()
    {
        // The old recorder is disposed and forgotten first; otherwise Shop() would keep it, and it
        // would hear nothing on the bus that was reset.
        _posts?.Dispose();
        _posts = null;
        GameLoop.ResetForTests();
        OrvaneEventBus.ResetForTests();
        SharedState.ResetForTests();
        SavesManager.ResetForTests();
        Preferences.Reload();
        // Lines logged before the restart are dropped so that later checks see only what the new
        // start reports.
        _scope.Lines.Clear();
    }
}
