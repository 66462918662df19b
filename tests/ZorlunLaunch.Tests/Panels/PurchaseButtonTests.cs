/*
 * Checks the purchase button's looks and behaviour at rest, during the price flash, while a
 * purchase is pending and once it is answered. Tests call Build first, which sets the static shop
 * state and creates the button, then tap it and inspect its parts by name. FakeShop counts
 * purchases and leaves them pending until Succeed or Fail, unless AnswerAtOnce is set; one test
 * uses the real ShopManager instead. While a purchase waits, the scope's event system is disabled,
 * so input is blocked beyond this button too.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Net;
using ZorlunLaunch.Settings;
using ZorlunLaunch.UI;
using ZorlunLaunch.UI.Panels;

namespace ZorlunLaunch.Tests.Panels;

public sealed class PurchaseButtonTests : IDisposable
{
    /// <summary>
    /// Indexed by the number of parts already bought: with 0 parts the next price is 100, with 3 it
    /// is 400.
    /// </summary>
    private static readonly int[] Prices = [100, 200, 300, 400, 500, 600];

    private readonly PanelScope _scope = new();
    private readonly Transform _canvas = PanelScope.NewCanvas();
    private readonly FakeShop _shop = new(Prices);
    /// <summary>
    /// Null until Build runs, so the helpers below can be used only after it.
    /// </summary>
    private UIPurchaseButton _button = null!;

    public void Dispose() => _scope.Dispose();

    private GameObject Part(string name) => Find.Named(_button, name);

    private bool Shows(string name) => Part(name).ActiveSelf;

    private float Padding => _button.GetComponent<HorizontalLayoutGroup>()!.Padding.Left;

    /// <summary>
    /// Reads the label's text whether or not the label is showing, which lets tests check the price
    /// at rest.
    /// </summary>
    private string Price => Find.Label(_button, PurchaseButtonBuilder.PriceLabelName).Text;

    private GameObject Spinner => Part(PurchaseButtonBuilder.SpinnerName);

    private float SpinnerAngle => Spinner.Transform.LocalEulerAngles.Z;

    /// <summary>
    /// Money, parts and practice mode are set before the button is built, so its first look already
    /// reflects them. The number of rockets limits how many upgrades can be bought, separately from
    /// the length of the price list.
    /// </summary>
    private void Build(int money, int parts, int rockets = 5, int[]? prices = null, bool practice = false)
    {
        PanelScope.SetShop(money, parts);
        PanelScope.SetPracticeMode(practice);
        var ships = new SpaceShipList();
        ships._zorlunsBundle.Add(new SpaceShipList.ZorlunsBundle
        {
            SpaceShips = Enumerable.Range(0, rockets).Select(_ => (Func<Transform?, GameObject>)(_ => new GameObject("Rocket"))).ToList(),
        });
        var balance = new BalanceSettings { PartsPrices = prices ?? Prices };
        _button = PurchaseButtonBuilder.Build(_canvas, PanelArt.Placeholder, ships, balance, 760f, 1620f);
        _scope.Host.RunFrame();
    }

    /// <summary>
    /// Having exactly the price is enough: 100 buys at 100 and 99 does not. With 2 parts the next
    /// price is 300, so 250 falls short.
    /// </summary>
    [Theory]
    [InlineData(150, 0, "100", true)]
    [InlineData(100, 0, "100", true)]
    [InlineData(99, 0, "100", false)]
    [InlineData(250, 2, "300", false)]
    [InlineData(5000, 3, "400", true)]
    public void At_rest_it_knows_the_next_price_and_says_whether_it_can_be_bought(int money, int parts, string price, bool affordable)
    {
        Build(money, parts);

        Assert.True(_button.GameObject.ActiveSelf);
        Assert.Equal(price, Price);
        Assert.False(Shows(PurchaseButtonBuilder.PriceLabelName));
        Assert.False(Shows(PurchaseButtonBuilder.GoldIconName));
        Assert.Equal(affordable, Shows(PurchaseButtonBuilder.FillContainerName));
        Assert.Equal(!affordable, Shows(PurchaseButtonBuilder.MainIconName));
        Assert.False(Shows(PurchaseButtonBuilder.SpinnerName));
        Assert.Equal(0f, Padding);
    }

    [Fact]
    public void With_five_rockets_the_button_hides_after_the_fourth_purchase()
    {
        // Five rockets allow four upgrades, because the first rocket needs none. Six prices and
        // 10,000 in money are there so that neither of them is what hides the button.
        Build(money: 10_000, parts: 0, rockets: 5);
        _shop.AnswerAtOnce = true;

        var shownAfter = new List<bool>();
        for (int purchase = 1; purchase <= 4; purchase++)
        {
            _scope.Tap(_button.GameObject);
            shownAfter.Add(_button.GameObject.ActiveSelf);
        }

        Assert.Equal([true, true, true, false], shownAfter);
        Assert.Equal(4, _shop.Purchases);
    }

    [Fact]
    public void The_new_price_is_up_before_the_spinner_goes()
    {
        // One part is owned, so the tap buys at 200 and the label has to move on to 300.
        Build(money: 1000, parts: 1);
        _shop.AnswerAtOnce = true;

        _scope.Tap(_button.GameObject);

        Assert.Equal("300", Price);
        Assert.False(Spinner.ActiveSelf);
        Assert.True(Shows(PurchaseButtonBuilder.FillContainerName));
        Assert.True(_scope.EventSystem.Enabled);
    }

    [Fact]
    public void A_missing_price_hides_the_button_and_says_why()
    {
        // With 2 parts the next price would be at index 2, past the end of the two-entry list.
        // Five rockets mean an upgrade is still due, so the missing price is what hides the
        // button, and the error counts it as upgrade 3.
        Build(money: 10_000, parts: 2, rockets: 5, prices: [100, 200]);

        Assert.False(_button.GameObject.ActiveSelf);
        Assert.Contains(_scope.Errors, e => e.Contains("no price for upgrade 3", StringComparison.Ordinal));
    }

    [Fact]
    public void Practice_mode_leaves_the_price_alone()
    {
        // Outside practice mode, 4 parts with five rockets would hide the button. Here it stays,
        // and the label reads 0 rather than 500.
        Build(money: 0, parts: 4, rockets: 5, practice: true);

        Assert.True(_button.GameObject.ActiveSelf);
        Assert.Equal("0", Price);
    }

    [Fact]
    public void An_unaffordable_press_shows_the_price_for_a_second_and_ignores_presses_meanwhile()
    {
        Build(money: 50, parts: 1);

        _scope.Tap(_button.GameObject);
        Assert.True(Shows(PurchaseButtonBuilder.PriceLabelName));
        Assert.True(Shows(PurchaseButtonBuilder.GoldIconName));
        Assert.False(Shows(PurchaseButtonBuilder.MainIconName));
        Assert.Equal("200", Price);
        // The wider padding is checked one frame after the tap's own frame.
        _scope.Host.RunFrame();
        Assert.Equal(30f, Padding);

        // A second press half way through neither buys nor starts the second over.
        _scope.Host.RunSeconds(0.5);
        _scope.Tap(_button.GameObject);
        // Just over a second has now passed since the first press but only 0.55 since the second,
        // so the price would still be showing if the second press had restarted the wait.
        _scope.Host.RunSeconds(0.55);

        Assert.False(Shows(PurchaseButtonBuilder.PriceLabelName));
        Assert.False(Shows(PurchaseButtonBuilder.GoldIconName));
        Assert.True(Shows(PurchaseButtonBuilder.MainIconName));
        Assert.False(Shows(PurchaseButtonBuilder.FillContainerName));
        Assert.Equal(0f, Padding);
        Assert.Equal(0, _shop.Purchases);
    }

    [Fact]
    public void Money_that_arrives_during_the_flash_shows_the_fill_when_it_ends()
    {
        Build(money: 50, parts: 0);
        _scope.Tap(_button.GameObject);

        // The static money is changed before the event is posted, so both agree on 150, which
        // covers the price of 100.
        PanelScope.SetShop(money: 150, parts: 0);
        OrvaneEventBus.Post(new MoneyUpdatedEvent(150));
        // The new money must not cut the flash short; the fill appears only when the second is
        // over.
        Assert.True(Shows(PurchaseButtonBuilder.PriceLabelName));
        _scope.Host.RunSeconds(1.05);

        Assert.True(Shows(PurchaseButtonBuilder.FillContainerName));
        Assert.False(Shows(PurchaseButtonBuilder.MainIconName));
    }

    [Fact]
    public void During_a_purchase_the_spinner_turns_alone_and_no_button_anywhere_reacts()
    {
        Build(money: 500, parts: 0);
        // A tutorial overlay under the button has to stay visible while the button's own parts are
        // hidden for the purchase.
        var overlay = PanelKitChild("TutorialPurchase", _button.Transform);
        overlay.AddComponent<UITutorialPurchase>();
        int otherClicks = 0;
        // A second button on the same canvas shows whether input is blocked everywhere or only on
        // the purchase button.
        var other = PanelKitChild("OtherButton", _canvas);
        ((RectTransform)other.Transform).SizeDelta = new Vector2(200f, 200f);
        other.AddComponent<Image>();
        other.AddComponent<Button>().OnClick.AddListener(() => otherClicks++);
        _scope.Host.RunFrame();

        _scope.Tap(_button.GameObject);
        // Taken after the tap, whose frame has already started the purchase, so the turns below
        // are timed from here.
        double pressed = PanelScope.Now;

        Assert.Equal(1, _shop.Purchases);
        Assert.True(Spinner.ActiveSelf);
        Assert.Equal(30f, MathF.Round(SpinnerAngle));
        Assert.True(overlay.ActiveSelf);
        foreach (string part in new[] { PurchaseButtonBuilder.FillContainerName, PurchaseButtonBuilder.MainIconName, PurchaseButtonBuilder.PriceLabelName, PurchaseButtonBuilder.GoldIconName })
        {
            Assert.False(Shows(part), part);
        }

        Assert.False(_scope.EventSystem.Enabled);
        _scope.Tap(other);
        _scope.Tap(_button.GameObject);
        // This call goes round the disabled event system, so the button itself has to refuse a
        // second purchase while one is pending.
        _button.OnPurchaseButton();
        Assert.Equal(0, otherClicks);
        Assert.Equal(1, _shop.Purchases);

        // 30 degrees at once, then 30 more every quarter of a second.
        var turns = new List<(double At, float Angle)>();
        float last = SpinnerAngle;
        // 0.9 seconds takes in the turns at 0.25, 0.5 and 0.75 but ends before the one at 1.0,
        // hence three angles.
        while (PanelScope.Now - pressed < 0.9)
        {
            _scope.Host.RunFrame();
            if (MathF.Abs(SpinnerAngle - last) > 0.01f)
            {
                last = SpinnerAngle;
                turns.Add((PanelScope.Now - pressed, last));
            }
        }

        Assert.Equal([60f, 90f, 120f], turns.Select(t => MathF.Round(t.Angle)));
        for (int i = 0; i < turns.Count; i++)
        {
            // A turn may come up to two sixtieths of a second late, as it can only be seen on a
            // frame: the first is accepted from 0.25 to about 0.283 seconds.
            Assert.InRange(turns[i].At, 0.25 * (i + 1), (0.25 * (i + 1)) + (2.0 / 60.0));
        }

        _shop.Succeed();

        Assert.False(Spinner.ActiveSelf);
        Assert.True(_scope.EventSystem.Enabled);
        Assert.True(overlay.ActiveSelf);
        Assert.True(Shows(PurchaseButtonBuilder.FillContainerName));
        Assert.False(Shows(PurchaseButtonBuilder.PriceLabelName));
        _scope.Tap(other);
        Assert.Equal(1, otherClicks);

        // The routine stops at its next look.
        _scope.Host.RunSeconds(0.5);
        // The half second before this outlasts the quarter-second wait, so a pending turn is over;
        // the next half second would show two more if the routine were still running.
        float stopped = SpinnerAngle;
        _scope.Host.RunSeconds(0.5);
        Assert.Equal(stopped, SpinnerAngle);
    }

    [Fact]
    public void A_failed_purchase_ends_the_waiting_and_leaves_the_price_as_it_was()
    {
        Build(money: 150, parts: 0);
        _scope.Tap(_button.GameObject);
        Assert.True(Spinner.ActiveSelf);

        FakeShop.Fail();

        Assert.False(Spinner.ActiveSelf);
        Assert.True(_scope.EventSystem.Enabled);
        Assert.Equal("100", Price);
        Assert.True(Shows(PurchaseButtonBuilder.FillContainerName));
        _shop.AnswerAtOnce = true;
        _scope.Tap(_button.GameObject);
        // The count includes the failed attempt, so 2 shows that the button took a new press after
        // the failure.
        Assert.Equal(2, _shop.Purchases);
    }

    [Fact]
    public void The_biggest_rocket_is_never_bought_past_even_with_money_and_prices_left()
    {
        Build(money: 10_000, parts: 4, rockets: 5);
        // Build leaves the button hidden at 4 parts of five rockets. Showing it again and calling
        // the handler proves that the purchase is refused by its own check, even though a price of
        // 500 exists and the money covers it.
        _button.GameObject.SetActive(true);

        _button.OnPurchaseButton();

        Assert.Equal(0, _shop.Purchases);
        Assert.False(Spinner.ActiveSelf);
    }

    [Fact]
    public void With_the_real_shop_offline_a_press_buys_the_part_and_the_button_moves_on_to_the_next_price()
    {
        new GameObject("ShopManager").AddComponent<ShopManager>(s =>
        {
            s._balanceSettings = new BalanceSettings { PartsPrices = Prices };
            s._gameSettings = PanelScope.Settings();
        });
        // Build resets the static money and parts after the shop exists, so the 250 added next is
        // the whole balance.
        Build(money: 0, parts: 0);
        OrvaneEventBus.Post(new AddMoneyEvent(250));
        Assert.True(Shows(PurchaseButtonBuilder.FillContainerName));

        _scope.Tap(_button.GameObject);

        Assert.Equal(1, ShopManager.PartsPurchased);
        // 250 minus the price of 100 leaves 150, which is below the next price of 200, so the
        // button goes back to the main icon.
        Assert.Equal(150, ShopManager.Money);
        Assert.Equal("200", Price);
        Assert.False(Spinner.ActiveSelf);
        Assert.True(_scope.EventSystem.Enabled);
        Assert.True(Shows(PurchaseButtonBuilder.MainIconName));
        Assert.False(Shows(PurchaseButtonBuilder.FillContainerName));
    }

    [Fact]
    public void A_button_destroyed_while_waiting_gives_the_input_back()
    {
        Build(money: 150, parts: 0);
        _scope.Tap(_button.GameObject);
        Assert.False(_scope.EventSystem.Enabled);

        // The pending purchase has disabled the event system. Unless the button enables it again
        // as it goes, nothing in the scene could be tapped any more.
        GameObject.Destroy(_button.GameObject);
        _scope.Host.RunFrame();

        Assert.True(_scope.EventSystem.Enabled);
    }

    /// <summary>
    /// Creates the object with a RectTransform, which the cast that sets its size relies on.
    /// </summary>
    private static GameObject PanelKitChild(string name, Transform parent)
    {
        var go = new GameObject(name, new RectTransform());
        go.Transform.SetParent(parent, false);
        return go;
    }
}
