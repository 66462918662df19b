using OrvaneGames.SaveSystem;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Tessaro;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Net;

/// <summary>
/// Money and the parts bought with it. In race mode the server decides every purchase and balance; in
/// practice mode every purchase is free and the parts count lives in the "PracticeParts" preference;
/// with the network switched off from the start, money and parts are kept in the "Shop" save.
/// </summary>
/// <remarks>
/// One instance serves the whole run: the first survives every scene change, later copies destroy
/// themselves. A scene may give it <c>_balanceSettings</c> and <c>_gameSettings</c>; otherwise the
/// designer's balance and the shared game settings are used.
/// </remarks>
public partial class ShopManager : Component
{
    /// <summary>The name shop saves carry in their file.</summary>
    public const string ShopSaveRecordName = "ShopManager.ShopSave";

    /// <summary>The key (and file name) of the shop's save.</summary>
    internal const string _shopSaveKey = "Shop";

    /// <summary>Logged and announced when the rocket has every part already.</summary>
    public const string AllPartsPurchasedText = "All parts purchased";

    /// <summary>Logged and announced when a race purchase costs more than the player has.</summary>
    public const string NotEnoughMoneyText = "Not enough money";

    private static ShopManager? _instance;

    internal BalanceSettings? _balanceSettings;

    internal GameSettings? _gameSettings;

    // Present only when the shop started with the network off; then every change is saved.
    private ShopSave? _shopSave;
    private bool _saveErrorLogged;

    /// <summary>The player's money.</summary>
    public static int Money { get; private set; }

    /// <summary>Parts bought so far; each adds a module to the rocket.</summary>
    public static int PartsPurchased { get; private set; }

    private GameSettings Settings => _gameSettings ??= GameSettings.Instance;

    private BalanceSettings Balance => _balanceSettings ??= DesignerSettings.Get<BalanceSettings>();

    internal static void ResetSharedState()
    {
        Money = 0;
        PartsPurchased = 0;
    }

    /// <summary>Whether the next part is for sale and the money covers its price.</summary>
    public bool CanAfford()
    {
        var prices = Balance.PartsPrices;
        if (PartsPurchased >= prices.Count)
        {
            return false;
        }

        return PartsPurchased >= 0 && Money >= prices[PartsPurchased];
    }

    protected override void Awake()
    {
        if (!SingleInstance.Claim(this, ref _instance))
        {
            return;
        }

        OrvaneEventBus.Register(this);
        SavesManager.RegisterRecord<ShopSave>(ShopSaveRecordName);
        if (!Settings.UseNetworkRequests)
        {
            LoadShopSave();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            SingleInstance.Release(this, ref _instance);
            OrvaneEventBus.UnRegister(this);
        }
    }

    /// <summary>Buys the next part: from the server in race mode, on the spot otherwise.</summary>
    [Subscribe]
    public void OnPurchaseEvent(PurchaseEvent e)
    {
        var prices = Balance.PartsPrices;
        if (PartsPurchased >= prices.Count)
        {
            PurchaseFailed(AllPartsPurchasedText);
            return;
        }

        var price = prices[PartsPurchased];
        var practice = SessionManager.IsPracticeMode;
        if (!practice && Money < price)
        {
            PurchaseFailed(NotEnoughMoneyText);
            return;
        }

        if (Settings.UseNetworkRequests)
        {
            SendUpgradeRequest();
            return;
        }

        var upgradeLevel = PartsPurchased + 1;
        if (practice)
        {
            Preferences.SetInt(SessionManager.PracticePartsKey, upgradeLevel);
        }

        PurchaseSucceeded(LocalAnswer(upgradeLevel, practice ? 0 : Money - price));
    }

    /// <summary>A destroyed practice rocket loses every practice part (and the practice money).</summary>
    [Subscribe]
    public void OnResetPartsEvent(ResetPartsEvent e)
    {
        if (!SessionManager.IsPracticeMode)
        {
            return;
        }

        PartsPurchased = 0;
        Preferences.SetInt(SessionManager.PracticePartsKey, 0);
        PurchaseSucceeded(LocalAnswer(0, 0));
    }

