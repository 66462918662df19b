namespace ZorlunLaunch.Net;

// The race purchase: the server decides it and sends the new balance and level.
public partial class ShopManager
{
    /// <summary>Logged and announced when a race purchase has no character to buy for.</summary>
    public const string NoCharacterText = "No character to buy the part for";

    partial void SendUpgradeRequest()
    {
        var id = SessionManager.ZorlunId;
        if (string.IsNullOrEmpty(id))
        {
            PurchaseFailed(NoCharacterText);
            return;
        }

        // The failure ends the waiting button too (PurchaseErrorEvent), so a lost answer never locks it.
        NetworkRequestsHandler.SendRequest(new UpgradeRequest(id), PurchaseSucceeded, PurchaseFailed);
    }
}
