using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Net;

namespace ZorlunLaunch.Tests.Panels;

/// <summary>
/// Stands in for the shop: it hears purchases and answers when told, in the order the real shop does
/// (the new money first, then the answer), or at once when <see cref="AnswerAtOnce"/> is set.
/// </summary>
public sealed class FakeShop
{
    private readonly IReadOnlyList<int> _prices;

    public FakeShop(IReadOnlyList<int> prices)
    {
        _prices = prices;
        OrvaneEventBus.Register(this);
    }

    public bool AnswerAtOnce { get; set; }

    public int Purchases { get; private set; }

    [Subscribe]
    public void OnPurchase(PurchaseEvent e)
    {
        Purchases++;
        if (AnswerAtOnce)
        {
            Succeed();
        }
    }

    /// <summary>The part is bought: one more part, its price paid.</summary>
    public void Succeed()
    {
        int parts = ShopManager.PartsPurchased;
        PanelScope.SetShop(ShopManager.Money - _prices[parts], parts + 1);
        OrvaneEventBus.Post(new MoneyUpdatedEvent(ShopManager.Money));
        OrvaneEventBus.Post(new PurchaseResponseEvent(new UpgradeResponse()));
    }

    public static void Fail() => OrvaneEventBus.Post(default(PurchaseErrorEvent));
}