    /// <summary>The practice profile brings the practice parts; nothing is announced.</summary>
    [Subscribe]
    public void OnUserProfileInitializedEvent(UserProfileInitializedEvent e)
    {
        if (!SessionManager.IsPracticeMode || e.UserProfile == null)
        {
            return;
        }

        Money = e.UserProfile.Balance;
        PartsPurchased = e.UserProfile.UpgradeLevel;
    }

    [Subscribe]
    public void OnUserProfileUpdatedEvent(UserProfileUpdatedEvent e)
    {
        if (e.UserProfile == null)
        {
            return;
        }

        Money = e.UserProfile.Balance;
        PartsPurchased = e.UserProfile.UpgradeLevel;
        AnnounceMoney();
    }

    [Subscribe]
    public void OnAddMoneyEvent(AddMoneyEvent e)
    {
        Money += e.Money;
        AnnounceMoney();
    }

    /// <summary>A purchase (or practice reset) went through: take its profile, rebuild the rocket, tell the game.</summary>
    internal void PurchaseSucceeded(UpgradeResponse response)
    {
        var profile = response.UserProfile ?? new UserProfile();
        Money = profile.Balance;
        PartsPurchased = profile.UpgradeLevel;
        AnnounceMoney();
        OrvaneEventBus.Post(new SpaceShipUnlockModuleEvent(Balance.PartsUnlockedOnStart + PartsPurchased));
        OrvaneEventBus.Post(new PurchaseResponseEvent(response));
    }

    /// <summary>A purchase that did not go through changes nothing; the buttons hear of it.</summary>
    internal static void PurchaseFailed(string error)
    {
        Log.Error(error);
        OrvaneEventBus.Post(new PurchaseErrorEvent());
    }

    private static UpgradeResponse LocalAnswer(int upgradeLevel, int balance) =>
        new() { UserProfile = new UserProfile { UpgradeLevel = upgradeLevel, Balance = balance } };

    private void AnnounceMoney()
    {
        OrvaneEventBus.Post(new MoneyUpdatedEvent(Money));
        SaveShop();
    }

    private void SaveShop()
    {
        if (Settings.UseNetworkRequests || _shopSave == null)
        {
            return;
        }

        _shopSave.PartsPurchased = PartsPurchased;
        _shopSave.Money = Money;
        try
        {
            SavesManager.Save(_shopSave, _shopSaveKey);
            _saveErrorLogged = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The old save stays as it was; the next change tries again. Said once until a save works.
            if (!_saveErrorLogged)
            {
                _saveErrorLogged = true;
                Log.Error($"Shop save could not be written ({ex.Message}); the money and parts stay as they are in the game");
            }
        }
    }

    // Money and parts as the last offline session left them; a damaged save is set aside and the last
    // good copy (its backup) read instead, else the shop starts from nothing: one bad file never stops the game.
    private void LoadShopSave()
    {
        _shopSave = SavesManager.LoadOrRecover<ShopSave>(_shopSaveKey) ?? new ShopSave();
        KeepInRange(_shopSave, SavesManager.GetSaveFilePath(_shopSaveKey), Balance.PartsPrices.Count);
        PartsPurchased = _shopSave.PartsPurchased;
        Money = _shopSave.Money;
    }

    // A readable save with impossible numbers (edited by hand, or from a balance with more parts) is
    // brought into range rather than left to break the next purchase.
    private static void KeepInRange(ShopSave save, string path, int partsForSale)
    {
        if (save.PartsPurchased < 0 || save.PartsPurchased > partsForSale)
        {
            var kept = Math.Clamp(save.PartsPurchased, 0, partsForSale);
            Log.Error($"Shop save file {path} has {save.PartsPurchased} parts bought, outside 0..{partsForSale}; using {kept}");
            save.PartsPurchased = kept;
        }

        if (save.Money < 0)
        {
            Log.Error($"Shop save file {path} has negative money ({save.Money}); using 0");
            save.Money = 0;
        }
    }

    /// <summary>Race path: asks the server for the upgrade; comes with the server session.</summary>
    partial void SendUpgradeRequest();

    /// <summary>The shop's money and parts as saved under "Shop".</summary>
    public sealed class ShopSave
    {
        public int PartsPurchased { get; set; }

        public int Money { get; set; }
    }
}
