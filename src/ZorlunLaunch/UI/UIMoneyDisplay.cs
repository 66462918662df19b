using Orvane.Engine.Core;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Net;

namespace ZorlunLaunch.UI;

/// <summary>The money in the top bar. Registers when created and stays registered until destroyed.</summary>
public sealed class UIMoneyDisplay : Component
{
    internal Label _moneyLabel = null!;

    protected override void Awake()
    {
        SceneFields.Require(this, _moneyLabel, nameof(_moneyLabel));
        OrvaneEventBus.Register(this);
    }

    protected override void Start() => _moneyLabel.SetNumber(ShopManager.Money);

    protected override void OnDestroy() => OrvaneEventBus.UnRegister(this);

    [Subscribe]
    public void OnMoneyUpdated(MoneyUpdatedEvent e) => _moneyLabel.SetNumber(e.Money);
}
