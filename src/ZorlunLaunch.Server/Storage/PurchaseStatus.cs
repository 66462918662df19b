/*
 * Tells how an upgrade ended; only Bought means the balance and level changed.
 */
namespace ZorlunLaunch.Server.Storage;

public enum PurchaseStatus
{
    Bought,
    UnknownCharacter,
    NotEnoughMoney,
    AllPurchased,
}
